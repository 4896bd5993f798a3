/*
 * Holds the subscribers for a banner's four outcomes and passes each outcome on to them with the
 * current placement name. ResetCallbacks prepares the holder for a request: it takes over a global
 * holder's subscribers through InjectCallBacks, then adds the request's own. The On methods
 * afterwards raise the matching event and do nothing when it has no subscriber.
 */
namespace OmbrixSDKSlim;

public delegate void BannerDestroyed(string i_Placement);
public delegate void BannerShown(string i_Placement);
public delegate void BannerHidden(string i_Placement);
public delegate void BannerFailed(string i_Placement, IAdNetworkError i_AdNetworkError);

/// <summary>The outcome callbacks of the banner, class-wide or per request (see <see cref="RewardVideoEvents"/>).</summary>
public sealed class BannerEvents
{
    public string PlacementId = RewardVideoEvents.k_NoPlacement;

    public event BannerDestroyed? DestroyedEvent;
    public event BannerShown? ShownEvent;
    public event BannerHidden? HiddenEvent;
    public event BannerFailed? FailedEvent;

    public void OnShown() => ShownEvent?.Invoke(PlacementId);
    public void OnHidden() => HiddenEvent?.Invoke(PlacementId);
    public void OnDestroyed() => DestroyedEvent?.Invoke(PlacementId);
    public void OnFailed(IAdNetworkError i_AdNetworkError) => FailedEvent?.Invoke(PlacementId, i_AdNetworkError);

    /// <summary>
    /// Delegates are immutable, so what is taken over is a snapshot: a handler subscribed to
    /// i_Other later does not reach this holder. PlacementId is not carried over in either mode.
    /// </summary>
    public void InjectCallBacks(BannerEvents i_Other, bool i_Append)
    {
        ArgumentNullException.ThrowIfNull(i_Other);
        if (i_Append)
        {
            DestroyedEvent += i_Other.DestroyedEvent;
            ShownEvent += i_Other.ShownEvent;
            HiddenEvent += i_Other.HiddenEvent;
            FailedEvent += i_Other.FailedEvent;
            return;
        }
        DestroyedEvent = i_Other.DestroyedEvent;
        ShownEvent = i_Other.ShownEvent;
        HiddenEvent = i_Other.HiddenEvent;
        FailedEvent = i_Other.FailedEvent;
    }

    public void ResetCallbacks(BannerEvents i_GlobalEvents, BannerDestroyed? i_Destroyed, BannerShown? i_Shown,
        BannerHidden? i_Hidden, BannerFailed? i_Failed, string i_PlacementId)
    {
        // Replacing instead of appending drops the previous request's callbacks, which would
        // otherwise fire again for this one.
        InjectCallBacks(i_GlobalEvents, false);
        DestroyedEvent += i_Destroyed;
        ShownEvent += i_Shown;
        HiddenEvent += i_Hidden;
        FailedEvent += i_Failed;
        if (i_PlacementId != RewardVideoEvents.k_NoPlacement) PlacementId = i_PlacementId;
    }
}
