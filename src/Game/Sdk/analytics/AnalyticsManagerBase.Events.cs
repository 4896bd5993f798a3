/*
 * Turns game moments into analytics calls: app launch, level steps, rate-us answers and ad
 * outcomes. A typical method reads the stored counters, sends the main row through LogEvent and
 * then, depending on the moment, adds GameAnalytics, AppsFlyer and AppMetrica calls. Progression
 * events depend on IsGameAnalyticsOn and the AppsFlyer calls on switches of their own, so turning
 * one of these off leaves the main row in place. Level rows get their shared parameters from
 * LevelRowParams, and failed ads get their error from errorOf. An override that does not call the
 * base sends only what it lists itself.
 */
using System.Globalization;

namespace OmbrixSDKSlim;

// The event vocabulary: what each moment of the game sends, with its parameters in order.
public partial class AnalyticsManagerBase
{
    public virtual void LogAppLaunchEvent()
    {
        // This switch also governs the AppsFlyer launch event further down, which needs its own
        // switch as well.
        if (!SendGameLaunchEvent) return;
        var storage = StorageData;
        var ids = GameSettings.Current.FacebookAppIds;
        // At most two ids are sent, joined by a space: ids a, b and c give "a b".
        string appIds = ids.Count switch { 0 => "", 1 => ids[0], _ => ids[0] + " " + ids[1] };
        LogEvent(k_AppLaunchCategory, m_GameLaunchDetails, k_LabelNone, 0,
        [
            LongParam("GameLaunchCount", storage.GameLaunchCount),
            LongParam("HighScoreLevel", storage.HighScoreLevel),
            LongParam("TotalAttempts", storage.TotalAttempts),
            LongParam("TotalVideosWatched", storage.TotalVideosWatched),
            StringParam("FacebookAppIds", appIds),
        ]);
        if (SendGameLaunchEventAppsFlyer)
        {
            var values = appsFlyerValues();
            // Invariant culture keeps the number's text the same whatever the device's language.
            values.Add("GameLaunchCount", storage.GameLaunchCount.ToString(CultureInfo.InvariantCulture));
            LogAppsFlyerEvent(k_AF_AppLaunch, values);
        }
    }

    /// <summary>A level has been loaded: the rate-us prompt may open now; nothing is sent.</summary>
    public virtual void LevelLoaded()
    {
        LifecycleLog.Add(nameof(LevelLoaded));
        RateUsPopup?.TryShowRateUsOnSpecificLevel(CurrentLevel, ePopupMode.LevelLoad);
    }

    public virtual void LevelStarted()
    {
        LifecycleLog.Add(nameof(LevelStarted));
        var storage = StorageData;
        string level = Level00;
        LogEvent("LevelStarted", k_LevelId, level, 0, LevelRowParams([], [LongParam("CurrentLevelAttempts", storage.CurrentLevelAttempts)]));
        progression(eProgressionStatus.Start, level);
        LogAppMetricaEvent(k_AM_LevelStart);
    }

    public virtual void LevelCompleted()
    {
        LifecycleLog.Add(nameof(LevelCompleted));
        var storage = StorageData;
        string level = Level00;
        LogEvent("LevelCompleted", k_LevelId, level, 0, LevelRowParams([], [LongParam("CurrentLevelAttempts", storage.CurrentLevelAttempts)]));
        progression(eProgressionStatus.Complete, level);
        // Wins and losses use the same AppMetrica event; the result value, win here and lose in
        // LevelFailed, tells them apart.
        LogAppMetricaEvent(k_AM_LevelFinish, ("result", "win"));
        // Comes after the sends, so the level's events are handed over before a prompt can open.
        // The result is dropped here, unlike in AnalyticsManager, which tries an interstitial when
        // no prompt opened.
        RateUsPopup?.TryShowRateUsOnSpecificLevel(CurrentLevel, ePopupMode.LevelComplete);
    }

    /// <summary>The level is lost with no continue left.</summary>
    public virtual void LevelFailed()
    {
        LifecycleLog.Add(nameof(LevelFailed));
        var storage = StorageData;
        string level = Level00;
        LogEvent("LevelFailed", k_LevelId, level, 0, LevelRowParams([],
        [
            LongParam("GameOverSessionAttempts", storage.GameOverSessionAttempts),
            LongParam("TotalAttempts", storage.TotalAttempts),
            LongParam("CurrentLevelAttempts", storage.CurrentLevelAttempts),
        ]));
        progression(eProgressionStatus.Fail, level);
        LogAppMetricaEvent(k_AM_LevelFinish, ("result", "lose"));
    }

