using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace QX.Bench;

/// <summary>
/// A headless frame of a busy fight (8 awake enemies aiming and firing real bullets at a victim that never dies,
/// 2 ragdolls falling, the bullets in flight) beside the raw cost of the same work: the same bodies in a raw Jitter2
/// world stepped on the same fixed steps, plus the same clips sampled onto plain rigs. The raw sum is the baseline,
/// so the Ratio column reads frame / raw. A second raw row also does, by plain library calls, the rest of the work the
/// fight needs of the physics and animation libraries (trigger queries, bones driven from the pose, the ragdolls shown,
/// the aim solve and the aim rays): the frame against that row is the engine's own overhead. The ragdolls are thrown up again every 60 frames inside the measured frame
/// (and in the raw world alike), so they stay falling; that lift is amortised over the frames between. Firing off,
/// the same fight with the victim hidden: the enemies sweep and never fire, which shows the frame without the objects
/// each shot and hit take from their pools and give back.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MedianColumn]
public class CombatFrameBench
{
    private const string Category = "busy fight, one 1/60 s frame";
    private const int WarmupFrames = 300, SampleFrames = 300;

    private CombatFixture _fixture = null!;
    private RawCombatWorld _physics = null!;
    private RawRigAnimation _animation = null!;

    /// <summary>With firing, each shot takes a bullet and its effects from a pool and each hit a puff; without, the enemies only sweep.</summary>
    [Params(true, false)]
    public bool Firing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new CombatFixture(Firing);
        for (int i = 0; i < WarmupFrames; i++) _fixture.Frame();
        long bullets = 0;
        for (int i = 0; i < SampleFrames; i++)
        {
            _fixture.Frame();
            bullets += _fixture.BulletsInFlight();
        }
        _fixture.Check(Firing, (double)bullets / SampleFrames);
        int averageBullets = (int)Math.Round((double)bullets / SampleFrames);
        _physics = new RawCombatWorld(_fixture, averageBullets);
        _animation = new RawRigAnimation(_fixture);
        _physics.FollowRigs(_fixture, _animation);
        _physics.ShowRagdollsIn(_fixture, _animation.Scene);
        float engineTop = 0f, rawTop = 0f;
        for (int i = 0; i < WarmupFrames; i++)
        {
            _fixture.Frame();
            _physics.Frame();
            _animation.Frame();
            engineTop = MathF.Max(engineTop, _fixture.RagdollTop);
            rawTop = MathF.Max(rawTop, _physics.RagdollTop);
        }
        Console.WriteLine($"// fixture: {_physics.BodyCount} bodies ({averageBullets} bullets in flight on average), " +
                          $"{_physics.ConstraintCount} constraints, {_animation.RigCount} animated rigs; awake bodies " +
                          $"{_fixture.Host.Scene.Physics.JitterWorld.RigidBodies.ActiveCount} engine, {_physics.ActiveCount} raw; " +
                          $"ragdolls rise to {engineTop:F2} m engine, {rawTop:F2} m raw");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _physics.Dispose();
        _fixture.Dispose();
    }

    [Benchmark(Description = "headless frame"), BenchmarkCategory(Category)]
    public void Frame() => _fixture.Frame();

    [Benchmark(Baseline = true, Description = "raw: Jitter2 steps + clip sampling"), BenchmarkCategory(Category)]
    public void Raw()
    {
        _physics.Frame();
        _animation.Frame();
    }

    /// <summary>
    /// The raw side doing the same gameplay work the fight needs of the library, by plain calls: the bullets' trigger
    /// queries after each step, the bone bodies driven to the animated pose, the ragdolls' parts shown on transforms, the enemies' aim solve on the plain rigs and their aim rays. Read Frame against this
    /// row for the engine's own overhead; against the baseline for its cost over bare stepping and sampling.
    /// </summary>
    [Benchmark(Description = "raw: the same work (+ triggers, bones driven, ragdolls shown, aim solve, aim rays)"), BenchmarkCategory(Category)]
    public void RawSameWork()
    {
        _physics.SameWork = _animation.SameWork = true;
        _physics.Frame();
        _animation.Frame();
        _physics.CastAimRays(_animation.Muzzles);
        _physics.SameWork = _animation.SameWork = false;
    }

    [Benchmark(Description = "raw: Jitter2 steps only"), BenchmarkCategory(Category)]
    public void RawPhysics() => _physics.Frame();

    [Benchmark(Description = "raw: clip sampling only"), BenchmarkCategory(Category)]
    public void RawAnimation() => _animation.Frame();
}
