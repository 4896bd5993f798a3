/*
 * Draws small scenes in the real window and judges them by the pixels read back, along with the
 * renderer's batch and cull counts. SceneWithCamera and Marker build the simple scenes, and IsRed
 * and RedPixels find the markers in the frame; the last two tests build the demo and the game
 * through their entry classes instead. Screen points from the camera count y from the bottom while
 * frame pixels count it from the top, so tests that compare the two flip y. The fixed pixel
 * positions assume a window of 540 × 960.
 */
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RenderTests(WindowFixture fixture)
{
    private static readonly Color Sky = new(0.2f, 0.2f, 0.25f);

    /// <summary>
    /// The camera carries the main camera tag and is otherwise left at its defaults, which the
    /// marker positions rely on. Fog is switched off so that distance does not tint the colours the
    /// tests compare.
    /// </summary>
    private static Scene SceneWithCamera()
    {
        var scene = new Scene();
        var cam = new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.ClearColor = Sky;
        scene.RenderSettings.Fog = false;
        return scene;
    }

    /// <summary>
    /// Unlit by default, so the pixels keep the material's colour and can be held against tight
    /// limits without a light in the scene.
    /// </summary>
    private static MeshRenderer Marker(Scene scene, PrimitiveType type, Vector3 at, Color color, bool unlit = true)
    {
        var o = new SceneObject(scene, "marker");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(color) { Unlit = unlit };
        return r;
    }

    /// <summary>
    /// The margins leave room for blending at edges and small rounding, while the sky colour (0.2,
    /// 0.2, 0.25) stays far from passing.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 0.8f && c.G < 0.2f && c.B < 0.2f;

    /// <summary>Where the red pixels are: their count and centre (x, y from the top).</summary>
    private static (int Count, Vector2 Centre) RedPixels(FramePixels f)
    {
        int n = 0;
        Vector2 sum = Vector2.Zero;
        // Steps of two in both directions look at a quarter of the pixels, so a count of 50 stands
        // for roughly 200 red pixels on the screen.
        for (int y = 0; y < f.Height; y += 2)
            for (int x = 0; x < f.Width; x += 2)
                if (IsRed(f.GetPixel(x, y))) { n++; sum += new Vector2(x, y); }
        // Without a red pixel the centre is zero instead of a division by zero, so callers should
        // look at the count first.
        return (n, n > 0 ? sum / n : Vector2.Zero);
    }

    [WindowFact]
    public void MarkerAtPlusXLandsOnTheRightHalf()
    {
        var scene = SceneWithCamera();
        Marker(scene, PrimitiveType.Sphere, new Vector3(2, 0, 6), Color.Red);
        var frame = fixture.Window.RenderFrame(scene);
        var (count, centre) = RedPixels(frame);
        Assert.True(count > 50, $"only {count} red pixels");
        Assert.True(centre.X > frame.Width / 2f, $"marker at x {centre.X} of {frame.Width}");
        // The marker is level with the camera, so its centre belongs near mid-height: between 432
        // and 528 in a frame 960 high.
        Assert.InRange(centre.Y, frame.Height * 0.45f, frame.Height * 0.55f);
    }

    [WindowFact]
    public void ObjectsSharingAMeshEachKeepTheirOwnColourInOneBatch()
    {
        var scene = SceneWithCamera();
        var left = Marker(scene, PrimitiveType.Box, new Vector3(-1.5f, 0, 6), Color.Red);
        var right = Marker(scene, PrimitiveType.Box, new Vector3(1.5f, 0, 6), Color.Blue);
        var frame = fixture.Window.RenderFrame(scene);
        var cam = scene.FindObjectOfType<Camera>()!;
        Color PixelAt(Vector3 world)
        {
            Vector3 s = cam.WorldToScreenPoint(world);
            // WorldToScreenPoint measures y upwards from the bottom and GetPixel downwards from
            // the top, hence the subtraction.
            return frame.GetPixel((int)s.X, frame.Height - (int)s.Y);
        }
        Assert.True(IsRed(PixelAt(left.Transform.Position)), $"left box is {PixelAt(left.Transform.Position)}");
        Color blue = PixelAt(right.Transform.Position);
        Assert.True(blue.B > 0.8f && blue.R < 0.2f, $"right box is {blue}");
        // Both boxes must come out of a single batch. Together with the two colour checks this
        // shows that the colour travels with each object and not with the batch.
        Assert.Equal(1, fixture.Window.World.Batches);
    }

    [WindowFact]
    public void AnObjectBehindTheCameraIsSkippedAndOneAcrossTheEdgeIsDrawn()
    {
        var scene = SceneWithCamera();
        Marker(scene, PrimitiveType.Sphere, new Vector3(0, 0, -5), Color.Red);
        // The position given here is only provisional; the box is moved to the edge once the
        // camera has worked out where that is.
        var edge = Marker(scene, PrimitiveType.Box, new Vector3(0, 0, 6), Color.Red);
        var cam = scene.FindObjectOfType<Camera>()!;
        // place the box so that it straddles the right edge of the view
        Vector3 rightEdge = cam.ScreenToWorldPoint(new Vector3(fixture.Window.Width, fixture.Window.Height / 2f, 6f));
        // The box's centre now lies on the right border at depth 6, so about half of it is in
        // view. Culling by the centre point alone could lose it.
        edge.Transform.Position = rightEdge;
        var frame = fixture.Window.RenderFrame(scene);
        // Exactly one object is culled: the sphere behind the camera. A count of 2 would mean that
        // the box on the border was dropped too.
        Assert.Equal(1, fixture.Window.World.Culled);
        Assert.True(RedPixels(frame).Count > 20, "the box across the edge was not drawn");
    }

    [WindowFact]
    public void RedBoxIsDrawnWhereTheCameraProjectsIt()
    {
        var scene = SceneWithCamera();
        var cam = scene.FindObjectOfType<Camera>()!;
        cam.Transform.Position = new Vector3(0, 3, -6);
        cam.Transform.LookAt(new Vector3(0, 0, 0));
        // This marker is lit, so its shade depends on the light. The check below therefore asks
        // for red to be twice the other channels and not for an exact colour.
        var box = Marker(scene, PrimitiveType.Box, new Vector3(-1.5f, 1f, 2f), Color.Red, unlit: false);
        new SceneObject(scene, "sun").AddComponent<Light>().Transform.LookAt(new Vector3(0.2f, -1f, 0.3f));
        var frame = fixture.Window.RenderFrame(scene);
        Vector3 expected = cam.WorldToScreenPoint(box.Transform.Position);
        Color atCentre = frame.GetPixel((int)expected.X, frame.Height - (int)expected.Y);
        Assert.True(atCentre.R > 0.3f && atCentre.R > atCentre.G * 2f && atCentre.R > atCentre.B * 2f, $"pixel at the box centre is {atCentre}");
        // The box is at x = -1.5 and the camera looks at the origin from x = 0, so the projection
        // itself must fall on the left half. This guards against a mirrored camera that the pixel
        // check would agree with.
        Assert.True(expected.X < frame.Width / 2f);
        Color corner = frame.GetPixel(5, 5);
        // The corner lies clear of the box and shows the clear colour. Comparing bytes avoids a
        // mismatch from float rounding; 0.2 becomes 51.
        Assert.Equal(Color.ToByte(Sky.R), Color.ToByte(corner.R));
    }

    [WindowFact]
    public void InterfaceTextAndFilledImageDrawOnTopOfTheWorld()
    {
        var scene = SceneWithCamera();
        // a big white wall right in front of the camera
        var wall = Marker(scene, PrimitiveType.Box, new Vector3(0, 0, 3), Color.White);
        // Wide enough to fill the view, so the wall hides the sky and any pixel that is not white
        // must come from the interface.
        wall.Transform.LocalScale = new Vector3(20, 20, 0.1f);

        var canvasObj = new SceneObject(scene, "Canvas", rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        // On a 540 × 960 window both ratios are one half, so the scale is 0.5 whichever side the
        // scaler follows, and sizes below halve on the screen.
        canvasObj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var bar = new SceneObject(scene, "Bar", canvasObj.Transform, rectTransform: true);
        bar.RectTransform!.SizeDelta = new Vector2(800, 200);
        bar.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var img = bar.AddComponent<Image>();
        img.Color = Color.Blue;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Left;
        // The bar covers x from 70 to 470, so half a fill ends at 270. The samples at 170 and 370
        // lie well inside either half.
        img.FillAmount = 0.5f;
        var label = new SceneObject(scene, "Label", canvasObj.Transform, rectTransform: true);
        label.RectTransform!.SizeDelta = new Vector2(1000, 300);
        label.RectTransform.AnchoredPosition = new Vector2(0, -300);
        var text = label.AddComponent<Text>();
        text.Content = "HELLO";
        text.FontSize = 200;
        text.Color = Color.Black;

        var frame = fixture.Window.RenderFrame(scene);
        // bar: 400 × 100 px centred at (270, 480 - 150 from the top); left half blue, right half the white wall
        Color left = frame.GetPixel(270 - 100, 480 - 150);
        Color right = frame.GetPixel(270 + 100, 480 - 150);
        Assert.True(left.B > 0.9f && left.R < 0.1f, $"filled part is {left}");
        Assert.True(right.R > 0.9f && right.G > 0.9f, $"unfilled part shows the wall: {right}");

        int dark = 0;
        // Scans 500 × 100 pixels around the label's centre at y = 630. The bar's blue also has
        // little red, but it ends at y = 380, outside the scan. More than 1000 dark pixels is 2 %
        // of the area, enough to tell letters from stray marks.
        for (int y = 480 + 150 - 50; y < 480 + 150 + 50; y++)
            for (int x = 20; x < 520; x++)
                if (frame.GetPixel(x, y).R < 0.2f) dark++;
        Assert.True(dark > 1000, $"text drew {dark} dark pixels");
        // Either a TrueType font was loaded or the one built into raylib stands in, so the test
        // also passes on a machine without the former.
        Assert.True(fixture.Window.Fonts.IsTrueType || fixture.Window.Fonts.Source == "raylib default");
    }

    [WindowFact]
    public void DemoSceneRendersAndSavesAScreenshot()
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        new DemoEntry().Build(scene, new LaunchOptions());
        string path = Path.Combine(Path.GetTempPath(), $"qx-demo-{Guid.NewGuid():N}.png");
        try
        {
            FramePixels frame = fixture.Window.RenderFrame(scene);
            for (int i = 0; i < 5; i++) frame = fixture.Window.RenderFrame(scene, savePath: i == 4 ? path : null);
            // The size rules out a missing or nearly empty picture; the pixel below checks what
            // was drawn.
            Assert.True(new FileInfo(path).Length > 10_000);
            // the orange button near the bottom centre
            Color button = frame.GetPixel(270, 960 - 100);
            Assert.True(button.R > 0.8f && button.G > 0.35f && button.B < 0.3f, $"button pixel is {button}");
        }
        finally
        {
            File.Delete(path);
            scene.DestroyAll();
        }
    }

    [WindowFact]
    public void TheGameBuildsTheFirstLevelWithThePlayerInView()
    {
        // A new folder for each run, so that no data left by another run can affect which level is
        // built.
        string data = Path.Combine(Path.GetTempPath(), $"qx-game-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        var entry = new GameEntry();
        try
        {
            entry.Build(scene, new LaunchOptions { DataFolder = data, Splash = false });
            FramePixels frame = fixture.Window.RenderFrame(scene);
            for (int i = 0; i < 10; i++) frame = fixture.Window.RenderFrame(scene);
            Assert.NotNull(QX.Game.Managers.LevelSpawner.Instance.LevelObject);
            // Idle means that the level is built but play has not begun, so the player still
            // stands at the start when the pixels are read.
            Assert.Equal(OmbrixSDKSlim.eGameState.Idle, OmbrixSDKSlim.GameManager.Instance.GameState);
            // the player's shirt, in the scheme's player colour, fills part of the lower half of the screen
            int shirt = 0;
            // Every second pixel gives 70 × 180 = 12600 samples, of which more than 200 must be
            // blue.
            for (int y = 420; y < 780; y += 2)
                for (int x = 200; x < 340; x += 2)
                {
                    Color c = frame.GetPixel(x, y);
                    if (c.B > 0.6f && c.R < 0.4f) shirt++;
                }
            Assert.True(shirt > 200, $"{shirt} shirt pixels");
        }
        finally
        {
            scene.DestroyAll();
            entry.Shutdown(scene);
            StaticState.ResetAll();
            // The folder is deleted last, after the scene and the entry that were given it have
            // shut down.
            Directory.Delete(data, recursive: true);
        }
    }
}
