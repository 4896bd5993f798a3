/*
 * Checks when the game may show an interstitial, by playing level ends and loads on an AdsStage
 * and counting what reaches the fake network. Remote values go in through i_Remote before
 * Started(), because they choose the policy: count-based on the level counters, or time-based once
 * InterstitialCoolDown is set. The asks come from TryShowInterstitial, LevelLoaded and the stage's
 * CompleteLevel and FailLevel, and the tests then read the network's call list, the storage
 * counters and the handler's pending flag. A handler counter of -1 means that no cycle is running,
 * and 0 means that an interstitial is due.
 */
using System.Text;
using OmbrixSDKSlim;

namespace QX.Game.Tests.Ads;

public sealed class InterstitialPolicyTests
{
    /// <summary>Plays completed levels and writes, for the ask at completion and then the next load, '+' when an interstitial showed.</summary>
    private static string playCompleted(AdsStage i_Stage, int i_Levels)
    {
        // Two marks are written per level, so four levels give eight characters. The host is never
        // stepped here, so no game time passes and a running cool-down stands still during the
        // whole playback.
        var marks = new StringBuilder();
        var ads = i_Stage.Ads;
        var storage = i_Stage.Storage;
        for (int i = 0; i < i_Levels; i++)
        {
            // The count is taken afresh before each of the two asks, so a mark tells only what its
            // own ask showed.
            int before = i_Stage.Net.InterstitialsShown;
            // The session counter rises before the ask and CurrentLevel before the load, so each
            // call finds the storage as it stands after a won level.
            storage.GameWonSessionAttempts += 1;
            ads.LevelCompleted();
            ads.TryShowInterstitial(true);
            marks.Append(i_Stage.Net.InterstitialsShown > before ? '+' : '-');
            before = i_Stage.Net.InterstitialsShown;
            storage.CurrentLevel += 1;
            ads.LevelLoaded();
            marks.Append(i_Stage.Net.InterstitialsShown > before ? '+' : '-');
        }
        return marks.ToString();
    }

