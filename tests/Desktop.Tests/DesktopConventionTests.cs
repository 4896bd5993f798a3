/*
 * Draws scenes in the shared test window and judges the pixels read back from it. The window
 * outlives each test, so a test that changes its size or mode restores it in a finally block,
 * whether or not the checks passed. The aspect test builds a bare canvas with a red box and
 * measures it with RedExtent, while the pause test builds the whole game and samples the corner
 * and the title.
 */
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop.Tests;

/// <summary>Full screen, the picture's aspect at other window sizes, and the pause screen as the window draws them.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopConventionTests(WindowFixture fixture)
{
    [WindowFact]
    public void Full_screen_covers_the_monitor_and_gives_the_window_its_size_back()
    {
        var window = fixture.Window;
        // The window is shared, so the size to come back to is set here and not assumed.
        window.SetSize(540, 960);
        Assert.False(window.IsFullScreen);
        window.ToggleFullScreen();
        try
        {
            Assert.True(window.IsFullScreen);
            Assert.Equal((1280, 1024), (window.Width, window.Height)); // the test display's size
        }
        finally
        {
            // A toggle would switch full screen on if it were already off, so the state is checked
            // first.
            if (window.IsFullScreen) window.ToggleFullScreen();
        }
        Assert.False(window.IsFullScreen);
        Assert.Equal((540, 960), (window.Width, window.Height));
    }

    [WindowFact]
    public void A_wide_window_keeps_a_square_element_square()
    {
        var window = fixture.Window;
        var scene = new Scene();
        var cam = new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag };
        // The background's red of 0.2 is far below the 0.8 that RedExtent asks for, so only the
        // box is measured.
        cam.AddComponent<Camera>().ClearColor = new Color(0.2f, 0.2f, 0.25f);
        var canvasObject = new SceneObject(scene, "canvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // At 540×960 width and height both scale by 0.5, which makes the box 200 pixels wide. At
        // 1200×600 the ratios are about 1.11 and 0.31, so scaling each axis by its own ratio would
        // stretch it.
        scaler.MatchWidthOrHeight = 0.5f;
        var box = new SceneObject(scene, "box", canvasObject.Transform, rectTransform: true);
        box.RectTransform!.SizeDelta = new Vector2(400, 400);
        box.AddComponent<Image>().Color = new Color(1f, 0f, 0f);
        try
        {
            foreach (var (w, h) in new[] { (540, 960), (1200, 600) })
            {
                window.SetSize(w, h);
                var frame = window.RenderFrame(scene);
                var (width, height) = RedExtent(frame);
                // When no red is found both extents are 0, and the ratio below would be 0 / 0.
                Assert.True(width > 50, $"{w}×{h}: the box is drawn");
                Assert.InRange(width / (float)height, 0.97f, 1.03f);
            }
        }
        finally
        {
            window.SetSize(540, 960);
            scene.DestroyAll();
        }
    }

    [WindowFact]
    public void The_pause_screen_dims_the_game_and_reads_at_a_tall_and_a_wide_size()
    {
        string data = Path.Combine(Path.GetTempPath(), $"qx-game-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var window = fixture.Window;
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(window.Width, window.Height);
        Scene.Active = scene;
        var entry = new GameEntry();
        try
        {
            entry.Build(scene, new LaunchOptions { DataFolder = data, Splash = false });
            for (int i = 0; i < 5; i++) window.RenderFrame(scene);
            scene.ReportApplicationFocus(false);
            scene.ReportApplicationPause(true);
            foreach (var (w, h) in new[] { (540, 960), (1200, 600) })
            {
                window.SetSize(w, h);
                var frame = window.RenderFrame(scene);
                // Only the second frame after the resize is judged, so the layout has had a frame
                // to follow the new size.
                frame = window.RenderFrame(scene, savePath: Path.Combine(Path.GetTempPath(), $"qx-pause-{w}x{h}.png"));
                // The pause is held apart from the game's state, which stays Idle throughout.
                Assert.Equal(OmbrixSDKSlim.eGameState.Idle, OmbrixSDKSlim.GameManager.Instance.GameState);
                Assert.True(OmbrixSDKSlim.GameManager.Instance.IsPauseHeld);
                // the corners are dimmed; the title's white letters sit across the middle
                Assert.True(frame.GetPixel(4, 4).R < 0.35f, $"{w}×{h}: corner {frame.GetPixel(4, 4)}");
                int white = 0;
                // The band runs from 38% to 50% of the height, rows 364 to 479 at 960. Every
                // second pixel is read both ways, so 60 hits stand for about 240 pixels.
                int y0 = (int)(h * 0.38f), y1 = (int)(h * 0.5f);
                for (int y = y0; y < y1; y += 2)
                    for (int x = 0; x < w; x += 2)
                        if (frame.GetPixel(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f }) white++;
                Assert.True(white > 60, $"{w}×{h}: {white} title pixels");
            }
            scene.ReportApplicationPause(false);
            scene.ReportApplicationFocus(true);
            window.RenderFrame(scene);
            var after = window.RenderFrame(scene);
            // the launch's fade, held by the pause, finishes clearing first
            for (int i = 0; i < 120 && after.GetPixel(4, 4).B <= 0.5f; i++) after = window.RenderFrame(scene);
            Assert.False(OmbrixSDKSlim.GameManager.Instance.IsPauseHeld);
            Assert.True(after.GetPixel(4, 4).B > 0.5f, $"the sky is back: {after.GetPixel(4, 4)}");
        }
        finally
        {
            window.SetSize(540, 960);
            scene.DestroyAll();
            entry.Shutdown(scene);
            StaticState.ResetAll();
            // The data folder goes last, once the scene and the entry that used it are shut down.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Measures the box around all clearly red pixels, or gives (0, 0) when there are none. Both
    /// ends count, hence the + 1: columns 170 to 369 are 200 wide.
    /// </summary>
    private static (int Width, int Height) RedExtent(FramePixels f)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
            {
                Color c = f.GetPixel(x, y);
                if (c.R < 0.8f || c.G > 0.2f || c.B > 0.2f) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return maxX < 0 ? (0, 0) : (maxX - minX + 1, maxY - minY + 1);
    }
}
