/*
 * Turns text into changes on an immutable AdsSettings record, with one key table serving both the
 * JSON file and the command line. ReadFile reduces each JSON value to text and ApplyOption splits
 * its text at the equals sign; both then go through ApplyPair, which finds the key's row and runs
 * its parser. Parsers return null for a refusal and leave the reason in an out parameter, and each
 * caller on the way up puts its own context in front: key, then option or file name. No state is
 * kept between calls, so callers must carry the returned settings forward.
 */
using System.Globalization;
using System.Text.Json;

namespace QX.Platform.Ads;

/// <summary>
/// Reads the network's knobs from ads.json (an object of KEY: value) and from KEY=VALUE texts of the command line.
/// Every refusal names its source (the file or the option), the key and the reason; a refused value keeps its default.
/// </summary>
public static class AdsSettingsReader
{
    public const string FileName = "ads.json";
    public const string Option = "--ads";
    private const double MaxSeconds = 600;

    /// <summary>
    /// Returns a changed copy, or null when the value is refused; the settings passed in stay as
    /// they were, which lets a caller keep them after a refusal.
    /// </summary>
    private delegate AdsSettings? Apply(AdsSettings s, string value, out string reason);

    /// <summary>
    /// A key exists by having a row here: lookup, Keys and the unknown-key message all read this
    /// table. The pattern "is { } x" tests for null only, so parsed values such as 0, false or no
    /// callbacks still count as accepted.
    /// </summary>
    private static readonly (string Key, Apply Apply)[] s_keys =
    [
        ("seed", (AdsSettings s, string v, out string r) => ULong(v, out r) is { } x ? s with { Seed = x } : null),
        ("consent", (AdsSettings s, string v, out string r) => Consent(v, out r) is { } x ? s with { Consent = x } : null),
        ("fill", (AdsSettings s, string v, out string r) => Share(v, out r) is { } x ? s with { Fill = x } : null),
        ("banner_fill", (AdsSettings s, string v, out string r) => Share(v, out r) is { } x ? s with { BannerFill = x } : null),
        ("interstitial_fill", (AdsSettings s, string v, out string r) => Share(v, out r) is { } x ? s with { InterstitialFill = x } : null),
        ("rewarded_fill", (AdsSettings s, string v, out string r) => Share(v, out r) is { } x ? s with { RewardedFill = x } : null),
        ("load_fail", (AdsSettings s, string v, out string r) => Share(v, out r) is { } x ? s with { LoadFailRate = x } : null),
        ("display_fail", (AdsSettings s, string v, out string r) => Share(v, out r) is { } x ? s with { DisplayFailRate = x } : null),
        ("init_latency", (AdsSettings s, string v, out string r) => Range(v, out r) is { } x ? s with { InitLatency = x } : null),
        ("load_latency", (AdsSettings s, string v, out string r) => Range(v, out r) is { } x ? s with { LoadLatency = x } : null),
        ("display_latency", (AdsSettings s, string v, out string r) => Range(v, out r) is { } x ? s with { DisplayLatency = x } : null),
        ("banner_refresh", (AdsSettings s, string v, out string r) => Seconds(v, 1, MaxSeconds, out r) is { } x ? s with { BannerRefresh = x } : null),
        ("interstitial_close_after", (AdsSettings s, string v, out string r) => Seconds(v, 0, 60, out r) is { } x ? s with { InterstitialCloseAfter = x } : null),
        ("video_seconds", (AdsSettings s, string v, out string r) => Seconds(v, 1, 120, out r) is { } x ? s with { VideoSeconds = x } : null),
        ("reward_timing", (AdsSettings s, string v, out string r) => Timing(v, out r) is { } x ? s with { RewardTiming = x } : null),
        ("reward_gap", (AdsSettings s, string v, out string r) => Seconds(v, 0, 1, out r) is { } x ? s with { RewardGap = x } : null),
        ("twice", (AdsSettings s, string v, out string r) => Callbacks(v, out r) is { } x ? s with { Twice = x } : null),
        ("never_ends", (AdsSettings s, string v, out string r) => Bool(v, out r) is { } x ? s with { NeverEnds = x } : null),
    ];

    public static IEnumerable<string> Keys => s_keys.Select(k => k.Key);

