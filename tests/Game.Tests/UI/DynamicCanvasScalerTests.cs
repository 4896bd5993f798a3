/*
 * Checks how the screen's aspect becomes the canvas scaler's match value, first through the static
 * Match function and then through the component on a running canvas.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class DynamicCanvasScalerTests
{
    /// <summary>
    /// The curve has two straight pieces: 0.65625 is halfway from 0.5625 to 0.75 and gives 0.25,
    /// while 0.875 is halfway from 0.75 to 1 and gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.46f, 0f)]     // a tall phone
    [InlineData(0.5625f, 0f)]   // 9:16, the minimum
    [InlineData(0.65625f, 0.25f)]
    [InlineData(0.75f, 0.5f)]   // the maximum: half and half
    [InlineData(0.875f, 0.75f)]
    [InlineData(1f, 1f)]        // the tablet-wide threshold
    [InlineData(1.714f, 1f)]    // a wide desktop window
    public void TheMatchFollowsTheAspectBetweenItsThresholds(float i_Aspect, float i_Match) =>
        Assert.Equal(i_Match, DynamicCanvasScaler.Match(i_Aspect, 9f / 16f, 0.75f, 1f), 4);

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1200, 700, 1f)]
    [InlineData(768, 1024, 0.5f)]
    public void TheCanvasMatchesBySizeOfTheScreenAndFollowsAResize(int i_Width, int i_Height, float i_Match)
    {
        using var w = new HudWorld();
        new SceneObject(w.Scene, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var scaler = w.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        // No row expects 0.3, so a value left unwritten would fail.
        scaler.MatchWidthOrHeight = 0.3f;
        w.Canvas.SceneObject.AddComponent<DynamicCanvasScaler>();
        w.Scene.Input.ScreenSize = new Vector2(300, 300);
        w.Host.Step(2);
        Assert.Equal(1f, scaler.MatchWidthOrHeight, 4);

        // The size changes after the first match was applied, so a value computed only once would
        // stay at 1.
        w.Scene.Input.ScreenSize = new Vector2(i_Width, i_Height);
        w.Host.Step();
        Assert.Equal(i_Match, scaler.MatchWidthOrHeight, 4);
    }
}
