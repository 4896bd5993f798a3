/*
 * Checks what the game hears back when it asks for a rewarded video: the result code given at
 * once, and later one success or failure. A test starts an AdsStage, calls ShowRewardVideo, raises
 * network callbacks on the FakeMediationNetwork and steps the host, since the callbacks reach the
 * request only through the main-thread dispatcher. The hidden callback is held back by 0.05 s, and
 * much of the code here is about what may still arrive in that gap. Frames are 0.02 s long.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

public sealed class RewardVideoTests
{
    /// <summary>The one answer a request gives through its two actions.</summary>
    private sealed class Answers
    {
        /// <summary>
        /// These are counts and not flags, so that a second answer to the same request is noticed.
        /// </summary>
        public int Successes;
        public int Failures;
        public void Success() => Successes++;
        public void Failure() => Failures++;
    }

    /// <summary>
    /// Each row holds the case name, the expected code and the one error line that must be logged,
    /// where null means that no error may be logged.
    /// </summary>
    public static TheoryData<string, eRewardVideoCallResult, string?> ResultCases => new()
    {
        { "no network", eRewardVideoCallResult.AdsMediationNotInitialized, null },
        { "network not yet up", eRewardVideoCallResult.AdsMediationNotInitialized, null },
        { "ads off", eRewardVideoCallResult.AdsMediationIsDisabledByRemoteSettings, "AdsManager : ShowRewardVideo() Ads Mediation is disabled by RemoteSettings" },
        { "videos off", eRewardVideoCallResult.RewardVideoIsDisabledByRemoteSettings, "AdsManager : ShowRewardVideo() RewardVideo is disabled by RemoteSettings" },
        { "none ready", eRewardVideoCallResult.RewardVideoIsNotAvailable, null },
        { "ready", eRewardVideoCallResult.Success, null },
    };

    /// <summary>
    /// The case name drives the setup: each one spoils a single condition of a video that would
    /// otherwise show, so the code returned can be put down to that condition.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResultCases))]
    public void EachRefusalHasItsCodeAndOnlyAReadyVideoIsShown(string i_Case, eRewardVideoCallResult i_Expected, string? i_ErrorLine)
    {
        using var stage = new AdsStage(i_WithNetwork: i_Case != "no network");
        // This must come before the host runs, because the manager calls Init while it runs, and
        // the fake would then complete it on the spot.
        if (i_Case == "network not yet up") stage.Net.InitCompletesAtOnce = false;
        stage.Host.RunFor(1.5f);
        if (stage.Network is not null && i_Case != "network not yet up") Assert.True(stage.Ads.IsInit);
        // The remote switches and the readiness are changed only after the network is up, so the
        // refusal comes from them and not from a missing initialization.
        if (i_Case == "ads off") stage.Remote.IsAdsEnabled.Value = false;
        if (i_Case == "videos off") stage.Remote.IsRewardVideosEnabled.Value = false;
        if (i_Case == "none ready") stage.Net.RewardVideoReady = false;
        var errors = new List<string>();
        void sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        // The sink hangs on the shared Log, so it is taken off in the finally block even when the
        // assertion fails; otherwise it would go on collecting messages from later tests.
        Log.AddSink(sink, ignoresSwitch: true);
        try
        {
            Assert.Equal(i_Expected, stage.Ads.ShowRewardVideo(null, null, "RV_Revive"));
        }
        finally { Log.RemoveSink(sink); }

        Assert.Equal(i_ErrorLine is null ? [] : [i_ErrorLine], errors);
        // The stage has no network in the "no network" case, and that counts as not shown.
        bool shown = stage.Network?.Calls.Contains("ShowRewardVideo RV_Revive") ?? false;
        Assert.Equal(i_Expected == eRewardVideoCallResult.Success, shown);
        // readiness does not look at the video switch: the request is what refuses a switched-off video
        Assert.Equal(i_Expected is eRewardVideoCallResult.Success or eRewardVideoCallResult.RewardVideoIsDisabledByRemoteSettings,
            stage.Ads.IsRewardVideoLoaded);
    }

    /// <summary>
    /// Most of these calls have no result to check: the point is that they return without throwing
    /// when there is no adapter behind them.
    /// </summary>
    [Fact]
    public void WithoutANetworkNothingStartsAndTheGamePlaysOn()
    {
        using var stage = new AdsStage(i_WithNetwork: false);
        stage.Host.RunFor(10f);
        Assert.False(stage.Ads.WasInitMediationCalled);
        Assert.False(stage.Ads.IsInit);
        Assert.False(stage.Ads.IsRewardVideoLoaded);
        Assert.False(stage.Ads.IsInterstitialLoaded);
        stage.Ads.ShowBanner(null, "None", null, null, null);
        stage.Ads.ShowInterstitial(null, "None", null, null, null);
        stage.Ads.HideBanner();
        stage.CompleteLevel();
        stage.FailLevel();
        stage.Ads.ShowMediationDebugPanel();
        Assert.False(stage.Ads.RVAvailabilityState);
    }

    /// <summary>
    /// Both kinds are marked as not ready, yet both are shown. The word "dummy" in the recorded
    /// calls proves that the manager passed the dummy flag on to the network.
    /// </summary>
    [Fact]
    public void DummyAdsAreShownWithoutAskingForReadiness()
    {
        using var stage = new AdsStage(i_AddAds: o => o.AddComponent<DummyAds>()).Started();
        stage.Net.RewardVideoReady = false;
        stage.Net.InterstitialReady = false;
        Assert.Equal(eRewardVideoCallResult.Success, stage.Ads.ShowRewardVideo(null, null, "RV_Revive"));
        stage.Ads.ShowInterstitial(null, "None", null, null, null);
        Assert.Contains("ShowRewardVideo dummy RV_Revive", stage.Net.Calls);
        Assert.Contains("ShowInterstitial dummy", stage.Net.Calls);
    }

    /// <summary>
    /// Takes the place of the plain manager through i_AddAds, so dummy ads are forced without
    /// touching any setting.
    /// </summary>
    private sealed class DummyAds : AdsManager
    {
        public override bool UseDummyAdsOnDevice => true;
    }

    /// <summary>
    /// The hidden callback is raised before frame 1 and its close runs in frame 4. A reward raised
    /// after frame n runs in frame n + 1: for 2 that is frame 3, in time for the close, and for 4
    /// it is frame 5, when the close has already given the failure.
    /// </summary>
    [Theory]
    [InlineData(0, true)]  // the reward just before the hidden callback
    [InlineData(1, true)]  // 0.02 s after it: the close waits 0.05 s
    [InlineData(2, true)]  // 0.04 s after it
    [InlineData(4, false)] // 0.08 s after it: the video has closed without its reward
    public void AVideoSucceedsWhenItsRewardComesBeforeTheDelayedClose(int i_RewardFramesAfterHidden, bool i_Rewarded)
    {
        using var stage = new AdsStage().Started();
        var answers = new Answers();
        Assert.Equal(eRewardVideoCallResult.Success, stage.Ads.ShowRewardVideo(answers.Success, answers.Failure, "RV_Revive"));
        if (i_RewardFramesAfterHidden == 0) stage.Net.RaiseReward();
        stage.Net.RaiseHidden();
        for (int frame = 1; frame <= 10; frame++)
        {
            stage.Host.Step();
            if (frame == i_RewardFramesAfterHidden) stage.Net.RaiseReward();
        }
        Assert.Equal(i_Rewarded ? 1 : 0, answers.Successes);
        Assert.Equal(i_Rewarded ? 0 : 1, answers.Failures);
        Assert.Equal(i_Rewarded ? 1 : 0, stage.Storage.TotalVideosWatched);
    }

    /// <summary>
    /// The cool-down of 9 is set so that the final 0 shows that an unrewarded close did not start
    /// it.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyGrantsNothing()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("RewardVideoCoolDown", 9)).Started();
        var answers = new Answers();
        stage.Ads.ShowRewardVideo(answers.Success, answers.Failure, "RV_Revive");
        stage.Net.RaiseHidden();
        stage.Host.RunFor(0.5f);
        Assert.Equal(0, answers.Successes);
        Assert.Equal(1, answers.Failures);
        Assert.Equal(0, stage.Storage.TotalVideosWatched);
        Assert.Equal(0, stage.Storage.InterstitialCoolDownCounter);
    }

    private enum eCallback { Reward, Hidden, DisplayFailed }

    /// <summary>
    /// Random callback scripts, each callback raised from a worker thread at a random frame, some repeated: every
    /// video gets exactly one answer, and that answer is a success exactly when a reward reached the game before the
    /// first close (0.05 s after the first hidden callback, three frames of 0.02 s) and no display failure came first.
    /// </summary>
    [Fact]
    public void EveryVideoGetsExactlyOneAnswerWhateverOrderOrNumberOfCallbacksArrive()
    {
        using var stage = new AdsStage().Started();
        // The fixed seed gives the same scripts on each run, so a failing trial can be repeated.
        var random = new Random(20261223);
        for (int trial = 0; trial < 300; trial++)
        {
            var script = new List<(int Frame, eCallback Callback)>();
            // Next leaves out its upper bound: there are 0 to 2 rewards, 1 or 2 hidden callbacks,
            // and a display failure in about one trial of four. At least one hidden callback is
            // needed, since a reward alone does not end the video.
            for (int i = random.Next(0, 3); i > 0; i--) script.Add((random.Next(0, 8), eCallback.Reward));
            for (int i = random.Next(1, 3); i > 0; i--) script.Add((random.Next(0, 8), eCallback.Hidden));
            if (random.Next(4) == 0) script.Add((random.Next(0, 8), eCallback.DisplayFailed));
            script = [.. script.OrderBy(_ => random.Next())];
            script.Sort((a, b) => a.Frame.CompareTo(b.Frame)); // stable within a frame: the shuffled order stays

            // Only the first hidden callback matters, as its close settles the answer. Raised at
            // frame 2, it closes in frame 5.
            int closeFrame = script.Where(s => s.Callback == eCallback.Hidden).Min(s => s.Frame) + 3;
            // Without a display failure the frame is int.MaxValue, which is later than any close.
            int failFrame = script.Where(s => s.Callback == eCallback.DisplayFailed).Select(s => s.Frame).DefaultIfEmpty(int.MaxValue).Min();
            // With a close in frame 5, a reward raised at frame 5 still counts and one at frame 6
            // does not. A failure at frame 5 or earlier wins even over an earlier reward, because
            // success is answered at the close and not when the reward comes in.
            bool expectSuccess = failFrame > closeFrame && script.Any(s => s.Callback == eCallback.Reward && s.Frame <= closeFrame);

            var answers = new Answers();
            Assert.Equal(eRewardVideoCallResult.Success, stage.Ads.ShowRewardVideo(answers.Success, answers.Failure, "RV_Revive"));
            // Callbacks are raised up to frame 7, so the last close falls in frame 10. Running 14
            // frames empties the dispatcher, and nothing is left over to answer the next trial's
            // video on the same stage.
            for (int frame = 0; frame < 14; frame++)
            {
                var due = script.Where(s => s.Frame == frame).Select(s => s.Callback).ToList();
                if (due.Count > 0)
                {
                    var worker = new Thread(() =>
                    {
                        foreach (var callback in due) raise(stage.Net, callback);
                    });
                    worker.Start();
                    // The worker is joined before the frame runs, so the callbacks belong to
                    // exactly this frame and the trial does not depend on thread timing.
                    worker.Join();
                }
                stage.Host.Step();
            }
            string trace = $"trial {trial}: {answers.Successes}/{answers.Failures} " + string.Join(", ", script);
            Assert.True(answers.Successes + answers.Failures == 1, trace);
            Assert.True(expectSuccess == (answers.Successes == 1), trace);
        }
    }

    private static void raise(FakeMediationNetwork i_Network, eCallback i_Callback)
    {
        switch (i_Callback)
        {
            case eCallback.Reward: i_Network.RaiseReward(); break;
            case eCallback.Hidden: i_Network.RaiseHidden(); break;
            default: i_Network.RaiseDisplayFailed(5); break;
        }
    }

    /// <summary>
    /// Uses the overload with separate handlers for open, success, close and failure. The repeated
    /// reward must be heard once, and the reward and hidden callbacks raised after the close must
    /// not be heard at all.
    /// </summary>
    [Fact]
    public void TheFullRequestGetsItsRewardOnceBeforeItsCloseAndNothingAfter()
    {
        using var stage = new AdsStage().Started();
        var heard = new List<string>();
        stage.Ads.ShowRewardVideo(p => heard.Add("success " + p), "RV_Revive", p => heard.Add("open " + p),
            (p, ok) => heard.Add($"close {p} {ok}"), (p, e) => heard.Add($"fail {p} {e}"));
        // The fake does not report a rewarded video as opened by itself, so the test does it.
        stage.Net.LastRewardVideo!.OnOpened();
        stage.Net.RaiseReward();
        stage.Net.RaiseReward();
        stage.Net.RaiseHidden();
        // 0.2 s is well past the 0.05 s delay, so the close has been delivered before the late
        // callbacks are raised.
        stage.Host.RunFor(0.2f);
        stage.Net.RaiseReward();
        stage.Net.RaiseHidden();
        stage.Host.RunFor(0.2f);
        Assert.Equal(["open RV_Revive", "success RV_Revive", "close RV_Revive True"], heard);
    }
}
