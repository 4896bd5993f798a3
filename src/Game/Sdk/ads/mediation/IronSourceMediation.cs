/*
 * Fills the mediation interface for a network whose SDK is not present. The adapter looks up its
 * three child components and forwards calls to them as a working adapter would, but those
 * components do nothing beyond answering availability from the editor flag. Init neither keeps its
 * callback nor marks the adapter started, so control ends there.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>An adapter family kept for builds that ship with its SDK; here it has none, so it never starts.</summary>
public class IronSourceMediation : Component, IMediationNetwork
{
    public IronSourceBanner? IronSourceBanner;
    public IronSourceInterstitial? IronSourceInterstitial;
    public IronSourceRewardVideo? IronSourceRewardVideo;

    /// <summary>
    /// Nothing in this class sets it, so it stays false unless outside code assigns it.
    /// </summary>
    public bool IsInit { get; set; }

    /// <summary>
    /// Both events start with an empty delegate, so raising them would need no null check; nothing
    /// in this class raises them.
    /// </summary>
    public event Action OnInterstitialAdReadyEvent = delegate { };
    public event Action OnInitializedCallback = delegate { };

    public IBanner Banner => IronSourceBanner!;
    public IInterstitial Interstitial => IronSourceInterstitial!;
    public IRewardVideo RewardVideo => IronSourceRewardVideo!;

    protected override void Awake()
    {
        base.Awake();
        SetRefs();
    }

    /// <summary>
    /// Drops the callback without storing or invoking it, so a caller must not wait on it for
    /// start-up to finish.
    /// </summary>
    public void Init(Action i_InitializedCallback) { }
    public void OnValidate() => SetRefs();

    public void SetRefs()
    {
        // Fills only null fields, so an assigned reference is kept and calling this again from
        // OnValidate is cheap once all three are set.
        IronSourceBanner ??= GetComponentInChildren<IronSourceBanner>(true);
        IronSourceInterstitial ??= GetComponentInChildren<IronSourceInterstitial>(true);
        IronSourceRewardVideo ??= GetComponentInChildren<IronSourceRewardVideo>(true);
    }

    /// <summary>
    /// A missing child makes the conditional call yield null, which the fallback turns into false;
    /// with a child present, its own answer passes through.
    /// </summary>
    public bool IsInterstitialAvailable() => IronSourceInterstitial?.IsInterstitialAvailable() ?? false;
    public bool IsRewardVideoAvailable() => IronSourceRewardVideo?.IsRewardVideoAvailable() ?? false;
    public void ShowBanner(BannerEvents i_BannerEvents) => IronSourceBanner?.ShowBanner(i_BannerEvents);
    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd) => IronSourceInterstitial?.ShowInterstitial(i_InterstitialEvents, i_IsDummyAd);
    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd) => IronSourceRewardVideo?.ShowRewardVideo(i_RewardVideoEvents, i_IsDummyAd);
    public void HideBanner() => IronSourceBanner?.HideBanner();
    public void DestroyBanner() => IronSourceBanner?.DestroyBanner();
    public void LoadInterstitial() => IronSourceInterstitial?.LoadInterstitial();
    public void ShowMediationDebugger() { }

    /// <summary>
    /// Implemented explicitly, so it can be called only through an IMediationNetwork reference.
    /// </summary>
    void IMediationNetwork.OnApplicationPause(bool i_IsPaused) { }
}

public class IronSourceBanner : Component, IBanner
{
    public void Initialize() { }
    public void ShowBanner(BannerEvents i_BannerEvents) { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public void SimulateFailedBannerLoad() { }
    void IBanner.OnApplicationPause(bool i_IsPaused) { }
}

public class IronSourceInterstitial : Component, IInterstitial
{
    public void Initialize() { }
    /// <summary>
    /// True only where the editor flag is true, so elsewhere a caller that checks first does not
    /// reach the empty ShowInterstitial.
    /// </summary>
    public bool IsInterstitialAvailable() => SplashScreenManager.IsEditor;
    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd) { }
    public void LoadInterstitial() { }
    public void SimulateShownSuccessAndClose() { }
    public void SimulateFailedInterstitialLoad() { }
}

public class IronSourceRewardVideo : Component, IRewardVideo
{
    public void Initialize() { }
    public bool IsRewardVideoAvailable() => SplashScreenManager.IsEditor;
    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd) { }
    public void SimulateShownSuccessAndClose() { }
    public void SimulateFailedRewardVideoLoad() { }
}

/// <summary>An error as this family's SDK reports one; unused at run time.</summary>
public sealed class IronSourceError(int i_Code, string i_Description)
{
    public int Code { get; } = i_Code;
    /// <summary>
    /// A null description becomes an empty string, so readers need no null check.
    /// </summary>
    public string Description { get; } = i_Description ?? "";
    /// <summary>
    /// Invariant culture keeps the number's form independent of the device's language: code 7 with
    /// "no fill" gives "7 : no fill".
    /// </summary>
    public override string ToString() => Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : " + Description;
}

/// <summary>A rewarded placement as this family's SDK reports one; unused at run time.</summary>
public sealed class IronSourcePlacement(string i_PlacementName, string i_RewardName)
{
    public string PlacementName { get; } = i_PlacementName ?? "";
    public string RewardName { get; } = i_RewardName ?? "";
}
