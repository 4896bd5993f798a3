/*
 * Shows a banner through the bound mediation SDK and relays its outcomes to the current request's
 * events. MAXMediation calls Initialize once the SDK has started, which subscribes to load
 * failures. Shown, hidden and destroyed are reported directly by the method called, while failures
 * may arrive on an SDK thread and are queued to the main thread.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>The MAX banner: created once at the bottom centre, then only shown and hidden; the SDK refreshes it.</summary>
public class MAXBanner : Component, IBanner
{
    public const int k_SimulatedFailureCode = 100;

    public BannerEvents? m_BannerEventsDummy;
    public bool m_IsBannerRequested;
    public string AndroidPlacementId = "banner_android";
    public string IOSPlacementId = "banner_ios";

    private IMaxSdk? m_Sdk;

    public static string AdUnitId => MAXMediation.Settings.BannerAdUnitId;

    public void Initialize()
    {
        // With no SDK bound this returns without recording anything, so a later call can still
        // subscribe. Once subscribed, m_Sdk blocks a second subscription, which would report each
        // failure twice.
        if (m_Sdk is not null || MAXMediation.Sdk is not { } sdk) return;
        m_Sdk = sdk;
        sdk.OnBannerAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Unsubscribes from the instance stored by Initialize, as the static Sdk may have been
        // replaced or cleared since.
        if (m_Sdk is not null) m_Sdk.OnBannerAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
    }

    public void ShowBanner(BannerEvents i_BannerEvents)
    {
        ArgumentNullException.ThrowIfNull(i_BannerEvents);
        m_BannerEventsDummy = i_BannerEvents;
        var sdk = MAXMediation.Sdk;
        string adUnit = AdUnitId;
        // The flag is set only when an SDK exists, so a show without one leaves the creation to a
        // later call.
        if (!m_IsBannerRequested && sdk is not null)
        {
            m_IsBannerRequested = true;
            sdk.DestroyBanner(adUnit);
            sdk.CreateBanner(adUnit, eMaxBannerPosition.BottomCenter);
            sdk.SetBannerBackgroundColor(adUnit, Color.White);
            sdk.SetBannerPlacement(adUnit, i_BannerEvents.PlacementId == RewardVideoEvents.k_NoPlacement ? AndroidPlacementId : i_BannerEvents.PlacementId);
        }
        sdk?.ShowBanner(adUnit);
        i_BannerEvents.OnShown();
    }

    public void HideBanner()
    {
        MAXMediation.Sdk?.HideBanner(AdUnitId);
        m_BannerEventsDummy?.OnHidden();
    }

    public void DestroyBanner()
    {
        MAXMediation.Sdk?.DestroyBanner(AdUnitId);
        m_BannerEventsDummy?.OnDestroyed();
        m_BannerEventsDummy?.OnHidden();
    }

    /// <summary>
    /// The holder is read when the queued action runs, so the failure goes to whichever request is
    /// current at that moment.
    /// </summary>
    public void OnBannerAdLoadFailedEvent(string i_AdUnitId, int i_ErrorCode) =>
        MainThreadDispatcher.Instance.Enqueue(() => m_BannerEventsDummy?.OnFailed(new IAdNetworkError(i_ErrorCode, i_AdUnitId)));

    public void SimulateFailedBannerLoad()
    {
        if (m_BannerEventsDummy is null)
        {
            m_BannerEventsDummy = new BannerEvents();
            m_BannerEventsDummy.InjectCallBacks(AdsManagerBase.BannerEventsGlobal, true);
        }
        OnBannerAdLoadFailedEvent(AdUnitId, k_SimulatedFailureCode);
    }

    // the SDK keeps the banner across pauses
    void IBanner.OnApplicationPause(bool i_IsPaused) { }
}
