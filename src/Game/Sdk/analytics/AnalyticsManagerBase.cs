using System.Globalization;
using System.Text;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The one place the game reports what the player does: owns the event vocabulary and fans every event out to the
/// outside services (game analytics, social app events, attribution, app metrics, the cloud). A service that is
/// switched off, unbound or not yet initialised receives nothing.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.AnalyticsManager)]
public partial class AnalyticsManagerBase : Singleton<AnalyticsManager>, IAttributionConversionListener
{
    public delegate void FirebaseInitializedEvent();

    /// <summary>Raised when the cloud service reports ready; the remote configuration starts its fetch then.</summary>
    public static event FirebaseInitializedEvent OnFirebaseInitializedEvent = delegate { };

    static AnalyticsManagerBase() => StaticState.RegisterClassEvents(typeof(AnalyticsManagerBase));

    public static void RaiseFirebaseInitialized() => OnFirebaseInitializedEvent();

    // ---- settings (the scene may override them) ----

    public bool SendGameLaunchEvent = true;
    public bool SendGameLaunchEventAppsFlyer;
    public bool SendAdsEventsAppsFlyer;
    public eAnalyticsServices AnalyticsServices = eAnalyticsServices.ALL;
    public bool IsCurrentLevelZeroBased = true;

    // ---- run-time state ----

    protected bool m_IsGameAnalyticsInitialized;
    protected bool m_IsFirebaseInitialized;
    protected bool m_IsFacebookAnalyticsInitialized;
    protected bool m_IsAppsFlyerInitialized;
    protected Dictionary<string, object> m_AppMetricaParams = [];
    protected Dictionary<string, object>? m_AnalyticsDictionary = [];
    protected Dictionary<string, string> m_FbPropertyDictionary = [];
    protected kv m_DummyKV;
    // the last app-metrics event's pairs as text, kept in one builder that every event refills
    private readonly StringBuilder m_AppMetricaTupleLogs = new();
    // the level as the boxed value the metrics rows carry, made again only when the level changes
    private object? m_AppMetricaLevelBox;

    /// <summary>The last app-metrics event's pairs as text, " (key: value) " each.</summary>
    protected string AppMetricaTupleLogs => m_AppMetricaTupleLogs.ToString();

    // the attribution events' values, reused for every event (the service reads them during the call only)
    private readonly Dictionary<string, string> m_AppsFlyerValues = [];
    // where worker-thread callbacks of the services are handed to the main thread
    private MainThreadDispatcher? m_Dispatcher;
    private bool m_AreAdHandlersSubscribed;
    private bool m_HasStarted;
    private bool m_IsAppLaunchEventScheduled;

    // ---- wire names ----

    public const string k_AM_LevelStart = "level_start";
    public const string k_AM_LevelFinish = "level_finish";
    public const string k_AM_SkinUnlock = "skin_unlock";
    public const string k_AM_Store = "store";
    public const string k_AM_SlotMachine = "slot_machine";
    public const string k_AM_RateUs = "rate_us";
    public const string k_AM_AdsWatched = "video_ads_watch";
    public const string k_AF_AppLaunch = "app_launch";
    public const string k_AF_AdRewardVideo = "ad_reward";
    public const string k_AdRewardVideo = "ad_reward";
    public const string k_AF_AdInterstitial = "ad_intersititial";
    public const string k_AdInterstitial = "ad_intersititial";
    public const string k_AF_AdBanner = "ad_banner";
    public const string k_AdBanner = "ad_banner";
    public const string k_AdShow = "ad_show";
    public const string k_Type = "Type";
    public const string k_Placement = "Placement";
    public const string k_Success = "Success";

