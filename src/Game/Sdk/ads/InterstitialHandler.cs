/*
 * Decides, each time a level ends or a time-based check is made, whether to ask the ads manager
 * for an interstitial. TryShowInterstitial first applies the remote switch and the minimum level,
 * then takes one of three paths: time based, pending, or counting down. The two countdowns live in
 * memory and are refilled from the remote configuration when negative, while the cool-down is read
 * from storage and is not changed here. A single pending flag serves both level kinds.
 */
namespace OmbrixSDKSlim;

/// <summary>
/// How often interstitials come: from a minimum level on, on every N-th completed or failed level (each kind with its
/// own counter), never while the cool-down shared with rewarded videos runs, and, when the remote values make it
/// time based, whenever the cool-down has run out. A due interstitial that cannot be shown waits as pending.
/// </summary>
public sealed class InterstitialHandler
{
    public enum InterstitialType
    {
        LevelFailed = 0,
        LevelCompleted = 1,
        TimeBased = 2,
    }

    /// <summary>
    /// A marker, not a count: the counter getters treat a negative value as a request to fetch the
    /// remote one on the next read.
    /// </summary>
    private const int k_ReloadFromRemote = -1;

    private readonly AdsManagerBase m_AdsManager;

    public int m_InterstitialLevelFailedCounter = k_ReloadFromRemote;
    public int m_InterstitialLevelCompleteCounter = k_ReloadFromRemote;
    public bool m_IsInterstitialPendingToShow;

    public InterstitialHandler(AdsManagerBase i_AdsManager)
    {
        ArgumentNullException.ThrowIfNull(i_AdsManager);
        m_AdsManager = i_AdsManager;
    }

    /// <summary>
    /// Looked up on each access, so the switches and limits below follow the current remote values;
    /// a countdown already under way keeps its own number until it is refilled.
    /// </summary>
    private static FirebaseRemoteConfig Remote => RemoteSettingsManager.Instance.FirebaseRemoteConfig;
    private static StorageManager Storage => StorageManager.Instance;

    /// <summary>The level as the services report it: counted from 1.</summary>
    public static int CurrentLevel => Storage.CurrentLevel + (Storage.DefaultStartlevel == 0 ? 1 : 0);

    public int InterstitialLevelFailedCounter
    {
        get
        {
            if (m_InterstitialLevelFailedCounter < 0) m_InterstitialLevelFailedCounter = Remote.InterstitialLevelFailedCounter.Value;
            return m_InterstitialLevelFailedCounter;
        }
        set => m_InterstitialLevelFailedCounter = value;
    }

    public int InterstitialLevelCompleteCounter
    {
        get
        {
            if (m_InterstitialLevelCompleteCounter < 0) m_InterstitialLevelCompleteCounter = Remote.InterstitialLevelCompleteCounter.Value;
            return m_InterstitialLevelCompleteCounter;
        }
        set => m_InterstitialLevelCompleteCounter = value;
    }

    public static bool IsInterstitialRemotelyEnabled => Remote.IsInterstitialEnabled.Value;
    public static bool IsInterstitialRemoteLevelFailedCounterPositive => Remote.InterstitialLevelFailedCounter.Value > 0;
    public static bool IsInterstitialRemoteLevelCompletedCounterPositive => Remote.InterstitialLevelCompleteCounter.Value > 0;
    public static int InterstitialCoolDownCounter => Storage.InterstitialCoolDownCounter;
    public static bool IsInterstitialCoolDownSatisfied => Storage.InterstitialCoolDownCounter <= 0;
    public static int InterstitialCoolDown => Remote.InterstitialCoolDown.Value;
    public static int InterstitialMinLevel => Remote.InterstitialMinLevel.Value;

    public bool IsInterstitialPendingToShow => m_IsInterstitialPendingToShow;

    public void TryShowInterstitial(InterstitialType i_Type)
    {
        if (!IsInterstitialRemotelyEnabled) return;
        if (CurrentLevel < InterstitialMinLevel) return;

        // Returns before the pending flag and the counters, so a time-based showing leaves both
        // untouched.
        if (i_Type == InterstitialType.TimeBased)
        {
            if (IsInterstitialCoolDownSatisfied) showInterstitial();
            return;
        }

        // While one is pending, level ends of either kind only retry it and do not count down.
        if (m_IsInterstitialPendingToShow)
        {
            if (IsInterstitialCoolDownSatisfied && m_AdsManager.IsInterstitialLoaded)
            {
                // Cleared before the call, so a nested call made during the showing does not take
                // the pending path again.
                m_IsInterstitialPendingToShow = false;
                showInterstitial();
            }
            return;
        }

        bool isCompleted = i_Type == InterstitialType.LevelCompleted;
        // Read on every call, so a remote value of 0 or less switches this kind off even in the
        // middle of a countdown.
        if (!(isCompleted ? IsInterstitialRemoteLevelCompletedCounterPositive : IsInterstitialRemoteLevelFailedCounterPositive)) return;

        // With a remote value of 3, the first level end stores 2, the second 1 and the third 0,
        // which makes the ad due; a value of 1 makes it due every time.
        int counter = (isCompleted ? InterstitialLevelCompleteCounter : InterstitialLevelFailedCounter) - 1;
        setCounter(isCompleted, counter);
        if (counter != 0) return;

        if (!IsInterstitialCoolDownSatisfied)
        {
            // Refilled now because the due ad is carried by the pending flag; once that ad has
            // been shown, counting starts again from the full remote value.
            setCounter(isCompleted, k_ReloadFromRemote);
            m_IsInterstitialPendingToShow = true;
            return;
        }
        if (!m_AdsManager.IsInterstitialLoaded)
        {
            m_IsInterstitialPendingToShow = true;
            return;
        }
        showInterstitial();
        setCounter(isCompleted, k_ReloadFromRemote);
    }

    private void setCounter(bool i_IsCompleted, int i_Value)
    {
        if (i_IsCompleted) InterstitialLevelCompleteCounter = i_Value;
        else InterstitialLevelFailedCounter = i_Value;
    }

    /// <summary>
    /// No callbacks are passed, so neither the counters nor the pending flag depend on how the
    /// showing ends.
    /// </summary>
    private void showInterstitial() => m_AdsManager.ShowInterstitial(null, RewardVideoEvents.k_NoPlacement, null, null, null);
}
