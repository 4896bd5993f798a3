namespace QX.Engine;

/// <summary>Wall-clock time, behind an interface so tests can move it.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime utcStart, TimeSpan localOffset) : IClock
{
    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero) { }

    public DateTime UtcNow { get; private set; } = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
    public TimeSpan LocalOffset { get; set; } = localOffset;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
    public void Set(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>The clock the game reads; the host swaps it for tests.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = SystemClock.Instance;
}
