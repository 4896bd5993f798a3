namespace QX.Engine;

/// <summary>Frame and physics timing of one scene.</summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame; inside a physics-step hook, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>
    /// Real seconds of the current frame (after the maximum-frame-time clamp); inside a physics-step hook, the real
    /// seconds one fixed step stands for (<see cref="FixedUnscaledDeltaTime"/>).
    /// </summary>
    public float UnscaledDeltaTime => InFixedStep ? FixedUnscaledDeltaTime : FrameUnscaledDeltaTime;

    /// <summary>Real seconds of the current frame, whatever the phase.</summary>
    public float FrameUnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real seconds one physics step stands for: the fixed step divided by the time scale, so that a frame's steps add up
    /// to its real time. At a time scale of 0 no step is due; should a hook stop time mid-step, this is the fixed step itself.
    /// </summary>
    public float FixedUnscaledDeltaTime => _timeScale > 0f ? FixedDeltaTime / _timeScale : FixedDeltaTime;

    /// <summary>Seconds of one physics step; a positive, finite number (a step of 0 would never let a frame end).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            _fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be a positive number of seconds");
            if (_maximumDeltaTime < value) WarnMaximumBelowStep(_maximumDeltaTime);
        }
    }
    private float _fixedDeltaTime = 0.02f;

    /// <summary>
    /// The longest frame the simulation accepts; a longer stall is cut to this. It is never less than one fixed step
    /// (a frame cut below a step would run no physics at all): a smaller setting is logged and counts as the fixed step,
    /// and comes back into force should the fixed step shrink below it.
    /// </summary>
    public float MaximumDeltaTime
    {
        get => MathF.Max(_maximumDeltaTime, _fixedDeltaTime);
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "maximum frame time must be a number of seconds");
            _maximumDeltaTime = value;
            if (value < _fixedDeltaTime) WarnMaximumBelowStep(value);
        }
    }
    private float _maximumDeltaTime = 1f / 3f;

    private void WarnMaximumBelowStep(float maximum) => Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Time: maximum frame time {maximum} s is below the fixed step {_fixedDeltaTime} s; frames are cut to the fixed step instead"));

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be ≥ 0") : value;
    }

    /// <summary>Scaled seconds since start (inside a physics-step hook, the fixed-step clock).</summary>
    public double TimeSinceStart => InFixedStep ? FixedTime : _time;

    public float TimeF => (float)TimeSinceStart;

    public double UnscaledTimeSinceStart { get; private set; }
    public float UnscaledTimeF => (float)UnscaledTimeSinceStart;

    public double FixedTime { get; private set; }

    /// <summary>Frames the target rate asks for; −1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double _time;
    private double _accumulator;

    /// <summary>
    /// While true, frames go on but no time passes: scaled and real frame times are 0, no physics step is due, waits
    /// and tweens of either kind stand still. The interface still lays out and takes the pointer. A paused game sets it.
    /// </summary>
    public bool Suspended { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f || Suspended) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        FrameUnscaledDeltaTime = clamped;
        FrameDeltaTime = clamped * _timeScale;
        UnscaledTimeSinceStart += clamped;
        _time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step from the accumulator when one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        // a small tolerance keeps 50 Hz steps from drifting against float frame times
        if (_accumulator + 1e-7 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
