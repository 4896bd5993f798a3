/*
 * Stands in for an ad network without contacting any SDK. The adapter finds its banner,
 * interstitial and rewarded-video children, and Init finishes synchronously: it initialises them,
 * sets IsInit and raises the callback before returning. Calls for a format are forwarded to its
 * child; when that child is missing they do nothing or report unavailable. Of the three formats,
 * just the banner calls back into its request's events.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>A publishing partner's placeholder adapter: it reports itself started at once and serves no ads.</summary>
public class BepicMediation : Component, IMediationNetwork
{
    public BepicBanner? SupereraBanner;
    public BepicInterstitial? SupereraInterstitial;
    public BepicRewardVideo? SupereraRewardVideo;

    public bool IsInit { get; set; }

    public event Action OnInterstitialAdReadyEvent = delegate { };
    public event Action OnInitializedCallback = delegate { };

    /// <summary>
    /// The null-forgiving operator only quiets the compiler: Banner, Interstitial and RewardVideo
    /// return null until SetRefs has found the child or its field has been assigned.
    /// </summary>
    public IBanner Banner => SupereraBanner!;
    public IInterstitial Interstitial => SupereraInterstitial!;
    public IRewardVideo RewardVideo => SupereraRewardVideo!;

    protected override void Awake()
    {
        base.Awake();
        SetRefs();
    }

    public void Init(Action i_InitializedCallback)
    {
        // The callback is added, not replaced, so a second Init runs the callbacks of both calls.
        OnInitializedCallback += i_InitializedCallback;
        SetRefs();
        SupereraBanner?.Initialize();
        SupereraInterstitial?.Initialize();
        SupereraRewardVideo?.Initialize();
        // Set before the callback is raised, so a listener that reads IsInit already sees true. It
        // is set even when no child was found.
        IsInit = true;
        OnInitializedCallback();
    }

    public void OnValidate() => SetRefs();

    public void SetRefs()
    {
        // Looks up only the fields that are still null, so references assigned beforehand survive
        // and repeated calls from Awake, OnValidate and Init change nothing once all three are
        // filled.
        SupereraBanner ??= GetComponentInChildren<BepicBanner>(true);
        SupereraInterstitial ??= GetComponentInChildren<BepicInterstitial>(true);
        SupereraRewardVideo ??= GetComponentInChildren<BepicRewardVideo>(true);
    }

    public bool IsInterstitialAvailable() => SupereraInterstitial?.IsInterstitialAvailable() ?? false;
    public bool IsRewardVideoAvailable() => SupereraRewardVideo?.IsRewardVideoAvailable() ?? false;
    public void ShowBanner(BannerEvents i_BannerEvents) => SupereraBanner?.ShowBanner(i_BannerEvents);
    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd) => SupereraInterstitial?.ShowInterstitial(i_InterstitialEvents, i_IsDummyAd);
    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd) => SupereraRewardVideo?.ShowRewardVideo(i_RewardVideoEvents, i_IsDummyAd);
    public void HideBanner() => SupereraBanner?.HideBanner();
    public void DestroyBanner() => SupereraBanner?.DestroyBanner();
    public void LoadInterstitial() => SupereraInterstitial?.LoadInterstitial();
    public void ShowMediationDebugger() { }

    void IMediationNetwork.OnApplicationPause(bool i_IsPaused) { }
}

public class BepicBanner : Component, IBanner
{
    public BannerEvents? m_BannerEventsDummy;
    public string AndroidPlacementId = "banner_android";
    public string IOSPlacementId = "banner_ios";

    public void Initialize() { }

    public void ShowBanner(BannerEvents i_BannerEvents)
    {
        ArgumentNullException.ThrowIfNull(i_BannerEvents);
        // Kept so that HideBanner can notify this request later; a newer request replaces it.
        m_BannerEventsDummy = i_BannerEvents;
        i_BannerEvents.OnShown();
    }

    public void HideBanner()
    {
        // Before the first ShowBanner the holder is null, and hiding then raises nothing.
        m_BannerEventsDummy?.OnDestroyed();
        m_BannerEventsDummy?.OnHidden();
    }

    public void DestroyBanner() { }
    public void SimulateFailedBannerLoad() { }
    void IBanner.OnApplicationPause(bool i_IsPaused) { }
}

public class BepicInterstitial : Component, IInterstitial
{
    public void Initialize() { }
    public bool IsInterstitialAvailable() => true;
    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd) { }
    public void LoadInterstitial() { }
    public void SimulateShownSuccessAndClose() { }
    public void SimulateFailedInterstitialLoad() { }
}

public class BepicRewardVideo : Component, IRewardVideo
{
    public void Initialize() { }
    public bool IsRewardVideoAvailable() => true;
    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd) { }
    public void SimulateShownSuccessAndClose() { }
    public void SimulateFailedRewardVideoLoad() { }
}
