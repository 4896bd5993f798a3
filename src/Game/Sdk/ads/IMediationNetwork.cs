/*
 * Sets the contract between the ads manager and a mediation adapter: one interface for the network
 * as a whole and one for each ad format it exposes. Show calls return no result; the events holder
 * passed with them has a method for each outcome. Whether an interstitial or rewarded video can be
 * shown is asked separately, through the availability methods.
 */
namespace OmbrixSDKSlim;

/// <summary>One ad-mediation adapter, as the ads manager drives it; the adapter owns its three format objects.</summary>
public interface IMediationNetwork
{
    bool IsInit { get; set; }
    void Init(Action i_InitializedCallback);
    void OnValidate();
    void SetRefs();
    bool IsInterstitialAvailable();
    bool IsRewardVideoAvailable();
    void ShowBanner(BannerEvents i_BannerEvents);
    /// <summary>
    /// The dummy choice travels with each request instead of being set on the adapter; the banner
    /// call has no such flag.
    /// </summary>
    void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd);
    void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd);
    void HideBanner();
    void DestroyBanner();
    void LoadInterstitial();
    void ShowMediationDebugger();
    void OnApplicationPause(bool i_IsPaused);
    /// <summary>
    /// Carries no arguments, so it signals readiness without saying for which request or placement.
    /// </summary>
    event Action OnInterstitialAdReadyEvent;
    event Action OnInitializedCallback;
    IBanner Banner { get; }
    IInterstitial Interstitial { get; }
    IRewardVideo RewardVideo { get; }
}

/// <summary>An adapter's banner format.</summary>
public interface IBanner
{
    void Initialize();
    void ShowBanner(BannerEvents i_BannerEvents);
    void HideBanner();
    void DestroyBanner();
    void SimulateFailedBannerLoad();
    void OnApplicationPause(bool i_IsPaused);
}

/// <summary>An adapter's interstitial format.</summary>
public interface IInterstitial
{
    void Initialize();
    bool IsInterstitialAvailable();
    void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd);
    void LoadInterstitial();
    void SimulateShownSuccessAndClose();
    void SimulateFailedInterstitialLoad();
}

/// <summary>An adapter's rewarded-video format.</summary>
public interface IRewardVideo
{
    void Initialize();
    bool IsRewardVideoAvailable();
    void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd);
    void SimulateShownSuccessAndClose();
    void SimulateFailedRewardVideoLoad();
}
