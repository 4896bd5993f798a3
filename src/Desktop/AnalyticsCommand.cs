/*
 * Defines two subcommands, one that prints recorded analytics events and one that writes events in
 * an endless loop. AddTo builds both and ties them to Run and Soak. Run picks a folder with
 * ChooseDataFolder, lets AnalyticsStreams read the files into one list of entries and one of
 * problems, and passes the sorted events to WriteTable, which formats them through Parameters,
 * Value and Printable. The table goes to output and complaints go to error, so the table can be
 * redirected alone. Soak goes the other way and sends events through an AnalyticsBinding of its
 * own.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QX.Engine;
using QX.Platform.Analytics;

namespace QX.Desktop;

/// <summary>
/// `analytics`: the analytics streams of a data folder as a table a person can read (time, service, event,
/// parameters), moved-aside files included, oldest first. A line that is not a whole event is reported with its file
/// and line number and the rest is still shown. Also the hidden `analytics-soak`, which writes events as fast as it
/// can until it is stopped (a kill during it must leave every stream whole).
/// </summary>
internal static class AnalyticsCommand
{
    /// <summary>
    /// Widest the event column may grow, in characters, the ellipsis of a shortened name included.
    /// </summary>
    private const int MaxEventColumn = 40;

    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "the data folder (default: as the game chooses it)", HelpName = "DIR" };
        // Validators run during parsing, so a refused folder is reported before Run is entered.
        dataDir.Validators.Add(r => CheckFolder(r));
        var service = new Option<string>("--service") { Description = $"one service only ({string.Join(", ", AnalyticsStreams.KnownServices)})", HelpName = "S" };
        var show = new Command("analytics", "print the analytics streams of the data folder as a table") { dataDir, service };
        show.SetAction(r => Run(r.GetValue(dataDir), r.GetValue(service), output, error));
        root.Subcommands.Add(show);

        var soakDir = new Option<string>("--data-dir") { HelpName = "DIR", Required = true };
        soakDir.Validators.Add(r => CheckFolder(r));
        var maxBytes = new Option<long?>("--max-bytes") { HelpName = "N" };
        var soak = new Command("analytics-soak", "developer: write analytics events in a tight loop until stopped") { soakDir, maxBytes };
        soak.Hidden = true;
        soak.SetAction(r => Soak(r.GetValue(soakDir)!, r.GetValue(maxBytes), output));
        root.Subcommands.Add(soak);
    }

    /// <summary>
    /// Checks the folder when exactly one value was given; a missing or repeated value is left for
    /// the parser and CommandLine.FirstProblem to report.
    /// </summary>
    private static void CheckFolder(System.CommandLine.Parsing.OptionResult r)
    {
        if (r.Tokens.Count == 1 && CommandLinePaths.CheckDataFolder(r.Tokens[0].Value) is { } problem) r.AddError($"--data-dir: {problem}");
    }

    /// <summary>The data folder the game would use, without making it.</summary>
    public static string ChooseDataFolder(string? explicitFolder)
    {
        // The order is the precedence: the option, then the environment variable, then the
        // platform's default. A blank option counts as not given, and relative paths are resolved
        // against the current directory.
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        if (Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is { Length: > 0 } fromEnv) return Path.GetFullPath(fromEnv);
        return Path.Combine(DataFolder.PlatformUserDataRoot(), DataFolder.AppFolderName);
    }

    /// <summary>
    /// Returns 0 when the streams were shown or there are none yet, 1 when the folder does not
    /// exist, and the usage error code for a service with no stream there. Skipped lines are
    /// reported but leave the result at 0.
    /// </summary>
    public static int Run(string? dataDir, string? service, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string folder = ChooseDataFolder(dataDir);
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"qx-shooter analytics: no data folder at {folder} (launch the game once, or name one with --data-dir)");
            return 1;
        }
        var present = AnalyticsStreams.ServicesIn(folder);
        // Comes before the empty check, so naming a service in a folder without streams is a usage
        // error, while naming none there is a normal result.
        if (service is not null && !present.Contains(service))
        {
            string there = present.Count > 0 ? $"streams there: {string.Join(", ", present)}" : "there are none yet";
            error.WriteLine($"qx-shooter analytics: --service: no stream '{service}' in {AnalyticsStreams.Folder(folder)}; {there}");
            return CommandLine.UsageError;
        }
        if (present.Count == 0)
        {
            output.WriteLine($"no analytics streams in {AnalyticsStreams.Folder(folder)} yet");
            return 0;
        }
        var entries = new List<StreamEntry>();
        var problems = new List<StreamProblem>();
        foreach (string s in service is null ? present : [service])
            foreach (string file in AnalyticsStreams.FilesOf(folder, s))
                AnalyticsStreams.Read(file, entries, problems);
        // OrderBy is stable, so events with equal times keep the order they were read in: service
        // by service, then file by file.
        WriteTable(output, entries.OrderBy(e => e.Event.Time).Select(e => e.Event).ToList());
        foreach (var p in problems)
            error.WriteLine($"qx-shooter analytics: {Path.GetRelativePath(folder, p.File)}:{p.Line}: {p.Problem} (line skipped)");
        return 0;
    }

    private static void WriteTable(TextWriter output, IReadOnlyList<AnalyticsEvent> events)
    {
        // Must come before the widths are worked out, because Max throws on an empty list.
        if (events.Count == 0)
        {
            output.WriteLine("(no events)");
            return;
        }
        int serviceWidth = Math.Max("service".Length, events.Max(e => e.Service.Length));
        // The column is at least as wide as its heading and at most MaxEventColumn: a longest name
        // of 12 gives 12, one of 55 gives 40.
        int eventWidth = Math.Min(MaxEventColumn, Math.Max("event".Length, events.Max(e => e.Name.Length)));
        const string timeFormat = "yyyy-MM-dd HH:mm:ss.fff";
        output.WriteLine($"{"time (UTC)".PadRight(timeFormat.Length)}  {"service".PadRight(serviceWidth)}  {"event".PadRight(eventWidth)}  parameters");
        foreach (var e in events)
        {
            // Leaves room for the ellipsis: at width 40, a name of 55 characters becomes its first
            // 39 and "…", which fills the column exactly.
            string name = e.Name.Length > eventWidth ? e.Name[..(eventWidth - 1)] + "…" : e.Name;
            // Printable swaps characters one for one, so the name keeps its length and the padding
            // still lines up.
            output.WriteLine($"{e.Time.ToString(timeFormat, CultureInfo.InvariantCulture)}  {e.Service.PadRight(serviceWidth)}  {Printable(name).PadRight(eventWidth)}  {Parameters(e)}");
        }
        output.WriteLine($"{events.Count} event{(events.Count == 1 ? "" : "s")}");
    }

    private static string Parameters(AnalyticsEvent e)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in e.Parameters)
        {
            // The equals sign is appended even for an empty key, so a non-zero length reliably
            // means that a pair is already there.
            if (text.Length > 0) text.Append(", ");
            text.Append(Printable(key)).Append('=').Append(Value(value));
        }
        return text.ToString();
    }

    /// <summary>
    /// Strings that are empty or would blur the "key=value, key=value" layout are written as JSON
    /// strings, so a b becomes "a b" while plain words stay bare. The bool arm gives lower-case
    /// words where ToString would give True, and numbers use the invariant culture, so 1.5 keeps
    /// its point on any machine.
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s when s.Length == 0 || s.Any(c => c is ' ' or ',' or '=' or '"' || char.IsControl(c)) =>
            JsonSerializer.Serialize(s, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }),
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Text from a file shown on the terminal: control characters never reach it as they are.</summary>
    private static string Printable(string text) => text.Any(char.IsControl) ? string.Concat(text.Select(c => char.IsControl(c) ? "\uFFFD" : c.ToString())) : text;

    /// <summary>Writes events to all four services through the game's interfaces, as fast as the disk takes them, until killed.</summary>
    private static int Soak(string dataDir, long? maxBytes, TextWriter output)
    {
        var options = new AnalyticsServiceOptions { DataFolder = Path.GetFullPath(dataDir), Log = Console.Error.WriteLine };
        // Zero or a negative limit is ignored, and the options keep their own default.
        if (maxBytes is > 0) options = options with { MaxFileBytes = maxBytes.Value };
        // The binding is used directly and not installed as the game's services. The zero delay
        // replaces the four separate startup delays. The loop below has no exit, so the using
        // takes effect only if an exception leaves it.
        using var binding = new AnalyticsBinding(options, ["1234567890"], TimeSpan.Zero);
        binding.GameAnalytics.ConfigureAvailableCustomDimensions01(["soak"]);
        binding.GameAnalytics.Initialize();
        binding.AppEvents.Init(() => { });
        binding.Attribution.InitSdk("soak-developer-key", null);
        binding.Attribution.StartSdk();
        foreach (var s in binding.Services) s.WaitUntilIdle(TimeSpan.FromSeconds(10));
        output.WriteLine("writing");
        // Flushed at once so that a process watching through a pipe learns that the writing has
        // begun.
        output.Flush();
        var parameters = new Dictionary<string, object>();
        var values = new Dictionary<string, string>();
        string filler = new('x', 90);
        for (long i = 0; ; i++)
        {
            // The same two dictionaries are refilled on every pass, so this relies on the services
            // having taken the contents before the next one.
            parameters.Clear();
            parameters["n"] = i;
            parameters["text"] = filler;
            values.Clear();
            values["n"] = i.ToString(CultureInfo.InvariantCulture);
            // The remainder limits the names to a hundred: pass 250 sends Soak:Event:50 with the
            // value 250.
            binding.GameAnalytics.NewDesignEvent("Soak:Event:" + (i % 100).ToString(CultureInfo.InvariantCulture), i);
            binding.AppEvents.LogAppEvent("Soak", null, parameters);
            binding.Attribution.SendEvent("soak", values);
            binding.AppMetrics.ReportEvent("soak", parameters);
            binding.AppMetrics.SendEventsBuffer();
            // keep the queues short: the loop is bounded by the disk, not by memory
            if (i % 200 == 199)
                foreach (var s in binding.Services) s.WaitUntilIdle(TimeSpan.FromSeconds(10));
        }
    }
}
