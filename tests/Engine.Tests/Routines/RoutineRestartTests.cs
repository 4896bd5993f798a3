using System.Collections;
using QX.Engine;

namespace QX.Engine.Tests.Routines;

/// <summary>Kept routines armed again by the runner's restarts: the same run order as fresh starts, and no stale handles.</summary>
public sealed class RoutineRestartTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { FrameTime = 0.1f });
    private readonly Owner _owner;
    private readonly List<string> _failures = [];

    public RoutineRestartTests()
    {
        _owner = new SceneObject(_host.Scene, "owner").AddComponent<Owner>();
        _host.Scene.HookFailed += (_, hook, ex) => _failures.Add($"{hook}: {ex.Message}");
        _host.Launch();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    private RoutineRunner Runner => _host.Scene.Routines;
    private long Frame => _host.Scene.Time.FrameCount;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Workers A, B, C (routine phase) and E (end of frame) log every step; at one frame the stopper stops the victim
    /// and the re-armer starts it again, either fresh or by re-arming the kept routine. Returns the log and whether the
    /// kept object carried the new run.
    /// </summary>
    private sealed class Scenario : IDisposable
    {
        private readonly GameHost _host = new(new GameHostOptions { FrameTime = 0.1f });
        private readonly Owner _owner;
        private readonly Dictionary<string, Routine> _handles = [];
        private readonly bool _rearm;
        private readonly string _stopper, _rearmer, _victim;
        private long _actFrame = -1;
        private bool _reused;
        public readonly List<string> Log = [];

        public Scenario(bool rearm, string stopper, string rearmer, string victim)
        {
            (_rearm, _stopper, _rearmer, _victim) = (rearm, stopper, rearmer, victim);
            _owner = new SceneObject(_host.Scene, "owner").AddComponent<Owner>();
            _host.Launch();
        }

        public void Dispose() => _host.Dispose();

        private long Frame => _host.Scene.Time.FrameCount;

        private IEnumerator Worker(string name, int run)
        {
            while (true)
            {
                Log.Add($"{Frame}:{name}{run}");
                Act(name);
                yield return null;
            }
        }

        private IEnumerator EndWorker()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Log.Add($"{Frame}:E");
                Act("E");
                yield return null;
            }
        }

        private void Act(string who)
        {
            if (Frame != _actFrame) return;
            if (who == _stopper) _handles[_victim].Stop();
            if (who == _rearmer) Rearm();
        }

        private void Rearm()
        {
            _actFrame = -1; // once: the new run's first step, inside the start, acts on nothing
            var kept = _handles[_victim];
            var body = Worker(_victim, 2);
            var r = _rearm ? _host.Scene.Routines.Restart(kept, _owner, body) : _owner.StartRoutine(body);
            _reused = ReferenceEquals(r, kept);
            _handles[_victim] = r;
        }

        public (List<string> Log, bool Reused) Run()
        {
            foreach (var name in new[] { "A", "B", "C" }) _handles[name] = _owner.StartRoutine(Worker(name, 1));
            _handles["E"] = _owner.StartRoutine(EndWorker());
            _host.Step(2);
            _actFrame = Frame + 1;
            if (_stopper == "outside") _handles[_victim].Stop();
            if (_rearmer == "outside" && _stopper == "outside") Rearm();
            _host.Step();
            if (_rearmer == "outside" && _stopper != "outside") Rearm(); // after the frame it was stopped in
            _host.Step(3);
            return (Log, _reused);
        }
    }

    public static TheoryData<string, string, string> Rearms => new()
    {
        { "outside", "outside", "A" },
        { "outside", "outside", "C" },
        { "C", "C", "A" },       // re-armed inside the walk, its old place already walked this frame
        { "A", "A", "C" },       // re-armed inside the walk, its old place not yet walked
        { "B", "C", "A" },       // stopped and re-armed by two others in the same frame
        { "A", "B", "C" },
        { "C", "outside", "B" }, // stopped inside the walk, re-armed after the frame
        { "E", "E", "A" },       // from the end of the frame
        { "B", "E", "C" },       // stopped in the routine phase, re-armed at the end of the same frame
        { "A", "A", "A" },       // stopped and started again from inside its own step
    };

    [Theory]
    [MemberData(nameof(Rearms))]
    public void ARearmedRoutineRunsWhereAFreshOneWould(string stopper, string rearmer, string victim)
    {
        using var fresh = new Scenario(rearm: false, stopper, rearmer, victim);
        using var rearmed = new Scenario(rearm: true, stopper, rearmer, victim);
        var (expected, _) = fresh.Run();
        var (actual, reused) = rearmed.Run();

        Assert.Contains(expected, s => s.EndsWith(victim + "2", StringComparison.Ordinal)); // the new run did run
        Assert.Equal(expected, actual);
        // a routine cannot be armed again while its own step runs: that case gets a new routine
        Assert.Equal(!(rearmer == victim), reused);
    }

    [Fact]
    public void AKeptRoutineIsUsedAgainOnlyOnceItHasEnded()
    {
        var kept = _owner.StartRoutine(Forever());
        var running = Runner.Restart(kept, _owner, Forever());
        Assert.NotSame(kept, running);
        Assert.True(kept.IsRunning); // the running one is left alone
        Assert.True(running.IsRunning);

        kept.Stop();
        var again = Runner.Restart(kept, _owner, Forever());
        Assert.Same(kept, again);
        Assert.True(again.IsRunning);
        _host.Step(2);
        Assert.Equal(2, Runner.Count); // the old entry went with the compaction
    }

    [Fact]
    public void AStaleHandleNeverStopsAnotherOwnersRoutine()
    {
        var other = new SceneObject(_host.Scene, "other").AddComponent<Owner>();
        var mine = _owner.StartRoutine(Forever());
        mine.Stop();

        var theirs = Runner.Restart(mine, other, Forever());
        Assert.NotSame(mine, theirs);
        mine.Stop();
        _owner.StopAllRoutines();
        Assert.True(theirs.IsRunning);
        Assert.Same(other, theirs.Owner);

        // nor one of another scene's runner
        using var second = new GameHost();
        var there = new SceneObject(second.Scene, "there").AddComponent<Owner>();
        second.Launch();
        var fromHere = second.Scene.Routines.Restart(mine, there, Forever());
        Assert.NotSame(mine, fromHere);
    }

    [Fact]
    public void ARoutineThatNeverRanIsClaimedByItsFirstOwner()
    {
        var kept = new Routine();
        Assert.False(kept.IsRunning);
        kept.Stop(); // nothing to stop

        var r = Runner.Restart(kept, _owner, Forever());
        Assert.Same(kept, r);
        Assert.Same(_owner, r.Owner);
        r.Stop();
        var other = new SceneObject(_host.Scene, "other").AddComponent<Owner>();
        Assert.NotSame(kept, Runner.Restart(kept, other, Forever()));
    }

    [Fact]
    public void AWaitOnAnEarlierRunEndsWithThatRunEvenWhenTheRoutineIsArmedAgainAtOnce()
    {
        var awaited = _owner.StartRoutine(Forever());
        long resumed = -1;
        IEnumerator Waiter()
        {
            yield return awaited;
            resumed = Frame;
        }
        _owner.StartRoutine(Waiter());
        _host.Step();
        long stoppedAt = Frame;
        awaited.Stop();
        Assert.Same(awaited, Runner.Restart(awaited, _owner, Forever()));
        _host.Step();
        Assert.Equal(stoppedAt + 1, resumed);
    }

    [Fact]
    public void ARefusedRestartReportsAndLeavesNothingRunning()
    {
        var kept = _owner.StartRoutine(Forever());
        kept.Stop();
        _owner.SceneObject.SetActive(false);

        var r = Runner.Restart(kept, _owner, Forever());
        var call = Runner.RestartAfterSeconds(null, _owner, 0.2f, static _ => { });
        Assert.False(r.IsRunning);
        Assert.False(call.IsRunning);
        // reported once per component and hook, as a refused start is
        Assert.Equal(["StartRoutine: routine not started: the object is inactive"], _failures);

        _owner.SceneObject.SetActive(true);
        Assert.Same(kept, Runner.Restart(kept, _owner, Forever()));
    }

    public static TheoryData<float> Delays => new() { -1f, 0f, 0.05f, 0.1f, 0.25f, 0.3f };

    [Theory]
    [MemberData(nameof(Delays))]
    public void ACallAfterSecondsStepsLikeTheIteratorItStandsFor(float seconds)
    {
        var marks = new List<string>();
        IEnumerator Iterator()
        {
            if (seconds > 0f) yield return Wait.Seconds(seconds);
            marks.Add($"{Frame}:iterator");
        }
        Routine? kept = null;
        for (int round = 0; round < 2; round++)
        {
            _owner.StartRoutine(Iterator());
            var r = Runner.RestartAfterSeconds(kept, _owner, seconds, _ => marks.Add($"{Frame}:call"));
            if (kept is not null) Assert.Same(kept, r);
            kept = r;
            _host.Step(5);
            Assert.False(r.IsRunning);
        }
        // each call lands in the same frame as its iterator, right after it (the order they were started in)
        Assert.Equal(4, marks.Count);
        for (int i = 0; i < 4; i += 2)
            Assert.Equal(marks[i].Replace("iterator", "call", StringComparison.Ordinal), marks[i + 1]);
    }

    [Fact]
    public void ACallAtTheEndOfTheFrameRunsInThatFramesEndPhase()
    {
        var marks = new List<string>();
        IEnumerator Iterator()
        {
            yield return Wait.EndOfFrame;
            marks.Add($"{Frame}:iterator");
        }
        var kept = new Routine();
        _owner.StartRoutine(Iterator());
        kept = Runner.RestartAtEndOfFrame(kept, _owner, _ => marks.Add($"{Frame}:call"));
        Assert.Empty(marks);
        _host.Step();
        Assert.Equal(marks[0].Replace("iterator", "call", StringComparison.Ordinal), marks[1]);
        Assert.False(kept.IsRunning);
    }

    [Fact]
    public void ACallStoppedBeforeItsWaitEndsNeverRunsAndAThrowingCallIsReported()
    {
        int calls = 0;
        var r = Runner.RestartAfterSeconds(null, _owner, 0.2f, _ => calls++);
        _host.Step();
        r.Stop();
        _host.Step(5);
        Assert.Equal(0, calls);

        Assert.Same(r, Runner.RestartAfterSeconds(r, _owner, 0f, _ => throw new InvalidOperationException("boom")));
        Assert.False(r.IsRunning);
        Assert.Equal(["routine: boom"], _failures);
        Assert.Same(r, Runner.RestartAfterSeconds(r, _owner, 0f, _ => calls++));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AKeptWaitIsReadWhenItIsYielded()
    {
        var wait = new WaitSeconds(0f);
        var marks = new List<long>();
        IEnumerator Body()
        {
            long start = Frame;
            yield return wait.Set(0.3f);
            marks.Add(Frame - start);
            wait.Set(5f); // set again while nothing waits on it
            yield return wait.Set(0.1f);
            marks.Add(Frame - start);
        }
        _owner.StartRoutine(Body());
        _host.Step(10);
        Assert.Equal([3L, 4L], marks);
    }
}
