/*
 * Checks delayed destruction, which the scene counts down on game time, independent of tweens,
 * routines and whether the object is active. Fire makes a bullet and steps once so that its Start
 * sets a four-second countdown; the tests then run the clock to just short of the end and beyond.
 * TimedDestroyCount tells whether countdowns are left over, and DestroySteps whether the removal
 * ran exactly once.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class TimedDestroyTests : IDisposable
{
    private readonly GameHost _host = new();
    private Scene Scene => _host.Scene;

    public TimedDestroyTests() => _host.Launch();
    public void Dispose() => _host.Dispose();

    /// <summary>A bullet that flies by tween and schedules its own removal when it starts.</summary>
    private sealed class Bullet : Component
    {
        public int DestroySteps;
        protected internal override void Start()
        {
            // The tween lasts 10 s and the routine never ends, so both are still running when the
            // countdown is up at 4 s.
            Destroy(SceneObject, 4f);
            Transform.TweenMove(new Vector3(0, 0, 100), 10f);
            StartRoutine(Fly());
        }

        private IEnumerator<object?> Fly()
        {
            while (true) yield return null;
        }

        protected internal override void OnDestroy() => DestroySteps++;
    }

    private Bullet Fire(Transform? parent = null)
    {
        var bullet = new SceneObject(Scene, "bullet", parent).AddComponent<Bullet>();
        _host.Step(); // start
        return bullet;
    }

    /// <summary>
    /// RunFor is given real seconds, so game time is divided by the scale: at 0.5, 3.9 s become 7.8
    /// s. The scale must be set on the clock beforehand and must not be 0. The extra step at the
    /// end absorbs rounding in the frame count.
    /// </summary>
    private void AssertGoneAfterFourSeconds(Bullet bullet, float timeScale = 1f)
    {
        _host.RunFor(3.9f / timeScale);
        Assert.False(bullet.SceneObject.IsDestroyed);
        _host.RunFor(0.1f / timeScale);
        _host.Step();
        Assert.True(bullet.SceneObject.IsDestroyed);
        Assert.Equal(1, bullet.DestroySteps);
        Assert.Equal(0, Scene.TimedDestroyCount);
    }

    /// <summary>
    /// "nothing" matches no case in the switch and serves as the undisturbed comparison.
    /// </summary>
    public static TheoryData<string> Interferences => ["nothing", "switched off", "tweens killed", "routines stopped", "component disabled"];

    [Theory]
    [MemberData(nameof(Interferences))]
    public void ABulletGoesFourSecondsAfterItStartsWhateverIsDoneToItMeanwhile(string interference)
    {
        var bullet = Fire();
        switch (interference)
        {
            case "switched off": bullet.SceneObject.SetActive(false); break;
            case "tweens killed": Scene.Tweens.KillAll(); break;
            case "routines stopped": bullet.StopAllRoutines(); break;
            case "component disabled": bullet.Enabled = false; break;
        }
        AssertGoneAfterFourSeconds(bullet);
    }

    [Fact]
    public void AResetThatKillsEveryTweenAndSwitchesTheBulletOffAndOnLeavesItsCountdownAlone()
    {
        var bullet = Fire();
        _host.RunFor(1f);
        bullet.SceneObject.SetActive(false);
        Scene.Tweens.KillAllExcept([]);
        _host.RunFor(1f);
        bullet.SceneObject.SetActive(true);
        // Game time so far is 1 + 1 + 1.9 = 3.9 s, including the second spent switched off.
        _host.RunFor(1.9f);
        Assert.False(bullet.SceneObject.IsDestroyed);
        _host.RunFor(0.1f);
        _host.Step();
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TheCountdownRunsOnGameTime()
    {
        var slow = Fire();
        Scene.Time.TimeScale = 0.5f;
        AssertGoneAfterFourSeconds(slow, timeScale: 0.5f);

        Scene.Time.TimeScale = 1f;
        var paused = Fire();
        _host.RunFor(2f);
        Scene.Time.TimeScale = 0f;
        // Two seconds are counted, and at scale 0 these thirty add none. At scale 2, the next 0.95
        // s add 1.9 to reach 3.9, and the last 0.05 s bring 4.
        _host.RunFor(30f);
        Assert.False(paused.SceneObject.IsDestroyed);
        Scene.Time.TimeScale = 2f;
        _host.RunFor(0.95f);
        Assert.False(paused.SceneObject.IsDestroyed);
        _host.RunFor(0.05f);
        _host.Step();
        Assert.True(paused.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AnObjectDestroyedEarlierTakesItsCountdownWithItAndIsDestroyedOnce()
    {
        var root = new SceneObject(Scene, "level root");
        var bullet = Fire(root.Transform);
        var other = Fire();
        _host.RunFor(1f);
        root.Destroy(); // a level rebuild
        other.SceneObject.Destroy();
        _host.Step();
        Assert.True(bullet.SceneObject.IsDestroyed);
        // Runs past the moment the countdowns would have ended, so one left behind would show as a
        // second destroy.
        _host.RunFor(4f);
        Assert.Equal(1, bullet.DestroySteps);
        Assert.Equal(1, other.DestroySteps);
        Assert.Equal(0, Scene.TimedDestroyCount);
    }

    [Fact]
    public void TheEarliestOfSeveralDelaysWinsAndNoDelayMeansTheEndOfThisFrame()
    {
        var a = new SceneObject(Scene, "a");
        a.Destroy(3f);
        // The shorter delay comes second, so keeping only the first request would fail below.
        a.Destroy(1f);
        var b = new SceneObject(Scene, "b");
        b.Destroy(0f);
        var c = new SceneObject(Scene, "c");
        // A negative delay acts like zero.
        c.Destroy(-1f);
        _host.Step();
        Assert.True(b.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(a.IsDestroyed);
        _host.RunFor(1f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void ADelayThatIsNotANumberIsRefusedByName()
    {
        var o = new SceneObject(Scene, "o");
        // NaN compares false with every number, so a countdown holding it could never be found
        // due. It is refused at the call, and nothing is left registered.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => o.Destroy(float.NaN));
        Assert.Equal("seconds", ex.ParamName);
        Assert.Equal(0, Scene.TimedDestroyCount);
    }
}
