using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Objects;

/// <summary>
/// One stop of the player: the wall it takes cover behind (if any) and the characters and targets that belong here.
/// A stop with enemies or targets is a zone.
/// </summary>
public class PathPoint : Component
{
    public Wall? m_Wall;
    public CharacterBase[] m_Enemies = [];
    public TargetBase[] m_Targets = [];

    public Wall? Wall => m_Wall;

    /// <summary>An enemy that is switched on, or any target: the player stops and fights here.</summary>
    public bool IsHaveEnemies
    {
        get
        {
            foreach (var e in m_Enemies)
                if (IsCountedEnemy(e)) return true;
            foreach (var t in m_Targets)
                if (t.IsAlive()) return true;
            return false;
        }
    }

    public bool IsHaveEnemiesLive
    {
        get
        {
            foreach (var e in m_Enemies)
                if (IsCountedEnemy(e) && !e.IsDie) return true;
            foreach (var t in m_Targets)
                if (t.IsAlive() && !t.IsDie) return true;
            return false;
        }
    }

    // the character's own switch, not its parents': an enemy waiting under an inactive group still counts
    private static bool IsCountedEnemy(CharacterBase? e) =>
        e.IsAlive() && e.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && e.SceneObject.ActiveSelf;

    public bool IsHaveEnemy(CharacterBase i_Character)
    {
        foreach (var e in m_Enemies)
            if (ReferenceEquals(e, i_Character)) return true;
        return false;
    }

    public bool IsHavetarget(TargetBase i_Target)
    {
        if (i_Target is null) return false;
        foreach (var t in m_Targets)
            if (t is not null && t.SceneObject == i_Target.SceneObject) return true;
        return false;
    }

    /// <summary>Lines the stop up with its wall's cover depth, keeping x and y (done when the level is authored).</summary>
    public void AlignToWall()
    {
        if (m_Wall is null) return;
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, m_Wall.CoverPositionZ);
    }
}
