using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.Characters;

/// <summary>
/// A skin's ragdoll: jointed bodies that stay kinematic while the character lives (following the animated bones)
/// and, at death, are freed into the level and blown from the hit.
/// </summary>
public class Ragdoll : Component
{
    public PhysicsBody? m_MainBody;
    public List<Transform> m_RagdollTransforms = [];
    public List<PhysicsBody> m_Bodies = [];

    private Routine? m_KinematicRoutine;

    public PhysicsBody? MainBody => m_MainBody;

    /// <summary>The death hand-over: the ragdoll leaves the character for the level root and is blown from the hit.</summary>
    public void StartRagdoll(ExplosionData i_ExplosionData, Vector3 i_Position)
    {
        ArgumentNullException.ThrowIfNull(i_ExplosionData);
        ReleaseTransforms();
        i_ExplosionData.ExplosionConnected(m_Bodies, i_Position);
    }

    /// <summary>The hand-over with a plain launch velocity instead of a blast.</summary>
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

    public void SetVelocity(Vector3 i_Velocity)
    {
        foreach (var b in m_Bodies)
            if (b.IsAlive()) b.Velocity = i_Velocity;
    }

    public void SetLayer(int i_Layer)
    {
        foreach (var b in m_Bodies)
            if (b.IsAlive()) b.SceneObject.Layer = i_Layer;
    }

    /// <summary>Every ragdoll transform becomes a child of <paramref name="i_Parent"/>; with <paramref name="i_Body"/>, every body's too.</summary>
    public void SetParent(Transform? i_Parent, bool i_Body)
    {
        foreach (var t in m_RagdollTransforms)
            if (t.IsAlive()) t.SetParent(i_Parent, true);
        if (!i_Body) return;
        foreach (var b in m_Bodies)
            if (b.IsAlive()) b.Transform.SetParent(i_Parent, true);
    }

    /// <summary>Freezes the ragdoll where it lies after <paramref name="i_Delay"/> seconds (at once when ≤ 0); only while the ragdoll is active.</summary>
    public void SetKinematic(float i_Delay)
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(m_KinematicRoutine);
        m_KinematicRoutine = null;
        if (i_Delay <= 0f) MakeKinematic();
        else m_KinematicRoutine = StartRoutine(kinematicAfter(i_Delay));
    }

    private IEnumerator<object?> kinematicAfter(float i_Delay)
    {
        yield return Wait.Seconds(i_Delay);
        MakeKinematic();
    }

    private void MakeKinematic()
    {
        foreach (var b in m_Bodies)
            if (b.IsAlive()) b.BodyType = PhysicsBodyType.Kinematic;
    }

    /// <summary>Switches off every ragdoll transform, every body and the ragdoll's own object.</summary>
    public void SwitchOff()
    {
        foreach (var t in m_RagdollTransforms)
            if (t.IsAlive()) t.SceneObject.SetActive(false);
        foreach (var b in m_Bodies)
            if (b.IsAlive()) b.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Collects every body under the ragdoll transforms again (inactive ones included), in transform order.</summary>
    public void FindAllBody()
    {
        m_Bodies.Clear();
        foreach (var t in m_RagdollTransforms)
            if (t.IsAlive()) t.SceneObject.GetComponentsInChildren(m_Bodies, true);
    }

    private void ReleaseTransforms()
    {
        foreach (var t in m_RagdollTransforms)
        {
            if (!t.IsAlive()) continue;
            if (LevelSpawner.Root is { } root) t.SetParent(root, true);
            t.SceneObject.SetActive(true);
        }
    }
}
