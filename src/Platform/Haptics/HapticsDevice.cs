using QX.Engine;

namespace QX.Platform.Haptics;

/// <summary>
/// A stand-in for a phone's haptics package: plays numbered patterns, knows whether the device has haptics at all,
/// and records every request with its time so tests (and the developer overlay) can see what the game asked for.
/// A device without haptics plays a pattern only as a plain vibration, and only when the caller allows that
/// fallback; the pattern <see cref="HapticPattern.None"/> plays nothing.
/// </summary>
public sealed class HapticsDevice
{
    public const int MaxRecords = 256;

    private readonly Func<double> _clock;
    private readonly Queue<HapticRecord> _records = new();

    /// <param name="clock">Seconds on the host's clock; the device records it with each request.</param>
    /// <param name="hasHaptics">False: a device with only a plain vibration motor.</param>
    public HapticsDevice(Func<double> clock, bool hasHaptics = true)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        HasHaptics = hasHaptics;
    }

    public bool HasHaptics { get; }

    /// <summary>The most recent requests, oldest first (at most <see cref="MaxRecords"/>).</summary>
    public IReadOnlyCollection<HapticRecord> Records => _records;

    /// <summary>Raised for every request that played, with how it felt.</summary>
    public event Action<HapticRecord, HapticFeel>? Played;

    /// <summary>Plays <paramref name="pattern"/>; numbers outside the patterns are recorded and not played.</summary>
    public void Play(int pattern, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices)
    {
        var kind = EnumValues<HapticPattern>.IsDefined((HapticPattern)pattern) ? (HapticPattern)pattern : HapticPattern.None;
        if (kind == HapticPattern.None)
        {
            Record(new HapticRecord(kind, _clock(), Played: false), default);
            return;
        }
        if (HasHaptics)
        {
            Record(new HapticRecord(kind, _clock(), Played: true), HapticFeel.Of(kind));
            return;
        }
        bool fallback = defaultToRegularVibrate && allowVibrationOnLegacyDevices;
        Record(new HapticRecord(kind, _clock(), Played: fallback, IsPlainVibration: fallback), HapticFeel.Vibration);
    }

    /// <summary>The plain vibration every device has.</summary>
    public void Vibrate() => Record(new HapticRecord(HapticPattern.None, _clock(), Played: true, IsPlainVibration: true), HapticFeel.Vibration);

    public void ClearRecords() => _records.Clear();

    private void Record(HapticRecord record, HapticFeel feel)
    {
        if (_records.Count == MaxRecords) _records.Dequeue();
        _records.Enqueue(record);
        if (record.Played) Played?.Invoke(record, feel);
    }
}
