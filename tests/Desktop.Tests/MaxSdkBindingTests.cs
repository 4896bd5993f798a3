/*
 * Steps the game and a simulated ad network together and follows a rewarded video from loading to
 * its reward. Each ended frame moves the ad clock on by the frame's own time and waits until the
 * network is idle, so results do not depend on real time. The tests only run frames until a
 * condition holds or a number of game seconds has passed.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Platform.Ads;

namespace QX.Desktop.Tests;

/// <summary>
/// The game's scene, without a window, with its mediation adapter bound to the simulated network on a clock the
/// test moves along with the game's frames.
/// </summary>
public sealed class MaxSdkBindingTests
{
    private sealed class Run : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { FrameTime = 0.02f });
        public readonly ManualAdClock Clock = new();
        public readonly SimulatedMediationNetwork Network;

        public Run(IReadOnlyList<string> i_AdsOptions)
        {
            var lines = new List<string>();
            // Messages from reading the options land in the list, so the empty check below stops a
            // test whose options were not accepted cleanly.
            var settings = AdsBinding.ReadSettings("", i_AdsOptions, 5, lines.Add) with { VideoSeconds = 2 };
            Assert.Empty(lines);
            Network = new SimulatedMediationNetwork(settings, Clock);
            GameScene.Build(Host.Scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            // Set after the scene is built but before Launch, so the first frame already finds the
            // binding.
            MAXMediation.Sdk = new MaxSdkBinding(Network);
            Host.FrameEnded += () =>
            {
                Clock.Advance(Host.FrameTime);
                Assert.True(Network.WaitIdle());
            };
            Host.Launch();
        }

        public AdsManager Ads => AdsManager.Instance;

        public void Dispose()
        {
            // The host goes first because its frames use the network.
            Host.Dispose();
            Network.Dispose();
        }
    }

    [Fact]
    public void AVideoFromTheNetworkBecomesAvailableAndIsWatchedToItsRewardThroughTheAdapter()
    {
        using var run = new Run([]);
        Assert.True(run.Host.RunUntil(() => run.Ads.IsInit, 15f), "the ad system did not start on the network");
        // The key from the adapter's settings must arrive unchanged, which shows that the adapter
        // itself started this network.
        Assert.Equal(AdaptersKey(), run.Network.SdkKey);
        Assert.True(run.Network.UserConsent);
        Assert.True(run.Host.RunUntil(() => run.Ads.IsRewardVideoLoaded, 10f), "no video became available");

        int successes = 0, failures = 0;
        Assert.Equal(eRewardVideoCallResult.Success, run.Ads.ShowRewardVideo(() => successes++, () => failures++, "RV_Revive"));
        Assert.True(run.Host.RunUntil(() => run.Network.CurrentDisplay is not null, 2f), "the network shows nothing");
        Assert.Equal("RV_Revive", run.Network.CurrentDisplay!.Placement);
        Assert.True(run.Host.RunUntil(() => successes + failures > 0, 10f), "the video never ended");
        // One more second gives a repeated or late callback time to arrive; the exact pair (1, 0)
        // then rules it out.
        run.Host.RunFor(1f);
        Assert.Equal((1, 0), (successes, failures));
        Assert.True(run.Host.RunUntil(() => run.Ads.IsRewardVideoLoaded, 10f), "the next video was not loaded");
    }

    [Fact]
    public void WithNoFillNoVideoIsEverAvailableAndTheAdapterKeepsRetrying()
    {
        using var run = new Run(["fill=0"]);
        Assert.True(run.Host.RunUntil(() => run.Ads.IsInit, 15f), "the ad system did not start on the network");
        run.Host.RunFor(20f);
        Assert.False(run.Ads.IsRewardVideoLoaded);
        // With nothing loaded the refusal comes back as the return value, so no callbacks are
        // needed.
        Assert.Equal(eRewardVideoCallResult.RewardVideoIsNotAvailable, run.Ads.ShowRewardVideo(null, null, "RV_Revive"));
        var video = run.Ads.GetComponentInChildren<MAXRewardVideo>(true)!;
        // A lower bound only, since the delays between retries are the adapter's affair.
        Assert.True(video.m_RetryAttempt >= 3, $"{video.m_RetryAttempt} retries in 20 s");
        Assert.Null(run.Network.CurrentDisplay);
    }

    private static string AdaptersKey() => MAXMediation.Settings.MAXSDKKey;
}
