using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Objects;

/// <summary>The component at the root of every built level.</summary>
public class LevelObject : Component
{
    public CharacterBase[] m_Characters = [];
    public TargetBase[] m_Targets = [];

    public int EnemyCount =>
        m_Characters.Count(c => c.IsAlive() && c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && !c.IsDie)
        + m_Targets.Count(t => t.IsAlive() && t.m_IsNeedToKill && !t.IsDie);
}
