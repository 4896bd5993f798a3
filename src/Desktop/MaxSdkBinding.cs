/*
 * Adapts the simulated mediation network to the `IMaxSdk` interface. The constructor subscribes to
 * the network and to its banner, interstitial and rewarded groups, and each handler re-raises what
 * it receives as the matching event here. Calls travel the other way, as one-line forwards to the
 * same `Network` object. Loads and shows return nothing, so their results come back through the
 * events; only the two readiness checks answer at once. No ad state is kept here: what is loaded
 * or showing is known to the network alone.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.Ads;

namespace QX.Desktop;

/// <summary>
/// Hands the game's mediation adapter to the desktop's simulated ad network: each call goes straight through, and
/// each of the network's callbacks is passed on from the network's worker thread, as a real SDK's would be.
/// </summary>
public sealed class MaxSdkBinding : IMaxSdk
{
    public MaxSdkBinding(SimulatedMediationNetwork network)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        // Each lambda looks its event up when it runs, so a listener added after construction is
        // still reached, and a callback with no listener is dropped. The subscriptions are not
        // removed, so the binding stays referenced by the network, and a second binding on the
        // same network would raise its own events as well.
        network.Initialised += state => OnSdkInitializedEvent?.Invoke(ToConsent(state));
        // The cast hands on the code's numeric value, here and in the handlers below, so
        // renumbering the network's codes changes what listeners receive.
        network.Banners.LoadFailed += (unit, code) => OnBannerAdLoadFailedEvent?.Invoke(unit, (int)code);
        var interstitials = network.Interstitials;
        interstitials.Loaded += unit => OnInterstitialLoadedEvent?.Invoke(unit);
        interstitials.LoadFailed += (unit, code) => OnInterstitialLoadFailedEvent?.Invoke(unit, (int)code);
        interstitials.DisplayFailed += (unit, code) => OnInterstitialAdFailedToDisplayEvent?.Invoke(unit, (int)code);
        interstitials.Displayed += unit => OnInterstitialDisplayedEvent?.Invoke(unit);
        interstitials.Hidden += unit => OnInterstitialHiddenEvent?.Invoke(unit);
        var rewarded = network.Rewarded;
        rewarded.Loaded += unit => OnRewardedAdLoadedEvent?.Invoke(unit);
        rewarded.LoadFailed += (unit, code) => OnRewardedAdLoadFailedEvent?.Invoke(unit, (int)code);
        rewarded.DisplayFailed += (unit, code) => OnRewardedAdFailedToDisplayEvent?.Invoke(unit, (int)code);
        rewarded.Displayed += unit => OnRewardedAdDisplayedEvent?.Invoke(unit);
        rewarded.Clicked += unit => OnRewardedAdClickedEvent?.Invoke(unit);
        rewarded.Hidden += unit => OnRewardedAdHiddenEvent?.Invoke(unit);
        // The callback's second argument is dropped, because the event carries only the ad unit.
        rewarded.RewardReceived += (unit, _) => OnRewardedAdReceivedRewardEvent?.Invoke(unit);
    }

    public SimulatedMediationNetwork Network { get; }

    /// <summary>
    /// Handlers of these events run inside the network's own callback, so a slow one holds up the
    /// thread that raised it.
    /// </summary>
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

    public void SetSdkKey(string i_SdkKey) => Network.SetSdkKey(i_SdkKey);
    /// <summary>
    /// Returns no result; the consent state arrives through `OnSdkInitializedEvent`, so subscribe
    /// before calling.
    /// </summary>
    public void InitializeSdk() => Network.Initialise();
    public void SetHasUserConsent(bool i_HasUserConsent) => Network.SetUserConsent(i_HasUserConsent);

    /// <summary>
    /// Only `TopCenter` maps to the top; any other position ends up at the bottom centre.
    /// </summary>
    public void CreateBanner(string i_AdUnitId, eMaxBannerPosition i_Position) =>
        Network.Banners.Create(i_AdUnitId, i_Position == eMaxBannerPosition.TopCenter ? BannerPosition.TopCenter : BannerPosition.BottomCenter);

    public void SetBannerBackgroundColor(string i_AdUnitId, Color i_Color) => Network.Banners.SetColour(i_AdUnitId, i_Color);
    public void SetBannerPlacement(string i_AdUnitId, string i_Placement) => Network.Banners.SetPlacement(i_AdUnitId, i_Placement);
    public void ShowBanner(string i_AdUnitId) => Network.Banners.Show(i_AdUnitId);
    public void HideBanner(string i_AdUnitId) => Network.Banners.Hide(i_AdUnitId);
    public void DestroyBanner(string i_AdUnitId) => Network.Banners.Destroy(i_AdUnitId);

    public void LoadInterstitial(string i_AdUnitId) => Network.Interstitials.Load(i_AdUnitId);
    public bool IsInterstitialReady(string i_AdUnitId) => Network.Interstitials.IsReady(i_AdUnitId);
    public void ShowInterstitial(string i_AdUnitId, string i_Placement) => Network.Interstitials.Show(i_AdUnitId, i_Placement);

    public void LoadRewardedAd(string i_AdUnitId) => Network.Rewarded.Load(i_AdUnitId);
    public bool IsRewardedAdReady(string i_AdUnitId) => Network.Rewarded.IsReady(i_AdUnitId);
    public void ShowRewardedAd(string i_AdUnitId, string i_Placement) => Network.Rewarded.Show(i_AdUnitId, i_Placement);

    public void ShowMediationDebugger() => Network.ShowMediationDebugger();

    /// <summary>
    /// Maps by name instead of casting, so the two enums may number their members differently. A
    /// value that is neither `Applies` nor `DoesNotApply` becomes `Unknown`.
    /// </summary>
    public static eMaxConsentDialogState ToConsent(ConsentDialogState i_State) => i_State switch
    {
        ConsentDialogState.Applies => eMaxConsentDialogState.Applies,
        ConsentDialogState.DoesNotApply => eMaxConsentDialogState.DoesNotApply,
        _ => eMaxConsentDialogState.Unknown,
    };
}
