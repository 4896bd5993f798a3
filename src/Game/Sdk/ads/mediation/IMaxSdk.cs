using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>What the ad-mediation SDK learnt at start-up about the consent dialog the player's region calls for.</summary>
public enum eMaxConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

public enum eMaxBannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

/// <summary>
/// The outside ad-mediation SDK as the MAX adapter uses it: banners, interstitials and rewarded ads keyed by ad-unit
/// id. Calls may be made from any thread; callbacks may be raised on the SDK's own threads, and carry the ad unit
/// (and, for failures, the SDK's error code).
/// </summary>
public interface IMaxSdk
{
    // ---- start-up ----
    void SetSdkKey(string i_SdkKey);
    void InitializeSdk();
    void SetHasUserConsent(bool i_HasUserConsent);
    event Action<eMaxConsentDialogState>? OnSdkInitializedEvent;

    // ---- banner ----
    void CreateBanner(string i_AdUnitId, eMaxBannerPosition i_Position);
    void SetBannerBackgroundColor(string i_AdUnitId, Color i_Color);
    void SetBannerPlacement(string i_AdUnitId, string i_Placement);
    void ShowBanner(string i_AdUnitId);
    void HideBanner(string i_AdUnitId);
    void DestroyBanner(string i_AdUnitId);
    event Action<string, int>? OnBannerAdLoadFailedEvent;

    // ---- interstitial ----
    void LoadInterstitial(string i_AdUnitId);
    bool IsInterstitialReady(string i_AdUnitId);
    void ShowInterstitial(string i_AdUnitId, string i_Placement);
    event Action<string>? OnInterstitialLoadedEvent;
    event Action<string, int>? OnInterstitialLoadFailedEvent;
    event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;
    event Action<string>? OnInterstitialDisplayedEvent;
    event Action<string>? OnInterstitialHiddenEvent;

    // ---- rewarded ad ----
    void LoadRewardedAd(string i_AdUnitId);
    bool IsRewardedAdReady(string i_AdUnitId);
    void ShowRewardedAd(string i_AdUnitId, string i_Placement);
    event Action<string>? OnRewardedAdLoadedEvent;
    event Action<string, int>? OnRewardedAdLoadFailedEvent;
    event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    event Action<string>? OnRewardedAdDisplayedEvent;
    event Action<string>? OnRewardedAdClickedEvent;
    event Action<string>? OnRewardedAdHiddenEvent;
    event Action<string>? OnRewardedAdReceivedRewardEvent;

    // ---- test panel ----
    void ShowMediationDebugger();
}
