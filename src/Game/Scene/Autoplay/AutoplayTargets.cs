using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// What the bot shoots at, in the order a careful player would: a hostage-taker whose countdown is furthest on, a
/// barrel whose blast takes an enemy with it (never one a hostage stands by), a coin box in front once the zone's fight is
/// under way and while it still holds enemies, then the living enemy (or, when none is left, the intact target that must go) nearest the player.
/// </summary>
public sealed class AutoplayTargets
{
    /// <summary>How far from the player a coin box may stand and still be worth a shot.</summary>
    public const float k_CoinBoxReach = 30f;
    /// <summary>How much wider than the blast a hostage must stand for a barrel to be safe to set off.</summary>
    public const float k_HostageBlastMargin = 1.5f;
    /// <summary>An axe man this near the player is dealt with before anything else but a hostage's countdown.</summary>
    public const float k_AxeDanger = 10f;

    /// <summary>How far above the head marker the bot aims: a shot higher than the marker is a headshot.</summary>
    public const float k_AboveHeadMarker = 0.1f;
    /// <summary>Where a character without a skin is aimed at, above its feet.</summary>
    public const float k_BareHeadHeight = 1.6f;

    private readonly List<CharacterBase> m_Characters = [];
    private readonly List<TargetBase> m_Targets = [];
    // things of levels gone by are forgotten once this many are remembered; room for them is made up front
    private const int k_Remembered = 256;
    private readonly Dictionary<Component, float> m_SkipUntil = new(k_Remembered * 2);
    private readonly List<Component> m_Gone = new(k_Remembered);

    /// <summary>Something to aim at: an enemy or a target, and the point on it the bot brings to the centre.</summary>
    public readonly record struct Aim(Component Thing, Vector3 Point);

    /// <summary>Leaves <paramref name="i_Thing"/> out of the choice until the given real time (the crosshair never found it).</summary>
    public void Skip(Component i_Thing, float i_UntilRealTime)
    {
        if (m_SkipUntil.Count > k_Remembered) forgetGone(m_SkipUntil);
        m_SkipUntil[i_Thing] = i_UntilRealTime;
    }

    private readonly Dictionary<Component, int> m_Tries = new(k_Remembered * 2);

    private void forgetGone<T>(Dictionary<Component, T> i_Remembered)
    {
        m_Gone.Clear();
        foreach (var thing in i_Remembered.Keys)
            if (!thing.IsAlive()) m_Gone.Add(thing);
        foreach (var thing in m_Gone) i_Remembered.Remove(thing);
        m_Gone.Clear();
    }

