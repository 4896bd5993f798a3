/*
 * Runs particle systems inside a GameHost whose frames last a fixed 0.1 s, so particle counts and
 * ages can be worked out by hand. Burst and Stream configure the two kinds of emitter used
 * throughout: one batch at the start, or ten particles a second. A test usually builds its
 * objects, launches the host, steps it and then reads ParticleCount or Particles. The cases cover
 * play, stop and restart, the three time modes, effects stepped together with their children,
 * independence from the frame rate, and reuse of particle arrays between effects.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { FrameTime = 0.1f });
    public void Dispose() => _host.Dispose();

    /// <summary>A burst of still particles that live 10 s, emitted once (no rate).</summary>
    private static ParticleSystem Burst(SceneObject o, int count = 5)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 5f;
        ps.RateOverTime = 0f;
        ps.Burst = count;
        ps.MinSpeed = ps.MaxSpeed = 0f;
        // Ten seconds outlasts the runs that keep this value, so their counts change only through
        // emission, stopping or restarting.
        ps.MinLifetime = ps.MaxLifetime = 10f;
        return ps;
    }

    /// <summary>A stream of 10 particles a second, each living 10 s.</summary>
    private static ParticleSystem Stream(SceneObject o)
    {
        // With a burst of 0, whatever appears comes from the rate alone: one particle per 0.1 s
        // frame.
        var ps = Burst(o, 0);
        ps.Loop = true;
        ps.RateOverTime = 10f;
        return ps;
    }

    [Fact]
    public void SwitchingTheObjectOnAgainRestartsASystemThatPlaysOnEnable()
    {
        var fx = new SceneObject(_host.Scene, "fx");
        var ps = Burst(fx);
        _host.Launch();
        _host.Step(3);
        Assert.Equal(5, ps.ParticleCount);
        float ageBefore = ps.Particles[0].Age;

        fx.SetActive(false);
        Assert.Equal(0, ps.ParticleCount); // nothing is kept while off
        Assert.False(ps.IsPlaying);
        fx.SetActive(true);
        Assert.True(ps.IsPlaying);
        _host.Step();
        Assert.Equal(5, ps.ParticleCount);
        // One step after the restart a fresh particle is at most 0.1 s old, while one carried over
        // would be older than ageBefore.
        Assert.True(ps.Particles[0].Age < ageBefore, "the old particles came back instead of a fresh burst");
    }

    [Fact]
    public void ASystemThatDoesNotPlayOnEnableWaitsForPlay()
    {
        var fx = new SceneObject(_host.Scene, "fx");
        var ps = Burst(fx);
        ps.PlayOnEnable = false;
        _host.Launch();
        _host.Step(2);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // Play emits the burst within the call, so the count is 5 before another frame has run.
        ps.Play();
        Assert.Equal(5, ps.ParticleCount);
        fx.SetActive(false);
        fx.SetActive(true);
        _host.Step();
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void AnEffectAddedDuringPlayEmitsTheBurstItIsGivenRightAfterwards()
    {
        _host.Launch();
        _host.Step();
        var fx = new SceneObject(_host.Scene, "hit");
        var ps = Burst(fx, 12); // configured after the component switched itself on
        fx.Transform.Position = new Vector3(3, 1, 0);
        // The burst waits for this step, which is why the count and the position set after
        // AddComponent still apply. At zero speed the particle stays where it was emitted.
        _host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(new Vector3(3, 1, 0), ps.WorldPosition(ps.Particles[0]));
    }

    [Fact]
    public void RestartClearsTheLiveParticlesAndPlaysFromTheStart()
    {
        var fx = new SceneObject(_host.Scene, "fx");
        var ps = Burst(fx, 3);
        ps.RateOverTime = 10f;
        // The cycle ends between two frames, so rounding in the summed 0.1 s steps cannot shift
        // its end by a frame. At 10 a second, 0.45 s makes only 4.5 particles; the fifth comes
        // from the step that crosses the end.
        ps.Duration = 0.45f;
        _host.Launch();
        _host.Step(10); // the burst and 5 from the rate, then the cycle is over
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsEmitting);

        ps.Play(); // already playing: nothing changes
        Assert.Equal(8, ps.ParticleCount);
        ps.Restart();
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(0f, ps.Particles[0].Age);
        Assert.True(ps.IsEmitting);
        // Three frames of 0.1 s at 10 a second add 3 to the new burst of 3.
        _host.Step(3);
        Assert.Equal(6, ps.ParticleCount);

        ps.Stop();
        ps.Restart();
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void AManualSystemIsLeftAloneByTheFrameAndAdvancedOnlyBySimulate()
    {
        var fx = new SceneObject(_host.Scene, "fx");
        var ps = Stream(fx);
        ps.TimeMode = ParticleTimeMode.Manual;
        _host.Launch();
        _host.Step(10);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // 0.5 s at 10 a second gives 5 particles in a single call.
        ps.Simulate(0.5f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Simulate(0.25f);
        // Particles start at age 0 however long the step that emitted them, so the oldest is 0.25
        // s old and not 0.75 s.
        Assert.Equal(0.25f, ps.Particles[0].Age, 4);
        _host.Step(10);
        Assert.Equal(0.25f, ps.Particles[0].Age, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Simulate(-1f));
        // NaN fails every ordered comparison, so a plain check for values below zero would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Simulate(float.NaN));
    }

    [Fact]
    public void AnUnscaledSystemRunsAtRealTimeWhileTheGameIsSlowed()
    {
        // Keeps the default time mode, which follows the scene's TimeScale: 10 frames × 0.1 s ×
        // 0.5 at 10 a second makes 5.
        var slowed = Stream(new SceneObject(_host.Scene, "scaled"));
        var real = Stream(new SceneObject(_host.Scene, "unscaled"));
        real.TimeMode = ParticleTimeMode.Unscaled;
        _host.Launch();
        _host.Scene.Time.TimeScale = 0.5f;
        _host.Step(10); // one second of real time, half a second of game time
        Assert.Equal(10, real.ParticleCount);
        Assert.Equal(5, slowed.ParticleCount);
    }

    [Fact]
    public void SimulateWithChildrenRestartsAndStepsTheWholeEffect()
    {
        var root = new SceneObject(_host.Scene, "explosion");
        var fire = Stream(root);
        var sparks = Burst(new SceneObject(_host.Scene, "sparks", root.Transform), 4);
        // A grandchild of the root, so the calls with children must go down more than one level.
        var smoke = Stream(new SceneObject(_host.Scene, "smoke", sparks.Transform));
        var off = Stream(new SceneObject(_host.Scene, "off", root.Transform));
        off.SceneObject.SetActive(false);
        root.GetComponent<ParticleSystem>()!.SetTimeMode(ParticleTimeMode.Manual, withChildren: true);
        Assert.Equal(ParticleTimeMode.Manual, smoke.TimeMode);
        _host.Launch();
        fire.Simulate(0.3f, withChildren: true);
        Assert.Equal([3, 4, 3], new[] { fire.ParticleCount, sparks.ParticleCount, smoke.ParticleCount });

        // Zero seconds with a restart clears the effect and emits only what belongs to time 0: the
        // 4 sparks, and nothing from the rates.
        fire.Simulate(0f, withChildren: true, restart: true);
        Assert.Equal([0, 4, 0], new[] { fire.ParticleCount, sparks.ParticleCount, smoke.ParticleCount });
        Assert.Equal(0f, sparks.Particles[0].Age);
        fire.Simulate(0.2f, withChildren: true);
        // Fire gets 0.2 s twice and reaches 4, while smoke got it once and stays at 2.
        fire.Simulate(0.2f); // the root alone
        Assert.Equal([4, 4, 2], new[] { fire.ParticleCount, sparks.ParticleCount, smoke.ParticleCount });
        Assert.Equal(0, off.ParticleCount);
    }

    /// <summary>Steps its system by one physics step at a time, as effects that must not depend on the frame rate do.</summary>
    private sealed class PhysicsRateStepper : Component
    {
        public ParticleSystem? System;
        public int StepsLeft = 50;

        protected internal override void FixedUpdate()
        {
            // Exactly 50 steps are simulated: when a slow frame holds several physics steps, the
            // counter falls below zero and further calls do nothing. Time.DeltaTime must be the
            // physics step here, or the runs would differ with the frame rate.
            if (StepsLeft-- > 0) System!.Simulate(Time.DeltaTime, withChildren: true);
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void StepsAtThePhysicsRateLookTheSameAtAnyFrameRate(float frameTime)
    {
        static Vector3[] Run(float frame)
        {
            using var host = new GameHost(new GameHostOptions { FrameTime = frame });
            var fx = new SceneObject(host.Scene, "fx");
            var ps = Stream(fx);
            ps.MinSpeed = 1f; ps.MaxSpeed = 3f;
            ps.GravityModifier = 1f;
            // The same seed gives the runs the same random speeds and directions, leaving the
            // frame rate as the only difference.
            ps.Seed(11);
            ps.TimeMode = ParticleTimeMode.Manual;
            var stepper = fx.AddComponent<PhysicsRateStepper>();
            stepper.System = ps;
            host.Launch();
            Assert.True(host.RunUntil(() => stepper.StepsLeft <= 0, 5f));
            var at = new Vector3[ps.ParticleCount];
            for (int i = 0; i < at.Length; i++) at[i] = ps.Particles[i].Position;
            return at;
        }

        Vector3[] reference = Run(1f / 60f), other = Run(frameTime);
        Assert.Equal(reference.Length, other.Length);
        for (int i = 0; i < reference.Length; i++)
            Assert.True(Vector3.Distance(reference[i], other[i]) < 1e-4f, $"particle {i}: {reference[i]} against {other[i]}");
    }

    [Fact]
    public void An_effect_started_for_the_first_time_takes_the_array_a_finished_one_gave_back_and_starts_as_new()
    {
        var a = new SceneObject(_host.Scene, "a");
        var b = new SceneObject(_host.Scene, "b");
        var c = new SceneObject(_host.Scene, "c");
        var first = Burst(a, 6);
        var second = Burst(b, 6);
        var waiting = Burst(c, 6);
        waiting.PlayOnEnable = false;
        foreach (var ps in new[] { first, second, waiting })
        {
            ps.MinLifetime = ps.MaxLifetime = 0.25f;
            ps.Duration = 0.2f;
            ps.MinSpeed = ps.MaxSpeed = 1f;
        }
        _host.Launch();
        _host.Step(); // both burst
        Assert.Equal(6, first.ParticleCount);
        // Six frames make 0.6 s, well past the 0.25 s lifetime, so both systems have ended and
        // given back their arrays.
        _host.Step(5); // live out and stop
        Assert.False(first.IsPlaying || second.IsPlaying);

        // a pooled effect switched off while full gives its array back too
        second.Restart();
        Assert.Equal(6, second.ParticleCount);
        b.SetActive(false);

        // Two arrays are free by now, one for each start below. The checks come after the second
        // reading because their own allocations would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        waiting.Play();
        first.Restart();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal(6, waiting.ParticleCount);
        Assert.Equal(6, first.ParticleCount);
        _host.Step();
        foreach (var p in first.Particles) Assert.True(p.Age <= 0.1f + 1e-4f, $"age {p.Age}: an old particle came back");
        // Its array may be in use by another effect now, so switching on must get one again and
        // emit a full burst.
        b.SetActive(true);
        _host.Step();
        Assert.Equal(6, second.ParticleCount);
    }
}
