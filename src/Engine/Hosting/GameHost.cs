using System.Numerics;

namespace QX.Engine;

public sealed record GameHostOptions
{
    public ulong Seed { get; init; } = 1;
    /// <summary>Seconds each headless frame advances.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    public IClock? Clock { get; init; }
    public Vector2 ScreenSize { get; init; } = new(540, 960);
    /// <summary>Player data folder: preferences are read from and written to prefs.json there. Null keeps them in memory.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// Runs a scene without a window: launch, fixed-time frames, injected pointer and key input, run-until with a time-out.
/// Disposal destroys every object and resets the registered class-wide state.
/// </summary>
public sealed class GameHost : IDisposable
{
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        FrameTime = Options.FrameTime;
        Scene = new Scene();
        Scene.Input.ScreenSize = Options.ScreenSize;
        RandomSource.Shared.Reseed(Options.Seed);
        if (Options.Clock is not null) Clock.Current = Options.Clock;
        if (Options.DataFolder is not null)
        {
            Prefs = new PreferenceStore(Options.DataFolder);
            Prefs.AttachTo(Scene);
        }
        Scene.Assets.CompleteByNextFrame = true;
        Scene.Active = Scene;
    }

    /// <summary>The file-backed store when the host has a data folder.</summary>
    public PreferenceStore? Prefs { get; }

    public GameHostOptions Options { get; }
    public Scene Scene { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs after every frame (a preference store's flush, a test's recorder).</summary>
    public event Action? FrameEnded;

    public void Launch()
    {
        Scene.Active = Scene;
        if (!Scene.IsLaunched) Scene.Launch();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce(FrameTime);
    }

    public void StepOnce(float seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Scene.Active = Scene;
        Scene.Step(seconds);
        FrameEnded?.Invoke();
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real (host) time.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked before each frame); false on time-out.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 30f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int maxFrames = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return true;
            if (i < maxFrames) Step();
        }
        return false;
    }

    // ---- input, applied at the start of the next frame ----------------------------------------

    public void PointerDown(Vector2 screen) => Scene.Input.FeedPointerDown(screen);
    public void PointerMove(Vector2 screen) => Scene.Input.FeedPointerMove(screen);
    public void PointerUp(Vector2 screen) => Scene.Input.FeedPointerUp(screen);

    /// <summary>Press, hold for <paramref name="holdFrames"/> frames, release.</summary>
    public void Tap(Vector2 screen, int holdFrames = 1)
    {
        PointerDown(screen);
        Step(Math.Max(holdFrames, 1));
        PointerUp(screen);
        Step();
    }

    /// <summary>Press, move in steps to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>The window lost the focus (and so the application pauses), delivered at the start of the next frame.</summary>
    public void LoseFocus()
    {
        Scene.ReportApplicationFocus(false);
        Scene.ReportApplicationPause(true);
    }

    /// <summary>The focus came back: the application resumes, then has the focus.</summary>
    public void RegainFocus()
    {
        Scene.ReportApplicationPause(false);
        Scene.ReportApplicationFocus(true);
    }

    public void KeyDown(Key key) => Scene.Input.FeedKeyDown(key);
    public void KeyUp(Key key) => Scene.Input.FeedKeyUp(key);

    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scene.Active = Scene;
        Scene.DestroyAll();
        Prefs?.Dispose();
        FrameEnded?.Invoke();
        if (Scene.Active == Scene) Scene.Active = null;
        StaticState.ResetAll();
        Clock.Current = SystemClock.Instance;
    }
}
