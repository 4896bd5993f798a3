using System.Diagnostics;

namespace QX.Engine.Desktop;

/// <summary>
/// A stopwatch log of the launch stages, written to standard error when QX_TRACE_LAUNCH is set (to anything but 0).
/// Off, a mark is one static test.
/// </summary>
public static class LaunchTrace
{
    public const string Variable = "QX_TRACE_LAUNCH";
    private static readonly bool s_on = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v && v != "0";
    private static double s_last;
    private static double s_startOffset = -1;
    private static readonly Stopwatch s_clock = new();

    public static bool IsOn => s_on;

    /// <summary>Logs the time since the process started and since the previous mark.</summary>
    public static void Mark(string stage)
    {
        if (!s_on) return;
        Write(stage);
    }

    private static void Write(string stage)
    {
        if (s_startOffset < 0)
        {
            // the process start time has the kernel's tick resolution (10 ms); later marks use the stopwatch
            s_startOffset = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            s_clock.Start();
        }
        double now = s_startOffset + s_clock.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"launch: {now,8:F1} ms  (+{now - s_last,6:F1})  {stage}"));
        s_last = now;
    }
}
