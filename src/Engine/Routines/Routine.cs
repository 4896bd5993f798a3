using System.Collections;

namespace QX.Engine;

/// <summary>
/// A running routine: work spread over frames, driven by what its iterator yields, or one wait and a call (see
/// <see cref="RoutineRunner.RestartAfterSeconds"/>). A component that starts the same routine again and again keeps
/// its routine and hands it back to <see cref="RoutineRunner.Restart"/>, which arms it again once it has ended.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, Until, While, EndOfFrame, Routine }

    // the running iterator, and the ones that yielded it below it: most routines never nest, and a started routine
    // makes nothing more than itself
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private RoutineRunner? _runner; // null until first armed: a kept routine that never ran belongs to no one yet

    // the one-wait body: wait (game seconds, or the end of the frame), then call _then with the owner
    private Action<Component>? _then;
    private float _thenSeconds;
    private bool _thenAtEndOfFrame;
    private bool _thenWaited;

    private int _stepping;

    /// <summary>A routine that has not run yet: kept in a field and armed by the runner's restarts, so the first start makes nothing.</summary>
    public Routine() { }

    internal Routine(RoutineRunner runner, Component? owner, IEnumerator body)
    {
        _runner = runner;
        Owner = owner;
        _top = body;
        IsRunning = true;
    }

    public Component? Owner { get; private set; }
    public bool IsRunning { get; private set; }

    /// <summary>Counts the runs of this object: the runner's list entries and other routines' waits on it hold the run they saw.</summary>
    internal int Generation { get; private set; }

    /// <summary>True while one of its steps is running (it cannot be armed again until that step has returned).</summary>
    internal bool IsStepping => _stepping > 0;

    /// <summary>Whether a restart for <paramref name="owner"/> on <paramref name="runner"/> may use this object for its new run.</summary>
    internal bool CanRearm(RoutineRunner runner, Component? owner) =>
        !IsRunning && _stepping == 0 && (_runner is null || (ReferenceEquals(_runner, runner) && ReferenceEquals(Owner, owner)));

    /// <summary>A new run of this ended object: the state of the last run is dropped, its entries and waits go stale.</summary>
    internal void Arm(RoutineRunner runner, Component? owner, IEnumerator? body, Action<Component>? then, float seconds, bool atEndOfFrame)
    {
        _runner = runner;
        Owner = owner;
        _top = body;
        _then = then;
        _thenSeconds = seconds;
        _thenAtEndOfFrame = atEndOfFrame;
        _thenWaited = false;
        Kind = WaitKind.None;
        Condition = null;
        Awaited = null;
        Generation++;
        IsRunning = true;
    }

    // float frame times drift; a wait that is due within this much counts as due
    private const double TimeTolerance = 1e-5;

    internal WaitKind Kind;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int AwaitedGeneration;

    /// <summary>Marks a routine that was never started (its owner was inactive).</summary>
    internal void Refuse() => IsRunning = false;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
        _runner!.OnStopped(this);
    }

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (_top is not null)
        {
            if (Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (InvalidOperationException) { /* an iterator stopped while running */ }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // a throwing finally block must not break the stop (or the activation or destruction behind it)
                    _runner!.ReportFailure(this, ex);
                }
            }
        }
        _then = null;
        Condition = null;
        Awaited = null;
        if (Owner is not null) Owner.RoutineCount--;
    }

    private void Push(IEnumerator nested)
    {
        (_below ??= new Stack<IEnumerator>()).Push(_top!);
        _top = nested;
    }

    private IEnumerator Pop()
    {
        var top = _top!;
        _top = _below is { Count: > 0 } below ? below.Pop() : null;
        return top;
    }

    /// <summary>Advances until the next real wait; false when the routine has ended.</summary>
    internal bool Advance(Time time)
    {
        _stepping++;
        try { return _then is null ? AdvanceBody(time) : AdvanceCall(time); }
        finally { _stepping--; }
    }

    // the same steps as `if (seconds > 0f) yield return Wait.Seconds(seconds); then(owner);` (or the end-of-frame wait)
    private bool AdvanceCall(Time time)
    {
        if (!_thenWaited)
        {
            _thenWaited = true;
            if (_thenAtEndOfFrame)
            {
                Kind = WaitKind.EndOfFrame;
                ResumeFrame = time.FrameCount;
                return true;
            }
            if (_thenSeconds > 0f)
            {
                Kind = WaitKind.GameTime;
                ResumeTime = time.TimeSinceStart + _thenSeconds;
                return true;
            }
        }
        var then = _then!;
        _then = null;
        then(Owner!);
        return false;
    }

    private bool AdvanceBody(Time time)
    {
        while (IsRunning && _top is not null)
        {
            var top = _top;
            bool moved = top.MoveNext();
            if (!IsRunning) return false; // stopped from inside its own step: the stack is already unwound
            if (!moved)
            {
                Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    Kind = WaitKind.Frame;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case WaitFrames f:
                    Kind = WaitKind.Frame;
                    ResumeFrame = time.FrameCount + f.Frames;
                    return true;
                case WaitSeconds s:
                    Kind = WaitKind.GameTime;
                    ResumeTime = time.TimeSinceStart + s.Seconds;
                    return true;
                case WaitRealSeconds r:
                    Kind = WaitKind.RealTime;
                    ResumeTime = time.UnscaledTimeSinceStart + r.Seconds;
                    return true;
                case WaitUntil u:
                    Kind = WaitKind.Until;
                    Condition = u.Condition;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case WaitWhile w:
                    Kind = WaitKind.While;
                    Condition = w.Condition;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    ResumeFrame = time.FrameCount;
                    return true;
                case Routine other:
                    if (!other.IsRunning) continue;
                    Kind = WaitKind.Routine;
                    Awaited = other;
                    AwaitedGeneration = other.Generation;
                    return true;
                case IEnumerator nested:
                    Push(nested); // nested routines run inline, their first step at once
                    continue;
                default:
                    Kind = WaitKind.Frame; // any other value waits one frame
                    ResumeFrame = time.FrameCount + 1;
                    return true;
            }
        }
        return false;
    }

    /// <summary>True when the wait is over at this point of the frame.</summary>
    internal bool IsDue(Time time, bool endOfFramePhase)
    {
        if (endOfFramePhase) return Kind == WaitKind.EndOfFrame && time.FrameCount >= ResumeFrame;
        switch (Kind)
        {
            case WaitKind.Frame: return time.FrameCount >= ResumeFrame;
            case WaitKind.GameTime: return time.TimeSinceStart >= ResumeTime - TimeTolerance;
            case WaitKind.RealTime: return time.UnscaledTimeSinceStart >= ResumeTime - TimeTolerance;
            case WaitKind.Until: return time.FrameCount >= ResumeFrame && Condition!();
            case WaitKind.While: return time.FrameCount >= ResumeFrame && !Condition!();
            case WaitKind.Routine: return !Awaited!.IsRunning || Awaited.Generation != AwaitedGeneration;
            default: return false;
        }
    }
}
