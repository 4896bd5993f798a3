/*
 * Builds mini maps from small generated worlds and checks the icons, markers and side margins that
 * result. Each test gives HudWorld a configuration and calls build, which stores the current
 * level, wires up a MiniMap and steps until its row exists. The level must be stored before the
 * map is switched on, because the row is made from it then. Level numbers run on across worlds
 * from 1, while icon indices start at 0 within the world shown.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.UI;
using static QX.Game.UI.MiniMapLevelIcon;

namespace QX.Game.Tests.UI;

public sealed class MiniMapTests
{
    /// <summary>
    /// The minimum is the larger number: it is the side margin for a world of up to MaxLevel
    /// levels, and a longer world gets the smaller one.
    /// </summary>
    private const int k_MinSpace = 150;
    private const int k_MaxSpace = 30;

    private sealed class Map
    {
        public required MiniMap MiniMap;
        public required HorizontalLayoutGroup Row;
        public required CountingTemplate Down, Left, Right;

        public List<MiniMapLevelIcon> Icons => [.. MiniMap.GetComponentsInChildren<MiniMapLevelIcon>(true)];
    }

    private static Map build(HudWorld i_World, int i_Current)
    {
        StorageManager.Instance.CurrentLevel = i_Current;
        var o = new SceneObject(i_World.Scene, "MiniMap", i_World.Canvas, rectTransform: true);
        o.SetActive(false);
        var row = o.AddComponent<HorizontalLayoutGroup>();
        // Four different values reveal which sides the map overwrites: the first two become the
        // margin, while 3 and 4 must survive.
        row.Padding = new Padding(1f, 2f, 3f, 4f);
        var map = o.AddComponent<MiniMap>();
        var result = new Map { MiniMap = map, Row = row, Down = new("Down"), Left = new("Left"), Right = new("Right") };
        map.m_SpaceData = new MiniMap.SpaceData { HorizontalLayoutGroup = row, MinSpace = k_MinSpace, MaxSpace = k_MaxSpace, MaxLevel = 5 };
        map.m_Templates = new MiniMap.TemplatesData
        {
            LevelIcon = MapLevelIconTemplate.Instance,
            DownIcon = result.Down,
            LeftIcon = result.Left,
            RightIcon = result.Right,
        };
        o.SetActive(true);
        // the build waits three frames after clearing the row
        i_World.Host.Step(4);
        return result;
    }

    /// <summary>
    /// The rows share a world of five levels with a gift at 3 and a boss at 5. With level 5
    /// current, the gift is behind and shows as Done without a marker, but the boss keeps both
    /// sprite and marker while it is played.
    /// </summary>
    public static TheoryData<int, eType[], bool[], bool[], bool[]> Rows => new()
    {
        // current level, then per level of the world: sprite, current marker, boss marker, gift marker
        { 2, [eType.Done, eType.Current, eType.Gift, eType.Next, eType.Boss], [false, true, false, false, false], [false, false, false, false, true], [false, false, true, false, false] },
        // the current level that is a gift: gift sprite, current and gift markers
        { 3, [eType.Done, eType.Done, eType.Gift, eType.Next, eType.Boss], [false, false, true, false, false], [false, false, false, false, true], [false, false, true, false, false] },
        // the boss level played: boss sprite with both markers
        { 5, [eType.Done, eType.Done, eType.Done, eType.Done, eType.Boss], [false, false, false, false, true], [false, false, false, false, true], [false, false, false, false, false] },
    };

    [Theory, MemberData(nameof(Rows))]
    public void EachLevelOfTheWorldShowsItsKindAndTheMarkersAhead(int i_Current, eType[] i_Types, bool[] i_Current_, bool[] i_Boss, bool[] i_Gift)
    {
        using var w = new HudWorld(HudWorld.Worlds([5, 3], i_Bosses: [5], i_Gifts: [3]));
        var map = build(w, i_Current);
        var icons = map.Icons;
        Assert.Equal(i_Types, icons.Select(i => i.Type));
        Assert.Equal(i_Current_, icons.Select(i => i.Current));
        Assert.Equal(i_Boss, icons.Select(i => i.Boss));
        Assert.Equal(i_Gift, icons.Select(i => i.Gift));
        // only the current level pulses
        Assert.Equal(i_Current_, icons.Select(i => i.m_Scaler!.IsPlaying));
    }

    [Fact]
    public void ABossAlreadyPassedShowsDoneWithoutItsMarker()
    {
        // Boss level 2 and gift level 1 both lie behind current level 4, so icons[1] and icons[0]
        // must carry no marker.
        using var w = new HudWorld(HudWorld.Worlds([6], i_Bosses: [2], i_Gifts: [1]));
        var icons = build(w, 4).Icons;
        Assert.Equal([eType.Done, eType.Done, eType.Done, eType.Current, eType.Next, eType.Next], icons.Select(i => i.Type));
        Assert.False(icons[1].Boss);
        Assert.False(icons[0].Gift);
    }

    /// <summary>
    /// Five levels equals MaxLevel and still takes 150 on each side; six is the first size to drop
    /// to 30.
    /// </summary>
    [Theory]
    [InlineData(5, k_MinSpace)]
    [InlineData(6, k_MaxSpace)]
    public void AShortWorldTakesTheMinimumMarginsAndALongerOneTheMaximum(int i_Size, int i_Space)
    {
        using var w = new HudWorld(HudWorld.Worlds([i_Size]));
        var map = build(w, 1);
        Assert.Equal(new Padding(i_Space, i_Space, 3f, 4f), map.Row.Padding);
        Assert.Equal(i_Size, map.Icons.Count);
    }

    [Fact]
    public void TheSecondWorldShowsOnlyItsOwnLevelsAfterTheDecorationsInOrder()
    {
        // The first world holds levels 1 to 5 and the second 6 to 8, so current level 7 is icon 1
        // and boss level 8 is icon 2.
        using var w = new HudWorld(HudWorld.Worlds([5, 3], i_Bosses: [8]));
        var map = build(w, 7);
        var t = map.MiniMap.Transform;
        Assert.Equal(["Down", "Left", "Right", "LevelIcon", "LevelIcon", "LevelIcon"],
            Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));
        Assert.Equal([eType.Done, eType.Current, eType.Boss], map.Icons.Select(i => i.Type));
    }

    [Fact]
    public void SwitchedOnAgainTheMapRebuildsInsteadOfAddingASecondRow()
    {
        using var w = new HudWorld(HudWorld.Worlds([5]));
        var map = build(w, 2);
        map.MiniMap.SceneObject.SetActive(false);
        StorageManager.Instance.CurrentLevel = 3;
        map.MiniMap.SceneObject.SetActive(true);
        w.Host.Step(4);
        Assert.Equal(5, map.Icons.Count);
        // A second build of the decoration proves the row was made again; a leftover first row
        // would have given ten icons above.
        Assert.Equal(2, map.Down.Builds);
        Assert.Equal(eType.Current, map.Icons[2].Type);
    }
}
