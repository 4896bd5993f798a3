using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.Objects;

/// <summary>
/// The component at the root of every built level: its path, whether it holds a boss, the player's starting health,
/// and (from its start step) every active character and target under it.
/// </summary>
public class LevelObject : Component
{
    /// <summary>Used when the configuration is not loaded.</summary>
    private const int k_HealthDefaultFallback = 4;

    public Path? m_Path;
    public CharacterBase[] m_Characters = [];
    public TargetBase[] m_Targets = [];
    public bool m_IsBoss;
    public int m_PlayerHealthStart = -1;

    public Path? Path => m_Path;
    public bool IsBoss => m_IsBoss;

    /// <summary>The level's own value when above 0, otherwise the configured default.</summary>
    public int PlayerHealthStart =>
        m_PlayerHealthStart > 0 ? m_PlayerHealthStart : GameConfig.Instance?.SettingsData.HealthDefault ?? k_HealthDefaultFallback;

    /// <summary>Living enemies plus intact targets that must be destroyed; the player and hostages never count.</summary>
    public int EnemyCount
    {
        get
        {
            int count = 0;
            foreach (var c in m_Characters)
                if (c.IsAlive() && c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && !c.IsDie) count++;
            foreach (var t in m_Targets)
                if (t.IsAlive() && t.m_IsNeedToKill && !t.IsDie) count++;
            return count;
        }
    }

    protected override void Start()
    {
        m_Characters = [.. GetComponentsInChildren<CharacterBase>()];
        m_Targets = [.. GetComponentsInChildren<TargetBase>()];
    }
}
