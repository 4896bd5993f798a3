/*
 * Turns a settings file and command-line options into one RemoteConfigSettings, gathering problems
 * in a list rather than stopping at the first bad key, so one run can report several. Read drives
 * the work: ReadFile folds each top-level property into the settings through the s_knobs table or
 * ReadValues, SplitOption then yields the pairs laid over the file's values, and a single problem
 * discards the lot. The small value parsers share one convention: they set the reason first, then
 * return null to refuse. Nothing is remembered between calls.
 */
using System.Globalization;
using System.Text.Json;
using QX.Platform.Ads;

namespace QX.Platform.RemoteConfig;

/// <summary>
/// Reads remote-config.json (an object with a "values" object of KEY: value and the service's knobs) and the
/// command line's --remote KEY=VALUE (which wins over the file's value of the same key). Any refusal names the file
/// or the option, the key and the reason, and refuses the whole configuration: a half-read set of values is not one
/// a studio published, so the service then serves nothing remote.
/// </summary>
public static class RemoteConfigReader
{
    public const string FileName = "remote-config.json";
    public const string Option = "--remote";
    public const string ValuesKey = "values";
    private const int MaxKeyLength = 256;
    /// <summary>
    /// 1,048,576 bytes; a file of exactly this size still passes. The refusal message shifts it
    /// right by 20 to print megabytes, so a limit that is not a whole number of megabytes would be
    /// misreported.
    /// </summary>
    private const long MaxFileBytes = 1 << 20;
    /// <summary>
    /// Inclusive upper bound for ready_after, game_timeout and both ends of latency; the messages
    /// print it as well.
    /// </summary>
    private const double MaxSeconds = 600;

    /// <summary>
    /// Returns a changed copy of the settings, or null to refuse. The reason is filled in even on
    /// success, so it means something only when the result is null.
    /// </summary>
    private delegate RemoteConfigSettings? Knob(RemoteConfigSettings s, JsonElement v, out string reason);

    /// <summary>
    /// One entry here makes a knob both accepted and listed among the known keys. The "is { } x"
    /// test rejects only null, so 0 and false count as given values.
    /// </summary>
    private static readonly (string Key, Knob Apply)[] s_knobs =
    [
        ("seed", (RemoteConfigSettings s, JsonElement v, out string r) => WholeNumber(v, out r) is { } x ? s with { Seed = x } : null),
        ("ready_after", (RemoteConfigSettings s, JsonElement v, out string r) => Seconds(v, out r) is { } x ? s with { ReadyAfter = x } : null),
        ("latency", (RemoteConfigSettings s, JsonElement v, out string r) => SecondsOrRange(v, out r) is { } x ? s with { Latency = x } : null),
        ("fail", (RemoteConfigSettings s, JsonElement v, out string r) => Bool(v, out r) is { } x ? s with { Fail = x } : null),
        ("fail_rate", (RemoteConfigSettings s, JsonElement v, out string r) => Share(v, out r) is { } x ? s with { FailRate = x } : null),
        ("error", (RemoteConfigSettings s, JsonElement v, out string r) => ErrorText(v, out r) is { } x ? s with { Error = x } : null),
        ("late", (RemoteConfigSettings s, JsonElement v, out string r) => Bool(v, out r) is { } x ? s with { Late = x } : null),
        ("game_timeout", (RemoteConfigSettings s, JsonElement v, out string r) => Seconds(v, out r) is { } x ? s with { GameTimeout = x } : null),
    ];

    /// <summary>The file's top-level keys: "values" and the knobs.</summary>
    public static IEnumerable<string> Keys => [ValuesKey, .. s_knobs.Select(k => k.Key)];

