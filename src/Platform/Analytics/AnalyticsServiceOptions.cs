using QX.Engine;

namespace QX.Platform.Analytics;

/// <summary>What every analytics service is started with.</summary>
public sealed record AnalyticsServiceOptions
{
    /// <summary>A stream past this size is moved aside and a new file begun.</summary>
    public const long DefaultMaxFileBytes = 10L * 1024 * 1024;

    /// <summary>How many moved-aside files of a stream are kept.</summary>
    public const int DefaultRotatedFilesKept = 3;

    /// <summary>How many of its latest events a service keeps in memory.</summary>
    public const int DefaultEventsKeptInMemory = 10_000;

    /// <summary>The folder whose analytics/ sub-folder holds the streams; null or empty keeps them in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>How long after its start call the service takes to become ready; what is sent meanwhile waits.</summary>
    public TimeSpan StartupDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Event times and the start-up delay are read from this clock.</summary>
    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Seeds what a service makes up (session and install ids); null draws one.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Where problems are told, one line each; the first of each kind only.</summary>
    public Action<string> Log { get; init; } = static _ => { };

    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;
    public int RotatedFilesKept { get; init; } = DefaultRotatedFilesKept;
    public int EventsKeptInMemory { get; init; } = DefaultEventsKeptInMemory;

    /// <summary>The stream file of <paramref name="service"/>, or null when streams stay in memory.</summary>
    public string? StreamPath(string service) =>
        string.IsNullOrEmpty(DataFolder) ? null : Path.Combine(DataFolder, AnalyticsStreams.FolderName, service + AnalyticsStreams.Extension);
}
