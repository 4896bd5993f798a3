using QX.Engine;
using OmbrixSDKSlim.MenuManagerV1;

namespace OmbrixSDKSlim;

/// <summary>
/// The working mediation adapter: starts the outside SDK with the configured key, asks for consent when the region
/// calls for it, and hands each ad format to its own component under this one.
/// </summary>
public class MAXMediation : Component, IMediationNetwork
{
    public const string k_ConsentScreen = "Screen_GDPR";

    /// <summary>The outside SDK the adapter talks to; bound by the platform at start-up.</summary>
    public static IMaxSdk? Sdk { get; set; }

    /// <summary>Whether the game's consent settings ask for consent at all; set by the consent prompt's settings.</summary>
    public static Func<bool> IsGDPRRequired { get; set; } = static () => false;

    static MAXMediation() => StaticState.Register(static () =>
    {
        Sdk = null;
        IsGDPRRequired = static () => false;
    });

    private bool m_IsInit;
    private IMaxSdk? m_SubscribedSdk;

    public MAXBanner? MAXBanner;
    public MAXInterstitial? MAXInterstitial;
    public MAXRewardVideo? MAXRewardVideo;

    public bool IsInit { get => m_IsInit; set => m_IsInit = value; }

    public event Action OnInterstitialAdReadyEvent = delegate { };
    public event Action OnInitializedCallback = delegate { };

    public IBanner Banner => MAXBanner!;
    public IInterstitial Interstitial => MAXInterstitial!;
    public IRewardVideo RewardVideo => MAXRewardVideo!;

    /// <summary>The settings the SDK key and the ad units come from.</summary>
    public static AdsMediationEditor Settings => AdsMediation.Current.AdsMediationEditor;

    protected override void Awake()
    {
        base.Awake();
        SetRefs();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_SubscribedSdk is { } sdk)
        {
            sdk.OnSdkInitializedEvent -= onSdkInitialized;
            sdk.OnInterstitialLoadedEvent -= onInterstitialLoaded;
        }
    }

    public void OnValidate() => SetRefs();

    public void SetRefs()
    {
        MAXBanner ??= GetComponentInChildren<MAXBanner>(true);
        MAXInterstitial ??= GetComponentInChildren<MAXInterstitial>(true);
        MAXRewardVideo ??= GetComponentInChildren<MAXRewardVideo>(true);
    }

    public void Init(Action i_InitializedCallback)
    {
        OnInitializedCallback += i_InitializedCallback;
        SetRefs();
        if (Sdk is not { } sdk)
        {
            // a run without an ad service (tools, headless runs): not a fault, the ads simply stay off
            Log.Warning(Name + " : " + nameof(Init) + "() no ad-mediation SDK is bound; ads stay off");
            return;
        }
        string key = Settings.MAXSDKKey;
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Error(Name + " : " + nameof(Init) + "() the ads settings give no SDK key (ads.mediation.maxSdkKey); ads stay off");
            return;
        }
        if (m_SubscribedSdk is null)
        {
            m_SubscribedSdk = sdk;
            sdk.OnSdkInitializedEvent += onSdkInitialized;
            sdk.OnInterstitialLoadedEvent += onInterstitialLoaded;
        }
        sdk.SetSdkKey(key);
        sdk.InitializeSdk();
    }

    private void onInterstitialLoaded(string i_AdUnitId) => MainThreadDispatcher.Instance.Enqueue(() => OnInterstitialAdReadyEvent());

    private void onSdkInitialized(eMaxConsentDialogState i_ConsentDialogState) =>
        MainThreadDispatcher.Instance.Enqueue(() => completeInit(i_ConsentDialogState));

    private void completeInit(eMaxConsentDialogState i_ConsentDialogState)
    {
        // a network may report its start twice; the formats subscribe once
        if (m_IsInit || !Exists) return;
        m_SubscribedSdk?.SetHasUserConsent(true);
        if (ShouldAskForConsent(i_ConsentDialogState)) Scene.FindObjectOfType<MenuManagerBase>()?.OpenMenuScreen(k_ConsentScreen);
        SetRefs();
        MAXBanner?.Initialize();
        MAXInterstitial?.Initialize();
        MAXRewardVideo?.Initialize();
        m_IsInit = true;
        OnInitializedCallback();
    }

    /// <summary>The consent screen opens when consent is required and not given, unless the SDK knows it does not apply.</summary>
    public static bool ShouldAskForConsent(eMaxConsentDialogState i_ConsentDialogState)
    {
        bool consentGiven = StorageManager.Instance.IsGDPRConsentGiven;
        if (SplashScreenManager.IsEditor && !consentGiven) return true;
        return IsGDPRRequired() && !consentGiven && i_ConsentDialogState != eMaxConsentDialogState.DoesNotApply;
    }

    public bool IsInterstitialAvailable() => MAXInterstitial?.IsInterstitialAvailable() ?? false;
    public bool IsRewardVideoAvailable() => MAXRewardVideo?.IsRewardVideoAvailable() ?? false;
    public void ShowBanner(BannerEvents i_BannerEvents) => MAXBanner?.ShowBanner(i_BannerEvents);
    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd) => MAXInterstitial?.ShowInterstitial(i_InterstitialEvents, i_IsDummyAd);
    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd) => MAXRewardVideo?.ShowRewardVideo(i_RewardVideoEvents, i_IsDummyAd);
    public void HideBanner() => MAXBanner?.HideBanner();
    public void DestroyBanner() => MAXBanner?.DestroyBanner();
    public void LoadInterstitial() => MAXInterstitial?.LoadInterstitial();
    public void ShowMediationDebugger() => Sdk?.ShowMediationDebugger();

    void IMediationNetwork.OnApplicationPause(bool i_IsPaused) { }
}
