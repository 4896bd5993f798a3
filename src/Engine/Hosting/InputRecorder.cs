using System.Numerics;

namespace QX.Engine;

/// <summary>Everything fed to one frame from outside the scene: pointer, keys, focus and pause, and its frame time when it is not the usual one.</summary>
public sealed record RecordedFrame(long Frame)
{
    /// <summary>Where the pointer was fed, when any pointer or key input was fed.</summary>
    public Vector2? Pointer { get; init; }
    public bool PointerDown { get; init; }
    public bool PointerUp { get; init; }
    public IReadOnlyList<Key> KeysDown { get; init; } = [];
    public IReadOnlyList<Key> KeysUp { get; init; } = [];
    public bool? Focused { get; init; }
    public bool? Paused { get; init; }
    /// <summary>The frame's (clamped, unscaled) time, when it differs from the recording's usual frame time.</summary>
    public float? FrameTime { get; init; }

    /// <summary>Feeds this frame's input to <paramref name="scene"/>; call it just before stepping that frame.</summary>
    public void FeedTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Focused is { } focused) scene.ReportApplicationFocus(focused);
        if (Paused is { } paused) scene.ReportApplicationPause(paused);
        var input = scene.Input;
        if (Pointer is { } at)
        {
            if (PointerDown) input.FeedPointerDown(at);
            if (PointerUp) input.FeedPointerUp(at);
            if (!PointerDown && !PointerUp) input.FeedPointerMove(at);
        }
        foreach (var k in KeysDown) input.FeedKeyDown(k);
        foreach (var k in KeysUp) input.FeedKeyUp(k);
    }
}

/// <summary>
/// Watches a scene's frames and hands on, per frame, what was fed to it (<see cref="FrameRecorded"/>) and, at every
/// whole second of unscaled time, a checkpoint (<see cref="Checkpoint"/>) raised at the very end of the frame.
/// Installed as a scene system, so it sees the window's frames as well as a headless host's.
/// </summary>
public sealed class InputRecorder : ISceneSystem, IDisposable
{
    private readonly Scene _scene;
    private readonly float _usualFrameTime;
    private RecordedFrame? _pending;
    private double _nextCheckpoint = 1;

    /// <param name="usualFrameTime">the frame time not worth writing down (a headless host's); 0 writes every frame's</param>
    public InputRecorder(Scene scene, float usualFrameTime)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        _usualFrameTime = usualFrameTime;
        scene.Input.FrameInputTaken += OnInput;
        scene.ApplicationFocusChanged += OnFocusOrPause;
        scene.ApplicationPauseChanged += OnFocusOrPause;
        scene.AddSystem(this);
    }

    public int SystemOrder => int.MaxValue;

    /// <summary>Raised at the end of every frame that was fed anything.</summary>
    public event Action<RecordedFrame>? FrameRecorded;

    /// <summary>Raised at the end of the frame that reaches each whole second of unscaled time, with its frame number.</summary>
    public event Action<long>? Checkpoint;

    private RecordedFrame Pending(long frame) => _pending is { } p && p.Frame == frame ? p : _pending = new RecordedFrame(frame);

    // focus and pause are delivered before the frame's time starts: they belong to the frame about to run
    private void OnFocusOrPause(bool _) =>
        _pending = Pending(_scene.Time.FrameCount + 1) with { Focused = _scene.IsApplicationFocused, Paused = _scene.IsApplicationPaused };

    private void OnInput(in FedInput input) => _pending = Pending(_scene.Time.FrameCount) with
    {
        Pointer = input.Position,
        PointerDown = input.PointerDown,
        PointerUp = input.PointerUp,
        KeysDown = Sorted(input.KeysDown),
        KeysUp = Sorted(input.KeysUp),
    };

    private static Key[] Sorted(IReadOnlyCollection<Key> keys)
    {
        if (keys.Count == 0) return [];
        var list = keys.ToArray();
        Array.Sort(list);
        return list;
    }

    void ISceneSystem.BeginFrame(Scene scene)
    {
        float dt = scene.Time.FrameUnscaledDeltaTime;
        if (dt != _usualFrameTime) _pending = Pending(scene.Time.FrameCount) with { FrameTime = dt };
    }

    void ISceneSystem.EndFrame(Scene scene)
    {
        if (_pending is { } p && p.Frame == scene.Time.FrameCount)
        {
            _pending = null;
            FrameRecorded?.Invoke(p);
        }
        if (scene.Time.UnscaledTimeSinceStart + 1e-9 >= _nextCheckpoint)
        {
            while (scene.Time.UnscaledTimeSinceStart + 1e-9 >= _nextCheckpoint) _nextCheckpoint += 1;
            Checkpoint?.Invoke(scene.Time.FrameCount);
        }
    }

    public void Dispose()
    {
        _scene.Input.FrameInputTaken -= OnInput;
        _scene.ApplicationFocusChanged -= OnFocusOrPause;
        _scene.ApplicationPauseChanged -= OnFocusOrPause;
    }
}
