using System.Globalization;

namespace QX.Platform.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// The game-analytics stand-in: design events (an id of up to five colon-separated parts, an optional value),
/// progression events, three custom dimensions whose allowed values are configured before start, and error reports
/// limited by an allowance. Events carry the current custom dimension 01 once it is set, as the real service does.
/// </summary>
public sealed class GameAnalyticsService : AnalyticsService
{
    public const string ServiceName = "game-analytics";
    public const int MaxEventIdParts = 5;
    public const int MaxEventIdPartLength = 64;
    public const int MaxProgressionLength = 64;
    public const int MaxCustomDimensionValues = 20;
    public const int MaxCustomDimensionValueLength = 32;
    public const int MaxErrorMessageLength = 8192;
    public const int DefaultMaxAllowedErrorEvents = 10;
    public const string EventIdCharacters = "letters, digits, space and - _ . ( ) ! ?";

    /// <summary>One part of a design-event id, a progression or a dimension value.</summary>
    public static readonly EventRules PartRules = new()
    {
        MaxNameLength = MaxEventIdPartLength,
        NameCharacter = static c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '(' or ')' or '!' or '?',
        NameCharactersText = EventIdCharacters,
        MaxParameters = 0,
        MaxKeyLength = 0,
        MaxStringValueLength = 0,
    };

    private readonly IReadOnlyList<string>[] _dimensions = [[], [], []];
    private string _dimension01 = "";
    private int _errorAllowance = DefaultMaxAllowedErrorEvents;
    private bool _initialized;

    public GameAnalyticsService(AnalyticsServiceOptions? options = null) : base(ServiceName, options) { }

    public bool IsInitialized => Volatile.Read(ref _initialized);

    /// <summary>How many error reports are still accepted.</summary>
    public int MaxAllowedErrorEvents
    {
        get => Volatile.Read(ref _errorAllowance);
        set => Volatile.Write(ref _errorAllowance, Math.Max(0, value));
    }

    /// <summary>The allowed values of custom dimension <paramref name="slot"/> (1..3).</summary>
    public IReadOnlyList<string> AvailableCustomDimensions(int slot) => _dimensions[CheckSlot(slot)];

    public string CustomDimension01 => Volatile.Read(ref _dimension01);

    /// <summary>Sets the allowed values of dimension <paramref name="slot"/>; too many or malformed values are refused.</summary>
    public void ConfigureAvailableCustomDimensions(int slot, IReadOnlyList<string>? values)
    {
        int index = CheckSlot(slot);
        var kept = new List<string>();
        foreach (string value in values ?? [])
        {
            if (kept.Count >= MaxCustomDimensionValues)
            {
                Report(AnalyticsProblemKind.DimensionValues, $"custom dimension 0{slot}: more than {MaxCustomDimensionValues} allowed values; '{value}' and the ones after it were left out");
                break;
            }
            if (string.IsNullOrEmpty(value) || value.Length > MaxCustomDimensionValueLength || !value.All(PartRules.NameCharacter))
            {
                Report(AnalyticsProblemKind.DimensionValues, $"custom dimension 0{slot} value '{value}' is not 1..{MaxCustomDimensionValueLength} of {EventIdCharacters}; it was left out");
                continue;
            }
            kept.Add(value);
        }
        _dimensions[index] = kept;
    }

    /// <summary>Starts the service: ready after the start-up delay, when its session begins. Only the first call counts.</summary>
    public void Initialize()
    {
        if (Interlocked.Exchange(ref _initialized, true)) return;
        string session = Random.NextUInt().ToString("x8", CultureInfo.InvariantCulture) + Random.NextUInt().ToString("x8", CultureInfo.InvariantCulture);
        Send("session_start", [new("session", session)]);
        BeginStartUp();
    }

    /// <summary>Sets dimension 01 to one of its allowed values (the empty text clears it); any other value is refused.</summary>
    public void SetCustomDimension01(string? value)
    {
        value ??= "";
        if (value.Length > 0 && !_dimensions[0].Contains(value))
        {
            Report(AnalyticsProblemKind.DimensionValueNotAllowed, $"custom dimension 01 value '{value}' is not among its allowed values ({string.Join(", ", _dimensions[0])}); the dimension keeps '{CustomDimension01}'");
            return;
        }
        Volatile.Write(ref _dimension01, value);
        Send("custom_dimension01", [new("value", value)]);
    }

    public void NewDesignEvent(string? eventId, float? value = null)
    {
        if (!CheckEventId(eventId)) return;
        var parameters = new List<KeyValuePair<string, object?>>();
        if (value is { } v)
        {
            if (!float.IsFinite(v))
            {
                Report(AnalyticsProblemKind.ValueNotFinite, $"design event '{eventId}' has the value {v}; the event was not sent");
                return;
            }
            AnalyticsEvent.TryNormalise(v, out object? d);
            parameters.Add(new("value", d));
        }
        AddDimension(parameters);
        Send(eventId!, parameters);
    }

    public void NewProgressionEvent(ProgressionStatus status, string? progression01)
    {
        if (!PartRules.CheckName(this, progression01, "progression")) return;
        List<KeyValuePair<string, object?>> parameters =
            [new("status", status.ToString().ToLowerInvariant()), new("progression01", progression01)];
        AddDimension(parameters);
        Send("progression", parameters);
    }

    /// <summary>An error report, while the allowance lasts; an over-long message or trace is cut to the limit.</summary>
    public void NewErrorEvent(string? message, string? stackTrace)
    {
        while (true)
        {
            int left = MaxAllowedErrorEvents;
            if (left <= 0)
            {
                Report(AnalyticsProblemKind.ErrorAllowanceUsed, "the error-report allowance is used up; further error reports are not sent");
                return;
            }
            if (Interlocked.CompareExchange(ref _errorAllowance, left - 1, left) == left) break;
        }
        Send("error", [new("severity", "error"), new("message", Cut(message ?? "", "message")), new("stack", Cut(stackTrace ?? "", "stack trace"))]);
    }

    private string Cut(string text, string what)
    {
        if (text.Length <= MaxErrorMessageLength) return text;
        Report(AnalyticsProblemKind.MessageTooLong, $"an error report's {what} of {text.Length} characters was cut to {MaxErrorMessageLength}");
        return text[..MaxErrorMessageLength];
    }

    private bool CheckEventId(string? eventId)
    {
        if (string.IsNullOrEmpty(eventId)) return PartRules.CheckName(this, eventId, "design event id");
        string[] parts = eventId.Split(':');
        if (parts.Length > MaxEventIdParts)
        {
            Report(AnalyticsProblemKind.NameParts, $"design event id '{eventId}' has {parts.Length} parts, over the limit of {MaxEventIdParts}; the event was not sent");
            return false;
        }
        foreach (string part in parts)
            if (!PartRules.CheckName(this, part, $"part '{part}' of design event id '{eventId}'")) return false;
        return true;
    }

    private void AddDimension(List<KeyValuePair<string, object?>> parameters)
    {
        if (CustomDimension01 is { Length: > 0 } d) parameters.Add(new("custom01", d));
    }

    private static int CheckSlot(int slot) =>
        slot is >= 1 and <= 3 ? slot - 1 : throw new ArgumentOutOfRangeException(nameof(slot), slot, "custom dimensions are 1, 2 and 3");
}
