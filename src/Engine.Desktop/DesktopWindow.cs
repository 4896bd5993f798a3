using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace QX.Engine.Desktop;

public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "QX Shooter";
    public bool Resizable { get; init; } = true;
    /// <summary>Renders without showing the window (tests, benchmarks).</summary>
    public bool Hidden { get; init; }
    public int TargetFrameRate { get; init; } = 60;
    public bool Audio { get; init; } = true;
}

public sealed record RunOptions
{
    /// <summary>Saves the frame drawn once this many seconds have passed, then stops.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 1f;
}

/// <summary>
/// The desktop window: one per process (raylib's rule). Opens after the no-display check, draws a scene's world and
/// interface each frame, feeds the mouse and keyboard, plays audio, and saves screenshots.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? s_open;
    /// <summary>Longest the launch waits for start-up loads before showing the first frame.</summary>
    internal static readonly TimeSpan StartupWaitLimit = TimeSpan.FromSeconds(2);
    private const int StartupFrameLimit = 12;
    // frames without load activity after which start-up counts as settled: a starting component may wait a frame
    // before it asks for its assets
    private const int StartupQuietFrames = 2;
    private readonly TextureCache _textures;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly RaylibAudio? _audio;
    private bool _disposed;
    private volatile bool _closeRequested;

    private DesktopWindow(WindowOptions options)
    {
        Options = options;
        LaunchTrace.Mark("window: opening");
        // the interface's pictures and the font's atlas are drawn in memory on workers while the window opens
        var sprites = Task.Run(ProceduralSprites.Warm);
        var font = Task.Run(FontAtlas.Rasterise);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        ConfigFlags flags = ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        DisplayProbe.Release();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFrameRate > 0 ? options.TargetFrameRate : 0);
        LaunchTrace.Mark("window: open");
        Fonts = FontSet.Load(font.GetAwaiter().GetResult());
        TextMeasurer.Current = Fonts;
        LaunchTrace.Mark("window: font loaded");
        _textures = new TextureCache();
        sprites.GetAwaiter().GetResult();
        LaunchTrace.Mark("window: sprites drawn");
        _textures.WarmProceduralSprites();
        LaunchTrace.Mark("window: sprites uploaded");
        _world = new WorldRenderer(_textures);
        _ui = new UIRenderer(_textures, Fonts) { Targets = _world.Targets };
        IconRendering.Current = new DesktopIconRenderer(_world, Environment.CurrentManagedThreadId);
        LaunchTrace.Mark("window: renderers ready");
        if (options.Audio) _audio = RaylibAudio.TryOpen();
        LaunchTrace.Mark("window: audio opened");
    }

    public WindowOptions Options { get; }
    public FontSet Fonts { get; }
    public bool HasAudio => _audio is not null;
    public WorldRenderer World => _world;

    /// <summary>True while the window covers the monitor (F11), borderless.</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Covers the monitor with a borderless window, or gives back the window's own size and place. Borderless rather
    /// than a change of video mode, so the desktop keeps its resolution and the switch is instant.
    /// </summary>
    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        // the new size takes effect when events are polled
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> (one line) when there is no display.</summary>
    public static DesktopWindow Open(WindowOptions? options = null)
    {
        LaunchTrace.Mark("window: asked to open");
        if (s_open is not null) throw new InvalidOperationException("a window is already open in this process");
        if (!DisplayProbe.TryFindDisplay(out string problem)) throw new NoDisplayException(problem);
        LaunchTrace.Mark("window: display found");
        s_open = new DesktopWindow(options ?? new WindowOptions());
        return s_open;
    }

    /// <summary>Resizes the window (tests change sizes between scenes).</summary>
    public void SetSize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // the new size takes effect when events are polled
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Asks <see cref="Run"/> to end after the frame in progress, as if the player closed the window; safe from any
    /// thread (a stop signal arrives on its own).
    /// </summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Steps the scene frame by frame at the target rate until the window closes (or the screenshot is taken).</summary>
    public void Run(Scene scene, RunOptions? run = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        run ??= new RunOptions();
        scene.Time.TargetFrameRate = Options.TargetFrameRate;
        int appliedRate = Options.TargetFrameRate;
        double elapsed = 0;
        bool first = true;
        bool traceFirst = LaunchTrace.IsOn;
        scene.Input.ScreenSize = new Vector2(Width, Height);
        Scene.Active = scene;
        if (!scene.IsLaunched)
        {
            scene.Launch();
            LaunchTrace.Mark("scene: launched");
            SettleStartup(scene);
        }
        while (!_closeRequested && !Raylib.WindowShouldClose())
        {
            // the game may ask for another rate at any time (its state machine sets 60 at start)
            if (scene.Time.TargetFrameRate != appliedRate)
            {
                appliedRate = scene.Time.TargetFrameRate;
                Raylib.SetTargetFPS(appliedRate > 0 ? appliedRate : 0);
            }
            float dt = first ? 0f : Raylib.GetFrameTime();
            first = false;
            elapsed += dt;
            ReportFocus(scene);
            InputFeeder.Feed(scene.Input);
            if (InputFeeder.WasPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            scene.Input.ScreenSize = new Vector2(Width, Height);
            Scene.Active = scene;
            scene.Step(dt);
            if (traceFirst) LaunchTrace.Mark("frame 1: stepped");
            Raylib.BeginDrawing();
            DrawScene(scene);
            if (traceFirst) LaunchTrace.Mark("frame 1: drawn");
            bool shoot = run.ScreenshotPath is not null && elapsed >= run.ScreenshotAfterSeconds;
            if (shoot) FramePixels.SaveScreen(run.ScreenshotPath!);
            if (traceFirst && shoot) LaunchTrace.Mark("frame 1: screenshot saved");
            Raylib.EndDrawing();
            if (traceFirst) LaunchTrace.Mark("frame 1: presented");
            traceFirst = false;
            _audio?.Update();
            if (shoot) return;
        }
    }

    /// <summary>A window without the focus, or minimised, is an application sent away: the scene is told it paused.</summary>
    private static void ReportFocus(Scene scene)
    {
        bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        scene.ReportApplicationFocus(!away);
        scene.ReportApplicationPause(away);
    }

    /// <summary>
    /// Runs a launched scene's first frames in zero time, not shown, until its start-up loading has settled: loads it
    /// requests as it starts (the level, say) are waited for and delivered, and what they build has had a frame to
    /// start. So the first frame shown is the scene as launched, not an empty sky. Bounded by a frame count and a time
    /// limit, so a slow disk delays the first frame by at most that and never freezes the window.
    /// </summary>
    internal static void SettleStartup(Scene scene, TimeSpan? limit = null)
    {
        TimeSpan wait = limit ?? StartupWaitLimit;
        AssetLoader assets = scene.Assets;
        var clock = Stopwatch.StartNew();
        int quiet = 0;
        for (int frame = 0; frame < StartupFrameLimit && quiet < StartupQuietFrames; frame++)
        {
            long before = assets.Requested + assets.Delivered;
            scene.Step(0f);
            if (assets.Pending > 0 && !assets.WaitForWorkers(MaxTime(wait - clock.Elapsed)))
            {
                Log.Warning($"launch: loads still running after {wait.TotalSeconds:0.0#} s; showing the scene without them");
                break;
            }
            quiet = assets.Pending == 0 && assets.Requested + assets.Delivered == before ? quiet + 1 : 0;
            if (LaunchTrace.IsOn) LaunchTrace.Mark($"scene: start-up frame {scene.Time.FrameCount}, {assets.Pending} loads pending");
        }
        if (LaunchTrace.IsOn) LaunchTrace.Mark($"scene: start-up settled after {scene.Time.FrameCount} frames");
    }

    private static TimeSpan MaxTime(TimeSpan t) => t > TimeSpan.Zero ? t : TimeSpan.Zero;

    /// <summary>Draws the world and the interface into the current frame.</summary>
    public void DrawScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _world.Draw(scene);
        _ui.Draw(scene);
    }

    /// <summary>Steps the scene once and presents the frame, without reading it back (benchmarks).</summary>
    public void StepAndPresent(Scene scene, float deltaSeconds = 1f / 60f)
    {
        StepScene(scene, deltaSeconds);
        Raylib.BeginDrawing();
        DrawScene(scene);
        Raylib.EndDrawing();
    }

    /// <summary>Steps the scene once (fixed time), draws it and reads the pixels back (tests).</summary>
    public FramePixels RenderFrame(Scene scene, float deltaSeconds = 1f / 60f, string? savePath = null)
    {
        StepScene(scene, deltaSeconds);
        Raylib.BeginDrawing();
        DrawScene(scene);
        var pixels = FramePixels.ReadScreen();
        if (savePath is not null) FramePixels.SaveScreen(savePath);
        Raylib.EndDrawing();
        return pixels;
    }

    private void StepScene(Scene scene, float deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Input.ScreenSize = new Vector2(Width, Height);
        Scene.Active = scene;
        scene.Step(deltaSeconds);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Dispose();
        if (IconRendering.Current is DesktopIconRenderer) IconRendering.Current = null;
        _world.Dispose();
        _textures.Dispose();
        Fonts.Dispose();
        TextMeasurer.Current = ApproximateTextMeasurer.Instance;
        Raylib.CloseWindow();
        s_open = null;
        LaunchTrace.Mark("window: closed");
    }
}
