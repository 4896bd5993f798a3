/*
 * Checks when the ads manager starts its mediation network: on the remote configuration's
 * announcement or, failing that, on its own time-out, and what follows the start. The tests build
 * an AdsStage, move its clock forward with RunFor and compare the calls the fake network recorded,
 * in order. The events of AdsManagerBase are reached through the type, so the handlers are added
 * after the stage is built and before the clock reaches the moment under test.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Ads;

public sealed class AdsStartupTests
{
    [Fact]
    public void TheRemoteConfigurationStartsTheNetworkOnceAndCancelsTheTimeOut()
    {
        // i_Configure runs after the stage has set its own time-out of 1 s and before launch, so
        // 60 wins. Within the 0.6 s run here, only the announcement can start the network.
        using var stage = new AdsStage(i_Configure: a => a.RemoteConfigTimeoutSeconds = 60);
        int initialised = 0;
        AdsManagerBase.OnAdsMediationInitialized += () => initialised++;
        RemoteSettingsManager.Instance.FirebaseRemoteConfigTimeout = 0.5f;
        RemoteSettingsManager.Instance.OnFirebaseInitialized(); // no fetch answers here: its own time-out announces
        // 0.4 s stays short of the 0.5 s announcement; the further 0.2 s makes 0.6 s and passes
        // it.
        stage.Host.RunFor(0.4f);
        Assert.False(stage.Ads.WasInitMediationCalled);
        stage.Host.RunFor(0.2f);
        Assert.Equal(["Init"], stage.Net.Calls);
        Assert.True(stage.Ads.IsInit);
        Assert.Equal(1, initialised);
        // A time-out still pending would fire at 60 s, long after the network had started.
        Assert.False(stage.Ads.IsInvoking("RemoteConfigTimeout"));
    }

    [Fact]
    public void WithoutTheRemoteConfigurationTheTimeOutStartsTheNetworkAndTheDelayedStartFollows()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("IsBannerEnabled", 1));
        int bannerShown = 0;
        AdsManagerBase.OnBannerShown += () => bannerShown++;
        // The stage's time-out is 1 s: 0.9 s must leave the network untouched, and 1.1 s must have
        // called Init and nothing else, since the banner and the first load wait for
        // BannerDelayStart.
        stage.Host.RunFor(0.9f);
        Assert.Empty(stage.Net.Calls);
        stage.Host.RunFor(0.2f);
        Assert.Equal(["Init"], stage.Net.Calls);
        stage.Host.RunFor(stage.Ads.BannerDelayStart);
        Assert.Equal(["Init", "ShowBanner None", "LoadInterstitial"], stage.Net.Calls);
        Assert.Equal(1, bannerShown);
    }

    [Fact]
    public void MediationSwitchedOffRemotelyNeverStartsInThisRun()
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("IsAdsEnabled", 0));
        stage.Host.RunFor(2f);
        // By 2 s the 1 s time-out has passed with ads switched off. Neither a late announcement
        // nor the value turned on afterwards may start the network.
        stage.Ads.OnFirebaseRemotConfigUpdated(true);
        Assert.Empty(stage.Net.Calls);
        stage.Remote.IsAdsEnabled.Value = true;
        stage.Host.RunFor(2f);
        Assert.Empty(stage.Net.Calls); // the start-up has passed
        Assert.False(stage.Ads.IsInit);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheSessionStartInterstitialShowsOnTheFirstReadyAdOnly(bool i_Enabled, int i_Expected)
    {
        using var stage = new AdsStage(i_Remote: p => p.SetInt("InterstitalSessionStartEnabled", i_Enabled ? 1 : 0)).Started();
        // Two ready events with at most one show: the first uses up the session start, so the
        // second must add nothing even when the setting is on.
        stage.Net.RaiseInterstitialReady();
        stage.Net.RaiseInterstitialReady();
        Assert.Equal(i_Expected, stage.Net.InterstitialsShown);
    }

    [Fact]
    public void AvailabilityIsPolledEveryTwoSecondsAndAChangeThatRevertsWithinAPollIsNeverHeard()
    {
        using var stage = new AdsStage();
        // Subscribed before Started, so the first change, from unavailable to available, is heard
        // as well.
        var heard = new List<bool>();
        AdsManagerBase.OnRewardVideoAvailabilityChange += heard.Add;
        stage.Started(); // 1.1 s of delayed start after the start at 1 s
        stage.Host.RunFor(2f);
        Assert.Equal([true], heard);

        // The ad is away for about 0.5 s between two polls. The length of the runs above decides
        // where the polls fall, so changing them could put a poll inside this gap and add a false
        // to the list.
        stage.Net.RewardVideoReady = false;
        stage.Host.RunFor(0.5f);
        stage.Net.RewardVideoReady = true;
        stage.Host.RunFor(2f);
        Assert.Equal([true], heard);

        stage.Net.RewardVideoReady = false;
        // 2.1 s is longer than one poll period, so a poll sees this change wherever the period
        // began.
        stage.Host.RunFor(2.1f);
        Assert.Equal([true, false], heard);
        Assert.False(stage.Ads.RVAvailabilityState);

        stage.Host.Scene.Time.TimeScale = 0f; // the revive offer stops the game; its button still hears
        stage.Net.RewardVideoReady = true;
        stage.Host.RunFor(2.1f);
        Assert.Equal([true, false, true], heard);
    }

    [Fact]
    public void PausesReachTheNetworkAndGlobalSubscribersLeaveWithTheManager()
    {
        var stage = new AdsStage().Started();
        stage.Host.LoseFocus();
        stage.Host.Step();
        stage.Host.RegainFocus();
        stage.Host.Step();
        Assert.Equal(["OnApplicationPause True", "OnApplicationPause False"], stage.Net.Calls.Where(c => c.StartsWith("OnApplicationPause", StringComparison.Ordinal)));

        // The global holder is fetched while the manager still lives, because it is used after the
        // manager's destruction.
        var global = AdsManagerBase.RewardVideoEventsGlobal;
        stage.Ads.SceneObject.Destroy();
        stage.Host.Step();
        var leftover = new RewardVideoEvents();
        // The new holder takes over whoever is still subscribed globally. If the destroyed manager
        // were among them, OnClosed(true) would raise the count of watched videos.
        leftover.InjectCallBacks(global, true);
        int watched = stage.Storage.TotalVideosWatched;
        leftover.OnClosed(true);
        Assert.Equal(watched, stage.Storage.TotalVideosWatched);
        stage.Dispose();
    }
}
