/*
 * Stands in for the ad network by recording commands and raising events on demand. Commands from
 * the adapter become text lines in m_Calls, and loads are also stored with their time in Loads.
 * Nothing follows by itself: a load or show raises no event until the test calls the matching
 * Raise method. Those methods run the subscribers on the calling thread, so tests wrap them in
 * OnWorker and then step the host to let queued work run.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

/// <summary>
/// An outside mediation SDK for the adapter's tests: readiness is set by the test, every call is written down with
/// the scene's real time, and <see cref="OnWorker"/> raises callbacks from a thread of its own, as an SDK does.
/// </summary>
internal sealed class AdaptersFakeSdk : IMaxSdk
{
    /// <summary>
    /// Guards m_Calls and the appends to Loads, since commands and callbacks can come from
    /// different threads.
    /// </summary>
    private readonly object m_Lock = new();
    private readonly List<string> m_Calls = [];

    /// <summary>
    /// Clock for the times in Loads. It reads 0 until replaced, so it must be set before a load
    /// whose time matters.
    /// </summary>
    public Func<double> Now = static () => 0;
    /// <summary>
    /// Loading or showing an ad does not change the readiness flags; they hold until a test sets
    /// them.
    /// </summary>
    public bool InterstitialReady = true;
    public bool RewardedReady = true;

    /// <summary>
    /// Repeats the load commands of Calls without the ad unit but with the time, which lets a test
    /// measure the gap between a failure and its retry.
    /// </summary>
    public List<(string Call, double Time)> Loads { get; } = [];

    public IReadOnlyList<string> Calls
    {
        get
        {
            // Hands out a copy, so a list fetched earlier does not grow; read the property again
            // after further commands.
            lock (m_Lock) return [.. m_Calls];
        }
    }

    private void note(string i_Call)
    {
        lock (m_Lock) m_Calls.Add(i_Call);
    }

    /// <summary>Runs <paramref name="i_Raise"/> on a new thread and waits for it.</summary>
    public static void OnWorker(Action i_Raise)
    {
        // As a background thread, a hung callback cannot keep the test process alive once the wait
        // below has given up.
        var thread = new Thread(() => i_Raise()) { IsBackground = true };
        thread.Start();
        // Join returns false after 5 s, which fails the test. When it succeeds, whatever the
        // callback queued is visible to the caller's next frame.
        Assert.True(thread.Join(TimeSpan.FromSeconds(5)), "a callback thread hung");
    }

    public event Action<eMaxConsentDialogState>? OnSdkInitializedEvent;
    public event Action<string, int>? OnBannerAdLoadFailedEvent;
    public event Action<string>? OnInterstitialLoadedEvent;
    public event Action<string, int>? OnInterstitialLoadFailedEvent;
    public event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string>? OnInterstitialDisplayedEvent;
    public event Action<string>? OnInterstitialHiddenEvent;
    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, int>? OnRewardedAdLoadFailedEvent;
    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string>? OnRewardedAdDisplayedEvent;
    public event Action<string>? OnRewardedAdClickedEvent;
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string>? OnRewardedAdReceivedRewardEvent;

    /// <summary>
    /// Tests compare these lines as whole strings, so the wording, spacing and argument order here
    /// are part of what they check.
    /// </summary>
    public void SetSdkKey(string i_SdkKey) => note("SetSdkKey " + i_SdkKey);
    public void InitializeSdk() => note("InitializeSdk");
    public void SetHasUserConsent(bool i_HasUserConsent) => note("SetHasUserConsent " + i_HasUserConsent);
    public void CreateBanner(string i_AdUnitId, eMaxBannerPosition i_Position) => note($"CreateBanner {i_AdUnitId} {i_Position}");
    /// <summary>
    /// Records whether the colour is white, not the colour itself, so white gives
    /// "SetBannerBackgroundColor True".
    /// </summary>
    public void SetBannerBackgroundColor(string i_AdUnitId, Color i_Color) => note($"SetBannerBackgroundColor {i_Color == Color.White}");
    public void SetBannerPlacement(string i_AdUnitId, string i_Placement) => note("SetBannerPlacement " + i_Placement);
    public void ShowBanner(string i_AdUnitId) => note("ShowBanner");
    public void HideBanner(string i_AdUnitId) => note("HideBanner");
    public void DestroyBanner(string i_AdUnitId) => note("DestroyBanner");

    public void LoadInterstitial(string i_AdUnitId)
    {
        note("LoadInterstitial " + i_AdUnitId);
        // note has released the lock by now, so the two records are made one after the other, not
        // as one step.
        lock (m_Lock) Loads.Add(("LoadInterstitial", Now()));
    }

    public bool IsInterstitialReady(string i_AdUnitId) => InterstitialReady;
    public void ShowInterstitial(string i_AdUnitId, string i_Placement) => note($"ShowInterstitial {i_AdUnitId} {i_Placement}");

    public void LoadRewardedAd(string i_AdUnitId)
    {
        note("LoadRewardedAd " + i_AdUnitId);
        lock (m_Lock) Loads.Add(("LoadRewardedAd", Now()));
    }

    public bool IsRewardedAdReady(string i_AdUnitId) => RewardedReady;
    public void ShowRewardedAd(string i_AdUnitId, string i_Placement) => note($"ShowRewardedAd {i_AdUnitId} {i_Placement}");
    public void ShowMediationDebugger() => note("ShowMediationDebugger");

    /// <summary>
    /// With no subscriber, a raise does nothing, so callbacks sent before the adapter has
    /// subscribed are lost, not stored.
    /// </summary>
    public void RaiseInitialised(eMaxConsentDialogState i_State) => OnSdkInitializedEvent?.Invoke(i_State);
    public void RaiseBannerLoadFailed(int i_Code) => OnBannerAdLoadFailedEvent?.Invoke(AdaptersStage.k_Banner, i_Code);
    public void RaiseInterstitialLoaded() => OnInterstitialLoadedEvent?.Invoke(AdaptersStage.k_Interstitial);
    public void RaiseInterstitialLoadFailed() => OnInterstitialLoadFailedEvent?.Invoke(AdaptersStage.k_Interstitial, 204);
    public void RaiseInterstitialDisplayFailed(int i_Code) => OnInterstitialAdFailedToDisplayEvent?.Invoke(AdaptersStage.k_Interstitial, i_Code);
    public void RaiseInterstitialDisplayed() => OnInterstitialDisplayedEvent?.Invoke(AdaptersStage.k_Interstitial);
    public void RaiseInterstitialHidden() => OnInterstitialHiddenEvent?.Invoke(AdaptersStage.k_Interstitial);
    public void RaiseRewardedLoaded() => OnRewardedAdLoadedEvent?.Invoke(AdaptersStage.k_Rewarded);
    public void RaiseRewardedLoadFailed() => OnRewardedAdLoadFailedEvent?.Invoke(AdaptersStage.k_Rewarded, 204);
    public void RaiseRewardedDisplayFailed(int i_Code) => OnRewardedAdFailedToDisplayEvent?.Invoke(AdaptersStage.k_Rewarded, i_Code);
    public void RaiseRewardedDisplayed() => OnRewardedAdDisplayedEvent?.Invoke(AdaptersStage.k_Rewarded);
    public void RaiseRewardedClicked() => OnRewardedAdClickedEvent?.Invoke(AdaptersStage.k_Rewarded);
    public void RaiseRewardedHidden() => OnRewardedAdHiddenEvent?.Invoke(AdaptersStage.k_Rewarded);
    public void RaiseReward() => OnRewardedAdReceivedRewardEvent?.Invoke(AdaptersStage.k_Rewarded);
}
