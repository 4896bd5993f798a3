namespace QX.Game.Characters;

/// <summary>The boss: fires on a timer and takes many hits.</summary>
public class CharacterBossSimpleShoot : CharacterShooterEnemyBase
{
    public sealed class SkinsData
    {
        /// <summary>Character skin names the boss may wear.</summary>
        public string[] m_Skins = [];
    }

    public SkinsData m_SkinsData = new();

    /// <summary>≤ 0: the configuration decides.</summary>
    public int m_StartHealth = -1;
}
