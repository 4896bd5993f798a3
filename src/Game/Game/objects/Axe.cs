using System.Numerics;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Objects;

/// <summary>The axe in an axe man's hand; when he dies it flies off as a loose body.</summary>
public class Axe : Component
{
    public PhysicsBody? m_Body;
    public ExplosionData m_ExplosionData = new();
    /// <summary>How far along the killing hit's direction the blast that throws the axe is centred.</summary>
    public float m_ExplosionPosition;

    /// <summary>The axe leaves the hand and is blown from a point along the killing hit.</summary>
    public void StartRagdoll(Vector3 i_HitPosition, Vector3 i_Direction)
    {
        if (!m_Body.IsAlive()) return;
        // held, the body and its shapes stay out of the world; they join it now
        m_Body.Enabled = true;
        foreach (var c in m_Body.GetComponentsInChildren<Collider>(true)) c.Enabled = true;
        m_ExplosionData.Explosion(m_Body, i_HitPosition + i_Direction * m_ExplosionPosition);
    }
}
