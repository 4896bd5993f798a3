namespace QX.Engine;

/// <summary>The procedural clips the engine ships for humanoids.</summary>
public enum HumanoidClip
{
    Idle, Run,
    CoverLow, CoverHighWallLeft, CoverHighWallRight,
    AimPistol, AimRifle,
    TrickDiveRoll, TrickKneeSlide, TrickJump,
    Dance1, Dance2, Dance3, Dance4, Dance5,
    HitReaction,
    AxeIdle, AxeRun, AxeSwingOverhead, AxeSwingSide, AxeSwingRising,
    HostageFear, HostageCheer,
    StoreDance,
}

/// <summary>Makes the engine's procedural clips. Each call returns a new clip, so events added to it stay its own.</summary>
public static partial class HumanoidClips
{
    /// <summary>A new instance of a clip.</summary>
    public static AnimationClip Create(HumanoidClip clip) => clip switch
    {
        HumanoidClip.Idle => new("Idle", 2.4f, true, Idle),
        HumanoidClip.Run => new("Run", RunLength, true, Run),
        HumanoidClip.CoverLow => new("CoverLow", 2f, true, CoverLow),
        HumanoidClip.CoverHighWallLeft => new("CoverHighWallLeft", 2.2f, true, CoverHighWallLeft),
        HumanoidClip.CoverHighWallRight => Mirrored(new("CoverHighWallRight", 2.2f, true, CoverHighWallLeft)),
        HumanoidClip.AimPistol => new("AimPistol", 1.6f, true, AimPistol),
        HumanoidClip.AimRifle => new("AimRifle", 1.6f, true, AimRifle),
        HumanoidClip.TrickDiveRoll => new("TrickDiveRoll", 0.9f, false, DiveRoll),
        HumanoidClip.TrickKneeSlide => new("TrickKneeSlide", 0.8f, false, KneeSlide),
        HumanoidClip.TrickJump => new("TrickJump", 0.8f, false, Jump),
        HumanoidClip.Dance1 => new("Dance1", 1.2f, true, DanceCheer),
        HumanoidClip.Dance2 => new("Dance2", 1.6f, true, DanceSway),
        HumanoidClip.Dance3 => new("Dance3", 1.6f, true, DanceDisco),
        HumanoidClip.Dance4 => new("Dance4", 1.6f, true, DanceRobot),
        HumanoidClip.Dance5 => new("Dance5", 1.0f, true, DanceChicken),
        HumanoidClip.HitReaction => new("HitReaction", 0.45f, false, HitReaction),
        HumanoidClip.AxeIdle => new("AxeIdle", 2f, true, AxeIdle),
        HumanoidClip.AxeRun => new("AxeRun", RunLength, true, AxeRun),
        HumanoidClip.AxeSwingOverhead => new("AxeSwingOverhead", 1.0f, false, AxeSwingOverhead),
        HumanoidClip.AxeSwingSide => new("AxeSwingSide", 1.0f, false, AxeSwingSide),
        HumanoidClip.AxeSwingRising => new("AxeSwingRising", 0.9f, false, AxeSwingRising),
        HumanoidClip.HostageFear => new("HostageFear", 1.2f, true, HostageFear),
        HumanoidClip.HostageCheer => new("HostageCheer", 0.8f, true, HostageCheer),
        HumanoidClip.StoreDance => new("StoreDance", 2f, true, StoreDance),
        _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "unknown humanoid clip"),
    };

    /// <summary>Seconds into a swing clip at which the blade lands (where the impact event belongs); null for other clips.</summary>
    public static float? ImpactTime(HumanoidClip clip) => clip switch
    {
        HumanoidClip.AxeSwingOverhead => 0.45f,
        HumanoidClip.AxeSwingSide => 0.5f,
        HumanoidClip.AxeSwingRising => 0.42f,
        _ => null,
    };

    /// <summary>A copy of <paramref name="clip"/> with its pose mirrored left to right (and its events).</summary>
    public static AnimationClip Mirrored(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var m = new AnimationClip(name ?? clip.Name, clip.Length, clip.Loop, (t, pose) =>
        {
            clip.Sample(t, pose);
            PoseKit.Mirror(pose);
        });
        foreach (var e in clip.Events) m.AddEvent(e.Time, e.Function, e.Parameter);
        return m;
    }

    /// <summary>All clip kinds, in order.</summary>
    public static IReadOnlyList<HumanoidClip> All { get; } = Enum.GetValues<HumanoidClip>();
}
