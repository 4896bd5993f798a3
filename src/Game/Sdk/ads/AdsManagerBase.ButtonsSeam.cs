using System.Diagnostics.CodeAnalysis;

namespace OmbrixSDKSlim;

/// <summary>What a rewarded-video request answered.</summary>
public enum eRewardVideoCallResult
{
    Success = 0,
    AdsMediationNotInitialized = 1,
    AdsMediationIsDisabledByRemoteSettings = 2,
    RewardVideoIsDisabledByRemoteSettings = 3,
    RewardVideoIsNotAvailable = 4,
}

/// <summary>
/// The few ads-manager members the buttons and the rewarded-video helper call, until the manager itself provides
/// them: the availability event and the two rewarded-video requests. A request is answered from
/// <see cref="AdsManagerBase.IsRewardVideoLoaded"/>; an accepted one waits for <see cref="CloseRewardVideo"/>.
/// </summary>
public static class AdsManagerButtonsSeam
{
    private static Action<bool> s_OnRewardVideoAvailabilityChange = static _ => { };
    private static Action<string, bool>? s_PendingClose;
    private static string? s_PendingPlacement;

    static AdsManagerButtonsSeam() => QX.Engine.StaticState.Register(static () =>
    {
        s_OnRewardVideoAvailabilityChange = static _ => { };
        s_PendingClose = null;
        s_PendingPlacement = null;
    });

    extension(AdsManagerBase)
    {
        /// <summary>Raised when the polled rewarded-video availability changes.</summary>
        [AllowNull]
        public static Action<bool> OnRewardVideoAvailabilityChange
        {
            get => s_OnRewardVideoAvailabilityChange;
            set => s_OnRewardVideoAvailabilityChange = value ?? (static _ => { });
        }
    }

    extension(AdsManagerBase i_Manager)
    {
        /// <summary>Asks for a rewarded video with its four callbacks; only the close callback is kept here.</summary>
        public eRewardVideoCallResult ShowRewardVideo(Action<string>? i_Success, string i_PlacementName,
            Action<string>? i_Open, Action<string, bool>? i_Close, Action<string, object>? i_Fail)
        {
            if (!i_Manager.IsRewardVideoLoaded) return eRewardVideoCallResult.RewardVideoIsNotAvailable;
            s_PendingClose = i_Close;
            s_PendingPlacement = i_PlacementName;
            return eRewardVideoCallResult.Success;
        }

        /// <summary>The same request with one close callback: the first action on a close with success, the second otherwise.</summary>
        public eRewardVideoCallResult ShowRewardVideo(Action? i_CloseWithSuccessCallback, Action? i_CloseWithFailCallback,
            string i_PlacementName) =>
            i_Manager.ShowRewardVideo(null, i_PlacementName, null, (_, success) =>
            {
                if (success) i_CloseWithSuccessCallback?.Invoke();
                else i_CloseWithFailCallback?.Invoke();
            }, null);
    }

    // ---- test hooks -------------------------------------------------------------------------------

    /// <summary>The placement of the request waiting for its close, or null.</summary>
    public static string? PendingPlacement => s_PendingPlacement;

    /// <summary>Raises the availability event as a poll that saw a change would.</summary>
    public static void RaiseRewardVideoAvailabilityChange(bool i_Available) => s_OnRewardVideoAvailabilityChange(i_Available);

    /// <summary>
    /// Closes the waiting video (with or without a reward), reporting the close <paramref name="i_Times"/> times as
    /// a network that raises its callback more than once would; false when none is waiting.
    /// </summary>
    public static bool CloseRewardVideo(bool i_IsRVSuccess, int i_Times = 1)
    {
        var close = s_PendingClose;
        string placement = s_PendingPlacement ?? "";
        s_PendingClose = null;
        s_PendingPlacement = null;
        if (close is null) return false;
        for (int i = 0; i < i_Times; i++) close(placement, i_IsRVSuccess);
        return true;
    }
}
