namespace QX.Engine;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes go forward and back in turn.</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time in a scene's tweens phase: a value tween, a sequence or a delayed call.
/// A tween waits its delay, captures its start values, plays its loops and is then completed and killed.
/// A tween inside a sequence is driven by the sequence and cannot be controlled on its own.
/// </summary>
public abstract class Tween
{
    /// <summary>Tolerance on times, so frame times that add up to a duration reach it.</summary>
    internal const float TimeEpsilon = 1e-5f;

    /// <summary>Where the pass counter of an endless loop stops when a jump skips more passes than it holds.</summary>
    private const long EndlessPassLimit = int.MaxValue / 2;

    private int _loop;
    private float _loopTime;
    private float _delayElapsed;
    private bool _completing;
    private Component? _lifeComponent;
    private SceneObject? _lifeObject;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        EaseKind = TweenManager.DefaultEase;
    }

    internal TweenManager Manager { get; }
    internal Sequence? Parent { get; set; }
    internal bool Registered { get; set; }

    internal Ease EaseKind;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopKind;
    internal bool UseRealTime;
    internal Action? StartAction, UpdateAction, CompleteAction, KillAction;

    /// <summary>Given back to the manager for reuse once killed (see <see cref="TweenSettings.SetRecyclable{T}"/>).</summary>
    internal bool Recyclable;

    /// <summary>Waiting in the manager's pool (a sequence's nested tween may be parked before it leaves the frame's list).</summary>
    internal bool Parked;

    /// <summary>The number id the manager's kill and query operations match; null when none was given.</summary>
    public int? Id { get; internal set; }

    /// <summary>The text id the manager's kill and query operations match (compared ordinally); null when none was given.</summary>
    public string? TextId { get; internal set; }

    /// <summary>What the tween works on; kill-by-target matches it, and a component or object target that is destroyed kills the tween.</summary>
    public object? Target { get; private set; }

    public Ease Ease => EaseKind;
    public float Delay => DelaySeconds;

    /// <summary>Passes to play; −1 plays forever.</summary>
    public int Loops => LoopCount;
    public LoopType LoopType => LoopKind;

    /// <summary>Plays on real (unscaled) time, so it goes on while the time scale is 0.</summary>
    public bool IsRealTime => UseRealTime;

    /// <summary>Seconds of one pass.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all passes, without the delay; infinite for endless loops.</summary>
    public float FullDuration => LoopCount < 0 ? float.PositiveInfinity : Duration * LoopCount;

    /// <summary>Seconds played since the start (after the delay), over all passes.</summary>
    public float Elapsed => _loop * Duration + _loopTime;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _loop;

    /// <summary>Not yet killed (a completed tween is killed).</summary>
    public bool IsActive => !IsKilled;

    /// <summary>Active and not paused (also while waiting for its delay).</summary>
    public bool IsPlaying => !IsKilled && !IsPaused;

    /// <summary>Past its delay: the start values have been captured.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Reached its end (by playing, <see cref="Complete"/> or a completing kill).</summary>
    public bool IsCompleted { get; private set; }

    internal bool IsKilled { get; private set; }
    internal bool IsPaused { get; private set; }

    internal bool TargetAlive =>
        (_lifeComponent is null || _lifeComponent.Exists) && (_lifeObject is null || !_lifeObject.IsDestroyed);

    internal void SetTargetObject(object? target)
    {
        Target = target;
        _lifeComponent = target as Component;
        _lifeObject = target as SceneObject;
    }

    // ---- control ------------------------------------------------------------------------------

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && Parent is null) Complete();
        else MarkKilled();
    }

    /// <summary>
    /// Jumps to the end (an endless loop: to the end of the current pass), runs the callbacks passed on the way
    /// and the completion, then kills the tween.
    /// </summary>
    public void Complete()
    {
        // called again from its own update or completion callback: the running completion goes on
        if (IsKilled || IsCompleted || _completing || Parent is not null) return;
        _completing = true;
        try
        {
            EnsureStarted();
            if (IsKilled) return;
            if (LoopCount < 0) JumpToEndOfPass();
            else SetPosition(FullDuration);
            Finish();
        }
        finally
        {
            _completing = false;
        }
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> seconds after the start (the delay counts as passed) and pauses there unless
    /// <paramref name="andPlay"/>. Jumping forward runs the callbacks passed on the way; jumping back runs none.
    /// A time at or past the end completes the tween.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "time must be a number");
        if (LoopCount < 0 && float.IsPositiveInfinity(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "an endless loop has no end to jump to");
        if (IsKilled || IsCompleted || Parent is not null) return;
        time = MathF.Max(0f, time);
        _delayElapsed = DelaySeconds;
        EnsureStarted();
        if (IsKilled) return;
        IsPaused = !andPlay;
        if (LoopCount >= 0 && time >= FullDuration - TimeEpsilon)
        {
            SetPosition(FullDuration);
            if (!IsKilled) Finish();
            return;
        }
        SetPosition(time);
    }

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>One frame of a top-level tween: its delay, then its passes; completes it at the end.</summary>
    internal void Tick(float dt)
    {
        if (!IsStarted)
        {
            _delayElapsed += dt;
            if (_delayElapsed + TimeEpsilon < DelaySeconds) return;
            dt = MathF.Max(0f, _delayElapsed - DelaySeconds);
            Start();
            if (IsKilled) return;
        }
        else if (dt <= 0f) return; // nothing moves; a held tween does not write every frame

        if (AdvanceBy(dt) && !IsKilled) Finish();
    }

    /// <summary>Captures the start values and raises the start callback.</summary>
    internal void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        OnStartup();
        Invoke(StartAction);
    }

    private void EnsureStarted()
    {
        if (!IsStarted) Start();
    }

    /// <summary>Moves to an absolute position (nested tweens are driven this way); true when at the end of the last pass.</summary>
    internal bool SetPosition(float position)
    {
        float current = Elapsed;
        if (position >= current) return AdvanceBy(position - current);

        float d = Duration;
        int loop = d > TimeEpsilon ? (int)(position / d) : 0;
        if (LoopCount >= 0) loop = Math.Min(loop, Math.Max(LoopCount - 1, 0));
        _loop = loop;
        _loopTime = Math.Clamp(position - loop * d, 0f, d);
        RenderPass(_loopTime);
        return false;
    }

    /// <summary>Plays forward by <paramref name="dt"/>, through pass ends; true when the end of the last pass is reached.</summary>
    private bool AdvanceBy(float dt)
    {
        float d = Duration;
        if (d <= TimeEpsilon)
        {
            // no length: one step to the end, however many passes were asked for
            _loop = Math.Max(LoopCount - 1, 0);
            _loopTime = d;
            RenderPass(d);
            return true;
        }

        _loopTime += dt;
        int crossed = 0;
        while (_loopTime >= d - TimeEpsilon)
        {
            if (LoopCount >= 0 && _loop + 1 >= LoopCount)
            {
                float over = _loopTime - d;
                _loopTime = d;
                RenderPass(d);
                if (IsKilled || Duration <= d + TimeEpsilon) return true;
                // a callback at the end made the timeline longer: play on into the new part
                _loopTime = d + MathF.Max(0f, over);
                d = Duration;
                continue;
            }
            RenderPass(d); // the pass's end values and the callbacks up to it
            if (IsKilled) return false;
            _loopTime = MathF.Max(0f, _loopTime - d);
            _loop++;
            OnPassStarted();
            if (++crossed >= 8 && _loopTime >= d)
            {
                // a step much longer than a pass: skip whole passes instead of playing each
                long skip = (long)Math.Min(Math.Floor(_loopTime / (double)d), int.MaxValue) - 1;
                if (LoopCount >= 0) skip = Math.Min(skip, LoopCount - 1 - _loop);
                else if (skip > EndlessPassLimit - (long)_loop)
                {
                    // more passes than the counter holds: it stops near its limit, and whole back-and-forth
                    // cycles are dropped from the time instead, so the direction of play is kept
                    _loopTime = (float)(_loopTime % (2.0 * d));
                    skip = Math.Max(0L, (EndlessPassLimit - (long)_loop) & ~1L);
                    _loop += (int)skip;
                    continue;
                }
                skip = Math.Min(skip, int.MaxValue - 1 - (long)_loop);
                if (skip > 0)
                {
                    _loop += (int)skip;
                    _loopTime = MathF.Max(0f, (float)(_loopTime - skip * (double)d));
                }
            }
        }
        RenderPass(_loopTime);
        return false;
    }

    private void JumpToEndOfPass()
    {
        _loopTime = Duration;
        RenderPass(_loopTime);
    }

    private void RenderPass(float passTime)
    {
        Render(passTime, LoopKind == LoopType.Yoyo && (_loop & 1) == 1);
        Invoke(UpdateAction);
    }

    private void Finish()
    {
        IsCompleted = true;
        Invoke(CompleteAction);
        MarkKilled();
    }

    /// <summary>Raised by a sequence when this nested tween reaches its end.</summary>
    internal void RaiseNestedComplete() => Invoke(CompleteAction);

    internal void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        if (Registered) Manager.OnKilled(this);
        OnKilled();
        Invoke(KillAction);
    }

    /// <summary>Runs a callback; a failure is reported and play goes on.</summary>
    internal void Invoke(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Manager.Report(this, ex); }
    }

    // ---- what each kind of tween does -----------------------------------------------------------

    /// <summary>Captures start values when the tween starts.</summary>
    private protected abstract void OnStartup();

    /// <summary>Shows the state at <paramref name="passTime"/> seconds into a pass; a backward pass mirrors time.</summary>
    private protected abstract void Render(float passTime, bool backward);

    /// <summary>A new pass begins (after the previous one was rendered at its end).</summary>
    private protected virtual void OnPassStarted() { }

    private protected virtual void OnKilled() { }

    /// <summary>Drops what the last owner gave (callbacks, ids, target) and returns to the state of a new tween.</summary>
    internal void ResetForReuse()
    {
        _loop = 0;
        _loopTime = 0f;
        _delayElapsed = 0f;
        _completing = false;
        Parent = null;
        Registered = false;
        EaseKind = TweenManager.DefaultEase;
        DelaySeconds = 0f;
        LoopCount = 1;
        LoopKind = LoopType.Restart;
        UseRealTime = false;
        Recyclable = false;
        Parked = false;
        Id = null;
        TextId = null;
        IsStarted = false;
        IsCompleted = false;
        IsKilled = false;
        IsPaused = false;
        DropReferences();
    }

    /// <summary>
    /// Lets go of the owner's callbacks and of what the tween worked on, when it is parked for reuse; it stays killed,
    /// so a handle kept by mistake finds it stopped.
    /// </summary>
    internal void DropReferences()
    {
        StartAction = UpdateAction = CompleteAction = KillAction = null;
        Target = null;
        _lifeComponent = null;
        _lifeObject = null;
        OnRecycled();
    }

    /// <summary>Parks a killed recyclable tween with its manager; kinds that are not pooled are left to the collector.</summary>
    internal virtual void Recycle() { }

    /// <summary>Lets go of what a parked tween worked on.</summary>
    private protected virtual void OnRecycled() { }
}
