/*
 * Pins down the order in which a host drives its components, from awake and enable through start
 * and the per-frame hooks to disable and destroy, and how templates, fixed steps and failing hooks
 * fit in. Tests build objects in a new host's scene, step it, and compare what small recording
 * components noted with the expected sequence. Launch is the turning point: components added
 * before it wait for their creation steps, while those added later awake inside AddComponent. The
 * logs are partly static, so they have to be cleared before use.
 */
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Static because the recorders hold no reference to the test. xUnit makes a new instance of
    /// the class for each test case and runs the cases of one class one after another, so clearing
    /// it in the constructor is enough.
    /// </summary>
    private static readonly List<string> s_log = [];

    public LifecycleTests() => s_log.Clear();
    public void Dispose() => _host.Dispose();

    private class Recorder : Component
    {
        public string Id = "";
        /// <summary>
        /// Falls back to the object's name while Id is empty. After launch, Awake and OnEnable run
        /// inside AddComponent, before the caller can set Id, so those entries carry the name.
        /// </summary>
        private string L => Id.Length > 0 ? Id : SceneObject.Name;
        protected internal override void Awake() => s_log.Add($"{L}.Awake");
        protected internal override void OnEnable() => s_log.Add($"{L}.OnEnable");
        protected internal override void Start() => s_log.Add($"{L}.Start");
        protected internal override void OnDisable() => s_log.Add($"{L}.OnDisable");
        protected internal override void OnDestroy() => s_log.Add($"{L}.OnDestroy");
    }

    [ExecutionOrder(-300)] private sealed class Early : Recorder
    {
        public Late? FoundInAwake;
        protected internal override void Awake()
        {
            base.Awake();
            // Late awakes after this component, so a hit here proves that lookup does not depend
            // on the found component's own Awake having run.
            FoundInAwake = Scene.FindObjectOfType<Late>();
        }
    }

    [ExecutionOrder(100)] private sealed class Late : Recorder;
    /// <summary>
    /// Has no order attribute; the launch test expects it between -300 and 100.
    /// </summary>
    private sealed class Middle : Recorder;

    private sealed class Ticker : Component
    {
        public int Updates, Fixed, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void LateUpdate() => Lates++;
    }

    /// <summary>
    /// Id is set only after AddComponent returns. Before launch that is early enough for every
    /// hook; after launch, pass the same text as name and id, or the log will mix the two.
    /// </summary>
    private T Add<T>(string objectName, string id, Transform? parent = null) where T : Recorder, new()
    {
        var o = new SceneObject(_host.Scene, objectName, parent);
        var c = o.AddComponent<T>();
        c.Id = id;
        return c;
    }

    [Fact]
    public void LaunchRunsAllCreationStepsThenAllStartsInExecutionOrder()
    {
        // Added in the reverse of the expected order, so running the hooks in order of creation
        // would fail the test.
        Add<Late>("l", "late");
        Add<Middle>("m", "mid");
        var early = Add<Early>("e", "early");
        _host.Launch();

        // Awake and OnEnable run as a pair for each component, and no Start comes before the last
        // pair is done.
        Assert.Equal(
            ["early.Awake", "early.OnEnable", "mid.Awake", "mid.OnEnable", "late.Awake", "late.OnEnable",
             "early.Start", "mid.Start", "late.Start"], s_log);
        // found before its own creation step ran
        Assert.NotNull(early.FoundInAwake);
    }

    [Fact]
    public void ObjectMadeAfterLaunchAwakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        _host.Launch();
        Add<Middle>("x", "x");
        Assert.Equal(["x.Awake", "x.OnEnable"], s_log);
        _host.Step();
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start"], s_log);
    }

    [Fact]
    public void InactiveObjectAwakesOnFirstActivationOnly()
    {
        var o = new SceneObject(_host.Scene, "off");
        // Switched off before the component is added and before launch, so Launch has to pass it
        // over.
        o.SetActive(false);
        o.AddComponent<Middle>().Id = "m";
        _host.Launch();
        Assert.Empty(s_log);
        Assert.NotNull(_host.Scene.FindObjectOfType<Middle>(includeInactive: true));
        Assert.Null(_host.Scene.FindObjectOfType<Middle>());

        // Three switches before any frame: the first brings Awake, the later ones only disable and
        // enable. Start stays pending through all of them and runs once, in the step.
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        _host.Step();
        Assert.Equal(["m.Awake", "m.OnEnable", "m.OnDisable", "m.OnEnable", "m.Start"], s_log);
    }

    [Fact]
    public void ActivationPropagatesThroughTheHierarchy()
    {
        var parent = Add<Middle>("parent", "p");
        var child = Add<Middle>("child", "c", parent.Transform);
        var grandChild = Add<Middle>("gc", "g", child.Transform);
        // Off since before launch, so this component has not awoken yet; that is why its Awake
        // turns up only in the last assertion.
        grandChild.SceneObject.SetActive(false);
        _host.Launch();
        s_log.Clear();

        parent.SceneObject.SetActive(false);
        // Switching off goes from parent to child, and the grandchild adds nothing because it was
        // not enabled.
        Assert.Equal(["p.OnDisable", "c.OnDisable"], s_log);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);

        s_log.Clear();
        grandChild.SceneObject.SetActive(true); // parent chain still off
        Assert.Empty(s_log);
        parent.SceneObject.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable", "g.Awake", "g.OnEnable"], s_log);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisables()
    {
        var off = new SceneObject(_host.Scene, "off");
        off.SetActive(false);
        var c = Add<Middle>("c", "c");
        _host.Launch();
        s_log.Clear();
        // No step follows: the disable hook runs within SetParent itself.
        c.Transform.SetParent(off.Transform);
        Assert.Equal(["c.OnDisable"], s_log);
        Assert.False(c.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var parent = Add<Middle>("parent", "p");
        var child = Add<Middle>("child", "c", parent.Transform);
        _host.Launch();
        s_log.Clear();

        parent.SceneObject.Destroy();
        // Until the frame ends the object still counts as alive and stays among the roots, so code
        // later in the same frame can go on using it.
        Assert.True(parent.Exists);
        Assert.True(parent.IsAlive());
        Assert.Same(parent.SceneObject, _host.Scene.RootObjects.Single());
        _host.Step();
        Assert.False(parent.Exists);
        Assert.False(child.IsAlive());
        Assert.Empty(_host.Scene.RootObjects);
        // Destruction goes from child to parent, the reverse of switching off, and each component
        // is disabled just before it is destroyed.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], s_log);
    }

    [Fact]
    public void DisabledComponentGetsNoPerFrameHooksButKeepsItsRoutines()
    {
        var o = new SceneObject(_host.Scene, "t");
        var t = o.AddComponent<Ticker>();
        int ticks = 0;
        _host.Launch();
        t.StartRoutine(Count());
        _host.Step(3);
        Assert.Equal((3, 3), (t.Updates, t.Lates));
        t.Enabled = false;
        _host.Step(3);
        Assert.Equal((3, 3), (t.Updates, t.Lates));
        // The counter goes up after the yield, so six ticks in six steps mean the routine had
        // reached its first yield before the first step, and that disabling did not pause it.
        Assert.Equal(6, ticks);

        IEnumerator<object?> Count()
        {
            while (true) { yield return null; ticks++; }
        }
    }

    [Fact]
    public void FixedStepsFollowTheAccumulator()
    {
        var t = new SceneObject(_host.Scene, "t").AddComponent<Ticker>();
        _host.FrameTime = 1f / 60f;
        _host.Launch();
        _host.Step(60);
        // Sixty frames of 1/60 s make one second, and 1 / 0.02 = 50 fixed steps. Most frames thus
        // hold one fixed step and some hold none.
        Assert.Equal(50, t.Fixed);
        Assert.Equal(60, t.Updates);
        Assert.Equal(60, _host.Scene.Time.FrameCount);
    }

    [Fact]
    public void AStallIsCutToTheMaximumFrameTime()
    {
        var t = new SceneObject(_host.Scene, "t").AddComponent<Ticker>();
        _host.Launch();
        _host.StepOnce(5f);
        // The small addend keeps a quotient that rounds to just under a whole number from losing a
        // step. With a maximum of 0.1 s, for instance, the count would be 5, against 250 for the
        // uncut 5 s.
        Assert.Equal(MathF.Floor(_host.Scene.Time.MaximumDeltaTime / 0.02f + 1e-4f), t.Fixed);
        Assert.Equal(_host.Scene.Time.MaximumDeltaTime, _host.Scene.Time.UnscaledDeltaTime, 5);
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        protected internal override void Update() { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AThrowingHookIsReportedOnceAndTheFrameGoesOn()
    {
        var bad = new SceneObject(_host.Scene, "bad").AddComponent<Thrower>();
        var good = new SceneObject(_host.Scene, "good").AddComponent<Ticker>();
        var reports = new List<string>();
        _host.Scene.HookFailed += (c, hook, ex) => reports.Add($"{c.Name}/{hook}/{ex.Message}");
        // Launch is not called here; the counts of three show that stepping brings the scene up by
        // itself.
        _host.Step(3);
        Assert.Equal(3, bad.Calls);
        Assert.Equal(3, good.Updates);
        // Three throws give one report, yet the hook went on being called each frame.
        Assert.Equal(["bad/Update/boom"], reports);
    }

    [Fact]
    public void ComponentsAddedDuringAnUpdateWaitForTheNextPass()
    {
        _host.Launch();
        var o = new SceneObject(_host.Scene, "spawner");
        Ticker? spawned = null;
        // The ??= keeps later updates from making another ticker, so the counts below belong to a
        // single component.
        o.AddComponent<Spawner>().OnUpdate = () => spawned ??= new SceneObject(_host.Scene, "s").AddComponent<Ticker>();
        _host.Step();
        Assert.Equal(0, spawned!.Updates);
        _host.Step();
        Assert.Equal(1, spawned.Updates);
    }

    private sealed class Spawner : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}

public sealed class TemplateTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Part : Component
    {
        public Part? SiblingSeenInAwake;
        public static readonly List<string> Order = [];
        protected internal override void Awake()
        {
            Order.Add(Name);
            // Looks for "b" under the shared parent. It stays null if "a" awakes before "b"
            // exists, which is what the template test checks for.
            SiblingSeenInAwake = Transform.Parent?.Find("b")?.SceneObject.GetComponent<Part>();
        }
    }

    [ExecutionOrder(-5)] private sealed class EarlyPart : Component
    {
        protected internal override void Awake() => Part.Order.Add("early:" + Name);
    }

    [Fact]
    public void ATemplateBuildsAFreshTreeThenRunsItsCreationStepsInOrder()
    {
        Part.Order.Clear();
        var template = new DelegateTemplate("Enemy", root =>
        {
            root.CreateChild("a").AddComponent<Part>();
            root.CreateChild("b").AddComponent<Part>();
            // Added last, yet it must awake first because of its order of -5.
            root.AddComponent<EarlyPart>();
        });
        _host.Launch();
        var parent = new SceneObject(_host.Scene, "level");
        parent.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        var one = template.Instantiate(_host.Scene, parent.Transform, new System.Numerics.Vector3(1, 0, 0), Rotation.Euler(0, 90, 0));
        var two = template.Instantiate(_host.Scene, parent.Transform, new System.Numerics.Vector3(2, 0, 0), System.Numerics.Quaternion.Identity);

        Assert.NotSame(one, two);
        Assert.Equal("Enemy", one.Name);
        Assert.Same(parent.Transform, one.Transform.Parent);
        // The position given is in world space: taken as local to the parent at z = 5, it would
        // read (1, 0, 5).
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), one.Transform.Position);
        // A quarter turn about Y carries +Z onto +X; the bound leaves room for float rounding.
        Assert.True(one.Transform.Forward.X > 0.99f);
        // "a" saw "b" in its creation step: the whole tree existed first
        Assert.NotNull(one.Transform.Find("a")!.SceneObject.GetComponent<Part>()!.SiblingSeenInAwake);
        // The order attribute sorts within one instance only. The first tree's creation steps are
        // finished before the second is built, so the sequence repeats instead of merging.
        Assert.Equal(["early:Enemy", "a", "b", "early:Enemy", "a", "b"], Part.Order);
    }
}

