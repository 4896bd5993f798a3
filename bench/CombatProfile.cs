using System.Diagnostics;

namespace QX.Bench;

/// <summary>
/// The busy fight outside the benchmark harness. <see cref="Run"/> plays the engine's frame alone, for a sampling
/// profiler to attach to (dotnet-trace, perf), so a split of the frame is read from a trace rather than guessed.
/// <see cref="Pair"/> measures the frame and the raw work in alternating blocks in one process, the ratio taken block
/// by block, so a machine whose speed drifts under other loads still gives a fair ratio.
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
        using var physics = new RawCombatWorld(fixture, averageBullets);
        var animation = new RawRigAnimation(fixture);
        for (int i = 0; i < Warmup; i++)
        {
            physics.Frame();
            animation.Frame();
        }
        var engineClock = new StepClock(fixture.Host.Scene.Physics.JitterWorld);
        var rawClock = new StepClock(physics.JitterWorld);
        var frame = new double[blocks];
        var engineStep = new double[blocks];
        var rawStep = new double[blocks];
        var rawAnimation = new double[blocks];
        var raw = new double[blocks];
        var ratio = new double[blocks];
        long bytes = 0;
        for (int k = 0; k < blocks; k++)
        {
            long engineTicks = engineClock.Ticks, rawTicks = rawClock.Ticks;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) fixture.Frame();
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < BlockFrames; i++) physics.Frame();
            long ta = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) animation.Frame();
            long t2 = Stopwatch.GetTimestamp();
            double toMicros = 1e6 / Stopwatch.Frequency / BlockFrames;
            engineStep[k] = (engineClock.Ticks - engineTicks) * toMicros;
            rawStep[k] = (rawClock.Ticks - rawTicks) * toMicros;
            rawAnimation[k] = (t2 - ta) * toMicros;
            frame[k] = (t1 - t0) * 1e6 / Stopwatch.Frequency / BlockFrames;
            raw[k] = (t2 - t1) * 1e6 / Stopwatch.Frequency / BlockFrames;
            ratio[k] = frame[k] / raw[k];
        }
        Console.WriteLine($"firing {firing}, {blocks} blocks of {BlockFrames} frames: frame {Median(frame):F1} µs, raw {Median(raw):F1} µs, " +
                          $"ratio {Median(ratio):F2} (blocks {ratio.Min():F2}–{ratio.Max():F2}), {(double)bytes / (blocks * BlockFrames):F2} B per frame; " +
                          $"awake bodies {fixture.Host.Scene.Physics.JitterWorld.RigidBodies.ActiveCount} engine, {physics.ActiveCount} raw; " +
                          $"{averageBullets} bullets in flight on average");
        Console.WriteLine($"  medians per frame: inside Jitter2 steps {Median(engineStep):F1} µs engine, {Median(rawStep):F1} µs raw; " +
                          $"engine frame outside its steps {Median([.. frame.Zip(engineStep, (f, s) => f - s)]):F1} µs; raw clip sampling {Median(rawAnimation):F1} µs");
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
