using System.Diagnostics;

namespace QX.Bench;

/// <summary>
/// The busy fight run on its own for a sampling profiler to attach to (dotnet-trace), with the frame's average time
/// and allocation printed at the end, so a split of the frame can be read from a trace rather than guessed.
/// </summary>
internal static class CombatProfile
{
    public static void Run(int frames)
    {
        using var fixture = new CombatFixture(firing: true);
        for (int i = 0; i < 600; i++) fixture.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) fixture.Frame();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{frames} frames: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs, {(double)bytes / frames:F1} B per frame");
    }
}
