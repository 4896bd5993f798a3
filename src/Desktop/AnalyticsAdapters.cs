/*
 * Carries the game's analytics calls from the interfaces it knows to the platform services that do
 * the work. Each adapter wraps one service, holds no other state and exposes it as Service, which
 * AnalyticsBinding collects so that it can dispose the four together. Most calls pass straight
 * through; a progression status is translated between two enums, and an attribution listener is
 * wrapped so that callbacks can travel back from the service to the game. The adapters do not
 * dispose what they wrap.
 */
using OmbrixSDKSlim;
using QX.Platform.Analytics;

namespace QX.Desktop;

/// <summary>The game-analytics stand-in as the game's analytics manager sees it.</summary>
public sealed class GameAnalyticsAdapter(GameAnalyticsService service) : IGameAnalyticsSdk
{
    /// <summary>
    /// The check runs while the adapter is being built, so a missing service fails there and not at
    /// the first analytics call.
    /// </summary>
    public GameAnalyticsService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>
    /// The slot in the method's name becomes the first argument, 01 to 1, 02 to 2 and 03 to 3; name
    /// and number must stay paired, or values are registered under another dimension.
    /// </summary>
    public void ConfigureAvailableCustomDimensions01(IReadOnlyList<string> i_Values) => Service.ConfigureAvailableCustomDimensions(1, i_Values);
    public void ConfigureAvailableCustomDimensions02(IReadOnlyList<string> i_Values) => Service.ConfigureAvailableCustomDimensions(2, i_Values);
    public void ConfigureAvailableCustomDimensions03(IReadOnlyList<string> i_Values) => Service.ConfigureAvailableCustomDimensions(3, i_Values);
    public void Initialize() => Service.Initialize();

    public int MaxAllowedErrorEvents
    {
        get => Service.MaxAllowedErrorEvents;
        set => Service.MaxAllowedErrorEvents = value;
    }

    public void SetCustomDimension01(string i_Value) => Service.SetCustomDimension01(i_Value);
    public void NewDesignEvent(string i_EventName) => Service.NewDesignEvent(i_EventName);
    public void NewDesignEvent(string i_EventName, float i_Value) => Service.NewDesignEvent(i_EventName, i_Value);

    /// <summary>
    /// Maps status by name, not by cast, so the two enums need not agree on their numbers. A value
    /// outside the three throws before the service is called, so a status added to the game's enum
    /// needs an arm here.
    /// </summary>
    public void NewProgressionEvent(eProgressionStatus i_Status, string i_Progression01) =>
        Service.NewProgressionEvent(i_Status switch
        {
            eProgressionStatus.Start => ProgressionStatus.Start,
            eProgressionStatus.Complete => ProgressionStatus.Complete,
            eProgressionStatus.Fail => ProgressionStatus.Fail,
            _ => throw new ArgumentOutOfRangeException(nameof(i_Status), i_Status, "not a progression status"),
        }, i_Progression01);

    public void NewErrorEvent(string i_Message, string i_StackTrace) => Service.NewErrorEvent(i_Message, i_StackTrace);
}

/// <summary>The social app-events stand-in as the game's analytics manager sees it.</summary>
public sealed class AppEventsAdapter(AppEventsService service) : IAppEventsSdk
{
    public AppEventsService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    public bool IsInitialized => Service.IsInitialized;
    public void Init(Action i_OnInitComplete) => Service.Init(i_OnInitComplete);
    public void ActivateApp() => Service.ActivateApp();

    public void LogAppEvent(string i_EventName, float? i_ValueToSum, IReadOnlyDictionary<string, object> i_Parameters) =>
        Service.LogAppEvent(i_EventName, i_ValueToSum, i_Parameters);

    public void UpdateUserProperties(IReadOnlyDictionary<string, string> i_Properties) => Service.UpdateUserProperties(i_Properties);
    public IReadOnlyList<string> AppIds => Service.AppIds;
}

/// <summary>The attribution stand-in as the game's analytics manager sees it; conversion callbacks go to its listener.</summary>
public sealed class AttributionAdapter(AttributionService service) : IAttributionSdk
{
    public AttributionService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    public void SetIsDebug(bool i_IsDebug) => Service.SetIsDebug(i_IsDebug);

    /// <summary>
    /// A null listener is passed on as null; wrapped, it would look like a real listener to the
    /// service and fail on the first callback.
    /// </summary>
    public void InitSdk(string i_DevKey, IAttributionConversionListener? i_ConversionListener) =>
        Service.InitSdk(i_DevKey, i_ConversionListener is null ? null : new ListenerBridge(i_ConversionListener));

    public void StartSdk() => Service.StartSdk();

    public void SendEvent(string i_EventName, IReadOnlyDictionary<string, string> i_EventValues) => Service.SendEvent(i_EventName, i_EventValues);

    /// <summary>
    /// Calls run the other way here: the service calls the bridge, which calls the game's listener
    /// directly, on whatever thread the service uses.
    /// </summary>
    private sealed class ListenerBridge(IAttributionConversionListener listener) : IConversionListener
    {
        public void ConversionDataSuccess(string conversionData) => listener.onConversionDataSuccess(conversionData);
        public void ConversionDataFail(string error) => listener.onConversionDataFail(error);
        public void AppOpenAttribution(string attributionData) => listener.onAppOpenAttribution(attributionData);
        public void AppOpenAttributionFailure(string error) => listener.onAppOpenAttributionFailure(error);
    }
}

/// <summary>The app-metrics stand-in as the game's analytics manager sees it.</summary>
public sealed class AppMetricsAdapter(AppMetricsService service) : IAppMetricsSdk
{
    public AppMetricsService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    public void ReportEvent(string i_EventName, IReadOnlyDictionary<string, object> i_Parameters) => Service.ReportEvent(i_EventName, i_Parameters);
    public void SendEventsBuffer() => Service.SendEventsBuffer();
}