    /// <summary>Applies one KEY=VALUE; null and the reason ("KEY: why") when refused.</summary>
    public static AdsSettings? ApplyPair(AdsSettings settings, string key, string value, out string problem)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var (name, apply) in s_keys)
        {
            // Keys match exactly, case included, so "Fill" is reported as unknown.
            if (!string.Equals(name, key, StringComparison.Ordinal)) continue;
            // Trimming here covers both sources, so the parsers need not allow for outer spaces.
            var next = apply(settings, value.Trim(), out string reason);
            // Parsers fill in their reason before they know the outcome, so it means something
            // only when the result is null; success reports an empty text instead.
            problem = next is null ? $"{key}: {reason}" : "";
            return next;
        }
        problem = $"{key}: unknown key (known: {string.Join(", ", Keys)})";
        return null;
    }

    /// <summary>Checks one command-line value; the problem names the option, the key and the reason, or null when good.</summary>
    public static string? CheckOption(string text) => ApplyOption(new AdsSettings(), text, out string problem) is null ? problem : null;

    /// <summary>Applies one --ads KEY=VALUE; null and the problem when refused.</summary>
    public static AdsSettings? ApplyOption(AdsSettings settings, string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        // Covers both a missing equals sign (-1) and an empty key (0, as in "=5"). Only the first
        // sign splits, so "a=b=c" has the value "b=c".
        if (eq <= 0)
        {
            problem = $"{Option}: expected KEY=VALUE, got '{text}'";
            return null;
        }
        var next = ApplyPair(settings, text[..eq].Trim(), text[(eq + 1)..], out string reason);
        problem = next is null ? $"{Option}: {reason}" : "";
        return next;
    }

    /// <summary>
    /// Reads the settings file of <paramref name="path"/> over <paramref name="settings"/>. A missing file is no
    /// problem; every refused value is listed (file, key, reason) and keeps what it had, and a file that is not a JSON
    /// object changes nothing.
    /// </summary>
    public static AdsSettings ReadFile(string path, AdsSettings settings, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(problems);
        if (!File.Exists(path)) return settings;
        string name = Path.GetFileName(path);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{name}: expected an object of KEY: value, got {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}");
                return settings;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The name is recorded before its value is looked at, so the first occurrence
                // counts even if it is refused, and later ones are only reported.
                if (!seen.Add(p.Name))
                {
                    problems.Add($"{name}: {p.Name}: given twice");
                    continue;
                }
                // Numbers pass on as written, so a large seed keeps all its digits instead of
                // being rounded through a double. Null, arrays and objects have no text form here
                // and are refused below.
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text is null)
                {
                    problems.Add($"{name}: {p.Name}: expected a number, a text or true/false, got {p.Value.ValueKind.ToString().ToLowerInvariant()}");
                    continue;
                }
                // Accepted values build up in settings, so a refusal costs only its own key and
                // the loop goes on.
                if (ApplyPair(settings, p.Name, text, out string reason) is { } next) settings = next;
                else problems.Add($"{name}: {reason}");
            }
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the + 1. Parse goes through the whole text before
            // the loop starts, so a syntax error even on the last line leaves the settings
            // untouched.
            problems.Add($"{name}: not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message.Split('.')[0]}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{name}: cannot be read: {ex.Message}");
        }
        return settings;
    }

    private static ulong? ULong(string v, out string reason)
    {
        reason = $"expected a whole number ≥ 0, got '{v}'";
        // NumberStyles.None takes digits only, so "-1", "+1" and "1,000" are refused, as is a
        // number too large for a ulong.
        return ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong x) ? x : null;
    }

    private static double? Number(string v, double min, double max, string expected, out string reason)
    {
        reason = $"expected {expected}, got '{v}'";
        // Both bounds are included. Exponents are allowed but group separators are not, so "1e-1"
        // is 0.1 while "0,5" is refused whatever the machine's culture. IsFinite turns away NaN
        // and infinities.
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && double.IsFinite(x) && x >= min && x <= max ? x : null;
    }

    private static double? Share(string v, out string reason) => Number(v, 0, 1, "a share 0..1", out reason);

    private static double? Seconds(string v, double min, double max, out string reason) =>
        Number(v, min, max, string.Create(CultureInfo.InvariantCulture, $"seconds {min}..{max}"), out reason);

    private static SecondsRange? Range(string v, out string reason)
    {
        reason = $"expected seconds 0..{MaxSeconds} or MIN-MAX, got '{v}'";
        // A single number is tried first, so the dash in "1e-1" is read as part of an exponent and
        // not as a separator; "2" becomes the range 2 to 2. The "x" goes into a reason that is
        // thrown away.
        if (Number(v, 0, MaxSeconds, "x", out _) is { } one) return new SecondsRange(one);
        // The search skips the first character, so a leading minus is not taken for the separator:
        // "-5" finds no dash and is refused. For "0.5-1.5" the dash is at 3, giving 0.5 and 1.5.
        // The length test keeps the start index within an empty text.
        int dash = v.IndexOf('-', 1 < v.Length ? 1 : 0);
        if (dash < 0) return null;
        if (Number(v[..dash], 0, MaxSeconds, "x", out _) is { } lo && Number(v[(dash + 1)..], 0, MaxSeconds, "x", out _) is { } hi)
        {
            if (lo <= hi) return new SecondsRange(lo, hi);
            // Both ends are good numbers here, so "3-1" gets a reason about their order in place
            // of the general one.
            reason = $"MIN must not exceed MAX, got '{v}'";
        }
        return null;
    }

    private static ConsentDialogState? Consent(string v, out string reason)
    {
        reason = $"expected unknown, applies or does_not_apply, got '{v}'";
        return v switch
        {
            "unknown" => ConsentDialogState.Unknown,
            "applies" => ConsentDialogState.Applies,
            "does_not_apply" => ConsentDialogState.DoesNotApply,
            _ => null,
        };
    }

    private static RewardTiming? Timing(string v, out string reason)
    {
        reason = $"expected complete, before_hidden or after_hidden, got '{v}'";
        return v switch
        {
            "complete" => RewardTiming.Complete,
            "before_hidden" => RewardTiming.BeforeHidden,
            "after_hidden" => RewardTiming.AfterHidden,
            _ => null,
        };
    }

    private static bool? Bool(string v, out string reason)
    {
        reason = $"expected true or false, got '{v}'";
        // Only these lower-case spellings count; JSON true and false reach this point already
        // turned into them.
        return v switch { "true" => true, "false" => false, _ => null };
    }

    /// <summary>
    /// Serves as both the accepted names and the list shown in a refusal, so a callback added here
    /// is parsed and advertised together.
    /// </summary>
    internal static readonly (string Name, AdCallback Callback)[] CallbackNames =
    [
        ("initialised", AdCallback.Initialised), ("loaded", AdCallback.Loaded), ("load_failed", AdCallback.LoadFailed),
        ("display_failed", AdCallback.DisplayFailed), ("displayed", AdCallback.Displayed), ("clicked", AdCallback.Clicked),
        ("hidden", AdCallback.Hidden), ("reward", AdCallback.Reward), ("banner_loaded", AdCallback.BannerLoaded),
        ("banner_load_failed", AdCallback.BannerLoadFailed),
    ];

    private static AdCallback? Callbacks(string v, out string reason)
    {
        reason = "";
        // An empty value is a valid way to ask for no callbacks; None is not null, so the caller
        // takes it as accepted.
        if (v is "none" or "") return AdCallback.None;
        var set = AdCallback.None;
        // Empty parts are kept, so "loaded,,hidden" is refused with an empty part named in the
        // reason.
        foreach (string part in v.Split(',', StringSplitOptions.TrimEntries))
        {
            var found = CallbackNames.FirstOrDefault(c => c.Name == part);
            // With no match FirstOrDefault gives a default tuple, whose Name is null; the Callback
            // alone could not tell that apart from a real entry. One unknown name refuses the
            // whole list.
            if (found.Name is null)
            {
                reason = $"expected none or a comma list of {string.Join(", ", CallbackNames.Select(c => c.Name))}, got '{part}'";
                return null;
            }
            // Flags are joined, so "loaded,hidden" sets both, and naming one twice changes
            // nothing.
            set |= found.Callback;
        }
        return set;
    }
}