    /// <summary>
    /// Each ask lowers the counter by one, and the ask that brings it to 0 shows. With 3, the asks
    /// at completion and load of level one leave 2 and 1, the completion of level two reaches 0 and
    /// shows, and the next cycle ends on the sixth ask: "--+--+--".
    /// </summary>
    [Theory]
    [InlineData(2, "-+-+-+-+")] // lowered at completion and at the next load: one at every load after a win
    [InlineData(3, "--+--+--")]
    [InlineData(1, "++++++++")]
    [InlineData(0, "--------")] // switched off
    public void EveryNthCountsTheAskAtCompletionAndTheAskAtTheNextLoad(int i_Counter, string i_Expected)
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("InterstitialLevelCompleteCounter", i_Counter)).Started();
        Assert.Equal(i_Expected, playCompleted(stage, 4));
    }

    [Fact]
    public void FailedLevelsCountOnTheirOwnCounterAndTheFirstLoadOfARunAsksForNone()
    {
        using var stage = new AdsStage(i_Remote: p =>
        {
            // The two kinds get different values, so an ask charged to the wrong counter would
            // change the result: a failure counter of 1 shows at once, while a completion counter
            // of 5 would need five asks.
            p.SetInt("InterstitialLevelFailedCounter", 1);
            p.SetInt("InterstitialLevelCompleteCounter", 5);
        }).Started();
        stage.Ads.LevelLoaded(); // the run's first level: nothing has ended yet
        Assert.Equal(0, stage.Net.InterstitialsShown);

        stage.FailLevel();
        Assert.Equal(1, stage.Net.InterstitialsShown);
        stage.FailLevel();
        Assert.Equal(2, stage.Net.InterstitialsShown);
        Assert.Equal(-1, stage.Ads.InterstitialHandler.m_InterstitialLevelCompleteCounter); // the other kind untouched
    }

    /// <summary>
    /// The reward closes the video before the level ends in failure. With a failure counter of 1
    /// the following load would otherwise show an interstitial, so the 0 proves the skip, and the
    /// next failure proves that it lasts for one load only.
    /// </summary>
    [Fact]
    public void TheLoadAfterAWatchedRewardedVideoAsksForNoneAndTheOneAfterThatDoes()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("InterstitialLevelFailedCounter", 1)).Started();
        stage.Storage.GameOverSessionAttempts += 1;
        Assert.Equal(eRewardVideoCallResult.Success, stage.Ads.ShowRewardVideo(null, null, "RV_Revive"));
        // The close is reported straight to the request's events rather than through RaiseHidden,
        // so it takes effect at once and no frame has to run.
        stage.Net.LastRewardVideo!.OnClosed(true);
        stage.Ads.LevelFailed();
        stage.Ads.LevelLoaded();
        Assert.Equal(0, stage.Net.InterstitialsShown);

        stage.FailLevel();
        Assert.Equal(1, stage.Net.InterstitialsShown);
    }

    /// <summary>
    /// The minimum is inclusive: with 3, levels 1 and 2 show nothing and level 3 shows.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void BelowTheMinimumLevelNothingShowsAndNothingIsCounted(int i_Level, bool i_Shows)
    {
        using var stage = new AdsStage(i_Remote: p =>
        {
            p.SetInt("InterstitialLevelCompleteCounter", 1);
            p.SetInt("InterstitialMinLevel", 3);
        }).Started();
        stage.Storage.CurrentLevel = i_Level;
        stage.Ads.TryShowInterstitial(true);
        Assert.Equal(i_Shows ? 1 : 0, stage.Net.InterstitialsShown);
        // The counter reads -1 in all three cases, but for two reasons: below the minimum no count
        // was begun, and at level 3 the counter of 1 ran out, showed and ended its cycle.
        Assert.Equal(-1, stage.Ads.InterstitialHandler.m_InterstitialLevelCompleteCounter);
    }

    [Fact]
    public void ADueInterstitialWithNoneLoadedWaitsAndShowsAtTheNextLevelEndOfEitherKind()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("InterstitialLevelCompleteCounter", 1)).Started();
        stage.Net.InterstitialReady = false;
        // Loads may already have been asked for while the stage started, so the later check
        // compares against this number and not against zero.
        int loadsBefore = stage.Net.Calls.Count(c => c == "LoadInterstitial");

        stage.CompleteLevel();
        var handler = stage.Ads.InterstitialHandler;
        Assert.True(handler.IsInterstitialPendingToShow);
        Assert.Equal(0, handler.m_InterstitialLevelCompleteCounter); // stays due
        Assert.Equal(0, stage.Net.InterstitialsShown);

        stage.Net.InterstitialReady = true;
        stage.FailLevel(); // failed-level interstitials are switched off, yet the pending one is shown
        Assert.Equal(1, stage.Net.InterstitialsShown);
        Assert.False(handler.IsInterstitialPendingToShow);
        Assert.Equal(loadsBefore, stage.Net.Calls.Count(c => c == "LoadInterstitial")); // the policy's own test of readiness
    }

    /// <summary>
    /// Unlike an interstitial that is due with none loaded, which keeps its counter at 0, one held
    /// back by the cool-down ends its cycle (-1) and lives on only in the pending flag.
    /// </summary>
    [Fact]
    public void ADueInterstitialDuringTheCoolDownStartsANewCycleAndWaitsAsPending()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("InterstitialLevelCompleteCounter", 1)).Started();
        // The cool-down is put into the storage by hand and InterstitialCoolDown stays unset, so
        // the policy keeps counting asks instead of going by time.
        stage.Storage.InterstitialCoolDownCounter = 10;
        stage.Ads.InterstitialHandler.TryShowInterstitial(InterstitialHandler.InterstitialType.LevelCompleted);
        Assert.True(stage.Ads.InterstitialHandler.IsInterstitialPendingToShow);
        Assert.Equal(-1, stage.Ads.InterstitialHandler.m_InterstitialLevelCompleteCounter);
        Assert.Equal(0, stage.Net.InterstitialsShown);

        // 11.5 s is longer than the 10 on the counter, which leaves room for how the count-down
        // falls on the frames.
        stage.Host.RunFor(11.5f); // the storage counts the cool-down down on game time
        Assert.Equal(0, stage.Storage.InterstitialCoolDownCounter);
        stage.Ads.InterstitialHandler.TryShowInterstitial(InterstitialHandler.InterstitialType.LevelFailed);
        Assert.Equal(1, stage.Net.InterstitialsShown);
    }

    /// <summary>
    /// Both cool-downs write the same storage counter. A shown interstitial sets it to 30 and a
    /// rewarded video sets it to 5, and asks are refused until it has run down.
    /// </summary>
    [Fact]
    public void WithACoolDownThePolicyIsTimeBasedAndARewardedVideoStartsItsOwnPause()
    {
        using var stage = new AdsStage(i_Remote: p =>
        {
            p.SetInt("InterstitialCoolDown", 30);
            p.SetInt("RewardVideoCoolDown", 5);
        }).Started();
        // A range is used because starting the stage already spends some game time.
        Assert.InRange(stage.Storage.InterstitialCoolDownCounter, 27, 30); // starts on every run
        Assert.Equal("--", playCompleted(stage, 1));

        stage.Host.RunFor(31f);
        Assert.Equal("+-", playCompleted(stage, 1)); // at completion; the next load finds the cool-down running
        Assert.Equal(30, stage.Storage.InterstitialCoolDownCounter);
        Assert.Equal(1, stage.Storage.TotalInterstitialsWatched);

        // After 26 of the 30 seconds about 4 are left, so both asks are refused, and the 5 read
        // after the video can only be its own pause.
        stage.Host.RunFor(26f);
        Assert.Equal("--", playCompleted(stage, 1));
        stage.Ads.ShowRewardVideo(null, null, "RV_Revive");
        stage.Net.LastRewardVideo!.OnClosed(true);
        Assert.Equal(5, stage.Storage.InterstitialCoolDownCounter); // the video's pause replaces what was left
        stage.Host.RunFor(6f);
        Assert.Equal("+-", playCompleted(stage, 1));
    }

    /// <summary>
    /// RewardVideoCoolDown is set to 5 so that the 0 means something: a close with false neither
    /// starts that pause nor counts the video as watched.
    /// </summary>
    [Fact]
    public void AVideoClosedWithoutItsRewardLeavesTheCoolDownAlone()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("RewardVideoCoolDown", 5)).Started();
        stage.Ads.ShowRewardVideo(null, null, "RV_Revive");
        stage.Net.LastRewardVideo!.OnClosed(false);
        Assert.Equal(0, stage.Storage.InterstitialCoolDownCounter);
        Assert.Equal(0, stage.Storage.TotalVideosWatched);
    }

    [Fact]
    public void ADirectRequestWithNoneLoadedOnlyAsksForALoad()
    {
        using var stage = new AdsStage().Started();
        stage.Net.InterstitialReady = false;
        // Clearing the calls made during the start lets the last line demand the exact list: one
        // load request and no show.
        stage.Net.Calls.Clear();
        stage.Ads.ShowInterstitial(null, "None", null, null, null);
        Assert.Equal(["LoadInterstitial"], stage.Net.Calls);
    }
}
