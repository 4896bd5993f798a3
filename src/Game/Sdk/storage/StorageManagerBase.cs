/*
 * Keeps lasting player data in the preference store, and the session's level, score and attempt
 * counts in fields that start afresh with each instance. The session properties feed the stored
 * ones: assigning a level, score or attempt count also updates the matching records and counters,
 * so callers set only the session value. Waking counts a launch, and assigning the coin amount
 * raises a static event that coin displays follow.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The player's record in the preference store: launch count, progress, attempt and win counters, coins, settings,
/// consent and ad counters. Each property reads the store on every get and writes it on every set.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.StorageManager)]
public class StorageManagerBase : Singleton<StorageManager>
{
    public delegate void CoinsAmountChangedEvent(int i_CoinsAmount);

    public static event CoinsAmountChangedEvent OnCoinsAmountChanged = delegate { };

    static StorageManagerBase() => StaticState.RegisterClassEvents(typeof(StorageManagerBase));

    public int DefaultStartlevel = 1;
    /// <summary>
    /// Set from outside and lowered by Update while positive; held in memory only, so it does not
    /// carry over to the next run.
    /// </summary>
    public int InterstitialCoolDownCounter;
    protected int m_CurrentLevel;
    protected int m_CurrentScore;
    protected int m_GameOverSessionAttempts;
    protected int m_GameWonSessionAttempts;
    protected bool m_IsFirstAttempt = true;
    protected float m_Timer;

    protected IPreferenceStore Prefs => Scene.Preferences;

    protected int GetInt(string i_Key, int i_Default = 0) => Prefs.GetInt(i_Key, i_Default);
    protected void SetInt(string i_Key, int i_Value) => Prefs.SetInt(i_Key, i_Value);
    // a stored switch is 0 or 1; any other number (a damaged or foreign store) reads as the default
    protected bool GetBool(string i_Key, bool i_Default = false) => Prefs.GetInt(i_Key, i_Default ? 1 : 0) switch { 0 => false, 1 => true, _ => i_Default };
    protected void SetBool(string i_Key, bool i_Value) => Prefs.SetInt(i_Key, i_Value ? 1 : 0);

    public int GameLaunchCount { get => GetInt(StorageKeys.k_GameLaunchCount); set => SetInt(StorageKeys.k_GameLaunchCount, value); }
    /// <summary>
    /// Waking has already raised the count, so the first run reads 1 and the second reads 2.
    /// </summary>
    public bool IsFirstLaunch => GameLaunchCount < 2;
    public bool IsGDPRConsentGiven { get => GetBool(StorageKeys.k_IsGDPRConsentGiven); set => SetBool(StorageKeys.k_IsGDPRConsentGiven, value); }
    public int CurrentLevelAttempts { get => GetInt(StorageKeys.k_CurrentLevelAttempts); set => SetInt(StorageKeys.k_CurrentLevelAttempts, value); }
    public int TotalAttempts { get => GetInt(StorageKeys.k_TotalAttempts); set => SetInt(StorageKeys.k_TotalAttempts, value); }
    public int TotalGameWins { get => GetInt(StorageKeys.k_TotalGameWins); set => SetInt(StorageKeys.k_TotalGameWins, value); }
    public int HighScore { get => GetInt(StorageKeys.k_HighScore); set => SetInt(StorageKeys.k_HighScore, value); }
    /// <summary>
    /// With nothing stored this reads as DefaultStartlevel. With that at 1, reaching level 1 writes
    /// nothing and reaching level 3 stores 3.
    /// </summary>
    public int HighScoreLevel { get => GetInt(StorageKeys.k_HighScoreLevel, DefaultStartlevel); set => SetInt(StorageKeys.k_HighScoreLevel, value); }
    public bool IsSFXMuted { get => GetBool(StorageKeys.k_IsSFXMuted); set => SetBool(StorageKeys.k_IsSFXMuted, value); }
    public bool IsMusicMuted { get => GetBool(StorageKeys.k_IsMusicMuted); set => SetBool(StorageKeys.k_IsMusicMuted, value); }
    /// <summary>
    /// Unlike the mute and consent switches, this one reads as on until something else is stored.
    /// </summary>
    public bool IsVibrationOn { get => GetBool(StorageKeys.k_IsVibrationOn, true); set => SetBool(StorageKeys.k_IsVibrationOn, value); }
    public int TotalVideosWatched { get => GetInt(StorageKeys.k_TotalVideosWatched); set => SetInt(StorageKeys.k_TotalVideosWatched, value); }
    public int TotalInterstitialsWatched { get => GetInt(StorageKeys.k_TotalInterstitialsWatched); set => SetInt(StorageKeys.k_TotalInterstitialsWatched, value); }

    /// <summary>
    /// Stores before announcing, so a handler that reads the property back gets the new amount.
    /// Assigning an unchanged amount announces as well. CoinCount in the derived class uses its own
    /// key and raises nothing.
    /// </summary>
    public int CoinsAmount
    {
        get => GetInt(StorageKeys.k_CoinsAmount);
        set
        {
            SetInt(StorageKeys.k_CoinsAmount, value);
            OnCoinsAmountChanged(value);
        }
    }

    public bool IsFirstAttempt => m_IsFirstAttempt;

    public virtual int CurrentLevel
    {
        get => m_CurrentLevel;
        set
        {
            // Must compare before the field is overwritten: a different level starts its attempts
            // at 0, the same level keeps them. The field begins at 0, so an instance's first
            // non-zero assignment also clears the stored attempts.
            if (value != m_CurrentLevel) CurrentLevelAttempts = 0;
            m_CurrentLevel = value;
            if (HighScoreLevel < value) HighScoreLevel = value;
        }
    }

    public int CurrentScore
    {
        get => m_CurrentScore;
        set
        {
            m_CurrentScore = value;
            if (HighScore < value) HighScore = value;
        }
    }

    public int GameOverSessionAttempts
    {
        get => m_GameOverSessionAttempts;
        set
        {
            // A rise counts as one attempt whatever its size: going from 2 to 5 adds 1 to each
            // stored counter. An equal or lower value, such as a reset to 0, only replaces the
            // field.
            if (value > m_GameOverSessionAttempts)
            {
                CurrentLevelAttempts += 1;
                TotalAttempts += 1;
                m_IsFirstAttempt = false;
            }
            m_GameOverSessionAttempts = value;
        }
    }

    public int GameWonSessionAttempts
    {
        get => m_GameWonSessionAttempts;
        set
        {
            // Follows the same rising rule, but a win leaves both attempt counters alone and only
            // ends the first attempt.
            if (value > m_GameWonSessionAttempts)
            {
                m_IsFirstAttempt = false;
                TotalGameWins += 1;
            }
            m_GameWonSessionAttempts = value;
        }
    }

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        GameLaunchCount = GameLaunchCount + 1;
    }

    /// <summary>Counts the interstitial cool-down down by one per second of game time.</summary>
    protected override void Update()
    {
        if (InterstitialCoolDownCounter <= 0) return;
        m_Timer += Time.DeltaTime;
        // Time beyond the second is dropped: with frames of 0.4 s the timer reads 0.4, 0.8, 1.2,
        // so the third frame takes one off and counting restarts from 0.
        if (m_Timer > 1f)
        {
            InterstitialCoolDownCounter -= 1;
            m_Timer = 0f;
        }
    }

    /// <summary>Developer command: deletes every key in the preference store.</summary>
    public void ClearPlayerPrefs() => Prefs.DeleteAll();

    /// <summary>Developer command: opens the data folder.</summary>
    public void OpenPersistentPath()
    {
        if (Scene.DataFolderPath is { } path) UrlOpener.OpenFolder(path);
    }
}
