namespace QX.Platform.Haptics;

/// <summary>The numbered patterns the haptics device plays.</summary>
public enum HapticPattern
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>How a pattern feels: its strength (0..1) and how long it lasts, in seconds.</summary>
public readonly record struct HapticFeel(float Strength, float Duration)
{
    public static HapticFeel Of(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => new(0.25f, 0.05f),
        HapticPattern.Success => new(0.6f, 0.3f),
        HapticPattern.Warning => new(0.75f, 0.3f),
        HapticPattern.Failure => new(0.95f, 0.45f),
        HapticPattern.LightImpact => new(0.35f, 0.08f),
        HapticPattern.MediumImpact => new(0.6f, 0.12f),
        HapticPattern.HeavyImpact => new(0.9f, 0.18f),
        HapticPattern.RigidImpact => new(0.8f, 0.06f),
        HapticPattern.SoftImpact => new(0.45f, 0.15f),
        _ => new(0f, 0f),
    };

    /// <summary>The platform's plain vibration.</summary>
    public static HapticFeel Vibration => new(0.7f, 0.4f);
}

/// <summary>One thing the device was asked to play, with when (seconds on the device's clock) and whether it played.</summary>
public readonly record struct HapticRecord(HapticPattern Pattern, double Time, bool Played, bool IsPlainVibration = false);
