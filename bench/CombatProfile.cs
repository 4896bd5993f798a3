using System.Diagnostics;

namespace QX.Bench;

/// <summary>
/// The busy fight outside the benchmark harness. <see cref="Run"/> plays the engine's frame alone, for a sampling
/// profiler to attach to (dotnet-trace, perf), so a split of the frame is read from a trace rather than guessed.
/// <see cref="Pair"/> measures the frame and the raw work in alternating blocks in one process, the ratio taken block
/// by block, so a machine whose speed drifts under other loads still gives a fair ratio. The raw side does the same
/// work as the game asks of the libraries (see <see cref="RawCombatWorld.SameWork"/>); the time inside that added work
/// is clocked apart, so both ratios come out of one run: against bare stepping and clip sampling, as measured first,
/// and against the same work.
/// </summary>
internal static class CombatProfile
{
    private const int Warmup = 600;

    public static void Run(int frames, bool firing)
    {
        using var fixture = new CombatFixture(firing);
        long bullets = 0;
        for (int i = 0; i < Warmup; i++)
        {
            fixture.Frame();
            bullets += fixture.BulletsInFlight();
        }
        fixture.Check(firing, (double)bullets / Warmup);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) fixture.Frame();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{frames} frames: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs, {(double)bytes / frames:F1} B per frame");
    }

    /// <summary>The raw side doing the same work alone, for a sampling profiler to set beside <see cref="Run"/>.</summary>
    public static void RunRaw(int frames, bool firing)
    {
        using var fixture = new CombatFixture(firing);
        long bullets = 0;
        for (int i = 0; i < Warmup; i++)
        {
            fixture.Frame();
            bullets += fixture.BulletsInFlight();
        }
        using var physics = new RawCombatWorld(fixture, (int)Math.Round((double)bullets / Warmup)) { SameWork = true };
        var animation = new RawRigAnimation(fixture) { SameWork = true };
        physics.FollowRigs(fixture, animation);
        physics.ShowRagdollsIn(fixture, animation.Scene);
        for (int i = 0; i < Warmup; i++) RawFrame(physics, animation);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) RawFrame(physics, animation);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"raw, {frames} frames: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs, {(double)bytes / frames:F1} B per frame");
    }

    public static void Pair(int blocks, bool firing)
    {
        const int BlockFrames = 300;
        using var fixture = new CombatFixture(firing);
        for (int i = 0; i < Warmup; i++) fixture.Frame();
        long bullets = 0;
        for (int i = 0; i < Warmup; i++)
        {
            fixture.Frame();
            bullets += fixture.BulletsInFlight();
        }
        fixture.Check(firing, (double)bullets / Warmup);
        int averageBullets = (int)Math.Round((double)bullets / Warmup);
        using var physics = new RawCombatWorld(fixture, averageBullets) { SameWork = true };
        var animation = new RawRigAnimation(fixture) { SameWork = true };
        physics.FollowRigs(fixture, animation);
        physics.ShowRagdollsIn(fixture, animation.Scene);
        for (int i = 0; i < Warmup; i++) RawFrame(physics, animation);
        var engineClock = new StepClock(fixture.Host.Scene.Physics.JitterWorld);
        var rawClock = new StepClock(physics.JitterWorld);
        var frame = new double[blocks];
        var engineStep = new double[blocks];
        var rawStep = new double[blocks];
        var rawAnimation = new double[blocks];
        var raw = new double[blocks];
        var ratio = new double[blocks];
        var rawSame = new double[blocks];
        var ratioSame = new double[blocks];
        var sameWork = new double[blocks];
        long enters = physics.TriggerEnters, rayHits = physics.RayHits;
        long bytes = 0;
        var allocated = new List<string>();
        for (int k = 0; k < blocks; k++)
        {
            long engineTicks = engineClock.Ticks, rawTicks = rawClock.Ticks;
            int pooled = PooledCount(fixture);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) fixture.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            // the blocks that allocated are named, so a one-off shows apart from an allocation in every frame
            if (got > 0) allocated.Add($"block {k}: {got} B, pooled objects {pooled} before it, {PooledCount(fixture)} after");
            bytes += got;
            long extra = physics.SameWorkTicks + animation.SameWorkTicks;
            long extraAnimation = animation.SameWorkTicks;
            for (int i = 0; i < BlockFrames; i++) physics.Frame();
            long ta = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) animation.Frame();
            long tb = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) physics.CastAimRays(animation.Muzzles);
            long t2 = Stopwatch.GetTimestamp();
            double toMicros = 1e6 / Stopwatch.Frequency / BlockFrames;
            extra = physics.SameWorkTicks + animation.SameWorkTicks - extra;
            extraAnimation = animation.SameWorkTicks - extraAnimation;
            engineStep[k] = (engineClock.Ticks - engineTicks) * toMicros;
            rawStep[k] = (rawClock.Ticks - rawTicks) * toMicros;
            rawAnimation[k] = (tb - ta - extraAnimation) * toMicros;
            frame[k] = (t1 - t0) * toMicros;
            sameWork[k] = extra * toMicros;
            rawSame[k] = (t2 - t1) * toMicros;
            // stepping and clip sampling alone: the whole raw block less the time inside the added work
            raw[k] = rawSame[k] - sameWork[k];
            ratio[k] = frame[k] / raw[k];
            ratioSame[k] = frame[k] / rawSame[k];
        }
        enters = physics.TriggerEnters - enters;
        rayHits = physics.RayHits - rayHits;
        Console.WriteLine($"firing {firing}, {blocks} blocks of {BlockFrames} frames: frame {Median(frame):F1} µs, {(double)bytes / (blocks * BlockFrames):F2} B per frame" +
                          (allocated.Count > 0 ? $" (allocating blocks: {string.Join(", ", allocated)})" : ""));
        Console.WriteLine($"  against raw steps + clip sampling (as before): raw {Median(raw):F1} µs, ratio {Median(ratio):F2} (blocks {ratio.Min():F2}–{ratio.Max():F2})");
        Console.WriteLine($"  against raw doing the same work (+ bullet trigger queries, bones driven from the pose, ragdolls shown, aim solve, aim rays: {Median(sameWork):F1} µs): " +
                          $"raw {Median(rawSame):F1} µs, ratio {Median(ratioSame):F2} (blocks {ratioSame.Min():F2}–{ratioSame.Max():F2}); " +
                          $"raw trigger enters {(double)enters / (blocks * BlockFrames):F2}, aim rays hitting {(double)rayHits / (blocks * BlockFrames):F2} per frame");
        Console.WriteLine($"  " +
                          $"awake bodies {fixture.Host.Scene.Physics.JitterWorld.RigidBodies.ActiveCount} engine, {physics.ActiveCount} raw; " +
                          $"{averageBullets} bullets in flight on average");
        Console.WriteLine($"  medians per frame: inside Jitter2 steps {Median(engineStep):F1} µs engine, {Median(rawStep):F1} µs raw; " +
                          $"engine frame outside its steps {Median([.. frame.Zip(engineStep, (f, s) => f - s)]):F1} µs; raw clip sampling {Median(rawAnimation):F1} µs");
    }

    /// <summary>One raw frame doing the same work: the steps with their trigger queries, the clips and aim solve, the aim rays.</summary>
    private static void RawFrame(RawCombatWorld physics, RawRigAnimation animation)
    {
        physics.Frame();
        animation.Frame();
        physics.CastAimRays(animation.Muzzles);
    }

    /// <summary>Objects the scene's pools hold, in use or free: a pool that grew shows here.</summary>
    private static int PooledCount(CombatFixture fixture) => fixture.Host.Scene.FindObjectsOfType<QX.Engine.TemplatePool>(true).Sum(p => p.Count);

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
