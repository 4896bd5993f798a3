/*
 * Changes the scene tree from inside OnEnable and OnDestroy, while the engine is still working
 * through that same tree, and checks that the final state wins. Probe counts its hooks and runs an
 * action supplied by the test. The tests launch first and set OnEnableDo afterwards, so the first
 * enable passes undisturbed and the action fires only on the activation under test.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Core;

/// <summary>Activation and destruction changed from inside lifecycle hooks.</summary>
public sealed class ActivationInHooksTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        public int Awakes, Enables, Updates;
        /// <summary>
        /// Null means that the hook only counts. The action runs after Enables is raised, so the
        /// count already includes the current call.
        /// </summary>
        public Action<Probe>? OnEnableDo;
        public Action<Probe>? OnDestroyDo;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() { Enables++; OnEnableDo?.Invoke(this); }
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => OnDestroyDo?.Invoke(this);
    }

    [Fact]
    public void AChildSwitchingItsParentOffInOnEnableKeepsTheOtherChildrenOff()
    {
        var parent = new SceneObject(_host.Scene, "parent");
        var first = parent.CreateChild("first").AddComponent<Probe>();
        var second = parent.CreateChild("second").AddComponent<Probe>();
        _host.Launch();
        parent.SetActive(false);
        // "first" was created before "second", so it switches the parent off again before its
        // sibling has had its turn.
        first.OnEnableDo = p => p.SceneObject.Transform.Parent!.SceneObject.SetActive(false);

        parent.SetActive(true);
        _host.Step(2);

        Assert.False(parent.ActiveInHierarchy);
        Assert.False(second.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, second.Enables); // only the launch pass
        Assert.Equal(0, second.Updates);
    }

    [Fact]
    public void AChildMovedUnderAnInactiveObjectDuringActivationStaysOff()
    {
        var parent = new SceneObject(_host.Scene, "parent");
        var mover = parent.CreateChild("mover").AddComponent<Probe>();
        var moved = parent.CreateChild("moved").AddComponent<Probe>();
        var shelf = new SceneObject(_host.Scene, "shelf");
        _host.Launch();
        shelf.SetActive(false);
        parent.SetActive(false);
        // Moves a sibling that the running activation has yet to reach. Its new parent is
        // inactive, so it must not be enabled on the strength of its old one.
        mover.OnEnableDo = _ => moved.Transform.SetParent(shelf.Transform);

        parent.SetActive(true);

        Assert.False(moved.SceneObject.ActiveInHierarchy);
        // The single enable is the one from Launch.
        Assert.Equal(1, moved.Enables);
    }

    [Fact]
    public void AChildMadeUnderAnObjectFromItsOwnDestroyStepIsDestroyedWithIt()
    {
        var root = new SceneObject(_host.Scene, "level");
        var enemy = root.CreateChild("enemy").AddComponent<Probe>();
        Probe? spawned = null;
        // Adds a child to a root that is already being destroyed, so a list of children taken
        // beforehand would miss it.
        enemy.OnDestroyDo = _ => spawned = root.CreateChild("coin").AddComponent<Probe>();
        _host.Launch();

        root.Destroy();
        _host.Step(2);

        Assert.NotNull(spawned);
        Assert.False(spawned.IsAlive());
        // The coin may or may not have updated before it was destroyed, so the test asks only that
        // the count stops growing.
        int before = spawned.Updates;
        _host.Step(3);
        Assert.Equal(before, spawned.Updates);
    }
}
