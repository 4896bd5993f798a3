/*
 * Covers the launch path from loading to the first picture, then the font, profile and sprite work
 * around it. The frame tests build a scene whose content arrives only through an asset load, then
 * either pass it to the window's Run or launch and settle it by hand, and look at the built object
 * or at pixels. The interface tests read fixed pixels around (270, 480), the middle of the window,
 * where an element with no offset is drawn. The font and profile tests need no window. Window
 * tests share one window, so each destroys its scene in a finally block.
 */
using System.Collections;
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;
using RImage = Raylib_cs.Image;
using Raylib = Raylib_cs.Raylib;

namespace QX.Desktop.Tests;

/// <summary>What the first frame the window shows holds, and what the launch uploads for the interface.</summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchTests(WindowFixture fixture)
{
    /// <summary>Like the level spawner: waits a frame after its start, then asks for an asset and builds from it.</summary>
    private sealed class LateBuilder : Component
    {
        /// <summary>
        /// Has to match the id that SceneWithLateBuilder registers, or the load finds no loader of
        /// the test's.
        /// </summary>
        public string AssetId { get; set; } = "marker";
        /// <summary>
        /// Stays null until the load is delivered, so the tests use it to tell a finished build
        /// from a pending one.
        /// </summary>
        public SceneObject? Built { get; private set; }

        protected override void Start() => StartRoutine(Build());

        /// <summary>
        /// The request comes one frame after Start, so a start-up that looked for pending loads
        /// right after Start would find none and show an empty scene.
        /// </summary>
        private IEnumerator Build()
        {
            yield return null;
            // The callback runs when the load is delivered, not here; the routine itself ends at
            // once.
            Scene.Assets.Load<string>(AssetId, colour =>
            {
                var o = new SceneObject(Scene, "built");
                // Straight ahead of a camera left at its default place, so the box covers the
                // middle pixel that the first-frame test reads.
                o.Transform.Position = new Vector3(0, 0, 5);
                var r = o.AddComponent<MeshRenderer>();
                r.Primitive = PrimitiveType.Box;
                // Unlit keeps lighting from shifting the colour the test compares. Only the exact
                // text "red" gives red; other values give blue.
                r.Material = new Material(colour == "red" ? Color.Red : Color.Blue) { Unlit = true };
                Built = o;
            });
        }
    }

    /// <summary>
    /// The scene is returned unlaunched, so a caller may still hand it to Run or call Launch
    /// itself. The load function runs on a worker and may block there.
    /// </summary>
    private static (Scene Scene, LateBuilder Builder) SceneWithLateBuilder(Func<object> load)
    {
        var scene = new Scene();
        var cam = new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag };
        // Red is only 0.2 here, so a frame without the box cannot pass the check for red above
        // 0.8.
        cam.AddComponent<Camera>().ClearColor = new Color(0.2f, 0.2f, 0.25f);
        scene.RenderSettings.Fog = false;
        scene.Assets.Register("marker", load);
        var builder = new SceneObject(scene, "builder").AddComponent<LateBuilder>();
        return (scene, builder);
    }

    /// <summary>
    /// Reads one pixel of a saved picture, counting y from the top. Raylib keeps the image in
    /// unmanaged memory, hence the unload in finally.
    /// </summary>
    private static Color PixelOf(string png, int x, int yFromTop)
    {
        RImage img = Raylib.LoadImage(png);
        try
        {
            var c = Raylib.GetImageColor(img, x, yFromTop);
            return Color.FromBytes(c.R, c.G, c.B, c.A);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void TheFirstFrameShownHoldsWhatStartUpLoadsBuild()
    {
        var (scene, builder) = SceneWithLateBuilder(() => "red");
        string shot = Path.Combine(Path.GetTempPath(), $"qx-first-{Guid.NewGuid():N}.png");
        try
        {
            // Zero seconds asks for the picture without any delay, so the box must already be
            // built when frames begin to show.
            fixture.Window.Run(scene, new RunOptions { ScreenshotPath = shot, ScreenshotAfterSeconds = 0f });
            Assert.NotNull(builder.Built);
            Color centre = PixelOf(shot, 270, 480);
            Assert.True(centre.R > 0.8f && centre.G < 0.2f, $"the first frame's centre is {centre}, not the built box");
        }
        finally
        {
            // Deleting a file that was never written does not throw, so a failed run still reports
            // its own error.
            File.Delete(shot);
            scene.DestroyAll();
        }
    }

    [WindowFact]
    public void ALoadThatDoesNotFinishDelaysTheFirstFrameOnlyUpToTheLimit()
    {
        // Holds the load back until the test sets it, which makes "not finished yet" certain
        // rather than a matter of timing.
        using var release = new ManualResetEventSlim();
        var (scene, builder) = SceneWithLateBuilder(() =>
        {
            // The limit of 30 s frees the worker even if an assertion fails before the event is
            // set.
            release.Wait(TimeSpan.FromSeconds(30));
            return "red";
        });
        try
        {
            scene.Launch();
            // The load cannot end within these 100 ms, so returning at all shows that the limit is
            // kept.
            DesktopWindow.SettleStartup(scene, TimeSpan.FromMilliseconds(100));
            Assert.Null(builder.Built);
            // One pending load proves that settling ran far enough for the builder to ask. A null
            // Built alone would also fit a builder that never got that far.
            Assert.Equal(1, scene.Assets.Pending);
            // once the load ends, it is delivered as on any later frame
            release.Set();
            // This waits for the worker only. The callback runs in the frame rendered next, so
            // Built is checked after that frame.
            Assert.True(scene.Assets.WaitForWorkers(TimeSpan.FromSeconds(10)));
            fixture.Window.RenderFrame(scene);
            Assert.NotNull(builder.Built);
        }
        finally { scene.DestroyAll(); }
    }

    [WindowFact]
    public void TheGamesFirstFrameShowsTheBuiltLevel()
    {
        // The picture goes inside the game's own temporary data folder, so one recursive delete
        // removes both.
        string data = Path.Combine(Path.GetTempPath(), $"qx-game-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        string shot = Path.Combine(data, "first.png");
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        var entry = new GameEntry();
        try
        {
            entry.Build(scene, new LaunchOptions { DataFolder = data });
            fixture.Window.Run(scene, new RunOptions { ScreenshotPath = shot, ScreenshotAfterSeconds = 0f });
            var level = QX.Game.Managers.LevelSpawner.Instance.LevelObject;
            Assert.NotNull(level);
            // The proof is taken from the scene, not the picture: a level object exists and has
            // mesh renderers beneath it.
            Assert.NotEmpty(level.SceneObject.GetComponentsInChildren<MeshRenderer>());
        }
        finally
        {
            // The folder is deleted last, once the game that was given it has been shut down.
            scene.DestroyAll();
            entry.Shutdown(scene);
            StaticState.ResetAll();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// "missing" has no case in the switch, so nothing is created at the path. The two kinds cut
    /// from a real font also write nothing when no system font is found, and then test the same
    /// thing as "missing".
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("a folder")]
    [InlineData("a font's first kilobyte")]
    [InlineData("a font with a table past its end")]
    [InlineData("an OpenType header over text")]
    public void AFontFileThatCannotBeUsedIsPassedOver(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"qx-font-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "font.ttf");
        try
        {
            byte[]? real = SomeSystemFont() is { } f ? File.ReadAllBytes(f) : null;
            switch (kind)
            {
                case "empty": File.WriteAllBytes(path, []); break;
                case "text": File.WriteAllText(path, "this is not a font at all, only text with a .ttf name"); break;
                case "a folder": Directory.CreateDirectory(path); break;
                // The first 1024 bytes have room for the 12-byte header and up to 63 table records
                // of 16 bytes, so the directory can be whole while the data it points to is cut
                // off.
                case "a font's first kilobyte" when real is not null: File.WriteAllBytes(path, real[..1024]); break;
                case "a font with a table past its end" when real is not null:
                    // the last table record's length made to run past the end of the file
                    int tables = real[4] << 8 | real[5];
                    // The directory ends at 12 + 16 × tables, and a record's last four bytes are
                    // its big-endian length, so this is that length's highest byte. With 19 tables
                    // it is byte 312. Setting it to 0x7F makes the length over two billion.
                    real[12 + 16 * tables - 4] = 0x7F;
                    File.WriteAllBytes(path, real);
                    break;
                case "an OpenType header over text":
                    // The bytes 0, 9 announce nine tables and the six zeros complete the 12-byte
                    // header. The nine records take 144 of the 400 letters, so they fit, but their
                    // offsets and lengths read as 0x78787878, far past the end.
                    File.WriteAllBytes(path, [.. "OTTO"u8, 0, 9, 0, 0, 0, 0, 0, 0, .. System.Text.Encoding.ASCII.GetBytes(new string('x', 400))]);
                    break;
            }
            // Asks for the letters A, B and C. An unusable file must be answered with null, not an
            // exception.
            Assert.Null(FontAtlas.TryRasterise(path, [65, 66, 67]));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void TheSystemFontPassesTheCheckAndRasterises()
    {
        // Without one of the known fonts the test passes without checking anything.
        if (SomeSystemFont() is not { } font) return;
        // Checked apart from rasterising, so a failure tells which of the two steps refused the
        // font.
        Assert.True(FontAtlas.HasSoundTableDirectory(File.ReadAllBytes(font)));
        using var atlas = FontAtlas.TryRasterise(font, [65, 66, 67]);
        Assert.NotNull(atlas);
        Assert.Equal(3, atlas.GlyphCount);
    }

    /// <summary>
    /// Takes the first path that exists, bold before regular, or null where neither is installed.
    /// </summary>
    private static string? SomeSystemFont() =>
        new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);

    [Fact]
    public void AJitProfileThatCannotBeKeptIsSkippedWithoutAnError()
    {
        string file = Path.GetTempFileName();
        // The variable belongs to the whole process, so the old value is put back at the end; a
        // null value removes it again.
        string? before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            // the cache root is a file: no folder can be made under it
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", file);
            if (OperatingSystem.IsLinux()) Assert.False(JitProfile.Start("play"));
            // A name that leads out of the folder is a caller's error and throws, unlike a cache
            // that cannot be written, which only returns false.
            Assert.Throws<ArgumentException>(() => JitProfile.Start("../play"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", before);
            File.Delete(file);
        }
    }

    [WindowFact]
    public void SmallTextIsDrawnInItsOwnColour()
    {
        var scene = new Scene();
        new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().ClearColor = Color.White;
        var canvasObj = new SceneObject(scene, "Canvas", rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        var label = new SceneObject(scene, "Label", canvasObj.Transform, rectTransform: true);
        // Centred on (270, 480), this covers x 70 to 470 and y 460 to 500, exactly the area
        // scanned below.
        label.RectTransform!.SizeDelta = new Vector2(400, 40);
        var text = label.AddComponent<Text>();
        text.Content = "MMMMMMMM";
        text.FontSize = 14;
        text.Color = Color.Red;
        try
        {
            // the atlas is drawn at a fifth of its size: its smaller mipmap levels carry the glyphs
            var frame = fixture.Window.RenderFrame(scene);
            int red = 0, dark = 0;
            for (int y = 460; y < 500; y++)
                for (int x = 70; x < 470; x++)
                {
                    Color c = frame.GetPixel(x, y);
                    // Red blended with the white background keeps its red channel high, so soft
                    // edges never count as dark. Green below 0.5 leaves out the background and the
                    // faintest edges.
                    if (c.R > 0.8f && c.G < 0.5f) red++;
                    if (c.R < 0.3f) dark++;
                }
            Assert.True(red > 40, $"{red} red pixels of text");
            Assert.True(dark < 10, $"{dark} dark pixels: glyphs drawn as boxes");
        }
        finally { scene.DestroyAll(); }
    }

    [WindowFact]
    public void AChangedSpriteIsDrawnAnewAtEverySize()
    {
        var scene = new Scene();
        new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().ClearColor = Color.White;
        var canvasObj = new SceneObject(scene, "Canvas", rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        var sprite = new Sprite("paint", 64, 64);
        // Writes straight into the sprite's RGBA bytes, which is why MarkChanged must follow once
        // the sprite has been drawn.
        void Fill(byte r, byte g, byte b)
        {
            for (int i = 0; i < sprite.Pixels.Length; i += 4) (sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2], sprite.Pixels[i + 3]) = (r, g, b, 255);
        }
        var big = new SceneObject(scene, "Big", canvasObj.Transform, rectTransform: true);
        big.RectTransform!.SizeDelta = new Vector2(128, 128);
        // 200 px above the middle, which is row 480 - 200 = 280 when counted from the top.
        big.RectTransform.AnchoredPosition = new Vector2(0, 200);
        big.AddComponent<Image>().Sprite = sprite;
        var small = new SceneObject(scene, "Small", canvasObj.Transform, rectTransform: true);
        // At 6 px the 64 px picture is drawn from its small mipmap levels, so this copy shows
        // whether those were renewed too.
        small.RectTransform!.SizeDelta = new Vector2(6, 6);
        small.AddComponent<Image>().Sprite = sprite;
        try
        {
            Fill(255, 0, 0);
            // Draws the red picture first, so the blue one has to replace something already
            // uploaded.
            fixture.Window.RenderFrame(scene);
            Fill(0, 0, 255);
            sprite.MarkChanged();
            var frame = fixture.Window.RenderFrame(scene);
            foreach (var (name, at) in new[] { ("magnified", frame.GetPixel(270, 480 - 200)), ("minified", frame.GetPixel(270, 480)) })
                Assert.True(at.B > 0.8f && at.R < 0.2f, $"the {name} copy is {at}, not the new blue");
        }
        finally { scene.DestroyAll(); }
    }

    [WindowFact]
    public void ASpriteDrawnFarSmallerThanItsPictureKeepsItsColour()
    {
        var scene = new Scene();
        new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().ClearColor = Color.White;
        var canvasObj = new SceneObject(scene, "Canvas", rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        var dot = new SceneObject(scene, "Dot", canvasObj.Transform, rectTransform: true);
        var img = dot.AddComponent<Image>();
        img.Sprite = ProceduralSprites.Get("circle");
        img.Color = Color.Red;
        try
        {
            // a 128 px picture drawn at a few pixels samples its smallest mipmap levels: all of them must be there
            foreach (float size in new[] { 8f, 24f })
            {
                // 8 px is a sixteenth of the picture's 128 px, four halvings down; 24 px falls
                // between the second and third.
                dot.RectTransform!.SizeDelta = new Vector2(size, size);
                var frame = fixture.Window.RenderFrame(scene);
                Color centre = frame.GetPixel(270, 480);
                Assert.True(centre.R > 0.8f && centre.G < 0.3f && centre.B < 0.3f, $"the {size} px dot is {centre}");
            }
        }
        finally { scene.DestroyAll(); }
    }
}