    /// <summary>The player was revived and plays on.</summary>
    public virtual void LevelContinued()
    {
        LifecycleLog.Add(nameof(LevelContinued));
        var storage = StorageData;
        var maxContinue = Remote.MaxContinueAmount;
        // The limit is sent under the key of its own remote setting, so the parameter name follows
        // that setting. No progression event is sent, as the level is still being played.
        LogEvent("LevelContinued", k_LevelId, Level00, 0, LevelRowParams([],
        [
            LongParam(maxContinue.Key, maxContinue.Value),
            LongParam("CurrContinueAmount", GameManager.IsInstanceNull ? 0 : GameManager.Instance.CurrContinueAmount),
        ]));
    }

    /// <summary>A rate-us answer with the stars the player gave.</summary>
    public virtual void LogRateUsEvent(string i_RateUsResult, int i_NumberOfStars)
    {
        // The row holds the answer only; the star count goes to AppMetrica alone, as a number
        // under rate_result.
        LogEvent("RateUs", i_RateUsResult, k_LabelNone, 0, null);
        LogAppMetricaEvent(k_AM_RateUs, ("rate_result", i_NumberOfStars));
    }

    /// <summary>A rate-us answer without stars ("Later", "No").</summary>
    public virtual void LogRateUsEvent(string i_RateUsResult)
    {
        LogEvent("RateUs", i_RateUsResult, k_LabelNone, 0, null);
        // The same rate_result key carries text here, so its values mix numbers and words.
        LogAppMetricaEvent(k_AM_RateUs, ("rate_result", i_RateUsResult ?? ""));
    }

    public virtual void LogOpenUrlEvent() => LogEvent("OpenUrlAppPage", k_LabelNone, k_LabelNone, 0, null);

    public void LogLevelProgress(kv[]? i_Params) => LogEvent("LogLevelProgress", k_LevelId, Level00, 0, i_Params);

    public void LogOpenFromNotification(string i_Name) => LogEvent("LogOpenFromNotification", i_Name, k_LabelNone, 0, null);

    public void LogScreen(string i_ScreenName) { }

    public void LogEventCritical(string i_EventCategory, string i_EventAction, long i_Value) { }

    // ---- ad outcomes (the ads layer delivers them on the main thread) ----

    public virtual void LogBannerShownSuccess(string i_Placement)
    {
        LogEvent(k_AdShow, "banner", "true", 0, [StringParam(k_Type, "banner"), StringParam(k_Placement, i_Placement), StringParam(k_Success, "true")]);
        if (!SendAdsEventsAppsFlyer) return;
        LogAppsFlyerEvent(k_AF_AdBanner, appsFlyerAdValues(i_Placement));
        // A second set of values, because this general event carries the ad type and the success
        // flag and the banner event above does not.
        var values = appsFlyerAdValues(i_Placement, "banner");
        values.Add(k_Success, "true");
        LogAppsFlyerEvent(k_AdShow, values);
    }

    public virtual void LogBannerShownFailed(string i_Placement, IAdNetworkError i_AdNetworkError)
    {
        var (code, description) = errorOf(i_AdNetworkError);
        LogEvent(k_AdShow, "banner", "false", 0,
        [
            StringParam(k_Type, "banner"), StringParam(k_Placement, i_Placement), StringParam(k_Success, "false"),
            LongParam("ErrCode", code), StringParam("ErrDesc", description),
        ]);
        if (!SendAdsEventsAppsFlyer) return;
        var values = appsFlyerAdValues(i_Placement, "banner");
        addFailure(values, code, description);
        LogAppsFlyerEvent(k_AdShow, values);
    }

    public virtual void LogInterstitialShownSuccess(string i_Placement)
    {
        LogEvent(k_AdShow, "interstitial", "true", 0, [StringParam(k_Type, "interstitial"), StringParam(k_Placement, i_Placement), StringParam(k_Success, "true")]);
        LogGameAnalyticsEvent(k_AdShow, "interstitial", i_Placement, 0, null);
        if (SendAdsEventsAppsFlyer)
        {
            LogAppsFlyerEvent(k_AF_AdInterstitial, appsFlyerAdValues(i_Placement));
            var values = appsFlyerAdValues(i_Placement);
            values.Add(k_Success, "true");
            LogAppsFlyerEvent(k_AdShow, values);
        }
        // Outside the AppsFlyer block, so this is sent whichever way that switch stands.
        LogAppMetricaEvent(k_AM_AdsWatched, ("ad_type", "interstitial"), ("placement", i_Placement ?? ""), ("result", "watched"));
    }

    public virtual void LogInterstitialShownFailed(string i_Placement, IAdNetworkError i_AdNetworkError)
    {
        var (code, description) = errorOf(i_AdNetworkError);
        // The row tells only that the show failed; the code and description go to AppsFlyer
        // through addFailure.
        LogEvent(k_AdShow, "interstitial", "false", 0, [StringParam(k_Type, "interstitial"), StringParam(k_Placement, i_Placement), StringParam(k_Success, "false")]);
        if (SendAdsEventsAppsFlyer)
        {
            var values = appsFlyerAdValues(i_Placement);
            addFailure(values, code, description);
            LogAppsFlyerEvent(k_AdShow, values);
        }
        LogAppMetricaEvent(k_AM_AdsWatched, ("ad_type", "interstitial"), ("placement", i_Placement ?? ""), ("result", "failed"));
    }

