/*
 * Pins down the life of Singleton components: which of two survives, when Awake runs, how Instance
 * finds or creates its object, and what happens once that object is destroyed. Small nested
 * components count their own callbacks, and each test places them in a bare GameHost scene before
 * launching it. The last test covers the Managers registry, which turns off the static log switch
 * on launch.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Frame;

public sealed class SingletonTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts OnAwakeEvent, the hook that runs for the surviving instance and not for a rejected
    /// duplicate.
    /// </summary>
    public sealed class Counter : Singleton<Counter>
    {
        public int Awakes;
        protected override void OnAwakeEvent()
        {
            base.OnAwakeEvent();
            Awakes++;
        }
    }

    /// <summary>
    /// Counts the later callbacks, to show that a duplicate gets none of them while it waits to be
    /// removed.
    /// </summary>
    public sealed class Ticker : Singleton<Ticker>
    {
        public int Enables, Starts, Updates;
        protected override void OnEnable() => Enables++;
        protected override void Start()
        {
            base.Start();
            Starts++;
        }
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// The negative order runs this Awake ahead of Counter's, so Instance is asked for before the
    /// target has had its own.
    /// </summary>
    [OmbrixSDKSlim.ExecutionOrder(-500)]
    public sealed class EarlyReader : Component
    {
        public Counter? Seen;
        protected override void Awake() => Seen = Counter.Instance;
    }

    [Fact]
    public void OfTwoComponentsAtLaunchTheFirstRegisteredSurvives()
    {
        var first = new SceneObject(_host.Scene, "a").AddComponent<Counter>();
        var second = new SceneObject(_host.Scene, "b").AddComponent<Counter>();
        _host.Launch();
        _host.Step();
        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, first.Awakes);
        Assert.Equal(0, second.Awakes);
        // The whole object goes, not just the component, so its name is gone from the root list
        // after the step.
        Assert.False(second.Exists);
        Assert.DoesNotContain(_host.Scene.RootObjects, o => o.Name == "b");
    }

    [Fact]
    public void ADuplicateNeverEnablesStartsOrUpdatesBeforeItsObjectIsGone()
    {
        var first = new SceneObject(_host.Scene, "a").AddComponent<Ticker>();
        var second = new SceneObject(_host.Scene, "b").AddComponent<Ticker>();
        _host.Launch();
        _host.Step();
        // One launch and one step give the survivor exactly one call of each kind.
        Assert.Equal((1, 1, 1), (first.Enables, first.Starts, first.Updates));
        Assert.Equal((0, 0, 0), (second.Enables, second.Starts, second.Updates));
        Assert.False(second.Exists);
    }

    [Fact]
    public void ALookupBeforeTheTargetsCreationStepFindsItAndItAwakesOnce()
    {
        var reader = new SceneObject(_host.Scene, "reader").AddComponent<EarlyReader>();
        var target = new SceneObject(_host.Scene, "target").AddComponent<Counter>();
        _host.Launch();
        Assert.Same(target, reader.Seen);
        // The early lookup and the normal launch both reach the target, yet it may awake only
        // once.
        Assert.Equal(1, target.Awakes);
    }

    [Fact]
    public void ALookupOfAnAbsentTypeCreatesANamedObject()
    {
        _host.Launch();
        var created = Counter.Instance;
        // With nothing to find, the lookup makes an object named after the full type name, and
        // later lookups return the same one.
        Assert.Equal("[Singleton] " + typeof(Counter).FullName, created.SceneObject.Name);
        Assert.Equal(1, created.Awakes);
        Assert.Same(created, Counter.Instance);
        Assert.False(Counter.IsInstanceNull);
    }

    [Fact]
    public void ADestroyedInstanceReadsAsAbsentAndTheNextLookupSearchesAgain()
    {
        var first = new SceneObject(_host.Scene, "a").AddComponent<Counter>();
        _host.Launch();
        Assert.Same(first, Counter.Instance);
        first.SceneObject.Destroy();
        // The step lets the destruction take effect before the instance is read as absent.
        _host.Step();
        Assert.True(Counter.IsInstanceNull);
        Assert.NotSame(first, Counter.Instance);
    }

    [Fact]
    public void ASurvivingSingletonUnderAParentBecomesARootObject()
    {
        var parent = new SceneObject(_host.Scene, "parent");
        var child = new SceneObject(_host.Scene, "kept", parent.Transform);
        // The flag is set before the component is added, because launch reads it when it decides
        // to keep the object. The object must then leave its parent to outlive a scene load.
        var c = new Counter { DontDestroyLoad = true };
        child.AddComponent(c);
        _host.Launch();
        Assert.Null(c.Transform.Parent);
        Assert.True(c.SceneObject.DontDestroyOnLoad);
    }

    [Fact]
    public void TheRegistrySwitchesLogOutputOff()
    {
        var lines = new List<string>();
        void Sink(LogLevel l, string m) => lines.Add(m);
        Log.AddSink(Sink);
        try
        {
            // Logging is forced on first, so an empty list can only mean that the registry
            // switched it off.
            Log.Enabled = true;
            new SceneObject(_host.Scene, "Managers").AddComponent<OmbrixSDKSlim.Managers>();
            _host.Launch();
            Log.Error("after the registry");
            Assert.Empty(lines);
        }
        finally
        {
            // The sink and the switch are static and would otherwise carry over into other tests.
            Log.RemoveSink(Sink);
            Log.Enabled = true;
        }
    }
}
