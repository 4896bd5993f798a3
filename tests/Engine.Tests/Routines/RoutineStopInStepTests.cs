/*
 * Checks that stopping a routine at an awkward moment leaves the scene clean: from inside its own
 * running step, on a component that is already destroyed, and while its finally block throws. Each
 * test starts a routine on a component of a live GameHost, moves frames on with Step, then looks
 * at the handle, the scene's routine list and the failures gathered from HookFailed. The
 * constructor subscribes to HookFailed before Launch, and each entry is the hook name plus the
 * exception type, which the assertions compare exactly.
 */
using System.Collections;
using QX.Engine;

namespace QX.Engine.Tests.Routines;

/// <summary>Routines that stop themselves or their owner from inside a step.</summary>
public sealed class RoutineStopInStepTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Owner _owner;
    private readonly List<string> _failures = [];

    public RoutineStopInStepTests()
    {
        _owner = new SceneObject(_host.Scene, "owner").AddComponent<Owner>();
        _host.Scene.HookFailed += (_, hook, ex) => _failures.Add($"{hook}: {ex.GetType().Name}");
        _host.Launch();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    public static TheoryData<string> Stops => new() { "self", "all", "object-off" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void AStopFromInsideTheLastStepEndsQuietly(string how)
    {
        // Declared before Body so that the local function can capture it; it stays null until
        // StartRoutine returns.
        Routine? handle = null;
        int after = 0;
        IEnumerator Body()
        {
            // The first step runs inside StartRoutine, before handle is assigned, so the stop has
            // to wait for a later frame.
            yield return null;
            switch (how)
            {
                case "self": handle!.Stop(); break;
                case "all": _owner.StopAllRoutines(); break;
                default: _owner.SceneObject.SetActive(false); break;
            }
            // A stop does not cut the running step short: the lines after it still run, once,
            // which is why after must be 1 and not 0.
            after++;
        }
        handle = _owner.StartRoutine(Body());
        _host.Step(3);

        Assert.False(handle.IsRunning);
        Assert.Equal(1, after);
        Assert.Empty(_failures);
        Assert.Equal(0, _host.Scene.Routines.Count);
    }

    [Fact]
    public void ARoutineStartedOnADestroyedComponentIsRefused()
    {
        var gone = new SceneObject(_host.Scene, "keeps object").AddComponent<Owner>();
        _host.Scene.Destroy(gone);
        _host.Step();
        static IEnumerator Forever() { while (true) yield return null; }

        // Only the component was destroyed, not its object. The start does not throw to the
        // caller: it returns a handle that is not running and reports the exception through
        // HookFailed.
        var r = gone.StartRoutine(Forever());
        _host.Step(2);

        Assert.False(r.IsRunning);
        Assert.Equal(0, _host.Scene.Routines.Count);
        Assert.Equal(["StartRoutine: InvalidOperationException"], _failures);
    }

    private sealed class Sibling : Component
    {
        public int Disables;
        protected internal override void OnDisable() => Disables++;
    }

    public static TheoryData<string> Ends => new() { "destroy", "switch-off" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void AThrowingFinallyBlockIsReportedAndTheStopBehindItCompletes(string how)
    {
        var o = new SceneObject(_host.Scene, "holder");
        var owner = o.AddComponent<Owner>();
        var sibling = o.AddComponent<Sibling>();
        var child = o.CreateChild("child").AddComponent<Sibling>();
        static IEnumerator Guarded()
        {
            // The routine must be suspended inside the try when the stop comes, as only then does
            // ending the iterator run the finally block.
            try { while (true) yield return null; }
            finally { throw new InvalidDataException("cleanup bug"); }
        }
        var r = owner.StartRoutine(Guarded());
        _host.Step();

        if (how == "destroy") o.Destroy();
        else o.SetActive(false);
        _host.Step();

        Assert.False(r.IsRunning);
        Assert.Equal(["routine: InvalidDataException"], _failures);
        // The throw must not break off the rest of the switch-off: the sibling component and the
        // child object still get OnDisable, exactly once each.
        Assert.Equal(1, sibling.Disables);
        Assert.Equal(1, child.Disables);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        _host.Step(); // stopped routines leave the list in the next routine phase
        Assert.Equal(0, _host.Scene.Routines.Count);
    }
}
