/*
 * Checks that an element put at a screen point, or at the screen image of a world point, really
 * lands there and stays through later layout passes. Each test builds its own scene, places an
 * element, steps the host and compares the element's screen rectangle or anchored position with
 * the target. Positions are in pixels with y pointing up, while anchored positions are in canvas
 * units, so the canvas scale matters.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class ScreenPlacementTests
{
    /// <summary>
    /// The last value is a flag stored as a float to fit the row type. With the default 1080 × 1920
    /// reference, the 1920 × 1080 row matches height and scales by 1080 / 1920 = 0.5625.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Cases() => new()
    {
        // screen w, h, match, anchor x, anchor y, placed-under-a-scaled-panel (0/1)
        { 540, 960, 0f, 0.5f, 0.5f, 0 },
        { 540, 960, 0f, 1f, 1f, 0 },
        { 1920, 1080, 1f, 0f, 0f, 0 },     // a wide window: the canvas scales by its height
        { 1280, 720, 0.5f, 0.2f, 0.9f, 1 },
        { 300, 900, 0f, 0.5f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_element_placed_at_a_screen_point_stays_there_through_layout_passes(float w, float h, float match, float ax, float ay, float nested)
    {
        using var ui = new UITestScene(new Vector2(w, h), match: match);
        Transform parent = ui.Canvas.Transform;
        // The panel adds its own offset and a 1.5 scale between canvas and icon, which the
        // placement has to undo to reach the same pixel.
        if (nested == 1)
        {
            var panel = ui.Add("panel", anchor: new(0.3f, 0.6f), pos: new(40, -25), size: new(400, 300));
            panel.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            parent = panel;
        }
        ui.Host.Step();
        var target = new Vector2(w * 0.37f, h * 0.81f);
        // built and placed in the same frame, before its first layout (a coin's icon made where the coin was)
        var icon = ui.Add("icon", parent, anchor: new(ax, ay), size: new(60, 60));
        // With the pivot in the middle, the placed point and the centre of the screen rectangle
        // coincide, so the two can be compared.
        icon.Pivot = new(0.5f, 0.5f);
        icon.SetScreenPosition(target);
        // Checked after each of three frames, because a placement that layout overwrites could
        // look right at first and drift later.
        for (int i = 0; i < 3; i++)
        {
            ui.Host.Step();
            AssertNear(target, icon.ScreenRect.Center);
        }
        // placed again once laid out: takes effect at once and is kept
        var second = new Vector2(w * 0.9f, h * 0.1f);
        icon.SetScreenPosition(second);
        // Read before any Step, so the position must change inside the call itself.
        AssertNear(second, new Vector2(icon.Position.X, icon.Position.Y));
        ui.Host.Step(2);
        AssertNear(second, icon.ScreenRect.Center);
    }

    [Fact]
    public void The_placement_becomes_the_anchored_position_so_a_tween_of_it_starts_from_there()
    {
        using var ui = new UITestScene(reference: new(540, 960));
        ui.Host.Step();
        var e = ui.Add("e", anchor: new(1, 1), size: new(20, 20));
        e.SetScreenPosition(new Vector2(100, 200));
        ui.Host.Step();
        // anchor (540, 960) at 1 px per unit: the pivot sits 440 left and 760 down of it
        Assert.Equal(-440f, e.AnchoredPosition.X, 3);
        Assert.Equal(-760f, e.AnchoredPosition.Y, 3);
        // Ten units are ten pixels here, so x goes from 100 to 110; a layout that restored the
        // placed point would undo the move.
        e.AnchoredPosition += new Vector2(10, 0);
        ui.Host.Step();
        AssertNear(new Vector2(110, 200), e.ScreenRect.Center);
    }

    [Fact]
    public void A_world_point_is_placed_where_the_camera_sees_it()
    {
        using var ui = new UITestScene();
        var cam = new SceneObject(ui.Scene, "cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        ui.Host.Step();
        var world = new Vector3(1.5f, -0.75f, 2f);
        var e = ui.Add("coin icon");
        e.SetScreenPositionFromWorld(cam, world);
        ui.Host.Step();
        // The expected pixel comes from the camera's own projection, so the test checks that the
        // two agree, not the projection formula.
        Vector3 expected = cam.WorldToScreenPoint(world);
        AssertNear(new Vector2(expected.X, expected.Y), e.ScreenRect.Center);
    }

    [Fact]
    public void A_point_that_is_not_a_number_is_refused_by_name()
    {
        using var ui = new UITestScene();
        var e = ui.Add("e");
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => e.SetScreenPosition(new Vector2(float.NaN, 0)));
        Assert.Equal("screen", ex.ParamName);
    }

    /// <summary>
    /// Allows a hundredth of a pixel for float rounding. A NaN in either point fails too, since a
    /// comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
