using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>What the bot shoots at: the living enemy (or, when none is left, the intact target that must go) nearest the player.</summary>
public sealed class AutoplayTargets
{
    /// <summary>How far above the head marker the bot aims: a shot higher than the marker is a headshot.</summary>
    public const float k_AboveHeadMarker = 0.1f;
    /// <summary>Where a character without a skin is aimed at, above its feet.</summary>
    public const float k_BareHeadHeight = 1.6f;

    private readonly List<CharacterBase> m_Characters = [];
    private readonly List<TargetBase> m_Targets = [];
    private readonly Dictionary<Component, float> m_SkipUntil = [];

    /// <summary>Something to aim at: an enemy or a target, and the point on it the bot brings to the centre.</summary>
    public readonly record struct Aim(Component Thing, Vector3 Point);

    /// <summary>Leaves <paramref name="i_Thing"/> out of the choice until the given real time (the crosshair never found it).</summary>
    public void Skip(Component i_Thing, float i_UntilRealTime) => m_SkipUntil[i_Thing] = i_UntilRealTime;

    /// <summary>
    /// What keeps the player's zone from being cleared, nearest first (an enemy's head, or a target); outside a zone,
    /// the nearest living enemy of the level, else the nearest intact target that must be destroyed.
    /// </summary>
    public bool TryFind(Scene i_Scene, CharacterPlayer i_Player, float i_RealTime, out Aim o_Aim)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Player);
        o_Aim = default;
        var level = LevelSpawner.IsInstanceNull ? i_Scene.FindObjectOfType<LevelObject>() : LevelSpawner.Instance.LevelObject;
        if (!level.IsAlive()) return false;
        Vector3 from = i_Player.Transform.Position;
        float best = float.MaxValue;
        var zone = level.Path.IsAlive() ? level.Path.GetPathPoint(i_Player.m_PathPointIndex) : null;
        if (zone.IsAlive())
        {
            foreach (var c in zone.m_Enemies) consider(c, i_RealTime, from, ref best, ref o_Aim);
            foreach (var t in zone.m_Targets) consider(t, i_RealTime, from, ref best, ref o_Aim);
            if (o_Aim.Thing is not null) return true;
        }
        m_Characters.Clear();
        level.SceneObject.GetComponentsInChildren(m_Characters);
        foreach (var c in m_Characters) consider(c, i_RealTime, from, ref best, ref o_Aim);
        if (o_Aim.Thing is not null) return true;
        m_Targets.Clear();
        level.SceneObject.GetComponentsInChildren(m_Targets);
        foreach (var t in m_Targets)
            if (t.IsAlive() && t.IsNeedToKill) consider(t, i_RealTime, from, ref best, ref o_Aim);
        return o_Aim.Thing is not null;
    }

    private void consider(CharacterBase? i_Character, float i_RealTime, Vector3 i_From, ref float r_Best, ref Aim r_Aim)
    {
        if (!i_Character.IsAlive() || i_Character.TypeCharacter != CharacterBase.eTypeCharacter.Enemy || !IsStanding(i_Character) || IsSkipped(i_Character, i_RealTime)) return;
        Vector3 head = HeadPoint(i_Character);
        float d = Vector3.DistanceSquared(i_From, head);
        if (d >= r_Best) return;
        r_Best = d;
        r_Aim = new Aim(i_Character, head);
    }

    private void consider(TargetBase? i_Target, float i_RealTime, Vector3 i_From, ref float r_Best, ref Aim r_Aim)
    {
        if (!IsStanding(i_Target) || IsSkipped(i_Target!, i_RealTime)) return;
        Vector3 point = TargetPoint(i_Target!);
        float d = Vector3.DistanceSquared(i_From, point);
        if (d >= r_Best) return;
        r_Best = d;
        r_Aim = new Aim(i_Target!, point);
    }

    /// <summary>Whether a thing found before is still worth a shot: an enemy alive, a target intact, and still switched on.</summary>
    public static bool IsStanding(Component? i_Thing) => i_Thing switch
    {
        CharacterBase c => c.IsAlive() && c.IsActiveAndEnabled && !c.IsDie,
        TargetBase t => t.IsAlive() && t.IsActiveAndEnabled && !t.IsDie,
        _ => false,
    };

    /// <summary>The point the bot brings to the centre on a thing found before.</summary>
    public static Vector3 PointOn(Component i_Thing) => i_Thing switch
    {
        CharacterBase c => HeadPoint(c),
        TargetBase t => TargetPoint(t),
        _ => i_Thing.Transform.Position,
    };

    /// <summary>The point just above a character's head marker, where a hit counts as a headshot.</summary>
    public static Vector3 HeadPoint(CharacterBase i_Character)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var marker = i_Character.Skin.IsAlive() ? i_Character.Skin.m_HeadShotPositionMin : null;
        if (marker.IsAlive()) return marker.Position + new Vector3(0f, k_AboveHeadMarker, 0f);
        return i_Character.Transform.Position + new Vector3(0f, k_BareHeadHeight, 0f);
    }

    /// <summary>The centre of a target's solid collider, or its own position.</summary>
    public static Vector3 TargetPoint(TargetBase i_Target)
    {
        ArgumentNullException.ThrowIfNull(i_Target);
        var solid = i_Target.m_MainCollider;
        return solid.IsAlive() ? solid.Transform.TransformPoint(solid.Center) : i_Target.Transform.Position;
    }

    private bool IsSkipped(Component i_Thing, float i_RealTime) =>
        m_SkipUntil.TryGetValue(i_Thing, out float until) && i_RealTime < until;
}
