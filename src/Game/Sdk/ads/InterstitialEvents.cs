/*
 * Carries the open, close, shown and failed-to-show outcomes of an interstitial to their
 * subscribers, each with the placement name held here. A holder is readied by ResetCallbacks,
 * which swaps in the global subscribers and adds the request's own, and is then reported to
 * through the On methods. Subscribers run synchronously on the thread that reports the outcome.
 */
namespace OmbrixSDKSlim;

public delegate void InterstitialOpen(string i_Placement);
public delegate void InterstitialClose(string i_Placement);
public delegate void InterstitialShown(string i_Placement);
public delegate void InterstitialShownFail(string i_Placement, IAdNetworkError i_AdNetworkError);

/// <summary>The outcome callbacks of an interstitial, class-wide or per request (see <see cref="RewardVideoEvents"/>).</summary>
public sealed class InterstitialEvents
{
    public string PlacementId = RewardVideoEvents.k_NoPlacement;

    public event InterstitialOpen? OpenEvent;
    public event InterstitialClose? CloseEvent;
    public event InterstitialShown? ShownEvent;
    public event InterstitialShownFail? ShownFailEvent;

    public void OnOpened() => OpenEvent?.Invoke(PlacementId);
    public void OnClosed() => CloseEvent?.Invoke(PlacementId);
    public void OnShownSuccess() => ShownEvent?.Invoke(PlacementId);
    public void OnShownFailed(IAdNetworkError i_AdNetworkError) => ShownFailEvent?.Invoke(PlacementId, i_AdNetworkError);

    public void InjectCallBacks(InterstitialEvents i_Other, bool i_Append)
    {
        // Checked before any event is touched, so a null argument leaves the existing subscribers
        // as they were.
        ArgumentNullException.ThrowIfNull(i_Other);
        if (i_Append)
        {
            OpenEvent += i_Other.OpenEvent;
            CloseEvent += i_Other.CloseEvent;
            ShownEvent += i_Other.ShownEvent;
            ShownFailEvent += i_Other.ShownFailEvent;
            return;
        }
        OpenEvent = i_Other.OpenEvent;
        CloseEvent = i_Other.CloseEvent;
        ShownEvent = i_Other.ShownEvent;
        ShownFailEvent = i_Other.ShownFailEvent;
    }

    public void ResetCallbacks(InterstitialEvents i_GlobalEvents, InterstitialOpen? i_Open, InterstitialClose? i_Close,
        InterstitialShown? i_Shown, InterstitialShownFail? i_ShownFail, string i_PlacementId)
    {
        InjectCallBacks(i_GlobalEvents, false);
        // Added after the global subscribers, so those run first; a null callback adds nothing and
        // leaves the list unchanged.
        OpenEvent += i_Open;
        CloseEvent += i_Close;
        ShownEvent += i_Shown;
        ShownFailEvent += i_ShownFail;
        // After a request for "Shop", a reset with "None" still reports "Shop", while a reset with
        // "Menu" reports "Menu".
        if (i_PlacementId != RewardVideoEvents.k_NoPlacement) PlacementId = i_PlacementId;
    }
}
