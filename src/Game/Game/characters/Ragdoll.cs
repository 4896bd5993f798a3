using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.Characters;

/// <summary>
/// A skin's ragdoll: jointed bodies that stay kinematic while the character lives and, at death, are freed into the
/// level and blown from the hit.
/// </summary>
public class Ragdoll : Component
{
    public PhysicsBody? m_MainBody;
    public List<Transform> m_RagdollTransforms = [];
    public List<PhysicsBody> m_Bodies = [];

    public PhysicsBody? MainBody => m_MainBody;

    public void StartRagdoll(ExplosionData i_ExplosionData, Vector3 i_Position)
    {
        ArgumentNullException.ThrowIfNull(i_ExplosionData);
        ReleaseTransforms();
        i_ExplosionData.Explosion(m_Bodies, i_Position);
    }

    public void StartRagdoll(Vector3 i_Velocity)
    {
        ReleaseTransforms();
        foreach (var b in m_Bodies)
        {
            if (!b.IsAlive()) continue;
            b.BodyType = PhysicsBodyType.Dynamic;
            b.Velocity = i_Velocity;
        }
    }

    private void ReleaseTransforms()
    {
        foreach (var t in m_RagdollTransforms)
        {
            if (t is null || t.SceneObject.IsDestroyed) continue;
            if (LevelSpawner.Root is { } root) t.SetParent(root, true);
            t.SceneObject.SetActive(true);
        }
    }
}
