using QX.Platform.Ads;

namespace QX.Platform.RemoteConfig;

/// <summary>
/// What the simulated remote-configuration service holds and how it behaves. The defaults behave like a healthy
/// service on a good connection; each knob can make it slow, failing or late. Read from remote-config.json and the
/// command line's --remote KEY=VALUE by <see cref="RemoteConfigReader"/>.
/// </summary>
public sealed record RemoteConfigSettings
{
    /// <summary>Seconds past the game's time-out at which a late answer arrives.</summary>
    public const double LateMargin = 2.0;

    /// <summary>The values the service holds, key to raw text, as a console would hand them over.</summary>
    public IReadOnlyDictionary<string, string> Values { get; init; } = new Dictionary<string, string>();

    /// <summary>Seed of the latency and failure draws; null draws a seed at start.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Seconds from start until the service reports ready.</summary>
    public double ReadyAfter { get; init; } = 0.8;

    /// <summary>Seconds a fetch from the network takes.</summary>
    public SecondsRange Latency { get; init; } = new(0.2, 0.6);

    /// <summary>Every fetch from the network fails with <see cref="Error"/>.</summary>
    public bool Fail { get; init; }

    /// <summary>Share of fetches from the network that fail with <see cref="Error"/> (0..1).</summary>
    public double FailRate { get; init; }

    public string Error { get; init; } = "the remote-configuration service cannot be reached";

    /// <summary>Every answer comes <see cref="LateMargin"/> seconds after <see cref="GameTimeout"/>.</summary>
    public bool Late { get; init; }

    /// <summary>How long the game waits for an answer, in seconds; the measure of a late answer.</summary>
    public double GameTimeout { get; init; } = 3.0;

    /// <summary>Why the configuration was refused; then the service serves nothing remote and every fetch fails.</summary>
    public string? Refusal { get; init; }

    /// <summary>The seconds an answer from the network takes, drawn from <paramref name="random"/>.</summary>
    public double DrawNetworkDelay(Random random) => Late ? GameTimeout + LateMargin : Latency.Draw(random);
}
