using System.Globalization;

namespace QX.Platform.Analytics;

/// <summary>An event read back from a stream file, with where it was read.</summary>
public sealed record StreamEntry(string File, int Line, AnalyticsEvent Event);

/// <summary>A line of a stream file that is not a whole event.</summary>
public sealed record StreamProblem(string File, int Line, string Problem);

/// <summary>
/// Reading the streams of a data folder back: which services have one, their files oldest first (the moved-aside
/// generations, the highest number first, then the current file), and every line as an event or a problem.
/// </summary>
public static class AnalyticsStreams
{
    public const string FolderName = "analytics";
    public const string Extension = ".jsonl";

    /// <summary>The services the stand-ins write, in the order they are shown.</summary>
    public static IReadOnlyList<string> KnownServices { get; } =
        [GameAnalyticsService.ServiceName, AppEventsService.ServiceName, AttributionService.ServiceName, AppMetricsService.ServiceName];

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The services with at least one stream file in <paramref name="dataFolder"/>, sorted by name.</summary>
    public static IReadOnlyList<string> ServicesIn(string dataFolder)
    {
        string folder = Folder(dataFolder);
        if (!Directory.Exists(folder)) return [];
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(folder, "*" + Extension))
            if (ServiceOf(Path.GetFileName(file)) is { } service) names.Add(service);
        return [.. names];
    }

    /// <summary>The stream files of <paramref name="service"/>, oldest first.</summary>
    public static IReadOnlyList<string> FilesOf(string dataFolder, string service)
    {
        string folder = Folder(dataFolder);
        if (!Directory.Exists(folder)) return [];
        var rotated = new List<(int Generation, string Path)>();
        foreach (string file in Directory.EnumerateFiles(folder, service + ".*" + Extension))
        {
            string middle = Path.GetFileName(file)[(service.Length + 1)..^Extension.Length];
            if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int g) && g > 0) rotated.Add((g, file));
        }
        rotated.Sort((a, b) => b.Generation.CompareTo(a.Generation));
        var files = rotated.ConvertAll(r => r.Path);
        string current = Path.Combine(folder, service + Extension);
        if (File.Exists(current)) files.Add(current);
        return files;
    }

    /// <summary>Every line of <paramref name="file"/>: events and problems, in file order. An empty line is skipped.</summary>
    public static void Read(string file, List<StreamEntry> entries, List<StreamProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(problems);
        string[] lines;
        bool endsWithBreak;
        try
        {
            string text = File.ReadAllText(file);
            endsWithBreak = text.Length == 0 || text[^1] == '\n';
            lines = text.Split('\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new StreamProblem(file, 0, $"cannot be read ({ex.Message})"));
            return;
        }
        int count = endsWithBreak ? lines.Length - 1 : lines.Length;
        for (int i = 0; i < count; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (AnalyticsEvent.Parse(line, out string problem) is { } e) entries.Add(new StreamEntry(file, i + 1, e));
            else problems.Add(new StreamProblem(file, i + 1, i == count - 1 && !endsWithBreak ? $"torn last line ({problem})" : problem));
        }
    }

    /// <summary>The service a stream file name belongs to ("x.jsonl" or "x.N.jsonl"), or null.</summary>
    private static string? ServiceOf(string fileName)
    {
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal)) return null;
        string stem = fileName[..^Extension.Length];
        int dot = stem.LastIndexOf('.');
        if (dot > 0 && int.TryParse(stem.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int g) && g > 0) stem = stem[..dot];
        return stem.Length > 0 ? stem : null;
    }
}
