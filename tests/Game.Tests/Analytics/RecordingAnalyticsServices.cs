/*
 * Records what the analytics code sends to its services, so that tests can compare it as text.
 * Bind puts the five fakes into the static slots of AnalyticsSdks, and must run before the host
 * launches if the launch itself is to be recorded. Event calls on the fakes go through Add into
 * one shared list of rows, while settings and counters stay in fields of the fake concerned. The
 * social and cloud fakes hold on to the ready callback they are given, so a test decides when it
 * fires and can fire it from another thread.
 */
using System.Globalization;
using OmbrixSDKSlim;

namespace QX.Game.Tests.Analytics;

/// <summary>One call as a service received it: the service, the call's name and its parameters in order, as text.</summary>
internal sealed record ServiceRow(string Service, string Name, IReadOnlyList<(string Key, string Value)> Params)
{
    public string ParamText => string.Join(", ", Params.Select(p => p.Key + "=" + p.Value));
    /// <summary>
    /// Gives the value of the first parameter with this key. A missing key gives null, because the
    /// default tuple has a null Value.
    /// </summary>
    public string? this[string key] => Params.FirstOrDefault(p => p.Key == key).Value;
    public override string ToString() => Service + " " + Name + " {" + ParamText + "}";
}

/// <summary>Recording stand-ins for the five services, bound into <see cref="AnalyticsSdks"/>; rows in arrival order.</summary>
internal sealed class RecordingAnalyticsServices
{
    /// <summary>
    /// Shared by the fakes, so the order between calls to different services can be checked too.
    /// </summary>
    public readonly List<ServiceRow> Rows = [];
    public readonly FakeGameAnalytics GameAnalytics;
    public readonly FakeAppEvents AppEvents;
    public readonly FakeAttribution Attribution;
    public readonly FakeAppMetrics AppMetrics;
    public readonly FakeCloud Cloud;

    /// <summary>
    /// With false, the social service stays not ready until a test calls CompleteInit.
    /// </summary>
    public RecordingAnalyticsServices(bool i_SocialReadyAtOnce = true)
    {
        GameAnalytics = new(this);
        AppEvents = new(this) { ReadyAtOnce = i_SocialReadyAtOnce };
        Attribution = new(this);
        AppMetrics = new(this);
        Cloud = new(this);
    }

    /// <summary>
    /// The slots are static, so the instance bound last receives the calls. Returns itself to allow
    /// chaining.
    /// </summary>
    public RecordingAnalyticsServices Bind()
    {
        AnalyticsSdks.GameAnalytics = GameAnalytics;
        AnalyticsSdks.AppEvents = AppEvents;
        AnalyticsSdks.Attribution = Attribution;
        AnalyticsSdks.AppMetrics = AppMetrics;
        AnalyticsSdks.Cloud = Cloud;
        return this;
    }

    internal void Add(string service, string name, IEnumerable<(string, string)>? parameters = null)
    {
        // Calls may come from worker threads, hence the lock. ToList runs the caller's lazy query
        // now, so a dictionary changed later does not alter the row; null parameters become an
        // empty list.
        lock (Rows) Rows.Add(new ServiceRow(service, name, parameters?.ToList() ?? []));
    }

    /// <summary>
    /// The result is a copy, so rows that arrive later, or a Clear, do not change it.
    /// </summary>
    public IReadOnlyList<ServiceRow> Of(string service) => Rows.Where(r => r.Service == service).ToList();
    public IReadOnlyList<ServiceRow> Named(string service, string name) => Rows.Where(r => r.Service == service && r.Name == name).ToList();
    public void Clear() => Rows.Clear();

    /// <summary>
    /// The suffix keeps the number's type visible: a long 5 gives "5L", an int 5 gives "5i" and a
    /// float 0.5 gives "0.5f". The invariant culture keeps the decimal point the same on each
    /// machine. Other types use their own ToString, so true gives "True".
    /// </summary>
    internal static string Text(object? value) => value switch
    {
        null => "null",
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        int i => i.ToString(CultureInfo.InvariantCulture) + "i",
        double d => d.ToString(CultureInfo.InvariantCulture) + "d",
        float f => f.ToString(CultureInfo.InvariantCulture) + "f",
        _ => value.ToString() ?? "",
    };
}

internal sealed class FakeGameAnalytics(RecordingAnalyticsServices rows) : IGameAnalyticsSdk
{
    public const string k_Name = "ga";
    public int MaxAllowedErrorEvents { get; set; }
    public List<string> Dimensions01 = [];
    /// <summary>
    /// Only the first dimension's values are kept, as a copy; the calls for the second and third
    /// are accepted and ignored.
    /// </summary>
    public void ConfigureAvailableCustomDimensions01(IReadOnlyList<string> i_Values) => Dimensions01 = [.. i_Values];
    public void ConfigureAvailableCustomDimensions02(IReadOnlyList<string> i_Values) { }
    public void ConfigureAvailableCustomDimensions03(IReadOnlyList<string> i_Values) { }
    public void Initialize() => rows.Add(k_Name, "initialize");
    public void SetCustomDimension01(string i_Value) => rows.Add(k_Name, "dimension01", [("value", i_Value)]);
    /// <summary>
    /// The event name becomes part of the row's name, so a test looks up "design:" plus the name.
    /// This overload leaves the parameters empty, which tells it from the one with a value.
    /// </summary>
    public void NewDesignEvent(string i_EventName) => rows.Add(k_Name, "design:" + i_EventName);
    public void NewDesignEvent(string i_EventName, float i_Value) =>
        rows.Add(k_Name, "design:" + i_EventName, [("value", RecordingAnalyticsServices.Text(i_Value))]);
    public void NewProgressionEvent(eProgressionStatus i_Status, string i_Progression01) =>
        rows.Add(k_Name, "progression:" + i_Status, [("level", i_Progression01)]);
    public void NewErrorEvent(string i_Message, string i_StackTrace) => rows.Add(k_Name, "error", [("message", i_Message), ("stack", i_StackTrace)]);
}

