/*
 * Checks where the canvas layout puts rectangles on screen, from the scaler's factor through
 * anchors, parents and layout groups to mask clipping. Most tests build a UITestScene, add
 * elements, step the host so that layout runs, and compare ScreenRect with pixel values worked out
 * by hand. The screen is 540 by 960 pixels with its origin at the bottom left and y pointing up.
 * With the reference set to the same size, one canvas unit is one pixel.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    // screen, reference, match, expected factor
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(1080, 1920, 1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 960, 1080, 1920, 0f, 1f)]      // match width: only the width counts
    [InlineData(1080, 960, 1080, 1920, 1f, 0.5f)]    // match height
    [InlineData(1080, 960, 1080, 1920, 0.5f, 0.70710677f)] // logarithmic blend, not linear
    public void ScalerMatchesWidthHeightOrALogBlend(float sw, float sh, float rw, float rh, float match, float expected)
    {
        var s = new CanvasScaler { ReferenceResolution = new(rw, rh), MatchWidthOrHeight = match };
        // In the last case the width ratio is 1 and the height ratio 0.5. Averaging their
        // logarithms gives 2 to the power -0.5, about 0.7071, where a linear blend would give
        // 0.75.
        Assert.Equal(expected, s.ComputeScaleFactor(new(sw, sh)), 4);
    }

    [Fact]
    public void AnchorsPivotAndPositionPlaceTheRectangleOnScreen()
    {
        using var ui = new UITestScene(); // 540 × 960 screen, canvas 1080 × 1920 units at 0.5 px per unit
        var topRight = ui.Add("tr", anchor: new(1, 1), pos: new(-20, -40), size: new(200, 100));
        // With the pivot in the corner, the position places the top right corner: 10 px in from
        // 540 and 20 px down from 960 is (530, 940), and a 100 by 50 px box from there starts at
        // (430, 890).
        topRight.Pivot = new(1, 1);
        var stretched = ui.Add("full");
        stretched.Stretch();
        var inset = ui.Add("inset");
        inset.AnchorMin = Vector2.Zero;
        inset.AnchorMax = Vector2.One;
        // With stretched anchors SizeDelta is added to the parent's size: 1080 - 100 = 980 units
        // wide, which leaves 50 units, or 25 px, on each side.
        inset.SizeDelta = new(-100, -100);
        ui.Host.Step();

        Assert.Equal(new Vector2(1080, 1920), ui.Canvas.Size);
        Assert.Equal(new Rect(430, 890, 100, 50), Round(topRight.ScreenRect)); // (-20, -40) units are (-10, -20) px
        Assert.Equal(new Rect(0, 0, 540, 960), Round(stretched.ScreenRect));
        Assert.Equal(new Rect(25, 25, 490, 910), Round(inset.ScreenRect));
        Assert.Equal(new Vector2(980, 1820), inset.Size);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndItsScale()
    {
        using var ui = new UITestScene(reference: new(540, 960));
        var panel = ui.Add("panel", size: new(200, 200));
        var child = ui.Add("child", panel, anchor: new(0, 0), size: new(20, 20));
        panel.LocalScale = new Vector3(2, 2, 1);
        ui.Host.Step();
        // panel covers 170..370 × 380..580 scaled about its centre (270, 480): 70..470 × 280..680
        Assert.Equal(new Rect(50, 260, 40, 40), Round(child.ScreenRect));
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var ui = new UITestScene(reference: new(540, 960));
        var e = ui.Add("e", pos: new(10, 20));
        ui.Host.Step();
        // Needs the step before it, which lays the element out and gives Position its screen
        // value. The next step must take the move over into AnchoredPosition, not put the old
        // place back.
        e.Position += new Vector3(30, -5, 0); // a world-position tween
        ui.Host.Step();
        Assert.Equal(new Vector2(40, 15), e.AnchoredPosition);
        Assert.Equal(new Vector3(270 + 40, 480 + 15, 0), e.Position);
    }

    [Fact]
    public void ResizingTheScreenRescalesTheCanvas()
    {
        using var ui = new UITestScene();
        var e = ui.Add("e", anchor: new(1, 0), size: new(100, 100));
        ui.Host.Step();
        ui.Scene.Input.ScreenSize = new(1080, 1920);
        ui.Host.Step();
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 5);
        // At factor 0.5 the element was 50 px wide. At factor 1 it is 100 px and centred on the
        // new lower right corner (1080, 0), so half of it lies off screen.
        Assert.Equal(new Rect(1030, -50, 100, 100), Round(e.ScreenRect));
    }

    [Fact]
    public void HorizontalGroupLinesUpActiveChildrenWithPaddingAndSpacing()
    {
        using var ui = new UITestScene(reference: new(540, 960));
        var row = ui.Add("row", anchor: new(0, 1), size: new(300, 60));
        row.Pivot = new(0, 1);
        var g = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(10, 10, 5, 5);
        g.Spacing = 4;
        g.ChildAlignment = TextAnchor.UpperLeft;
        var a = ui.Add("a", row, size: new(50, 20));
        var hidden = ui.Add("hidden", row, size: new(70, 20));
        hidden.SceneObject.SetActive(false);
        var b = ui.Add("b", row, size: new(30, 50));
        ui.Host.Step();

        // row spans x 0..300, y 900..960 on screen
        Assert.Equal(new Rect(10, 935, 50, 20), Round(a.ScreenRect));
        // The inactive child takes neither its width nor a gap: 10 padding + 50 for the first
        // child + 4 spacing = 64. Both tops sit 5 below 960, so a height of 50 puts the bottom at
        // 905.
        Assert.Equal(new Rect(64, 905, 30, 50), Round(b.ScreenRect));
    }

    [Fact]
    public void MaskClipsDrawItemsBelowIt()
    {
        using var ui = new UITestScene(reference: new(540, 960));
        var m = ui.AddImage<Image>("mask", size: new(100, 100));
        m.SceneObject.AddComponent<Mask>();
        var inner = ui.AddImage<Image>("inner", m.Transform, size: new(300, 300));
        ui.Host.Step();
        var item = ui.Canvas.DrawItems.Single(i => i.Graphic == inner);
        Assert.True(item.Clipped);
        // The clip is the mask's own rectangle, 100 px square about (270, 480), not the larger one
        // of the inner image.
        Assert.Equal(new Rect(220, 430, 100, 100), Round(item.Clip));
    }

    [Fact]
    public void ACanvasOnAnObjectWithoutARectangleIsReportedOnceAndTheFramesGoOn()
    {
        using var ui = new UITestScene(reference: new(540, 960));
        var failures = new List<string>();
        // Subscribed before the faulty canvas is added, so a failure is recorded whenever its hook
        // runs. The three steps afterwards would show a repeated report as extra entries.
        ui.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c.Name} {hook}: {ex.Message}");
        var e = ui.Add("e", pos: new(10, 0));
        new SceneObject(ui.Scene, "Plain").AddComponent<Canvas>();
        ui.Host.Launch();
        ui.Host.Step(3);
        Assert.Equal(["Plain OnEnable: canvas 'Plain' needs an object made with rectTransform: true"], failures);
        Assert.Equal(new Rect(230, 430, 100, 100), Round(e.ScreenRect)); // the other canvas is laid out
    }

    /// <summary>
    /// Scaling leaves small float errors, and rectangles are compared exactly, so values are
    /// rounded to a hundredth of a pixel first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
