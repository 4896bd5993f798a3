using System.Diagnostics;

namespace QX.Platform.Ads;

/// <summary>The network's own time in seconds: real time, or a clock a test moves by hand.</summary>
public abstract class AdClock : Services.ServiceClock
{
    public static AdClock Real() => new RealAdClock();
}

internal sealed class RealAdClock : AdClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public override double Now => _watch.Elapsed.TotalSeconds;
    public override bool Runs => true;
}

/// <summary>A clock that only moves when told to; the network's worker then runs everything that has come due.</summary>
public sealed class ManualAdClock : AdClock
{
    private long _ticks;

    public override double Now => Interlocked.Read(ref _ticks) / (double)TimeSpan.TicksPerSecond;
    public override bool Runs => false;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Interlocked.Add(ref _ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
        RaiseMoved();
    }
}
