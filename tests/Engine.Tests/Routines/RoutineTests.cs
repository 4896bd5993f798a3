/*
 * Pins down the timing and lifetime of routines: which frame each kind of wait resumes in, how
 * nested routines and awaited handles chain, and what stops a routine. Most tests start a Record
 * routine on the owner, which notes the frame count after each yield, then call Step and compare
 * the marks. Nothing moves between Step calls, so the frame numbers are exact, counting from 0
 * after Launch. The fixed frame time of 0.1 s turns seconds into frames, so 0.3 s is three frames.
 */
using System.Collections;
using QX.Engine;

namespace QX.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { FrameTime = 0.1f });
    private readonly Owner _owner;

    public RoutineTests()
    {
        _owner = new SceneObject(_host.Scene, "owner").AddComponent<Owner>();
        _host.Launch();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    private long Frame => _host.Scene.Time.FrameCount;

    /// <summary>Records the frame at which the routine passes each yield.</summary>
    private static IEnumerator Record(List<long> marks, Func<long> frame, params object?[] yields)
    {
        // A mark is added only when the routine is resumed after the yield, so an empty list means
        // that the wait has not ended yet.
        foreach (var y in yields)
        {
            yield return y;
            marks.Add(frame());
        }
    }

    /// <summary>
    /// The number is how many frames after the start the routine must resume: a null yield takes
    /// one frame, Wait.Frames(3) takes three.
    /// </summary>
    public static TheoryData<string, int> FrameWaits => new() { { "null", 1 }, { "frames3", 3 } };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void FrameWaitsResumeAfterTheirFrameCount(string kind, int frames)
    {
        var marks = new List<long>();
        object? wait = kind == "null" ? null : Wait.Frames(3);
        _owner.StartRoutine(Record(marks, () => Frame, wait));
        // Read after the start but before any Step, so it is still the frame the routine started
        // in. The five steps below go past both waits, and the single expected mark shows that
        // nothing resumes twice.
        long start = Frame;
        _host.Step(5);
        Assert.Equal([start + frames], marks);
    }

    [Fact]
    public void GameTimeWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot()
    {
        var game = new List<long>();
        var real = new List<long>();
        _owner.StartRoutine(Record(game, () => Frame, Wait.Seconds(0.5f)));
        _owner.StartRoutine(Record(real, () => Frame, Wait.RealSeconds(0.5f)));
        // At scale 0 the 20 frames add 2 s of real time but no game time, so only the real wait of
        // 0.5 s can end. Back at scale 1, six frames add 0.6 s and take the game wait past its 0.5
        // s.
        _host.Scene.Time.TimeScale = 0f;
        _host.Step(20);
        Assert.Empty(game); // never ends while time is frozen
        Assert.Single(real);
        _host.Scene.Time.TimeScale = 1f;
        _host.Step(6);
        Assert.Single(game);
    }

    [Fact]
    public void SecondsWaitEndsOnTheFirstFrameAtOrPastItsTime()
    {
        var marks = new List<long>();
        _owner.StartRoutine(Record(marks, () => Frame, Wait.Seconds(0.3f)));
        // Two frames give 0.2 s, short of 0.3 s; the third reaches it, so the mark is frame 3. The
        // wait must not need a fourth frame through rounding.
        _host.Step(2);
        Assert.Empty(marks);
        _host.Step(1);
        Assert.Equal([3L], marks);
    }

    [Fact]
    public void UntilIsCheckedEachFrameAndEndOfFrameResumesInTheSameFrame()
    {
        bool flag = false;
        var until = new List<long>();
        var eof = new List<long>();
        _owner.StartRoutine(Record(until, () => Frame, Wait.Until(() => flag)));
        _host.Step(3);
        Assert.Empty(until);
        // Changing the flag resumes nothing by itself: the condition is looked at during a frame,
        // so three frames pass unmet and the fourth one ends the wait.
        flag = true;
        _host.Step();
        Assert.Equal([4L], until);

        _owner.StartRoutine(Record(eof, () => Frame, Wait.EndOfFrame));
        _host.Step();
        Assert.Equal([5L], eof); // the frame after the start, at its end
    }

    [Fact]
    public void NestedRoutinesRunInlineAndTheParentWaitsForThem()
    {
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child-start");
            yield return null;
            log.Add("child-end");
        }
        IEnumerator Parent()
        {
            log.Add("parent-start");
            yield return Child();
            log.Add("parent-end");
        }
        _owner.StartRoutine(Parent());
        // No Step has run yet: StartRoutine itself runs the parent to its first yield and goes
        // straight into the child up to its own.
        Assert.Equal(["parent-start", "child-start"], log);
        // One frame is enough for both ends: the parent goes on in the same frame in which its
        // child finishes, without losing a frame to the hand-over.
        _host.Step();
        Assert.Equal(["parent-start", "child-start", "child-end", "parent-end"], log);
    }

    [Fact]
    public void StoppingANestedRoutineRunsEveryFinallyInnermostFirst()
    {
        var log = new List<string>();
        IEnumerator Level(int depth)
        {
            try
            {
                // Level 1 yields level 2, which yields level 3; only level 3 reaches the endless
                // loop. All three are therefore suspended inside their try blocks when Stop comes.
                if (depth < 3) yield return Level(depth + 1);
                while (true) yield return null;
            }
            finally { log.Add($"finally {depth}"); }
        }
        var r = _owner.StartRoutine(Level(1));
        _host.Step(2);
        r.Stop();
        Assert.Equal(["finally 3", "finally 2", "finally 1"], log);
        Assert.False(r.IsRunning);

        // one that ran its nested part to the end and goes on in the outer one ends as plainly
        log.Clear();
        IEnumerator Outer()
        {
            try
            {
                // Level(3) does not nest further, so here just two finally blocks are pending: the
                // level's own and the outer one.
                yield return Level(3);
            }
            finally { log.Add("outer"); }
        }
        IEnumerator Short()
        {
            yield return null;
            log.Add("short done");
        }
        IEnumerator Sequence()
        {
            yield return Short();
            log.Add("after short");
        }
        var s = _owner.StartRoutine(Sequence());
        var o = _owner.StartRoutine(Outer());
        // The first frame ends Short and carries Sequence to its end, while Outer stays suspended
        // in the endless level. The two log lines of the sequence thus come before those of the
        // stop.
        _host.Step(2);
        Assert.False(s.IsRunning);
        o.Stop();
        Assert.Equal(["short done", "after short", "finally 3", "outer"], log);
    }

    [Fact]
    public void AYieldedRoutineHandleIsAwaited()
    {
        var done = new List<long>();
        // The inner routine waits three frames on its own. The second one yields its handle and
        // must resume in the same frame in which the inner one ends, hence the mark 3.
        var inner = _owner.StartRoutine(Record([], () => Frame, Wait.Frames(3)));
        _owner.StartRoutine(Record(done, () => Frame, inner));
        _host.Step(5);
        Assert.Equal([3L], done);
    }

    [Fact]
    public void StopEndsOneRoutineAndItsFinallyRuns()
    {
        bool cleaned = false;
        IEnumerator Loop()
        {
            try { while (true) yield return null; }
            finally { cleaned = true; }
        }
        var r = _owner.StartRoutine(Loop());
        _host.Step(2);
        // No Step follows, so the finally block must have run by the time Stop returns.
        r.Stop();
        Assert.False(r.IsRunning);
        Assert.True(cleaned);
    }

    [Fact]
    public void SwitchingTheObjectOffOrDestroyingItStopsItsRoutines()
    {
        var a = _owner.StartRoutine(Record([], () => Frame, Wait.Seconds(10)));
        // Switching off stops the routine at once, without a Step. Destroy differs: the routine
        // lives on until the frame has ended.
        _owner.SceneObject.SetActive(false);
        Assert.False(a.IsRunning);

        _owner.SceneObject.SetActive(true);
        var b = _owner.StartRoutine(Record([], () => Frame, Wait.Seconds(10)));
        _owner.SceneObject.Destroy();
        Assert.True(b.IsRunning); // until the end of the frame
        _host.Step();
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void StartingARoutineOnAnInactiveObjectIsRefusedWithAnErrorNamingTheObject()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        // The log is shared by the whole process, so the sink is removed in the finally block
        // below even when an assertion fails.
        Log.AddSink(Sink);
        try
        {
            _owner.SceneObject.SetActive(false);
            bool ran = false;
            IEnumerator Body() { ran = true; yield return null; }
            var r = _owner.StartRoutine(Body());
            Assert.False(r.IsRunning);
            // An accepted start would already have run the first step here, so ran shows that the
            // body was not entered at all.
            Assert.False(ran);
            Assert.Contains(lines, l => l.Contains("owner", StringComparison.Ordinal) && l.Contains("inactive", StringComparison.Ordinal));
            // Switching the object on again must not start the refused routine later.
            _owner.SceneObject.SetActive(true);
            _host.Step(2);
            Assert.False(ran);
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void InvokeRunsAfterItsDelayAndIsCancelledByName()
    {
        int a = 0, b = 0;
        _owner.Invoke("A", 0.3f, () => a++);
        _owner.Invoke("B", 0.3f, () => b++);
        Assert.True(_owner.IsInvoking("B"));
        _owner.CancelInvoke("B");
        // A second Invoke under the same name drops the pending one. Were both to run, a would end
        // at 11; 10 shows that only the later action ran, and b stays 0 as its call was cancelled.
        _owner.Invoke("A", 0.5f, () => a += 10); // replaces the first
        _host.Step(10);
        Assert.Equal((10, 0), (a, b));
        Assert.False(_owner.IsInvoking("A"));
    }

    [Fact]
    public void AThrowingRoutineIsReportedAndStopped()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var failures = new List<string>();
        _host.Scene.HookFailed += (_, hook, ex) => failures.Add(hook + ":" + ex.Message);
        var r = _owner.StartRoutine(Bad());
        // The throw comes in the first of these frames. The other two show that the routine is not
        // stepped again, as the failure is listed once.
        _host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(["routine:bad step"], failures);
    }
}
