namespace QX.Platform.Analytics;

/// <summary>
/// The limits a service of one kind puts on event names and parameters. A name that breaks them refuses the whole
/// event; a parameter that breaks them is left out and the rest of the event goes on, as the real services do.
/// </summary>
public sealed record EventRules
{
    public required int MaxNameLength { get; init; }
    /// <summary>The characters a name may hold; the first character may be held to a narrower set.</summary>
    public required Func<char, bool> NameCharacter { get; init; }
    public Func<char, bool>? FirstNameCharacter { get; init; }
    public string NameCharactersText { get; init; } = "";
    public IReadOnlyList<string> ReservedPrefixes { get; init; } = [];
    public required int MaxParameters { get; init; }
    public required int MaxKeyLength { get; init; }
    public required int MaxStringValueLength { get; init; }
    /// <summary>Keys follow the name's characters when set.</summary>
    public bool KeysFollowNameCharacters { get; init; } = true;

    public static bool IsWordCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>Limits on lengths and counts only: names and keys may hold any character but control characters.</summary>
    public static EventRules LengthsOnly(int maxNameLength, int maxParameters, int maxKeyLength, int maxStringValueLength) => new()
    {
        MaxNameLength = maxNameLength,
        NameCharacter = static c => !char.IsControl(c),
        NameCharactersText = "any but control characters",
        KeysFollowNameCharacters = false,
        MaxParameters = maxParameters,
        MaxKeyLength = maxKeyLength,
        MaxStringValueLength = maxStringValueLength,
    };

    /// <summary>Checks an event name; false (and the problem reported to <paramref name="service"/>) when it is refused.</summary>
    public bool CheckName(AnalyticsService service, string? name, string what = "event name")
    {
        ArgumentNullException.ThrowIfNull(service);
        if (CheckText(name, MaxNameLength, true, what) is not { } problem) return true;
        service.Report(problem.Kind, $"{problem.Detail}; the event was not sent");
        return false;
    }

    /// <summary>The parameters that pass, in order, each value normalised (<see cref="AnalyticsEvent.TryNormalise"/>); each refused one is reported.</summary>
    public List<KeyValuePair<string, object?>> CheckParameters<TValue>(AnalyticsService service, string eventName,
        IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        ArgumentNullException.ThrowIfNull(service);
        var kept = new List<KeyValuePair<string, object?>>();
        if (parameters is null) return kept;
        int dropped = 0;
        foreach (var (key, value) in parameters)
        {
            if (CheckText(key, MaxKeyLength, KeysFollowNameCharacters, "parameter key") is { } problem)
            {
                service.Report(AsKeyProblem(problem.Kind), $"'{eventName}': {problem.Detail}; the parameter was left out");
                continue;
            }
            if (!AnalyticsEvent.TryNormalise(value, out object? v))
            {
                service.Report(AnalyticsProblemKind.ValueType, $"'{eventName}': parameter '{key}' has a value of type {(value is null ? "null" : value.GetType().Name)}, which the service does not take; the parameter was left out");
                continue;
            }
            if (v is double d && !double.IsFinite(d))
            {
                service.Report(AnalyticsProblemKind.ValueNotFinite, $"'{eventName}': parameter '{key}' is {d}; the parameter was left out");
                continue;
            }
            if (v is string s && s.Length > MaxStringValueLength)
            {
                service.Report(AnalyticsProblemKind.ValueTooLong, $"'{eventName}': parameter '{key}' is {s.Length} characters long, over the limit of {MaxStringValueLength}; the parameter was left out");
                continue;
            }
            if (kept.Count >= MaxParameters)
            {
                dropped++;
                continue;
            }
            kept.Add(new(key, v));
        }
        if (dropped > 0)
            service.Report(AnalyticsProblemKind.TooManyParameters, $"'{eventName}' has {MaxParameters + dropped} parameters, over the limit of {MaxParameters}; the last {dropped} were left out");
        return kept;
    }

    private static AnalyticsProblemKind AsKeyProblem(AnalyticsProblemKind kind) => kind switch
    {
        AnalyticsProblemKind.NameEmpty => AnalyticsProblemKind.KeyEmpty,
        AnalyticsProblemKind.NameTooLong => AnalyticsProblemKind.KeyTooLong,
        AnalyticsProblemKind.NameCharacters => AnalyticsProblemKind.KeyCharacters,
        _ => kind,
    };

    private (AnalyticsProblemKind Kind, string Detail)? CheckText(string? text, int maxLength, bool checkCharacters, string what)
    {
        if (string.IsNullOrEmpty(text)) return (AnalyticsProblemKind.NameEmpty, $"an empty {what}");
        if (text.Length > maxLength) return (AnalyticsProblemKind.NameTooLong, $"{what} '{text}' is {text.Length} characters long, over the limit of {maxLength}");
        foreach (string prefix in ReservedPrefixes)
            if (text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return (AnalyticsProblemKind.ReservedPrefix, $"{what} '{text}' begins with \"{prefix}\", which the service keeps for its own");
        if (checkCharacters)
        {
            for (int i = 0; i < text.Length; i++)
            {
                bool ok = i == 0 && FirstNameCharacter is { } first ? first(text[0]) : NameCharacter(text[i]);
                if (!ok) return (AnalyticsProblemKind.NameCharacters, $"{what} '{text}' holds '{text[i]}' at {i}; allowed: {NameCharactersText}");
            }
        }
        else
        {
            foreach (char c in text)
                if (char.IsControl(c)) return (AnalyticsProblemKind.NameCharacters, $"{what} '{text}' holds a control character");
        }
        return null;
    }
}
