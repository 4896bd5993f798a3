using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Managers;

/// <summary>
/// The game's one way to show a rewarded video: it cleans the placement name, mutes the music while the video
/// plays and tells the caller once, when the video closes, whether it was watched to the end.
/// </summary>
public sealed class AdsHelperManager
{
    public delegate void RewardVideoClose(bool i_IsRVSuccess);

    private static AdsHelperManager? s_Instance;

    static AdsHelperManager() => StaticState.Register(static () => s_Instance = null);

    public static AdsHelperManager Instance => s_Instance ??= new AdsHelperManager();

    /// <summary>The placement as the ads manager is sent it: every space becomes "_", commas are dropped.</summary>
    public static string CleanPlacement(string? i_PlacementId) =>
        (i_PlacementId ?? "").Replace(' ', '_').Replace(",", "", StringComparison.Ordinal);

    /// <summary>
    /// Shows a rewarded video when one is loaded; with none, does nothing and never calls back. The callback's
    /// argument is true when the reward is the caller's to grant.
    /// </summary>
    public void ShowRewardVideo(string i_PlacementId, RewardVideoClose? i_RewardVideoClose)
    {
        string placement = CleanPlacement(i_PlacementId);
        var ads = AdsManager.Instance;
        if (!ads.IsRewardVideoLoaded) return;

        var sound = SoundManager.Instance;
        bool wasMusicMuted = sound.IsMusicMuted;
        sound.SetMusicMute(true);

        bool closed = false;
        void close(bool i_IsRVSuccess)
        {
            // a network that reports the close twice must not grant twice
            if (closed) return;
            closed = true;
            sound.SetMusicMute(wasMusicMuted);
            i_RewardVideoClose?.Invoke(i_IsRVSuccess);
        }

        var result = ads.ShowRewardVideo(null, placement, null, (_, i_IsRVSuccess) => close(i_IsRVSuccess), null);
        if (result == eRewardVideoCallResult.Success) return;

        // refused after the check (switched off remotely while one was loaded): no close will come, so the music
        // comes back now and the caller hears of the failure instead of waiting for ever
        Log.Warning($"{nameof(AdsHelperManager)} : {nameof(ShowRewardVideo)}() \"{placement}\" refused: {result}");
        close(false);
    }
}