    public virtual void LogRewardVideoShownSuccess(string i_Placement)
    {
        // The spellings differ by outlet: rewardVideo as the action, reward as the type and
        // rewarded for AppMetrica, and the label is True where the other ad formats write true. A
        // report that filters on these values depends on the exact text.
        LogEvent(k_AdShow, "rewardVideo", "True", 0, [StringParam(k_Type, "reward"), StringParam(k_Placement, i_Placement), BoolParam(k_Success, true)]);
        LogGameAnalyticsEvent(k_AdShow, "rewardVideo", i_Placement, 0, null);
        if (SendAdsEventsAppsFlyer)
        {
            LogAppsFlyerEvent(k_AF_AdRewardVideo, appsFlyerAdValues(i_Placement));
            var values = appsFlyerAdValues(i_Placement, "reward");
            values.Add(k_Success, "true");
            LogAppsFlyerEvent(k_AdShow, values);
        }
        LogAppMetricaEvent(k_AM_AdsWatched, ("ad_type", "rewarded"), ("placement", i_Placement ?? ""), ("result", "watched"));
    }

    public virtual void LogRewardVideoShownFailed(string i_Placement, IAdNetworkError i_AdNetworkError)
    {
        var (code, description) = errorOf(i_AdNetworkError);
        // Carries the error details in the row itself, as the banner one does, so they are kept
        // when AppsFlyer events are off.
        LogEvent(k_AdShow, "rewardVideo", "False", 0,
        [
            StringParam(k_Type, "reward"), StringParam(k_Placement, i_Placement), BoolParam(k_Success, false),
            LongParam("ErrCode", code), StringParam("ErrDesc", description),
        ]);
        if (SendAdsEventsAppsFlyer)
        {
            var values = appsFlyerAdValues(i_Placement, "reward");
            addFailure(values, code, description);
            LogAppsFlyerEvent(k_AdShow, values);
        }
        LogAppMetricaEvent(k_AM_AdsWatched, ("ad_type", "rewarded"), ("placement", i_Placement ?? ""), ("result", "failed"));
    }

    // ---- helpers ----

    /// <summary>A level row's parameters: its leading ones, the four every level row carries, then its own.</summary>
    protected kv[] LevelRowParams(ReadOnlySpan<kv> i_Leading, ReadOnlySpan<kv> i_Trailing)
    {
        var storage = StorageData;
        // Sized exactly: one leading and one trailing parameter give 1 + 4 + 1 = 6 slots, and next
        // ends at 6. A new shared parameter needs the 4 raised with it, or the last write runs
        // past the end of the array.
        var row = new kv[i_Leading.Length + 4 + i_Trailing.Length];
        int next = 0;
        foreach (var parameter in i_Leading) row[next++] = parameter;
        row[next++] = LongParam("CurrentScore", storage.CurrentScore);
        row[next++] = LongParam("HighScore", storage.HighScore);
        row[next++] = LongParam("CurrentLevel", CurrentLevel);
        row[next++] = LongParam("HighScoreLevel", HighScoreLevel);
        foreach (var parameter in i_Trailing) row[next++] = parameter;
        return row;
    }

    /// <summary>
    /// Null while there is no InteractionManager; the callers use a null-conditional call and then
    /// show no prompt.
    /// </summary>
    protected static RateUsPopUp? RateUsPopup => Managers.Instance.InteractionManager is { } interaction ? interaction.RateUsPopup : null;

    private void progression(eProgressionStatus i_Status, string i_Level)
    {
        // Two conditions must hold: GameAnalytics switched on and its SDK bound. Otherwise the
        // event is dropped silently.
        if (IsGameAnalyticsOn) AnalyticsSdks.GameAnalytics?.NewProgressionEvent(i_Status, i_Level);
    }

    /// <summary>
    /// A missing error becomes code 0 with an empty description, so a failed ad can still be logged
    /// with the same parameters.
    /// </summary>
    private static (int Code, string Description) errorOf(IAdNetworkError? i_Error) => i_Error is null ? (0, "") : (i_Error.code, i_Error.description ?? "");

    private static void addFailure(Dictionary<string, string> i_Values, int i_Code, string i_Description)
    {
        // Add throws on a key already present, so the given values must not yet hold k_Success,
        // ErrCode or ErrDesc.
        i_Values.Add(k_Success, "false");
        i_Values.Add("ErrCode", i_Code.ToString(CultureInfo.InvariantCulture));
        i_Values.Add("ErrDesc", i_Description);
    }
}
