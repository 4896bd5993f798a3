namespace QX.Platform.Analytics;

/// <summary>
/// The social app-events stand-in: an initialisation that reports back once the service is ready, on its own
/// thread; activate-app; named app events with an optional value to sum and a parameter dictionary; user properties;
/// and the social-app ids of its settings.
/// </summary>
public sealed class AppEventsService : AnalyticsService
{
    public const string ServiceName = "app-events";
    public const int MaxEventNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxKeyLength = 40;
    public const int MaxValueLength = 100;
    public const int MaxUserProperties = 100;
    public const string ReservedPrefix = "fb_";
    public const string ValueToSumKey = "_valueToSum";
    public const string ActivateAppEvent = "activate_app";
    public const string UserPropertiesEvent = "user_properties";

    public static readonly EventRules Rules = new()
    {
        MaxNameLength = MaxEventNameLength,
        FirstNameCharacter = EventRules.IsWordCharacter,
        NameCharacter = static c => EventRules.IsWordCharacter(c) || c is ' ' or '-',
        NameCharactersText = "letters, digits, _ (first), then also space and -",
        ReservedPrefixes = [ReservedPrefix],
        MaxParameters = MaxParameters,
        MaxKeyLength = MaxKeyLength,
        MaxStringValueLength = MaxValueLength,
    };

    public static readonly EventRules UserPropertyRules = Rules with { MaxParameters = MaxUserProperties };

    private readonly List<Action> _initCallbacks = [];
    private readonly object _initLock = new();
    private bool _initialized;

    public AppEventsService(AnalyticsServiceOptions? options = null, IReadOnlyList<string>? appIds = null) : base(ServiceName, options)
    {
        AppIds = [.. appIds ?? []];
        WhenReady = OnReady;
    }

    public IReadOnlyList<string> AppIds { get; }

    public bool IsInitialized => Volatile.Read(ref _initialized);

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the service's thread once it is ready.</summary>
    public void Init(Action? onComplete)
    {
        lock (_initLock)
        {
            if (!IsInitialized)
            {
                if (onComplete is not null) _initCallbacks.Add(onComplete);
                BeginStartUp();
                return;
            }
        }
        if (onComplete is not null) RunInOrder(onComplete);
    }

    private void OnReady()
    {
        Action[] callbacks;
        lock (_initLock)
        {
            Volatile.Write(ref _initialized, true);
            callbacks = [.. _initCallbacks];
            _initCallbacks.Clear();
        }
        foreach (var callback in callbacks)
        {
            try { callback(); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Report(AnalyticsProblemKind.CallbackFailed, $"the initialisation callback failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    public void ActivateApp() => Send(ActivateAppEvent, []);

    /// <summary>An app event; the dictionary is read during the call only.</summary>
    public void LogAppEvent(string? eventName, float? valueToSum, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        if (!Rules.CheckName(this, eventName)) return;
        var kept = Rules.CheckParameters(this, eventName!, parameters);
        if (valueToSum is { } v)
        {
            if (float.IsFinite(v))
            {
                AnalyticsEvent.TryNormalise(v, out object? d);
                kept.Insert(0, new(ValueToSumKey, d));
            }
            else Report(AnalyticsProblemKind.ValueNotFinite, $"'{eventName}': the value to sum is {v}; it was left out");
        }
        Send(eventName!, kept);
    }

    /// <summary>Replaces the user's properties; the dictionary is read during the call only.</summary>
    public void UpdateUserProperties(IEnumerable<KeyValuePair<string, string>>? properties) =>
        Send(UserPropertiesEvent, UserPropertyRules.CheckParameters(this, UserPropertiesEvent, properties));
}
