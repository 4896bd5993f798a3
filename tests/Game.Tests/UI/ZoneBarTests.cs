/*
 * Tests LevelProgress, a bar that shows one icon for each zone of a level path. The build helper
 * makes a path with one enemy per zone and wakes a bar on it. A test clears a zone in two steps,
 * setting the enemy's health to zero and then raising the player's static event: the event makes
 * the bar count, and the health decides what it counts.
 */
using System.Reflection;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Objects;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class ZoneBarTests
{
    /// <summary>Raises the player's zone-cleared event as the player does when the last opponent of its zone falls.</summary>
    internal static void RaiseZoneCleared()
    {
        // C# lets an event be raised only inside its own type, so the private static field of the
        // same name is read by reflection. It must hold a delegate at this point, as calling null
        // would throw. Listeners are handed null for their argument.
        var field = typeof(CharacterPlayer).GetField(nameof(CharacterPlayer.ClearCurrentZoneListeners), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((CharacterPlayer.ClearCurrentZoneListener)field.GetValue(null)!)(null!);
    }

    private static (LevelProgress Bar, TestEnemy[] Enemies) build(HudWorld i_World, int i_Zones)
    {
        var pathObject = new SceneObject(i_World.Scene, "Path");
        var path = pathObject.AddComponent<QX.Game.Objects.Path>();
        var enemies = new TestEnemy[i_Zones];
        var points = new List<PathPoint>();
        // a stop without opponents between zones is no zone
        points.Add(pathObject.CreateChild("Start").AddComponent<PathPoint>());
        // Enemy i stands at path point i + 1, because the empty start stop takes index 0. Four
        // zones make five points, yet the bar must show four icons.
        for (int i = 0; i < i_Zones; i++)
        {
            var point = pathObject.CreateChild("Zone" + i).AddComponent<PathPoint>();
            enemies[i] = point.SceneObject.CreateChild("Enemy").AddComponent<TestEnemy>();
            enemies[i].StartHealth = 1;
            point.m_Enemies = [enemies[i]];
            points.Add(point);
        }
        path.m_PathPoints = [.. points];

        var o = new SceneObject(i_World.Scene, "ZoneBar", i_World.Canvas, rectTransform: true);
        // Kept inactive while it is put together, so the bar does not start before its icon
        // template and path are set.
        o.SetActive(false);
        o.AddComponent<HorizontalLayoutGroup>();
        var bar = o.AddComponent<LevelProgress>();
        bar.ZoneIcon = ZoneIconTemplate.Instance;
        bar.m_Path = path;
        o.SetActive(true);
        return (bar, enemies);
    }

    [Fact]
    public void IconsFillFromTheLeftByTheCountOfClearedZonesNotByWhichZone()
    {
        using var w = new HudWorld();
        var (bar, enemies) = build(w, 4);
        Assert.Equal(4, bar.m_ZoneIcons.Count);
        Assert.All(bar.m_ZoneIcons, i => Assert.Equal(ZoneIcon.eState.Idle, i.m_State));

        // Zone 1 falls first on purpose: a bar that marked the cleared zone's own icon would
        // complete icon 1, while counting completes icon 0.
        enemies[1].Health = 0;
        RaiseZoneCleared();
        Assert.Equal([ZoneIcon.eState.Completed, ZoneIcon.eState.Idle, ZoneIcon.eState.Idle, ZoneIcon.eState.Idle], bar.m_ZoneIcons.Select(i => i.m_State));
        Assert.Same(bar.m_ZoneIcons[0].m_Completed, bar.m_ZoneIcons[0].m_Icon!.Sprite);
        Assert.Same(bar.m_ZoneIcons[1].m_Idle, bar.m_ZoneIcons[1].m_Icon!.Sprite);

        // Two zones fall before a single event. Recounting gives 1 + 2 = 3 completed icons, where
        // adding one per event would give 2.
        enemies[0].Health = 0;
        enemies[3].Health = 0;
        RaiseZoneCleared();
        Assert.Equal([ZoneIcon.eState.Completed, ZoneIcon.eState.Completed, ZoneIcon.eState.Completed, ZoneIcon.eState.Idle], bar.m_ZoneIcons.Select(i => i.m_State));
    }

    [Fact]
    public void SwitchedOffTheBarNoLongerListensAndSwitchedOnItStartsAfresh()
    {
        using var w = new HudWorld();
        var (bar, enemies) = build(w, 3);
        bar.SceneObject.SetActive(false);
        enemies[0].Health = 0;
        RaiseZoneCleared();
        bar.SceneObject.SetActive(true);
        w.Host.Step();
        Assert.Equal(3, bar.m_ZoneIcons.Count);
        // The child count is checked beside the list, so icons left over from before the
        // switch-off would show up as extra children.
        Assert.Equal(3, bar.Transform.ChildCount);
        // Enemy 0 still has zero health here, yet its zone does not count: switching on leaves the
        // icons idle until an event arrives.
        Assert.All(bar.m_ZoneIcons, i => Assert.Equal(ZoneIcon.eState.Idle, i.m_State));
    }

    [Fact]
    public void WithoutALevelTheBarIsEmptyAndAClearedZoneChangesNothing()
    {
        using var w = new HudWorld();
        var o = new SceneObject(w.Scene, "ZoneBar", w.Canvas, rectTransform: true);
        o.SetActive(false);
        var bar = o.AddComponent<LevelProgress>();
        bar.ZoneIcon = ZoneIconTemplate.Instance;
        o.SetActive(true);
        // The event still reaches a bar that has no path, and handling it must neither throw nor
        // create icons.
        RaiseZoneCleared();
        Assert.Empty(bar.m_ZoneIcons);
        Assert.Null(bar.Path);
    }
}