    protected const string k_LabelNone = "None";
    protected const string k_LevelId = "LevelId";
    protected const string k_AppLaunchCategory = "LogAppLaunchEvent";
    protected const string k_AdNetworkName = "ironSource";
    private const float k_AppLaunchEventDelay = 2f;
    private const float k_AttributionStartDelayTrackingPrompt = 15f;
    private const string k_InitAppsFlyerName = nameof(InitAppsFlyer);
    private const string k_AppLaunchEventName = nameof(LogAppLaunchEvent);

    /// <summary>The lifecycle calls in the order they arrived (for diagnostics and tests).</summary>
    public RecentCalls LifecycleLog { get; } = new();

    // ---- queries for the settings tools ----

    public bool IsGoogleAnalyticsEnabled => (AnalyticsServices & eAnalyticsServices.GoogleAnalytics) != 0;
    public bool IsFirebaseAnalyticsEnabled => (AnalyticsServices & eAnalyticsServices.Firebase) != 0;
    public bool IsGameAnalyticsEnabled => (AnalyticsServices & eAnalyticsServices.GameAnalytics) != 0;
    public bool IsFacebookAnalyticsEnabled => (AnalyticsServices & eAnalyticsServices.Facebook) != 0;
    public static bool IsAppsFlyerEnabled => GameSettings.Current.AppsFlyerId.Length > 0;
    public static bool IsAdjustEnabled => GameSettings.Current.AdjustId.Length > 0;
    public static bool IsAppMetricaEnabled => GameSettings.Current.AppMetricaId.Length > 0;

    // ---- what the events read ----

    public StorageManager StorageData => Managers.Instance.Storage ?? StorageManager.Instance;

    /// <summary>The player's level as the services see it.</summary>
    public int CurrentLevel => StorageData.CurrentLevel + (IsCurrentLevelZeroBased ? 1 : 0);

    public int HighScoreLevel => StorageData.HighScoreLevel + (IsCurrentLevelZeroBased ? 1 : 0);

    public string m_GameLaunchDetails
    {
        get
        {
            var storage = StorageData;
            var ids = GameSettings.Current.FacebookAppIds;
            return string.Format(CultureInfo.InvariantCulture,
                "GameLaunch: {0} HighScoreLevel: {1} TotalAttempts: {2} TotalVideosWatched: {3} FbIds: {4} {5} Name: {6} Config: {7}",
                storage.GameLaunchCount, HighScoreLevel, storage.TotalAttempts, storage.TotalVideosWatched,
                ids.Count > 0 ? ids[0] : "", ids.Count > 1 ? ids[1] : "", k_ProductName, Remote.ConfigVersion.Value);
        }
    }

    public string m_SessionDetails => string.Format(CultureInfo.InvariantCulture, "CurrentLevel: {0} SessionAttempts: {1} TotalAttempts: {2}",
        CurrentLevel, StorageData.GameOverSessionAttempts, StorageData.TotalAttempts);

    /// <summary>The last conversion data the attribution service reported, read into keys and values.</summary>
    public IReadOnlyDictionary<string, string>? ConversionData { get; private set; }

    protected const string k_ProductName = "QX Shooter";

    protected static FirebaseRemoteConfig Remote => RemoteSettingsManager.Instance.FirebaseRemoteConfig;
    protected static bool IsEditor => SplashScreenManager.IsEditor;

    protected bool IsFacebookOn => IsFacebookAnalyticsEnabled && m_IsFacebookAnalyticsInitialized;
    protected bool IsGameAnalyticsOn => IsGameAnalyticsEnabled && m_IsGameAnalyticsInitialized;