    /// <summary>Counts one more rise to aim at <paramref name="i_Thing"/> and returns how many there have been.</summary>
    public int Try(Component i_Thing)
    {
        if (m_Tries.Count > k_Remembered) forgetGone(m_Tries);
        int tries = m_Tries.GetValueOrDefault(i_Thing) + 1;
        m_Tries[i_Thing] = tries;
        return tries;
    }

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
        bool targetsFound = false;
        var zone = level.Path.IsAlive() ? level.Path.GetPathPoint(i_Player.m_PathPointIndex) : null;
        if (zone.IsAlive())
        {
            if (TryHostageTaker(zone, i_RealTime, out o_Aim)) return true;
            if (TryNearAxe(zone, i_Player, i_RealTime, out o_Aim)) return true;
            m_Targets.Clear();
            level.SceneObject.GetComponentsInChildren(m_Targets);
            targetsFound = true;
            if (TryHelpfulBarrel(zone, i_Player, i_RealTime, out o_Aim)) return true;
            if (TryCoinBox(zone, i_Player, i_RealTime, out o_Aim)) return true;
            foreach (var c in zone.m_Enemies) consider(c, i_RealTime, from, ref best, ref o_Aim);
            foreach (var t in zone.m_Targets) consider(t, i_RealTime, from, ref best, ref o_Aim);
            if (o_Aim.Thing is not null) return true;
        }
        m_Characters.Clear();
        level.SceneObject.GetComponentsInChildren(m_Characters);
        foreach (var c in m_Characters) consider(c, i_RealTime, from, ref best, ref o_Aim);
        if (o_Aim.Thing is not null) return true;
        // nothing in the scene has changed since the zone's look walked the level for them
        if (!targetsFound)
        {
            m_Targets.Clear();
            level.SceneObject.GetComponentsInChildren(m_Targets);
        }
        foreach (var t in m_Targets)
            if (t.IsAlive() && t.IsNeedToKill) consider(t, i_RealTime, from, ref best, ref o_Aim);
        return o_Aim.Thing is not null;
    }

    /// <summary>The awake hostage-taker of the zone whose countdown has run furthest: it fires first.</summary>
    private bool TryHostageTaker(PathPoint i_Zone, float i_RealTime, out Aim o_Aim)
    {
        o_Aim = default;
        float most = float.MinValue;
        foreach (var c in i_Zone.m_Enemies)
        {
            if (c is not CharacterShooterHostage taker || !taker.IsAI || !IsStanding(taker) || IsSkipped(taker, i_RealTime)) continue;
            float progress = CountdownProgress(taker);
            if (progress <= most) continue;
            most = progress;
            o_Aim = new Aim(taker, HeadPoint(taker));
        }
        return o_Aim.Thing is not null;
    }

    /// <summary>The nearest standing axe man of the zone within <see cref="k_AxeDanger"/> of the player.</summary>
    private bool TryNearAxe(PathPoint i_Zone, CharacterPlayer i_Player, float i_RealTime, out Aim o_Aim)
    {
        o_Aim = default;
        float best = float.MaxValue;
        foreach (var c in i_Zone.m_Enemies)
        {
            if (c is not CharacterAxe axe || !IsStanding(axe) || IsSkipped(axe, i_RealTime) || !IsAxeNear(axe, i_Player)) continue;
            float d = Vector3.DistanceSquared(i_Player.Transform.Position, axe.Transform.Position);
            if (d >= best) continue;
            best = d;
            o_Aim = new Aim(axe, HeadPoint(axe));
        }
        return o_Aim.Thing is not null;
    }

    /// <summary>Whether an axe man stands within <see cref="k_AxeDanger"/> of the player.</summary>
    public static bool IsAxeNear(CharacterAxe i_Axe, CharacterPlayer i_Player)
    {
        ArgumentNullException.ThrowIfNull(i_Axe);
        ArgumentNullException.ThrowIfNull(i_Player);
        return Vector3.Distance(i_Axe.Transform.Position, i_Player.Transform.Position) < k_AxeDanger;
    }

    /// <summary>How far a hostage-taker's countdown has run, 0 to 1 (past 1 while it pauses after a shot).</summary>
    public static float CountdownProgress(CharacterShooterHostage i_Taker)
    {
        ArgumentNullException.ThrowIfNull(i_Taker);
        var data = i_Taker.m_AimData;
        return data.DelayToShoot > 0f ? data.DelayToShootNow / data.DelayToShoot : 0f;
    }

    /// <summary>An intact barrel in front whose blast holds a standing enemy of the zone and no living hostage.</summary>
    private bool TryHelpfulBarrel(PathPoint i_Zone, CharacterPlayer i_Player, float i_RealTime, out Aim o_Aim)
    {
        o_Aim = default;
        float best = float.MaxValue;
        foreach (var t in m_Targets)
        {
            if (t is not Barrel barrel || !IsStanding(barrel) || IsSkipped(barrel, i_RealTime) || !IsAhead(i_Player, barrel.Transform.Position)) continue;
            if (!BlastTakesAnEnemy(barrel, i_Zone) || IsHostageInBlast(barrel)) continue;
            float d = Vector3.DistanceSquared(i_Player.Transform.Position, barrel.Transform.Position);
            if (d >= best) continue;
            best = d;
            o_Aim = new Aim(barrel, TargetPoint(barrel));
        }
        return o_Aim.Thing is not null;
    }

    /// <summary>
    /// Whether the blast sphere holds a standing enemy of the zone and nobody else: an enemy of a later zone blown up
    /// from here is one the player never meets, and its zone's fight would end before it began.
    /// </summary>
    private static bool BlastTakesAnEnemy(Barrel i_Barrel, PathPoint i_Zone)
    {
        if (i_Barrel.m_ExplosionTrigger is not { } trigger) return false;
        bool any = false;
        foreach (var c in trigger.Characters)
        {
            if (!c.IsAlive() || !IsStanding(c)) continue;
            if (!i_Zone.IsHaveEnemy(c)) return false;
            any |= c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy;
        }
        return any;
    }

    /// <summary>
    /// Whether setting <paramref name="i_Barrel"/> off could kill a living hostage: one inside its blast sphere, or
    /// standing near enough (with a margin for the body's size) that it may be.
    /// </summary>
    public static bool IsHostageInBlast(Barrel i_Barrel)
    {
        ArgumentNullException.ThrowIfNull(i_Barrel);
        if (i_Barrel.m_ExplosionTrigger is { } trigger)
            foreach (var c in trigger.Characters)
                if (c.IsAlive() && c.TypeCharacter == CharacterBase.eTypeCharacter.Neutral && !c.IsDie) return true;
        var level = LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
        if (!level.IsAlive()) return false;
        float reach = i_Barrel.ExplosionRadius + k_HostageBlastMargin;
        foreach (var h in level!.m_Characters)
            if (h.IsAlive() && h.TypeCharacter == CharacterBase.eTypeCharacter.Neutral && h.IsActiveAndEnabled && !h.IsDie
                && Vector3.Distance(h.Transform.Position, i_Barrel.Transform.Position) < reach) return true;
        return false;
    }

    /// <summary>An intact coin box in front and within reach, while the zone still holds a standing enemy (play goes on after it).</summary>
    private bool TryCoinBox(PathPoint i_Zone, CharacterPlayer i_Player, float i_RealTime, out Aim o_Aim)
    {
        o_Aim = default;
        // the fight comes first: a box is opened once an enemy of the zone is down, while another still stands
        if (!i_Zone.IsHaveEnemiesLive || !IsAnEnemyDown(i_Zone)) return false;
        float best = k_CoinBoxReach * k_CoinBoxReach;
        foreach (var t in m_Targets)
        {
            if (t is not CoinBox box || !IsStanding(box) || IsSkipped(box, i_RealTime) || !IsAhead(i_Player, box.Transform.Position)) continue;
            float d = Vector3.DistanceSquared(i_Player.Transform.Position, box.Transform.Position);
            if (d >= best) continue;
            best = d;
            o_Aim = new Aim(box, TargetPoint(box));
        }
        return o_Aim.Thing is not null;
    }

    private static bool IsAnEnemyDown(PathPoint i_Zone)
    {
        foreach (var c in i_Zone.m_Enemies)
            if (c.IsAlive() && c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && c.IsDie) return true;
        return false;
    }

    private static bool IsAhead(CharacterPlayer i_Player, Vector3 i_Point)
    {
        var to = i_Point - i_Player.Transform.Position;
        return Vector3.Dot(to, i_Player.Transform.Forward) > 1f;
    }

    /// <summary>Things the level does not need: a shot that cannot reach them is given up soon and not tried again.</summary>
    public static bool IsOptional(Component? i_Thing) => i_Thing is Barrel or CoinBox;

    /// <summary>
    /// Whether a shot along <paramref name="i_Hit"/> could kill a hostage: it lands on one, or on a barrel with one
    /// inside its blast.
    /// </summary>
    public static bool IsUnsafeHit(in RaycastHit i_Hit)
    {
        if (i_Hit.Body?.GetComponent<CharacterBase>() is { TypeCharacter: CharacterBase.eTypeCharacter.Neutral }) return true;
        if (i_Hit.Collider.GetComponentInParent<CharacterBase>() is { TypeCharacter: CharacterBase.eTypeCharacter.Neutral }) return true;
        return i_Hit.Collider.GetComponentInParent<Barrel>() is { IsDie: false } barrel && IsHostageInBlast(barrel);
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