internal sealed class FakeAppEvents(RecordingAnalyticsServices rows) : IAppEventsSdk
{
    public const string k_Name = "social";
    public bool ReadyAtOnce = true;
    public bool IsInitialized { get; private set; }
    public int Activations;
    /// <summary>
    /// Set by Init and null again once completed, so it is non-null only while an initialization is
    /// waiting.
    /// </summary>
    public Action? PendingInit;
    public List<string> AppIdList = [];
    public IReadOnlyList<string> AppIds => AppIdList;

    public void Init(Action i_OnInitComplete)
    {
        PendingInit = () =>
        {
            // Set before the callback runs, so a callback that asks IsInitialized already sees
            // true.
            IsInitialized = true;
            i_OnInitComplete();
        };
        // Here the callback runs on the caller's thread, before Init returns.
        if (ReadyAtOnce) CompleteInit(onWorkerThread: false);
    }

    /// <summary>Reports the service ready, from a worker thread as the real one does, or from this one.</summary>
    public void CompleteInit(bool onWorkerThread = true)
    {
        // Throws when Init was not called, and also on a second completion of the same Init.
        var complete = PendingInit ?? throw new InvalidOperationException("Init was not called");
        // Cleared before the callback runs, so an Init called from within it is not wiped out.
        PendingInit = null;
        if (onWorkerThread)
        {
            var worker = new Thread(() => complete());
            worker.Start();
            // Waits until the callback has ended, though work it hands to the main thread still
            // needs the host to step.
            worker.Join();
        }
        else complete();
    }

    public void ActivateApp() => Activations++;
    /// <summary>
    /// The value to sum is not part of the row; parameter values carry their type suffix.
    /// </summary>
    public void LogAppEvent(string i_EventName, float? i_ValueToSum, IReadOnlyDictionary<string, object> i_Parameters) =>
        rows.Add(k_Name, i_EventName, i_Parameters.Select(p => (p.Key, RecordingAnalyticsServices.Text(p.Value))));
    public void UpdateUserProperties(IReadOnlyDictionary<string, string> i_Properties) =>
        rows.Add(k_Name, "properties", i_Properties.Select(p => (p.Key, p.Value)));
}

internal sealed class FakeAttribution(RecordingAnalyticsServices rows) : IAttributionSdk
{
    public const string k_Name = "attribution";
    public string? DevKey;
    public IAttributionConversionListener? Listener;
    public bool Started;
    public void SetIsDebug(bool i_IsDebug) { }
    /// <summary>
    /// Key and listener are only stored, so a test can inspect the key and call the listener
    /// itself.
    /// </summary>
    public void InitSdk(string i_DevKey, IAttributionConversionListener? i_ConversionListener)
    {
        DevKey = i_DevKey;
        Listener = i_ConversionListener;
    }
    public void StartSdk() => Started = true;
    /// <summary>
    /// The values are strings already, so they are recorded without a type suffix.
    /// </summary>
    public void SendEvent(string i_EventName, IReadOnlyDictionary<string, string> i_EventValues) =>
        rows.Add(k_Name, i_EventName, i_EventValues.Select(p => (p.Key, p.Value)));
}

internal sealed class FakeAppMetrics(RecordingAnalyticsServices rows) : IAppMetricsSdk
{
    public const string k_Name = "metrics";
    public int Flushes;
    public void ReportEvent(string i_EventName, IReadOnlyDictionary<string, object> i_Parameters) =>
        rows.Add(k_Name, i_EventName, i_Parameters.Select(p => (p.Key, RecordingAnalyticsServices.Text(p.Value))));
    public void SendEventsBuffer() => Flushes++;
}

internal sealed class FakeCloud(RecordingAnalyticsServices rows) : ICloudSdk
{
    public Action? OnReady;
    public int Fetches;
    /// <summary>
    /// Records the call and keeps the callback; nothing reports ready until a test calls Ready.
    /// </summary>
    public void Initialize(Action i_OnReady)
    {
        rows.Add("cloud", "initialize");
        OnReady = i_OnReady;
    }

    /// <summary>Reports ready from a worker thread.</summary>
    public void Ready()
    {
        // The callback is not cleared, so Ready can be called again to report ready more than
        // once.
        var ready = OnReady ?? throw new InvalidOperationException("Initialize was not called");
        var worker = new Thread(() => ready());
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// Only counts the request. The done callback is not called, so to the caller the fetch stays
    /// pending.
    /// </summary>
    public void FetchAndActivate(IReadOnlyDictionary<string, object> i_Defaults, TimeSpan i_MinimumFetchInterval, Action<CloudFetchResult> i_OnDone) => Fetches++;
}
