namespace QX.Game.Objects;

/// <summary>An exploding barrel; its blast kills the characters around it.</summary>
public class Barrel : TargetBase
{
    /// <summary>≤ 0: the configured radius applies.</summary>
    public float m_ExplosionRadius = -1f;

    public override eType Type => eType.Barrel;
}
