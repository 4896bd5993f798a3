/*
 * Measures screen rectangles of the store and the menu at four window sizes. Each test builds a
 * stage of the given size, brings up the screen and compares the rectangles through the helpers
 * inside and overlaps. The shared check routine serves both store tabs, because they use the same
 * panel names and differ only in their icon type. All comparisons allow half a pixel for rounding.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.Tests.Store;

/// <summary>The store laid out on a tall phone, the default window and a wide window: everything on screen, nothing over anything else.</summary>
public sealed class StoreLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1200, 700 }, { 720, 1600 }, { 1920, 1080 } };

    /// <summary>
    /// Rectangles overlap only if they do so on both axes by more than half a pixel. If a spans 0
    /// to 100, a neighbour starting at 99.6 merely touches it, while one starting at 99.4 overlaps.
    /// </summary>
    private static bool overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// The slack works outwards here: an edge may stick out by up to half a pixel and still count
    /// as inside.
    /// </summary>
    private static bool inside(Rect i_Inner, Rect i_Outer) =>
        i_Inner.X >= i_Outer.X - 0.5f && i_Inner.Y >= i_Outer.Y - 0.5f
        && i_Inner.X + i_Inner.Width <= i_Outer.X + i_Outer.Width + 0.5f && i_Inner.Y + i_Inner.Height <= i_Outer.Y + i_Outer.Height + 0.5f;

    private static Rect rect(SceneObject i_Object) => i_Object.RectTransform!.ScreenRect;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void BothTabsFitTheWindowWithNothingOverlapping(int i_Width, int i_Height)
    {
        using var s = new StoreStage(i_ScreenSize: new Vector2(i_Width, i_Height));
        var screen = new Rect(0, 0, i_Width, i_Height);
        s.OpenStore();
        check(s, s.Characters.m_Icons, s.Characters.SceneObject, screen);
        // Each tab is measured while it is the open one, so the guns are opened only after the
        // character check is done.
        s.OpenGuns();
        check(s, s.Guns.m_Icons, s.Guns.SceneObject, screen);
    }

    /// <summary>
    /// The preview and the grid are looked up under the given tab, while the tab bar, back button
    /// and coin counter are found through the stage. A renamed panel fails at the lookup.
    /// </summary>
    private static void check<TIcon>(StoreStage s, List<TIcon> i_Icons, SceneObject i_Tab, Rect i_Screen) where TIcon : SkinIconBase
    {
        var preview = rect(i_Tab.Transform.Find("PreviewPanel")!.SceneObject);
        var grid = rect(i_Tab.Transform.Find("GridPanel")!.SceneObject);
        var tabs = rect(s.Find("TabBar"));
        var back = rect(s.Find("ButtonBack"));
        var counter = rect(s.Find("CoinCounter"));
        Rect[] panels = [preview, grid, tabs, back, counter];
        foreach (var p in panels) Assert.True(inside(p, i_Screen), $"{p} is off the screen");
        // Starting j after i compares each pair once and never a panel with itself; five panels
        // give ten pairs.
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(overlaps(panels[i], panels[j]), $"{panels[i]} lies over {panels[j]}");

        var cells = i_Icons.Select(icon => rect(icon.SceneObject)).ToArray();
        foreach (var c in cells)
        {
            Assert.True(inside(c, grid), $"an icon {c} sticks out of the grid {grid}");
            // big enough to read its price and to press
            Assert.True(c.Height >= 70f && c.Width >= 56f, $"an icon of {c} is too small");
        }
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length; j++)
                Assert.False(overlaps(cells[i], cells[j]), $"icons {i} and {j} overlap");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheMenusStoreButtonLeavesTheTitleTheStartPillAndTheGearFree(int i_Width, int i_Height)
    {
        using var s = new StoreStage(i_ScreenSize: new Vector2(i_Width, i_Height));
        s.Host.Step(2);
        var store = rect(s.Find("ButtonStore"));
        Assert.True(inside(store, new Rect(0, 0, i_Width, i_Height)));
        foreach (var other in new[] { "TitlePanel", "TapToStart", "ButtonSettings", "ButtonViewChange", "CoinCounter" })
            Assert.False(overlaps(store, rect(s.Find(other))), $"the store button lies over {other}");
        // the place of the next menu button, one button lower on the same edge, is free too
        var below = new Rect(store.X, store.Y - store.Height * 1.15f, store.Width, store.Height);
        foreach (var other in new[] { "TitlePanel", "TapToStart", "ButtonSettings" })
            Assert.False(overlaps(below, rect(s.Find(other))), $"the place under the store button lies over {other}");
    }
}
