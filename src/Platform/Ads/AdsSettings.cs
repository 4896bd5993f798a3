namespace QX.Platform.Ads;

/// <summary>A span of seconds; each use draws a time between its ends, both included.</summary>
public readonly record struct SecondsRange(double Min, double Max)
{
    public SecondsRange(double seconds) : this(seconds, seconds) { }

    public double Draw(Random random) => Min + (Max - Min) * random.NextDouble();

    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}-{Max}";
}

/// <summary>
/// Every knob of the simulated network. The defaults behave like a healthy network on a good connection; each knob
/// can make it slow, empty, failing or awkward. Read from ads.json and from --ads KEY=VALUE by <see cref="AdsSettingsReader"/>.
/// </summary>
public sealed record AdsSettings
{
    /// <summary>Seed of the network's random draws (latencies, fills, failures); null draws a seed at start.</summary>
    public ulong? Seed { get; init; }
    public ConsentDialogState Consent { get; init; } = ConsentDialogState.Unknown;

    /// <summary>Share of loads that a buyer fills (0..1); the format's own fill, when set, wins.</summary>
    public double Fill { get; init; } = 1.0;
    public double? BannerFill { get; init; }
    public double? InterstitialFill { get; init; }
    public double? RewardedFill { get; init; }
    /// <summary>Share of loads lost to a network error before the auction (0..1).</summary>
    public double LoadFailRate { get; init; }
    /// <summary>Share of shows of a ready ad that fail to display (0..1).</summary>
    public double DisplayFailRate { get; init; }

    public SecondsRange InitLatency { get; init; } = new(0.3, 0.8);
    public SecondsRange LoadLatency { get; init; } = new(0.5, 1.5);
    public SecondsRange DisplayLatency { get; init; } = new(0.05, 0.15);
    /// <summary>Seconds between banner reloads.</summary>
    public double BannerRefresh { get; init; } = 30.0;

    /// <summary>Seconds an interstitial plays before its close button appears.</summary>
    public double InterstitialCloseAfter { get; init; } = 3.0;
    /// <summary>Length of a rewarded video in seconds: it grants its reward only when watched to the end.</summary>
    public double VideoSeconds { get; init; } = 10.0;

    public RewardTiming RewardTiming { get; init; } = RewardTiming.Complete;
    /// <summary>Seconds between the reward and the hidden callback when the timing puts them side by side.</summary>
    public double RewardGap { get; init; } = 0.02;
    /// <summary>Callbacks raised twice in a row.</summary>
    public AdCallback Twice { get; init; }
    /// <summary>A full-screen ad closed by the player never reports that it was hidden.</summary>
    public bool NeverEnds { get; init; }

    public double FillOf(AdFormat format) => format switch
    {
        AdFormat.Banner => BannerFill ?? Fill,
        AdFormat.Interstitial => InterstitialFill ?? Fill,
        _ => RewardedFill ?? Fill,
    };
}
