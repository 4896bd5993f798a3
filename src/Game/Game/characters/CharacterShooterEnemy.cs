using QX.Game.Objects;

namespace QX.Game.Characters;

/// <summary>The ordinary shooter enemy.</summary>
public class CharacterShooterEnemy : CharacterShooterEnemyBase
{
    /// <summary>The wall it ducks behind; without one it never takes cover.</summary>
    public Wall? m_WallCover;
}
