using System.Diagnostics;

namespace QX.Platform.RemoteConfig;

/// <summary>
/// The service's time: seconds since it started (for its ready time and latencies) and the wall clock (for the
/// minimum fetch interval, which outlives a launch). Real time, or a clock a test moves by hand.
/// </summary>
public abstract class RemoteClock : Services.ServiceClock
{
    /// <summary>The wall clock, for the minimum fetch interval that outlives a launch.</summary>
    public abstract DateTimeOffset UtcNow { get; }

    public static RemoteClock Real() => new RealRemoteClock();
}

internal sealed class RealRemoteClock : RemoteClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public override double Now => _watch.Elapsed.TotalSeconds;
    public override DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
    public override bool Runs => true;
}

/// <summary>A clock that moves only when told to; both of its readings move together.</summary>
public sealed class ManualRemoteClock(DateTimeOffset start) : RemoteClock
{
    private readonly object _lock = new();
    private double _seconds;
    private DateTimeOffset _wall = start;

    public ManualRemoteClock() : this(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero)) { }

    public override double Now
    {
        get { lock (_lock) return _seconds; }
    }

    public override DateTimeOffset UtcNow
    {
        get { lock (_lock) return _wall; }
    }

    public override bool Runs => false;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        lock (_lock)
        {
            _seconds += seconds;
            _wall += TimeSpan.FromSeconds(seconds);
        }
        RaiseMoved();
    }

    /// <summary>Moves only the wall clock, as a relaunch hours later does; the service's own seconds stay.</summary>
    public void AdvanceWall(TimeSpan by)
    {
        lock (_lock) _wall += by;
        RaiseMoved();
    }
}
