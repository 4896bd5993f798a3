/*
 * Drives interstitials through the bound mediation SDK and relays each outcome to the events of
 * the latest request. Initialize subscribes to the SDK once, and OnDestroy undoes it. A show is
 * passed on only when an ad is ready, and the SDK's displayed, failed or hidden callback then
 * decides what the game hears. Those callbacks may come on SDK threads, so event calls and audio
 * changes are queued to the main thread, while loads are requested directly.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The MAX interstitial: loads on request, reloads after every close, and after a failed load tries again with a
/// growing wait (2, 4, 8, 16, 16 … s). The game's audio is silent while the ad is on screen.
/// </summary>
public class MAXInterstitial : Component, IInterstitial
{
    public InterstitialEvents? m_InterstitialEventsDummy;
    public int m_RetryAttempt;
    public string AndroidPlacementId = "interstitial_android";
    public string IOSPlacementId = "interstitial_ios";
    public double m_RetryDelay;

    private readonly FullScreenAdAudio m_Audio = new();
    private IMaxSdk? m_Sdk;

    /// <summary>
    /// Read from the settings on each use, so the id follows the current configuration and
    /// platform.
    /// </summary>
    public static string AdUnitId => MAXMediation.Settings.InterstitialAdUnitId;

    public FullScreenAdAudio Audio => m_Audio;

    public void Initialize()
    {
        if (m_Sdk is not null || MAXMediation.Sdk is not { } sdk) return;
        m_Sdk = sdk;
        sdk.OnInterstitialLoadedEvent += OnInterstitialLoadedEvent;
        sdk.OnInterstitialLoadFailedEvent += OnInterstitialFailedEvent;
        sdk.OnInterstitialAdFailedToDisplayEvent += InterstitialFailedToDisplayEvent;
        sdk.OnInterstitialDisplayedEvent += OnInterstitialDisplayedEvent;
        sdk.OnInterstitialHiddenEvent += OnInterstitialDismissedEvent;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Null when Initialize never found an SDK, in which case there is nothing to unsubscribe.
        if (m_Sdk is not { } sdk) return;
        sdk.OnInterstitialLoadedEvent -= OnInterstitialLoadedEvent;
        sdk.OnInterstitialLoadFailedEvent -= OnInterstitialFailedEvent;
        sdk.OnInterstitialAdFailedToDisplayEvent -= InterstitialFailedToDisplayEvent;
        sdk.OnInterstitialDisplayedEvent -= OnInterstitialDisplayedEvent;
        sdk.OnInterstitialHiddenEvent -= OnInterstitialDismissedEvent;
    }

    public void LoadInterstitial() => MAXMediation.Sdk?.LoadInterstitial(AdUnitId);

    public bool IsInterstitialAvailable() => MAXMediation.Sdk?.IsInterstitialReady(AdUnitId) ?? false;

    public void ShowInterstitial(InterstitialEvents i_InterstitialEvents, bool i_IsDummyAd)
    {
        ArgumentNullException.ThrowIfNull(i_InterstitialEvents);
        m_InterstitialEventsDummy = i_InterstitialEvents;
        if (!i_IsDummyAd)
        {
            // An ad that is not ready starts a load and ends the call, so OnOpened is not raised
            // for this request. The editor skips the readiness check.
            if (!SplashScreenManager.IsEditor && !IsInterstitialAvailable())
            {
                LoadInterstitial();
                return;
            }
            string placement = i_InterstitialEvents.PlacementId == RewardVideoEvents.k_NoPlacement ? AndroidPlacementId : i_InterstitialEvents.PlacementId;
            MAXMediation.Sdk?.ShowInterstitial(AdUnitId, placement);
        }
        // Raised as soon as the show is requested, or at once for a dummy ad; OnShownSuccess
        // follows only when the SDK reports the display.
        i_InterstitialEvents.OnOpened();
    }

    /// <summary>
    /// Resets the back-off: after waits of 2, 4 and 8 s and then a successful load, the next
    /// failure waits 2 s again.
    /// </summary>
    public void OnInterstitialLoadedEvent(string i_AdUnitId) => m_RetryAttempt = 0;

    public void OnInterstitialFailedEvent(string i_AdUnitId, int i_ErrorCode)
    {
        // The counter is passed by reference so that each failure in a row advances it and
        // lengthens the next wait.
        m_RetryDelay = RetryBackOff.Next(ref m_RetryAttempt);
        MainThreadDispatcher.Instance.Enqueue(LoadInterstitial, (float)m_RetryDelay);
    }

    public void InterstitialFailedToDisplayEvent(string i_AdUnitId, int i_ErrorCode)
    {
        // the failure reaches the game on its own thread, like every other outcome; nothing was muted unless the
        // network reported a display first, and then the sound comes back
        MainThreadDispatcher.Instance.Enqueue(() =>
        {
            m_InterstitialEventsDummy?.OnShownFailed(new IAdNetworkError(i_ErrorCode, i_AdUnitId));
            m_Audio.Unmute();
        });
        // Requested at once, without the back-off, which applies only to failed loads.
        LoadInterstitial();
    }

    public void OnInterstitialDisplayedEvent(string i_AdUnitId) => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        m_InterstitialEventsDummy?.OnShownSuccess();
        // The queued action may run after this component is gone, so it checks Exists before using
        // Scene.
        if (Exists) m_Audio.Mute(Scene);
    });

    public void OnInterstitialDismissedEvent(string i_AdUnitId)
    {
        LoadInterstitial();
        MainThreadDispatcher.Instance.Enqueue(() =>
        {
            m_InterstitialEventsDummy?.OnClosed();
            m_Audio.Unmute();
        });
    }

    public void SimulateShownSuccessAndClose()
    {
        ensureHolder();
        // Queued before the dismissal because the unmute there restores only what a display has
        // muted. The dismissal also asks a bound SDK for a real load.
        OnInterstitialDisplayedEvent(AdUnitId);
        OnInterstitialDismissedEvent(AdUnitId);
    }

    public void SimulateFailedInterstitialLoad()
    {
        ensureHolder();
        OnInterstitialFailedEvent(AdUnitId, MAXBanner.k_SimulatedFailureCode);
    }

    private void ensureHolder()
    {
        // A real request's holder is kept; only when there was none is one made and wired to the
        // global callbacks, so a simulation still reaches listeners.
        if (m_InterstitialEventsDummy is not null) return;
        m_InterstitialEventsDummy = new InterstitialEvents();
        m_InterstitialEventsDummy.InjectCallBacks(AdsManagerBase.InterstitialEventsGlobal, true);
    }
}