    /// <summary>
    /// The settings of <paramref name="dataFolder"/>'s file (none when missing) with <paramref name="options"/> over
    /// its values; without a seed of its own the service takes <paramref name="gameSeed"/>. On any refusal the
    /// result serves nothing and says why in <see cref="RemoteConfigSettings.Refusal"/>.
    /// </summary>
    public static RemoteConfigSettings Read(string? dataFolder, IReadOnlyList<string> options, ulong? gameSeed = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        var settings = string.IsNullOrEmpty(dataFolder) ? new RemoteConfigSettings() : ReadFile(Path.Combine(dataFolder, FileName), problems);
        // Copied because the settings expose their values read-only. Ordinal comparison keeps keys
        // that differ only in case apart.
        var values = new Dictionary<string, string>(settings.Values, StringComparer.Ordinal);
        foreach (string option in options)
        {
            // A repeated option replaces the earlier one, so A=1 followed by A=2 gives 2, whereas
            // a key repeated in the file is a problem.
            if (SplitOption(option, out string key, out string value) is { } problem) problems.Add(problem);
            else values[key] = value;
        }
        // Starts from fresh settings, so knobs that were read correctly are dropped too, and the
        // seed is the game's even if the file gave one.
        if (problems.Count > 0) return new RemoteConfigSettings { Refusal = string.Join("; ", problems), Seed = gameSeed };
        // Only a missing seed falls back to the game's; a seed of 0 in the file is kept.
        return settings with { Values = values, Seed = settings.Seed ?? gameSeed };
    }

    /// <summary>Checks one command-line value; the problem names the option, the key and the reason, or null when good.</summary>
    public static string? CheckOption(string text) => SplitOption(text, out _, out _);

    private static string? SplitOption(string text, out string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The first = splits, so A=b=c gives key A and value b=c. The key is trimmed but the value
        // is not, and KEY= is accepted with an empty value.
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        key = eq > 0 ? text[..eq].Trim() : "";
        value = eq > 0 ? text[(eq + 1)..] : "";
        if (eq <= 0) return $"{Option}: expected KEY=VALUE, got '{text}'";
        return KeyProblem(key) is { } reason ? $"{Option}: {reason}" : null;
    }

    /// <summary>Why <paramref name="key"/> cannot name a value, or null: letters, digits and _, not starting with a digit.</summary>
    public static string? KeyProblem(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The length test must come first, since key[0] would throw on an empty key.
        bool good = key.Length is > 0 and <= MaxKeyLength && !char.IsAsciiDigit(key[0])
            && key.All(static c => char.IsAsciiLetterOrDigit(c) || c == '_');
        return good ? null : $"'{key}': a key is 1..{MaxKeyLength} letters, digits and _, not starting with a digit";
    }