    // ---- start-up ----

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_Dispatcher = MainThreadDispatcher.IsRegistered ? MainThreadDispatcher.Instance : SceneObject.AddComponent<MainThreadDispatcher>();
        InitAnalyticServices();
    }

    protected override void Start()
    {
        base.Start();
        m_HasStarted = true;
        subscribeAdHandlers();
        OnAppLaunch();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // switched off and on again after start: the ad outcomes come back
        if (m_HasStarted) subscribeAdHandlers();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        unsubscribeAdHandlers();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        unsubscribeAdHandlers();
        OnFirebaseInitializedEvent -= logAppLaunchEventDelayed;
        RemoteSettingsManager.OnFirebaseRemotConfigUpdated -= onRemoteConfigUpdated;
    }

    public virtual void InitAnalyticServices()
    {
        if (IsFacebookAnalyticsEnabled && !m_IsFacebookAnalyticsInitialized) FacebookInit();
        if (IsGameAnalyticsEnabled && !m_IsGameAnalyticsInitialized) GameAnalyticsInit();
        if (IsFirebaseAnalyticsEnabled && !m_IsFirebaseInitialized)
        {
            OnFirebaseInitializedEvent += logAppLaunchEventDelayed;
            RemoteSettingsManager.OnFirebaseRemotConfigUpdated += onRemoteConfigUpdated;
            InitFirebase();
        }
    }

    protected void FacebookInit()
    {
        if (AnalyticsSdks.AppEvents is not { } sdk) return;
        if (sdk.IsInitialized)
        {
            // started elsewhere already: nothing to wait for
            m_IsFacebookAnalyticsInitialized = true;
            sdk.ActivateApp();
            return;
        }
        var dispatcher = m_Dispatcher;
        sdk.Init(() => dispatcher?.Enqueue(onFacebookInitComplete));
    }

    private void onFacebookInitComplete()
    {
        if (!Exists || m_IsFacebookAnalyticsInitialized) return;
        m_IsFacebookAnalyticsInitialized = true;
        AnalyticsSdks.AppEvents?.ActivateApp();
        OnFacebookAnalyticsInitialized();
    }

    protected void GameAnalyticsInit()
    {
        if (AnalyticsSdks.GameAnalytics is not { } sdk) return;
        m_IsGameAnalyticsInitialized = true;
        var dimensions = GameSettings.Current.AnalyticsEditor;
        sdk.ConfigureAvailableCustomDimensions01(dimensions.CustomDimensions01);
        sdk.ConfigureAvailableCustomDimensions02(dimensions.CustomDimensions02);
        sdk.ConfigureAvailableCustomDimensions03(dimensions.CustomDimensions03);
        sdk.Initialize();
        sdk.MaxAllowedErrorEvents = 100;
        OnGameAnalyticsInitialized();
    }

    /// <summary>Starts the cloud service; its ready signal comes back on the main thread.</summary>
    protected virtual void InitFirebase()
    {
        if (AnalyticsSdks.Cloud is not { } cloud) return;
        var dispatcher = m_Dispatcher;
        cloud.Initialize(() => dispatcher?.Enqueue(onCloudReady));
    }

    private void onCloudReady()
    {
        if (Exists) OnFirebaseInitialized();
    }

    /// <summary>The cloud service is ready: tells everyone waiting for it (the remote configuration's fetch).</summary>
    public void OnFirebaseInitialized()
    {
        if (m_IsFirebaseInitialized) return;
        m_IsFirebaseInitialized = true;
        OnFirebaseInitializedEvent();
    }

    public virtual void OnGameAnalyticsInitialized() { }
    public virtual void OnFacebookAnalyticsInitialized() { }

    protected virtual void OnAppLaunch()
    {
        Invoke(k_InitAppsFlyerName, AttributionStartDelay, InitAppsFlyer);
        if (!IsFirebaseAnalyticsEnabled) logAppLaunchEventDelayed();
    }

    /// <summary>The attribution service waits for the tracking-permission prompt only on the iPhone's OS.</summary>
    protected static float AttributionStartDelay => OperatingSystem.IsIOS() ? k_AttributionStartDelayTrackingPrompt : 0f;

    // one launch, one launch event, however often the cloud reports ready
    private void logAppLaunchEventDelayed()
    {
        if (m_IsAppLaunchEventScheduled || !Exists) return;
        m_IsAppLaunchEventScheduled = true;
        Invoke(k_AppLaunchEventName, k_AppLaunchEventDelay, LogAppLaunchEvent);
    }

    public virtual void InitAppsFlyer()
    {
        if (AnalyticsSdks.Attribution is not { } sdk) return;
        sdk.SetIsDebug(false);
        sdk.InitSdk(GameSettings.Current.AppsFlyerId, this);
        sdk.StartSdk();
        m_IsAppsFlyerInitialized = true;
    }

    private void onRemoteConfigUpdated(bool i_IsUpdated) => OnFirebaseRemotConfigUpdated(i_IsUpdated ? 1 : 0);

    public virtual void OnFirebaseRemotConfigUpdated(int i_UpdateResult)
    {
        string version = Remote.ConfigVersion.Value;
        SetProperty("ConfigVersion", version);
        if (IsGameAnalyticsOn && AnalyticsSdks.GameAnalytics is { } ga)
        {
            ga.SetCustomDimension01("ConfigVersion_" + version);
            ga.NewDesignEvent("ConfigVersion_" + version);
        }
        if (IsFacebookOn && AnalyticsSdks.AppEvents is { } social)
        {
            var dictionary = socialDictionary();
            dictionary.Add("Version", version);
            social.LogAppEvent("ConfigVersion", null, dictionary);
        }
    }

    /// <summary>Sets a social user property once per key for the life of the process.</summary>
    protected void SetProperty(string i_Key, string i_Value)
    {
        if (!IsFacebookOn || AnalyticsSdks.AppEvents is not { } social) return;
        if (!m_FbPropertyDictionary.TryAdd(i_Key, i_Value)) return;
        social.UpdateUserProperties(m_FbPropertyDictionary);
    }

    // ---- the application's pause ----

    /// <summary>Reports each pause (true) and resume (false) of the application.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        LifecycleLog.Add(pauseStatus ? "OnApplicationPause True" : "OnApplicationPause False");
        LogEvent("OnApplicationPause", pauseStatus ? "True" : "False", k_LabelNone, 0, null);
        if (!pauseStatus && m_IsFacebookAnalyticsInitialized) AnalyticsSdks.AppEvents?.ActivateApp();
    }

    // ---- ad outcomes ----

    private void subscribeAdHandlers()
    {
        if (m_AreAdHandlersSubscribed) return;
        m_AreAdHandlersSubscribed = true;
        AdsManagerBase.BannerEventsGlobal.ShownEvent += LogBannerShownSuccess;
        AdsManagerBase.BannerEventsGlobal.FailedEvent += LogBannerShownFailed;
        AdsManagerBase.InterstitialEventsGlobal.ShownEvent += LogInterstitialShownSuccess;
        AdsManagerBase.InterstitialEventsGlobal.ShownFailEvent += LogInterstitialShownFailed;
        AdsManagerBase.RewardVideoEventsGlobal.SuccessEvent += LogRewardVideoShownSuccess;
        AdsManagerBase.RewardVideoEventsGlobal.FailEvent += LogRewardVideoShownFailed;
    }

    private void unsubscribeAdHandlers()
    {
        if (!m_AreAdHandlersSubscribed) return;
        m_AreAdHandlersSubscribed = false;
        AdsManagerBase.BannerEventsGlobal.ShownEvent -= LogBannerShownSuccess;
        AdsManagerBase.BannerEventsGlobal.FailedEvent -= LogBannerShownFailed;
        AdsManagerBase.InterstitialEventsGlobal.ShownEvent -= LogInterstitialShownSuccess;
        AdsManagerBase.InterstitialEventsGlobal.ShownFailEvent -= LogInterstitialShownFailed;
        AdsManagerBase.RewardVideoEventsGlobal.SuccessEvent -= LogRewardVideoShownSuccess;
        AdsManagerBase.RewardVideoEventsGlobal.FailEvent -= LogRewardVideoShownFailed;
    }
}