/// <summary>
/// Shows that failures are remembered by component and hook name together: six reports under two
/// names reach the event twice. Any text can serve as the hook name, as "tween" does.
/// </summary>
public sealed class FailureReportTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Plain : Component;

    [Fact]
    public void EachHookOfAComponentIsReportedOnceOnItsOwn()
    {
        var c = new SceneObject(_host.Scene, "o").AddComponent<Plain>();
        var seen = new List<string>();
        _host.Scene.HookFailed += (_, hook, _) => seen.Add(hook);
        for (int i = 0; i < 3; i++)
        {
            _host.Scene.ReportFailure(c, "OnAnimationEvent", new InvalidOperationException("a"));
            _host.Scene.ReportFailure(c, "tween", new InvalidOperationException("b"));
        }
        Assert.Equal(["OnAnimationEvent", "tween"], seen);
    }
}

public sealed class StartBeforePhysicsTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Mover : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
    }

    private sealed class Spawner : Component
    {
        public Mover? Made;
        /// <summary>
        /// Makes the component in the midst of the update pass, after the frame's earlier work, so
        /// its Start has to be caught up on later.
        /// </summary>
        protected internal override void Update() => Made ??= new SceneObject(Scene, "made").AddComponent<Mover>();
    }

    [Fact]
    public void AComponentMadeDuringAnUpdateStartsBeforeItsFirstPhysicsStep()
    {
        var spawner = new SceneObject(_host.Scene, "spawner").AddComponent<Spawner>();
        _host.FrameTime = 0.05f; // two or three physics steps a frame
        _host.Launch();
        // The first frame makes the component. At 0.05 s a frame and 0.02 s a step, each later
        // frame holds at least two physics steps, so FixedUpdate is sure to be among the calls.
        _host.Step(3);
        var calls = spawner.Made!.Calls;
        // The first entry must be Start; a physics step reaching the component earlier would put
        // FixedUpdate here.
        Assert.Equal("Start", calls[0]);
        Assert.Contains("FixedUpdate", calls);
        Assert.Single(calls, c => c == "Start");
    }
}
