using QX.Engine;
using QX.Platform.Analytics;

namespace QX.Platform.Tests.Analytics;

/// <summary>A temporary data folder, a hand-moved clock and the lines the services tell their log.</summary>
internal sealed class StreamFolder : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    public static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly List<string> _log = [];

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"qx-analytics-{Guid.NewGuid():N}");
    public ManualClock Clock { get; } = new(Start, TimeSpan.Zero);

    public IReadOnlyList<string> Log
    {
        get { lock (_log) return [.. _log]; }
    }

    public StreamFolder() => Directory.CreateDirectory(Path);

    public AnalyticsServiceOptions Options(double startupSeconds = 0) => new()
    {
        DataFolder = Path,
        Clock = Clock,
        Seed = 7,
        StartupDelay = TimeSpan.FromSeconds(startupSeconds),
        Log = line => { lock (_log) _log.Add(line); },
    };

    public string StreamFile(string service) => System.IO.Path.Combine(AnalyticsStreams.Folder(Path), service + AnalyticsStreams.Extension);

    /// <summary>Every event of <paramref name="service"/>'s files, oldest first; any line that is not an event fails the test.</summary>
    public List<AnalyticsEvent> ReadBack(string service)
    {
        var entries = new List<StreamEntry>();
        var problems = new List<StreamProblem>();
        foreach (string file in AnalyticsStreams.FilesOf(Path, service)) AnalyticsStreams.Read(file, entries, problems);
        Assert.Empty(problems);
        return entries.ConvertAll(e => e.Event);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a stray handle on a shared machine: the temp folder is cleared later */ }
    }
}
