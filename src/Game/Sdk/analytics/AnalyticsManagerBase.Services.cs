/*
 * Turns one game event into the form each outside service takes and hands it over, provided that
 * service is bound and its own switch or start-up flag lets it through. LogEvent feeds the social
 * service directly and game analytics through LogGameAnalyticsEvent, while app metrics and
 * attribution have their own entry points. The payload dictionaries are single instances, cleared
 * and refilled for each event, so a caller must fill and send one before asking for it again. In
 * the other direction, attribution callbacks are queued to the main thread, parsed there from JSON
 * and kept in ConversionData.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using QX.Engine;

namespace OmbrixSDKSlim;

// How one event reaches each service: the generic event, design events, app metrics, attribution.
public partial class AnalyticsManagerBase
{
    /// <summary>
    /// The generic event: an app event for the social service (its dictionary holds action → label, or category →
    /// action when the label is "None", then the parameters whose keys are new) and a design event for game analytics.
    /// </summary>
    public virtual void LogEvent(string i_EventCategory, string i_EventAction, string i_EventLabel, long i_Value, kv[]? i_FirebaseEventTypes)
    {
        // This check covers only the generic event; the other senders here can still report from
        // the editor if their service is bound.
        if (IsEditor) return;
        if (IsFacebookOn && AnalyticsSdks.AppEvents is { } social)
        {
            var dictionary = socialDictionary();
            // Category "Shop", action "Open" gives Shop → Open when the label is "None", and Open
            // → Sword when the label is "Sword".
            if (i_EventLabel == k_LabelNone) dictionary.TryAdd(i_EventCategory ?? "", i_EventAction ?? "");
            else dictionary.TryAdd(i_EventAction ?? "", i_EventLabel ?? "");
            if (i_FirebaseEventTypes is { Length: > 0 })
            {
                foreach (var parameter in i_FirebaseEventTypes)
                {
                    // ContainsKey throws on a null key, so that test comes first. A key already
                    // present keeps its earlier value, including the action or category entry
                    // added above.
                    if (parameter.key is null || dictionary.ContainsKey(parameter.key)) continue;
                    if (parameter.IsString) dictionary.Add(parameter.key, parameter.valueString ?? "");
                    else if (parameter.IsLong) dictionary.Add(parameter.key, parameter.valueLong);
                    else if (parameter.IsDouble) dictionary.Add(parameter.key, parameter.valueDouble);
                }
            }
            social.LogAppEvent(i_EventCategory ?? "", null, dictionary);
        }
        if (IsGameAnalyticsOn)
        {
            // The launch event ignores the caller's action, label and value. On the third launch
            // the name becomes LogAppLaunchEvent:GameLaunchCount:3, with the total attempts as its
            // value.
            if (i_EventCategory == k_AppLaunchCategory)
            {
                var storage = StorageData;
                LogGameAnalyticsEvent(k_AppLaunchCategory, "GameLaunchCount", storage.GameLaunchCount.ToString(CultureInfo.InvariantCulture),
                    storage.TotalAttempts, i_FirebaseEventTypes);
            }
            else LogGameAnalyticsEvent(i_EventCategory, i_EventAction, i_EventLabel, i_Value, i_FirebaseEventTypes);
        }
    }

    /// <summary>A design event named category:action:label (the parts that are given) with a value.</summary>
    public virtual void LogGameAnalyticsEvent(string? i_EventCategory, string? i_EventAction, string? i_EventLabel, float i_Value, kv[]? i_Params)
    {
        if (!IsGameAnalyticsOn || AnalyticsSdks.GameAnalytics is not { } ga) return;
        // A label counts only when there is an action too: "Shop", null, "Sword" is sent as just
        // "Shop".
        string name = i_EventAction is not null && i_EventLabel is not null ? i_EventCategory + ":" + i_EventAction + ":" + i_EventLabel
            : i_EventAction is not null ? i_EventCategory + ":" + i_EventAction
            : i_EventCategory ?? "";
        ga.NewDesignEvent(name, i_Value);
    }

    public virtual void LogGAException(string i_FuctionName, string i_ExMessage, string i_StackTrace)
    {
        if (!IsGameAnalyticsEnabled || AnalyticsSdks.GameAnalytics is not { } ga) return;
        // Each report raises the cap by five and uses one, so with the cap at 100 after start-up,
        // the first report makes it 105.
        ga.MaxAllowedErrorEvents += 5;
        ga.NewErrorEvent(i_FuctionName + " Error: " + i_ExMessage, i_StackTrace ?? "");
    }

    /// <summary>An app-metrics event: "level" first, then the pairs in order; sent at once.</summary>
    public virtual void LogAppMetricaEvent(string i_EventName, params ReadOnlySpan<(string Key, object Value)> i_KeyPairs)
    {
        m_AppMetricaParams.Clear();
        int level = CurrentLevel;
        // Storing an int as object allocates a box, so the old one is reused until the level
        // differs.
        if (m_AppMetricaLevelBox is not int boxed || boxed != level) m_AppMetricaLevelBox = level;
        // Added before the caller's pairs, so a pair keyed "level" is treated as a repeat and
        // cannot replace it.
        m_AppMetricaParams.Add("level", m_AppMetricaLevelBox);
        var logs = m_AppMetricaTupleLogs.Clear();
        foreach (var (key, value) in i_KeyPairs)
        {
            // a repeated key is the caller's mistake: say so and keep the first value rather than lose the event
            if (!m_AppMetricaParams.TryAdd(key, value))
            {
                Log.Error(Name + " : " + nameof(LogAppMetricaEvent) + "() event \"" + i_EventName + "\" repeats the key \"" + key + "\"");
                continue;
            }
            logs.AppendFormat(CultureInfo.InvariantCulture, " ({0}: {1}) ", key, value);
        }
        // Tested only now, so repeated keys are logged and AppMetricaTupleLogs is refreshed even
        // with no service bound.
        if (AnalyticsSdks.AppMetrics is not { } metrics) return;
        metrics.ReportEvent(i_EventName, m_AppMetricaParams);
        metrics.SendEventsBuffer();
    }

    /// <summary>An attribution event; dropped until the attribution service has been started.</summary>
    public void LogAppsFlyerEvent(string i_EventName, IReadOnlyDictionary<string, string> i_EventValue)
    {
        // InitAppsFlyer sets the flag after a start delay of 15 seconds on iOS; events before that
        // are not queued for later.
        if (!m_IsAppsFlyerInitialized || AnalyticsSdks.Attribution is not { } attribution) return;
        attribution.SendEvent(i_EventName, i_EventValue);
    }

    /// <summary>The reused attribution dictionary, emptied, with the ad network already in it.</summary>
    protected Dictionary<string, string> appsFlyerAdValues(string i_Placement, string? i_Type = null)
    {
        m_AppsFlyerValues.Clear();
        m_AppsFlyerValues.Add("Network", k_AdNetworkName);
        if (i_Type is not null) m_AppsFlyerValues.Add(k_Type, i_Type);
        m_AppsFlyerValues.Add(k_Placement, i_Placement ?? "");
        return m_AppsFlyerValues;
    }

    /// <summary>
    /// Hands out the same dictionary as appsFlyerAdValues, so calling either one wipes what the
    /// other returned.
    /// </summary>
    protected Dictionary<string, string> appsFlyerValues()
    {
        m_AppsFlyerValues.Clear();
        return m_AppsFlyerValues;
    }

    protected Dictionary<string, object> socialDictionary()
    {
        // The field is nullable and open to subclasses, so it is created again if one has set it
        // to null.
        m_AnalyticsDictionary ??= [];
        m_AnalyticsDictionary.Clear();
        return m_AnalyticsDictionary;
    }

    // ---- parameters ----

    protected string Level00 => CurrentLevel.ToString("D2", CultureInfo.InvariantCulture);
    /// <summary>
    /// Level 7 reads "7" here and "07" in Level00; from 10 upwards the two agree.
    /// </summary>
    protected string LevelPlain => CurrentLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The overloads all write to the shared m_DummyKV, so they must not run on two threads at
    /// once.
    /// </summary>
    private kv kv(string i_Key, string i_Value)
    {
        m_DummyKV.key = i_Key;
        m_DummyKV.SetValueString(i_Value ?? "");
        return m_DummyKV;
    }

    private kv kv(string i_Key, int i_Value)
    {
        m_DummyKV.key = i_Key;
        m_DummyKV.SetValueLong(i_Value);
        return m_DummyKV;
    }

    /// <summary>
    /// Booleans travel as text, so LogEvent takes its string branch for them.
    /// </summary>
    private kv kv(string i_Key, bool i_Value) => kv(i_Key, i_Value ? "True" : "False");

    private kv kv(string i_Key, float i_Value)
    {
        m_DummyKV.key = i_Key;
        m_DummyKV.SetValueDouble(i_Value);
        return m_DummyKV;
    }

    protected kv StringParam(string i_Key, string i_Value) => kv(i_Key, i_Value);
    protected kv LongParam(string i_Key, int i_Value) => kv(i_Key, i_Value);
    protected kv BoolParam(string i_Key, bool i_Value) => kv(i_Key, i_Value);
    protected kv DoubleParam(string i_Key, float i_Value) => kv(i_Key, i_Value);

    // ---- attribution conversion callbacks: they may arrive on the service's thread ----

    void IAttributionConversionListener.onConversionDataSuccess(string i_ConversionData) => onMainThread(() => onConversionDataSuccess(i_ConversionData));
    /// <summary>
    /// The inner call reaches the public virtual method, not this explicit one, so it does not
    /// recurse and subclass overrides run on the main thread.
    /// </summary>
    void IAttributionConversionListener.onConversionDataFail(string i_Error) => onMainThread(() => onConversionDataFail(i_Error));
    void IAttributionConversionListener.onAppOpenAttribution(string i_AttributionData) => onMainThread(() => onAppOpenAttribution(i_AttributionData));
    void IAttributionConversionListener.onAppOpenAttributionFailure(string i_Error) => onMainThread(() => onAppOpenAttributionFailure(i_Error));

    /// <summary>
    /// Unreadable data sets ConversionData to null, replacing any earlier good result.
    /// </summary>
    public virtual void onConversionDataSuccess(string i_ConversionData) => ConversionData = readConversionData(i_ConversionData);
    public virtual void onConversionDataFail(string i_Error) { }
    /// <summary>
    /// Shares ConversionData with the install callback, so whichever arrives last wins.
    /// </summary>
    public virtual void onAppOpenAttribution(string i_AttributionData) => ConversionData = readConversionData(i_AttributionData);
    public virtual void onAppOpenAttributionFailure(string i_Error) { }

    private void onMainThread(Action i_Action)
    {
        // OnAwakeEvent sets the dispatcher; a callback arriving while it is null is dropped.
        var dispatcher = m_Dispatcher;
        dispatcher?.Enqueue(() =>
        {
            // Checked when the queued action runs, since the manager may be destroyed after the
            // callback was queued.
            if (Exists) i_Action();
        });
    }

    // the service's text is outside input: anything that is not a JSON object is logged and read as nothing
    private IReadOnlyDictionary<string, string>? readConversionData(string i_Text)
    {
        try
        {
            using var document = JsonDocument.Parse(i_Text ?? "");
            // EnumerateObject would throw InvalidOperationException on an array or number, which
            // the catch below does not take; a JsonException gets the same warning and null result
            // as malformed text.
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            // A repeated name keeps its last value. Non-string values are stored as their JSON
            // text, so {"a":"x","n":3,"z":null} gives x, 3 and the word null.
            var values = new Dictionary<string, string>();
            foreach (var property in document.RootElement.EnumerateObject())
                values[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() ?? "" : property.Value.GetRawText();
            return values;
        }
        catch (JsonException ex)
        {
            Log.Warning(Name + " : attribution conversion data is not readable: " + ex.Message);
            return null;
        }
    }
}
