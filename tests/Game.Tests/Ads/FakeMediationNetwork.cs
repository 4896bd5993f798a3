using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

/// <summary>
/// A mediation adapter standing in for a network: readiness is set by the test, every call is written down, and the
/// rewarded-video callbacks follow the working adapter's rules through the main-thread dispatcher (the reward sets
/// the success flag, the close comes 0.05 s of real time after the hidden callback and takes the flag with it).
/// The Raise methods may be called from any thread.
/// </summary>
internal sealed class FakeMediationNetwork : Component, IMediationNetwork
{
    public bool IsInit { get; set; }
    public bool InitCompletesAtOnce = true;
    public bool InterstitialReady = true;
    public bool RewardVideoReady = true;
    /// <summary>A shown interstitial reports shown and closed at once, as a network does once the player closes it.</summary>
    public bool InterstitialReportsShown = true;

    public List<string> Calls { get; } = [];
    public int InterstitialsShown => Calls.Count(c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
    public BannerEvents? LastBanner { get; private set; }
    public InterstitialEvents? LastInterstitial { get; private set; }
    public RewardVideoEvents? LastRewardVideo { get; private set; }

    private bool m_IsRVSuccess;

    public event Action OnInterstitialAdReadyEvent = delegate { };
    public event Action OnInitializedCallback = delegate { };

    public void Init(Action i_InitializedCallback)
    {
        Calls.Add(nameof(Init));
        OnInitializedCallback += i_InitializedCallback;
        if (InitCompletesAtOnce) CompleteInit();
    }

    public void CompleteInit()
    {
        IsInit = true;
        OnInitializedCallback();
    }

    public void RaiseInterstitialReady() => OnInterstitialAdReadyEvent();

    public void OnValidate() { }
    public void SetRefs() { }
    public bool IsInterstitialAvailable() => InterstitialReady;
    public bool IsRewardVideoAvailable() => RewardVideoReady;

    public void ShowBanner(BannerEvents i_BannerEvents)
    {
        Calls.Add(nameof(ShowBanner) + " " + i_BannerEvents.PlacementId);
        LastBanner = i_BannerEvents;
        i_BannerEvents.OnShown();
    }

    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd)
    {
        Calls.Add(nameof(ShowInterstitial) + (i_IsDummyAd ? " dummy" : ""));
        LastInterstitial = i_InterstitialEvents;
        i_InterstitialEvents.OnOpened();
        if (!InterstitialReportsShown) return;
        i_InterstitialEvents.OnShownSuccess();
        i_InterstitialEvents.OnClosed();
    }

    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd)
    {
        Calls.Add(nameof(ShowRewardVideo) + (i_IsDummyAd ? " dummy" : "") + " " + i_RewardVideoEvents.PlacementId);
        LastRewardVideo = i_RewardVideoEvents;
        m_IsRVSuccess = false;
    }

    public void RaiseReward() => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        m_IsRVSuccess = true;
        LastRewardVideo?.OnSuccess();
    });

    public void RaiseHidden() => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        LastRewardVideo?.OnClosed(m_IsRVSuccess);
        m_IsRVSuccess = false;
    }, 0.05f);

    public void RaiseDisplayFailed(int i_Code) =>
        MainThreadDispatcher.Instance.Enqueue(() => LastRewardVideo?.OnFailed(new IAdNetworkError(i_Code, "rewarded_unit")));

    public void HideBanner() => Calls.Add(nameof(HideBanner));
    public void DestroyBanner() => Calls.Add(nameof(DestroyBanner));
    public void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public void ShowMediationDebugger() => Calls.Add(nameof(ShowMediationDebugger));
    void IMediationNetwork.OnApplicationPause(bool i_IsPaused) => Calls.Add(nameof(OnApplicationPause) + " " + i_IsPaused);

    public IBanner Banner => throw new NotSupportedException("the fake network has no format objects");
    public IInterstitial Interstitial => throw new NotSupportedException("the fake network has no format objects");
    public IRewardVideo RewardVideo => throw new NotSupportedException("the fake network has no format objects");
}
