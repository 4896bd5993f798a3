namespace OmbrixSDKSlim;

public delegate void RewardVideoSuccess(string i_Placement);
public delegate void RewardVideoOpen(string i_Placement);
public delegate void RewardVideoClose(string i_Placement, bool i_IsRVSuccess);
public delegate void RewardVideoFail(string i_Placement, IAdNetworkError i_AdNetworkError);

/// <summary>
/// The outcome callbacks of a rewarded video: the class-wide holder gathers everyone who wants every outcome, a
/// per-request holder carries those plus the request's own callbacks to the adapter.
/// </summary>
public sealed class RewardVideoEvents
{
    public const string k_NoPlacement = "None";

    public string PlacementId = k_NoPlacement;

    public event RewardVideoSuccess? SuccessEvent;
    public event RewardVideoOpen? OpenEvent;
    public event RewardVideoClose? CloseEvent;
    public event RewardVideoFail? FailEvent;

    public void OnSuccess() => SuccessEvent?.Invoke(PlacementId);
    public void OnOpened() => OpenEvent?.Invoke(PlacementId);
    public void OnClosed(bool i_IsRVSuccess) => CloseEvent?.Invoke(PlacementId, i_IsRVSuccess);
    public void OnFailed(IAdNetworkError i_AdNetworkError) => FailEvent?.Invoke(PlacementId, i_AdNetworkError);

    /// <summary>Adds <paramref name="i_Other"/>'s subscribers to these (append), or takes them in place of these.</summary>
    public void InjectCallBacks(RewardVideoEvents i_Other, bool i_Append)
    {
        ArgumentNullException.ThrowIfNull(i_Other);
        if (i_Append)
        {
            SuccessEvent += i_Other.SuccessEvent;
            OpenEvent += i_Other.OpenEvent;
            CloseEvent += i_Other.CloseEvent;
            FailEvent += i_Other.FailEvent;
            return;
        }
        SuccessEvent = i_Other.SuccessEvent;
        OpenEvent = i_Other.OpenEvent;
        CloseEvent = i_Other.CloseEvent;
        FailEvent = i_Other.FailEvent;
    }

    /// <summary>
    /// Starts a new request: the global subscribers first, then the request's own callbacks; a placement "None" keeps
    /// the name of the previous request.
    /// </summary>
    public void ResetCallbacks(RewardVideoEvents i_GlobalEvents, RewardVideoSuccess? i_Success, RewardVideoOpen? i_Open,
        RewardVideoClose? i_Close, RewardVideoFail? i_Fail, string i_PlacementId)
    {
        InjectCallBacks(i_GlobalEvents, false);
        SuccessEvent += i_Success;
        OpenEvent += i_Open;
        CloseEvent += i_Close;
        FailEvent += i_Fail;
        if (i_PlacementId != k_NoPlacement) PlacementId = i_PlacementId;
    }
}
