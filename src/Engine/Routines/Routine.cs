using System.Collections;

namespace QX.Engine;

/// <summary>A running routine: work spread over frames, driven by what its iterator yields.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, Until, While, EndOfFrame, Routine }

    // the running iterator, and the ones that yielded it below it: most routines never nest, and a started routine
    // makes nothing more than itself
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private readonly RoutineRunner _runner;

    internal Routine(RoutineRunner runner, Component? owner, IEnumerator body)
    {
        _runner = runner;
        Owner = owner;
        _top = body;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;

    // float frame times drift; a wait that is due within this much counts as due
    private const double TimeTolerance = 1e-5;

    internal WaitKind Kind;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    /// <summary>Marks a routine that was never started (its owner was inactive).</summary>
    internal void Refuse() => IsRunning = false;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
        _runner.OnStopped(this);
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
                    _runner.ReportFailure(this, ex);
                }
            }
        }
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
            case WaitKind.Routine: return !Awaited!.IsRunning;
            default: return false;
        }
    }
}
