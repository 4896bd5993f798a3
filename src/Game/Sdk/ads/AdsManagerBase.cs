/*
 * Runs the ad system from start-up to each ad's outcome, with a mediation network doing the actual
 * loading and showing. Awake finds the network and arms a time-out; the first remote-configuration
 * answer or the time-out leads to InitMediation, and the network's callback then sets IsInit,
 * without which show and load requests are refused. Each request passes the remote switches, fills
 * a reused callback holder and hands it to the network. Outcomes heard on the static global
 * holders update the stored cool-down and totals, which the level hooks and the interstitial
 * policy build on. Update polls for rewarded videos and reports changes.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The single entry point for ads: starts the mediation adapter once the remote configuration has answered (or
/// after a time-out), gates every format on its remote switch, keeps the interstitial policy and answers
/// rewarded-video requests with a result code. It never talks to an ad network itself; with no adapter the ad
/// system simply never starts and every request is refused.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.AdsManager)]
public class AdsManagerBase : Singleton<AdsManager>
{
    public delegate void AdsMediationInitialized();
    public delegate void BannerVisibilityChanged();
    public delegate void RewardVideoAvailabilityChange(bool i_IsAvailable);

    public const float k_RVAvailbilityCounterCheckerTimer = 2f;
    /// <summary>
    /// The key under which the time-out is scheduled; CancelInvoke must be given the same string to
    /// find it.
    /// </summary>
    private const string k_RemoteConfigTimeoutName = nameof(RemoteConfigTimeout);
    private const string k_DelayedStartName = nameof(DelayedStart);

    /// <summary>
    /// The three global holders are replaced as whole objects by the static reset, so a handler
    /// added before a reset stays on the old holder and must be added again to the new one.
    /// </summary>
    public static BannerEvents BannerEventsGlobal { get; private set; } = new();
    public static InterstitialEvents InterstitialEventsGlobal { get; private set; } = new();
    public static RewardVideoEvents RewardVideoEventsGlobal { get; private set; } = new();

    /// <summary>
    /// The empty delegate as a start value lets the events be raised without a null check.
    /// </summary>
    public static event AdsMediationInitialized OnAdsMediationInitialized = delegate { };
    public static event BannerVisibilityChanged OnBannerShown = delegate { };
    public static event BannerVisibilityChanged OnBannerHidden = delegate { };
    public static event RewardVideoAvailabilityChange OnRewardVideoAvailabilityChange = delegate { };

    /// <summary>Tells the availability listeners, as the poll does when it sees a change.</summary>
    protected static void raiseRewardVideoAvailabilityChange(bool i_IsAvailable) => OnRewardVideoAvailabilityChange(i_IsAvailable);

    /// <summary>
    /// Static events and holders outlive any one manager, so both are registered for reset: the
    /// events by type, the holders by an action that puts new ones in place.
    /// </summary>
    static AdsManagerBase()
    {
        StaticState.RegisterClassEvents(typeof(AdsManagerBase));
        StaticState.Register(static () =>
        {
            BannerEventsGlobal = new();
            InterstitialEventsGlobal = new();
            RewardVideoEventsGlobal = new();
        });
    }

    public bool GDPRConsent = true;
    /// <summary>
    /// Opens all four remote gates below, whatever the remote switches say. Awake clears it outside
    /// the editor, so there the switches alone decide.
    /// </summary>
    public bool AdsAlwaysAvailableInEditor;
    public bool AutoShowBanner = true;
    public bool ShowDummyBgPanelEditor = true;
    public bool ShowDummyBgPanel;
    public float BannerDelayStart = 1f;
    public int RemoteConfigTimeoutSeconds = 5;
    public bool ShowInterstitialPreview = true;
    /// <summary>
    /// The countdown shown before an interstitial; when it is missing or no longer alive, the ad is
    /// shown at once.
    /// </summary>
    public AdsInterstitialPreview? AdsInterstitialPreview;
    /// <summary>
    /// May be set before Awake, which then keeps it; otherwise it is looked for among the children.
    /// While it is null, mediation is not started.
    /// </summary>
    public IMediationNetwork? IMediationNetwork;
    /// <summary>
    /// Set when the network reports that it has started, unlike m_WasInitMediationCalled, which is
    /// set as soon as it is asked to.
    /// </summary>
    public bool IsInit;
    public InterstitialHandler InterstitialHandler;
    /// <summary>
    /// One holder per format, refilled by ResetCallbacks for each request rather than created anew.
    /// </summary>
    protected BannerEvents m_BannerEventsDummy = new();
    protected InterstitialEvents m_InterstitialEventsDummy = new();
    protected RewardVideoEvents m_RewardVideoCallbacksDummy = new();
    /// <summary>
    /// Seconds of real time left until the next availability poll.
    /// </summary>
    protected float m_RVAvailbilityCounterChecker = k_RVAvailbilityCounterCheckerTimer;
    protected bool m_RVAvailabilityState;
    protected bool m_WasInitMediationCalled;
    protected bool m_IsLevelCompleted;
    protected bool m_IsRewardVideoShownOnThisLevel;

    public AdsManagerBase() => InterstitialHandler = new InterstitialHandler(this);

    /// <summary>The lifecycle calls in the order they arrived (for diagnostics and tests).</summary>
    public RecentCalls LifecycleLog { get; } = new();

    /// <summary>
    /// Read through the singleton at each use and not cached, so a changed remote value counts from
    /// the next check on.
    /// </summary>
    protected static FirebaseRemoteConfig Remote => RemoteSettingsManager.Instance.FirebaseRemoteConfig;
    private static bool IsEditor => SplashScreenManager.IsEditor;

    /// <summary>True when the adapter is asked for dummy ads (the test screens' stand-ins), as the ads configuration says.</summary>
    public virtual bool UseDummyAdsOnDevice => AdsMediation.Current.UseDummyAdsOnDevice;

    /// <summary>
    /// Each gate is open when its remote switch is on or the editor override is set. The formats'
    /// gates do not include this one, so a request has to check both.
    /// </summary>
    public bool IsAdsMediationRemotelyEnabled => AdsAlwaysAvailableInEditor || Remote.IsAdsEnabled.Value;
    public bool IsBannerRemotelyEnabled => Remote.IsBannerEnabled.Value || AdsAlwaysAvailableInEditor;
    public bool IsInterstitialRemotelyEnabled => Remote.IsInterstitialEnabled.Value || AdsAlwaysAvailableInEditor;
    public bool IsRewardVideoRemotelyEnabled => Remote.IsRewardVideosEnabled.Value || AdsAlwaysAvailableInEditor;

    /// <summary>
    /// True in one of three ways: the started network has an ad, the editor override is on, or
    /// dummy ads are in use. The override alone gives true even with no network, so
    /// ShowInterstitial still checks IsInit and the network for itself.
    /// </summary>
    public bool IsInterstitialLoaded =>
        (IsAdsMediationRemotelyEnabled && IsInit && IMediationNetwork is { } network && network.IsInterstitialAvailable())
        || (IsEditor && AdsAlwaysAvailableInEditor)
        || IsDummyAdShowable;

    /// <summary>True when a rewarded video can be shown now.</summary>
    public virtual bool IsRewardVideoLoaded =>
        (IsAdsMediationRemotelyEnabled && IsInit && IMediationNetwork is { } network && network.IsRewardVideoAvailable())
        || (IsEditor && AdsAlwaysAvailableInEditor)
        || IsDummyAdShowable;

    // dummy ads are shown by the network too, so without one they are not available, whatever the switch says
    private bool IsDummyAdShowable => UseDummyAdsOnDevice && IsInit && IMediationNetwork is not null;

    /// <summary>Last availability the poll reported to <see cref="OnRewardVideoAvailabilityChange"/>.</summary>
    public bool RVAvailabilityState => m_RVAvailabilityState;

    public bool WasInitMediationCalled => m_WasInitMediationCalled;

    // ---- start-up ----

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        // Must come before anything reads a gate, so that a value saved as true cannot override
        // the remote switches outside the editor.
        if (!IsEditor) AdsAlwaysAvailableInEditor = false;
        // A network already assigned wins, then a MAXMediation among the children, then any other
        // IMediationNetwork.
        IMediationNetwork ??= GetComponentInChildren<MAXMediation>(true) ?? GetComponentInChildren<IMediationNetwork>(true);
        if (GetComponent<MainThreadDispatcher>() is null) SceneObject.AddComponent<MainThreadDispatcher>();
        RemoteSettingsManager.OnFirebaseRemotConfigUpdated += OnFirebaseRemotConfigUpdated;
        // Each start puts the stored counter back to the full remote cool-down.
        StorageManager.Instance.InterstitialCoolDownCounter = Remote.InterstitialCoolDown.Value;
        BannerEventsGlobal.ShownEvent += onBannerShown;
        BannerEventsGlobal.HiddenEvent += onBannerHidden;
        InterstitialEventsGlobal.ShownEvent += onInterstitialShown;
        RewardVideoEventsGlobal.CloseEvent += onRewardVideoClosed;
        // Starts mediation without the remote answer if none comes in time, by default after 5
        // seconds.
        Invoke(k_RemoteConfigTimeoutName, RemoteConfigTimeoutSeconds, RemoteConfigTimeout);
    }

    protected override void OnDestroy()
    {
        // Undoes each subscription made in Awake; the events are static, so a handler left behind
        // would still be called on a destroyed manager.
        base.OnDestroy();
        RemoteSettingsManager.OnFirebaseRemotConfigUpdated -= OnFirebaseRemotConfigUpdated;
        BannerEventsGlobal.ShownEvent -= onBannerShown;
        BannerEventsGlobal.HiddenEvent -= onBannerHidden;
        InterstitialEventsGlobal.ShownEvent -= onInterstitialShown;
        RewardVideoEventsGlobal.CloseEvent -= onRewardVideoClosed;
    }

    public void OnFirebaseRemotConfigUpdated(bool i_IsUpdated)
    {
        // The argument is not looked at: any answer, updated or not, ends the wait and tries to
        // start mediation.
        if (Exists) CancelInvoke(k_RemoteConfigTimeoutName);
        InitMediation();
    }

    protected void RemoteConfigTimeout() => InitMediation();

    protected virtual void InitMediation()
    {
        // Both the time-out and each configuration update lead here, and the flag lets only one
        // start through. A call refused because ads are off leaves the flag unset, so a later
        // update that turns them on can still start mediation.
        if (IMediationNetwork is null || !IsAdsMediationRemotelyEnabled || m_WasInitMediationCalled) return;
        m_WasInitMediationCalled = true;
        // Subscribed before Init, so that an ad reported ready during the start is not missed.
        if (Remote.InterstitalSessionStartEnabled.Value) IMediationNetwork.OnInterstitialAdReadyEvent += ShowInterstitialOnLaunch;
        IMediationNetwork.Init(onAdsMediationInitialized);
    }

    private void onAdsMediationInitialized()
    {
        // Set before the event is raised, so that a listener can already ask for an ad from its
        // handler.
        IsInit = true;
        OnAdsMediationInitialized();
        if (Exists) Invoke(k_DelayedStartName, BannerDelayStart, DelayedStart);
    }

    protected void DelayedStart()
    {
        // Runs BannerDelayStart seconds after the network has started. The two formats are
        // independent: with the banner switched off, the interstitial is still loaded.
        if (IsBannerRemotelyEnabled && AutoShowBanner) ShowBanner(null, RewardVideoEvents.k_NoPlacement, null, null, null);
        if (IsInterstitialRemotelyEnabled) LoadInterstitial();
    }

    public virtual void ShowInterstitialOnLaunch()
    {
        // The switch is read again because it may have changed since the handler was added. The
        // handler is then removed, so only the first ready ad opens by itself, not each one loaded
        // later.
        if (Remote.InterstitalSessionStartEnabled.Value) ShowInterstitial(null, RewardVideoEvents.k_NoPlacement, null, null, null);
        if (IMediationNetwork is not null) IMediationNetwork.OnInterstitialAdReadyEvent -= ShowInterstitialOnLaunch;
    }

    // ---- banner ----

    public void ShowBanner(BannerShown? i_Shown, string i_PlacementId, BannerHidden? i_Hidden, BannerFailed? i_Failed, BannerDestroyed? i_Destroyed)
    {
        // A refused request returns silently: none of the caller's callbacks is called.
        if (!IsInit || IMediationNetwork is null || !IsAdsMediationRemotelyEnabled || !IsBannerRemotelyEnabled) return;
        m_BannerEventsDummy.ResetCallbacks(BannerEventsGlobal, i_Destroyed, i_Shown, i_Hidden, i_Failed, i_PlacementId);
        IMediationNetwork.ShowBanner(m_BannerEventsDummy);
    }

    public void HideBanner()
    {
        // Only the start is checked, not the remote switches, so a banner on screen can still be
        // taken down after banners were switched off.
        if (IsInit) IMediationNetwork?.HideBanner();
    }

    public void DestroyBanner()
    {
        if (IsInit) IMediationNetwork?.DestroyBanner();
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        if (IsInit && IsAdsMediationRemotelyEnabled && IsInterstitialRemotelyEnabled) IMediationNetwork?.LoadInterstitial();
    }

    public void ShowInterstitial(InterstitialShown? i_Shown, string i_PlacementId, InterstitialOpen? i_Open, InterstitialClose? i_Close, InterstitialShownFail? i_ShownFail)
    {
        // As with the banner, a refusal here calls no callback.
        if (!IsInit || IMediationNetwork is null || !IsAdsMediationRemotelyEnabled || !IsInterstitialRemotelyEnabled) return;
        m_InterstitialEventsDummy.ResetCallbacks(InterstitialEventsGlobal, i_Open, i_Close, i_Shown, i_ShownFail, i_PlacementId);
        var network = IMediationNetwork;
        // Dummy ads skip both the loaded check and the countdown.
        if (UseDummyAdsOnDevice)
        {
            network.ShowInterstitial(m_InterstitialEventsDummy, true);
            return;
        }
        // With nothing loaded, this request only starts a load and ends; showing the ad takes
        // another request.
        if (!IsInterstitialLoaded)
        {
            LoadInterstitial();
            return;
        }
        // The callback runs when the countdown's last step ends, so the network is held in a local
        // and a later change of the property does not matter. With the preview's defaults of 3
        // steps of 0.5 s, the ad is asked for after 1.5 s and the overlay closes after 2 s.
        var events = m_InterstitialEventsDummy;
        if (ShowInterstitialPreview && AdsInterstitialPreview.IsAlive())
            AdsInterstitialPreview.Show(() => network.ShowInterstitial(events, false), null);
        else network.ShowInterstitial(events, false);
    }

    /// <summary>The policy's entry point at a level's end: time based when either cool-down is configured.</summary>
    public virtual void TryShowInterstitial(bool i_IsLevelCompleted)
    {
        // A configured cool-down comes first, and the level's result then plays no part in the
        // kind.
        var kind = Remote.IsInterstitialTimeBased ? InterstitialHandler.InterstitialType.TimeBased
            : i_IsLevelCompleted ? InterstitialHandler.InterstitialType.LevelCompleted
            : InterstitialHandler.InterstitialType.LevelFailed;
        InterstitialHandler.TryShowInterstitial(kind);
    }

    // ---- rewarded video ----

    /// <summary>
    /// Asks for a rewarded video. The request's own callbacks are answered at most once each: a network that repeats
    /// a reward or a close, or rewards after the close, cannot grant a video twice.
    /// </summary>
    public virtual eRewardVideoCallResult ShowRewardVideo(RewardVideoSuccess? i_Success, string i_PlacementName, RewardVideoOpen? i_Open, RewardVideoClose? i_Close, RewardVideoFail? i_Fail)
    {
        // The gates are tried in order and the first closed one gives the answer, so a manager
        // that has not started reports that even when videos are also switched off remotely.
        if (!IsInit || IMediationNetwork is null) return eRewardVideoCallResult.AdsMediationNotInitialized;
        if (!IsAdsMediationRemotelyEnabled)
        {
            Log.Error(Name + " : " + nameof(ShowRewardVideo) + "() Ads Mediation is disabled by RemoteSettings");
            return eRewardVideoCallResult.AdsMediationIsDisabledByRemoteSettings;
        }
        if (!IsRewardVideoRemotelyEnabled)
        {
            Log.Error(Name + " : " + nameof(ShowRewardVideo) + "() RewardVideo is disabled by RemoteSettings");
            return eRewardVideoCallResult.RewardVideoIsDisabledByRemoteSettings;
        }
        // Success, close and fail go through the request object, which keeps them to one answer
        // each; the open callback is passed on as it is.
        var request = new RewardVideoRequest(i_Success, i_Close, i_Fail);
        m_RewardVideoCallbacksDummy.ResetCallbacks(RewardVideoEventsGlobal, request.Success, i_Open, request.Close, request.Fail, i_PlacementName);
        if (UseDummyAdsOnDevice)
        {
            IMediationNetwork.ShowRewardVideo(m_RewardVideoCallbacksDummy, true);
            // Success means that the network was given the request, not that the video was
            // watched; that comes through the callbacks.
            return eRewardVideoCallResult.Success;
        }
        if (!IsRewardVideoLoaded) return eRewardVideoCallResult.RewardVideoIsNotAvailable;
        IMediationNetwork.ShowRewardVideo(m_RewardVideoCallbacksDummy, false);
        return eRewardVideoCallResult.Success;
    }

    /// <summary>
    /// Asks for a rewarded video with one answer: the first action when the video closed with its reward, the second
    /// when it closed without it or failed to show.
    /// </summary>
    public eRewardVideoCallResult ShowRewardVideo(Action? i_CloseWithSuccessCallback, Action? i_CloseWithFailCallback, string i_PlacementName)
    {
        // Shared by the close and fail callbacks, so the first to arrive decides: after a failure,
        // a close with success does nothing. It is set before the action runs, so an action that
        // leads back here is not answered again. When the request is refused neither action runs,
        // and the caller has to read the result code.
        bool answered = false;
        void answer(bool i_IsSuccess)
        {
            if (answered) return;
            answered = true;
            (i_IsSuccess ? i_CloseWithSuccessCallback : i_CloseWithFailCallback)?.Invoke();
        }
        return ShowRewardVideo(null, i_PlacementName, null, (_, isSuccess) => answer(isSuccess), (_, _) => answer(false));
    }

    // ---- level hooks ----

    public virtual void LevelLoaded()
    {
        LifecycleLog.Add(nameof(LevelLoaded));
        // The interstitial for a finished level is tried when the next one loads, but not on a
        // first attempt or after a rewarded video was watched to its reward since the last load.
        if (!StorageManager.Instance.IsFirstAttempt && !m_IsRewardVideoShownOnThisLevel)
        {
            if (m_IsLevelCompleted)
            {
                // the policy sees the level that was just completed, not the one now loaded
                var storage = StorageManager.Instance;
                // For example, with level 5 loaded after level 4 was completed, the policy reads 4
                // during the call, and 5 is put back straight after it.
                storage.CurrentLevel -= 1;
                TryShowInterstitial(true);
                storage.CurrentLevel += 1;
            }
            else TryShowInterstitial(false);
        }
        // Cleared on every load, so one rewarded video holds back the interstitial of one load
        // only.
        m_IsRewardVideoShownOnThisLevel = false;
    }

    public virtual void LevelCompleted()
    {
        LifecycleLog.Add(nameof(LevelCompleted));
        // Only remembers the result; LevelLoaded acts on it.
        m_IsLevelCompleted = true;
    }

    public virtual void LevelFailed()
    {
        LifecycleLog.Add(nameof(LevelFailed));
        m_IsLevelCompleted = false;
    }

    /// <summary>Told when a developer shortcut changed the level.</summary>
    public virtual void DeveloperShortcutUsed()
    {
        LifecycleLog.Add(nameof(DeveloperShortcutUsed));
        SetShortcutKeyPress();
    }

    /// <summary>
    /// Does nothing here; a derived class can override it to react to a developer shortcut.
    /// </summary>
    public virtual void SetShortcutKeyPress() { }

    // ---- outcomes heard on the global holders ----

    private void onBannerShown(string i_Placement) => OnBannerShown();
    private void onBannerHidden(string i_Placement) => OnBannerHidden();

    private void onInterstitialShown(string i_Placement)
    {
        var storage = StorageManager.Instance;
        // Each interstitial shown restarts the cool-down before the next.
        storage.InterstitialCoolDownCounter = Remote.InterstitialCoolDown.Value;
        storage.TotalInterstitialsWatched += 1;
    }

    private void onRewardVideoClosed(string i_Placement, bool i_IsRVSuccess)
    {
        // A video closed without its reward changes nothing: no total, no cool-down, and the next
        // load may still bring an interstitial.
        if (!i_IsRVSuccess) return;
        var storage = StorageManager.Instance;
        storage.TotalVideosWatched += 1;
        storage.InterstitialCoolDownCounter = Remote.RewardVideoCoolDown.Value;
        m_IsRewardVideoShownOnThisLevel = true;
    }

    // ---- per frame, pause ----

    protected override void Update()
    {
        // The counter stands still until the network has started, so the first poll comes about 2
        // seconds after that.
        if (!IsInit) return;
        // real time: the revive offer stops the game, and its video button must still learn of a video coming or going
        m_RVAvailbilityCounterChecker -= Time.UnscaledDeltaTime;
        if (m_RVAvailbilityCounterChecker > 0f) return;
        // Restarts from the full 2 seconds without carrying over the overshoot, so a long frame
        // causes one poll and not several.
        m_RVAvailbilityCounterChecker = k_RVAvailbilityCounterCheckerTimer;
        bool isLoaded = IsRewardVideoLoaded;
        if (isLoaded == m_RVAvailabilityState) return;
        // Stored before the event, so that a listener reading RVAvailabilityState sees the new
        // value. The state starts as false, so the first report is that a video is available.
        m_RVAvailabilityState = isLoaded;
        OnRewardVideoAvailabilityChange(isLoaded);
    }

    /// <summary>Each pause or resume of the application, passed on to the mediation network.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        LifecycleLog.Add(pauseStatus ? "OnApplicationPause True" : "OnApplicationPause False");
        // In the editor the call is only logged and does not reach the network.
        if (!IsEditor) IMediationNetwork?.OnApplicationPause(pauseStatus);
    }

    // ---- debugging and test hooks ----

    public void ShowMediationDebugPanel() => IMediationNetwork?.ShowMediationDebugger();
    /// <summary>
    /// The two interstitial calls name the kind themselves but still go through the policy;
    /// InvokeInterstitialShown goes past it, straight to the request.
    /// </summary>
    public void ShowInterstitialTimedBased_Debug() => InterstitialHandler.TryShowInterstitial(InterstitialHandler.InterstitialType.TimeBased);
    public void ShowInterstitialNormal_Debug() => InterstitialHandler.TryShowInterstitial(InterstitialHandler.InterstitialType.LevelCompleted);
    public void ShowRewardVideo_Debug() => ShowRewardVideo(null, null, "Debug");
    public void InvokeInterstitialShown() => ShowInterstitial(null, RewardVideoEvents.k_NoPlacement, null, null, null);
    public void InvokeBannerShown() => ShowBanner(null, RewardVideoEvents.k_NoPlacement, null, null, null);
    public void InvokeBannerHidden() => HideBanner();
    public void InvokeDestroyBanner() => DestroyBanner();
}

/// <summary>
/// The concrete type that the base class names as its singleton; it adds no behaviour of its own.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.AdsManager)]
public class AdsManager : AdsManagerBase;
