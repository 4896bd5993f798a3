using QX.Engine;

namespace QX.Game.Objects;

/// <summary>Recolours particle systems, keeping each system's own start alpha.</summary>
public class ParticleColorUpdater : Component
{
    public ParticleSystem?[] m_Particles = [];

    public void SetColor(Color i_Color)
    {
        foreach (var ps in m_Particles)
            if (ps.IsAlive()) ps.StartColor = i_Color with { A = ps.StartColor.A };
    }
}