    /// <summary>Reads the file at <paramref name="path"/>; every problem is added (file, key, reason). A missing file is none.</summary>
    public static RemoteConfigSettings ReadFile(string path, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(problems);
        var settings = new RemoteConfigSettings();
        // The defaults come back with no problem added, so running without a file is normal and
        // not a refusal.
        if (!File.Exists(path)) return settings;
        string name = Path.GetFileName(path);
        try
        {
            // Checked before reading, so an oversized file is never loaded into memory.
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                problems.Add($"{name}: larger than {MaxFileBytes >> 20} MB");
                return settings;
            }
            // The elements are valid only until the document is disposed on leaving the try block,
            // so whatever goes into the settings must be copied out as strings or numbers.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{name}: expected an object with \"{ValuesKey}\" and knobs, got {Kind(doc.RootElement)}");
                return settings;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The JSON parser keeps repeated names, so this set has to catch them; the first
                // occurrence stands. For an unknown name Array.Find yields a default tuple, which
                // is why the knob test looks at Apply.
                if (!seen.Add(p.Name)) problems.Add($"{name}: {p.Name}: given twice");
                else if (p.Name == ValuesKey) settings = settings with { Values = ReadValues(name, p.Value, problems) };
                else if (Array.Find(s_knobs, k => k.Key == p.Name) is { Apply: not null } knob)
                {
                    if (knob.Apply(settings, p.Value, out string reason) is { } next) settings = next;
                    else problems.Add($"{name}: {p.Name}: {reason}");
                }
                else problems.Add($"{name}: {p.Name}: unknown key (known: {string.Join(", ", Keys)})");
            }
        }
        catch (JsonException ex)
        {
            // The exception counts lines from 0, hence the + 1. Cutting at the first full stop
            // drops the position details the parser appends to its message.
            problems.Add($"{name}: not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message.Split('.')[0]}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{name}: cannot be read: {ex.Message}");
        }
        // After a problem this may hold a partial result, so callers must look at the problems
        // list before using it.
        return settings;
    }

    private static Dictionary<string, string> ReadValues(string file, JsonElement values, List<string> problems)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (values.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{file}: {ValuesKey}: expected an object of KEY: value, got {Kind(values)}");
            return read;
        }
        foreach (var p in values.EnumerateObject())
        {
            string where = $"{file}: {ValuesKey}.{p.Name}";
            // Keys are checked before values. RawText gives null for a JSON null, an array or a
            // nested object, and each is refused; an empty text is not null and is kept.
            if (KeyProblem(p.Name) is { } bad) problems.Add($"{file}: {ValuesKey}: {bad}");
            else if (read.ContainsKey(p.Name)) problems.Add($"{where}: given twice");
            else if (RawText(p.Value) is { } text) read[p.Name] = text;
            else problems.Add($"{where}: expected a text, a number or true/false, got {Kind(p.Value)}");
        }
        return read;
    }

    /// <summary>A value as the service hands it over: a text as it stands, a number as written, true/false.</summary>
    private static string? RawText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };

    private static ulong? WholeNumber(JsonElement v, out string reason)
    {
        reason = $"expected a whole number ≥ 0, got {Kind(v)}";
        // The kind test comes first because TryGetUInt64 throws on anything but a number. It
        // returns false for -1, 1.5 or a number past the ulong range.
        return v.ValueKind == JsonValueKind.Number && v.TryGetUInt64(out ulong x) ? x : null;
    }

    private static double? Number(JsonElement v, double max, string expected, out string reason)
    {
        reason = $"expected {expected}, got {Kind(v)}";
        // Both bounds are inclusive: a share of 0 or 1 passes, 1.01 does not.
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double x) && double.IsFinite(x) && x >= 0 && x <= max ? x : null;
    }

    private static double? Seconds(JsonElement v, out string reason) =>
        Number(v, MaxSeconds, string.Create(CultureInfo.InvariantCulture, $"seconds 0..{MaxSeconds}"), out reason);

    private static double? Share(JsonElement v, out string reason) => Number(v, 1, "a share 0..1", out reason);

    private static SecondsRange? SecondsOrRange(JsonElement v, out string reason)
    {
        reason = string.Create(CultureInfo.InvariantCulture, $"expected seconds 0..{MaxSeconds} or a text \"MIN-MAX\", got {Kind(v)}");
        // The reason from Seconds is discarded because the one set above already names both
        // accepted forms.
        if (v.ValueKind == JsonValueKind.Number) return Seconds(v, out _) is { } one ? new SecondsRange(one) : null;
        if (v.ValueKind != JsonValueKind.String) return null;
        string text = v.GetString()!;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        // Refuses a text with no dash, such as "5", and one that starts with a dash. With "1-2-3"
        // the split is at the first dash, and "2-3" then fails to parse.
        if (dash <= 0) return null;
        if (!TrySeconds(text[..dash], out double lo) || !TrySeconds(text[(dash + 1)..], out double hi)) return null;
        // "0.2-0.6" gives 0.2 to 0.6 and "2-2" is allowed; "0.6-0.2" gets its own reason below,
        // since both its numbers are good.
        if (lo <= hi) return new SecondsRange(lo, hi);
        reason = $"MIN must not exceed MAX, got \"{text}\"";
        return null;
    }

    /// <summary>
    /// The style allows a decimal point but no exponent, so "1e2" is refused. The invariant culture
    /// keeps the point as the decimal mark on every machine, and trimming lets "0.2 - 0.6" through.
    /// </summary>
    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds <= MaxSeconds;

    private static bool? Bool(JsonElement v, out string reason)
    {
        reason = $"expected true or false, got {Kind(v)}";
        // Only the JSON literals count; the text "true" is refused.
        return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };
    }

    private static string? ErrorText(JsonElement v, out string reason)
    {
        reason = $"expected a text of 1..200 characters, got {Kind(v)}";
        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= 200 } text && !text.Any(char.IsControl) ? text : null;
    }
}
