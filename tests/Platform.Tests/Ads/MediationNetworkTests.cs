/*
 * Tests the simulated ad network without a scene, through NetworkHarness, which logs each callback
 * with its name, time and thread. Load and Show only start work, and h.Run moves the clock so that
 * results arrive. The usual path is Start, Load, Run, Show, Run, and a shown ad has to be loaded
 * again. Without a screen an ad plays and closes by itself, while with withScreen set the test
 * ends it through CurrentDisplay. Log names begin with i, r or b for the format, and Start leaves
 * no init entry in the log.
 */
using QX.Platform.Ads;

namespace QX.Platform.Tests.Ads;

public sealed class MediationNetworkTests
{
    private const string I = NetworkHarness.Interstitial, R = NetworkHarness.Rewarded;

    [Fact]
    public void EveryCallbackComesFromTheNetworksThreadInTheOrderRealNetworksUse()
    {
        using var h = new NetworkHarness(new AdsSettings { Seed = 3, Consent = ConsentDialogState.Applies });
        h.Network.SetSdkKey("key");
        h.Network.Initialise();
        Assert.False(h.Network.IsInitialised);
        h.Run(2);
        Assert.True(h.Network.IsInitialised);

        h.Network.Interstitials.Load(I);
        h.Run(2);
        h.Network.Rewarded.Load(R);
        // Load returns before there is a result, so the unit cannot be ready until the clock has
        // moved.
        Assert.False(h.Network.Rewarded.IsReady(R));
        h.Run(2);
        Assert.True(h.Network.Interstitials.IsReady(I) && h.Network.Rewarded.IsReady(R));
        h.Network.Interstitials.Show(I, "level_end");
        h.Run(5);
        h.Network.Rewarded.Show(R, "RV_Revive");
        // The whole video plus a second of margin, which leaves room for the display latency
        // before it and the callbacks after it.
        h.Run(h.Network.Settings.VideoSeconds + 1);

        Assert.Equal(["init:Applies", "i.loaded", "r.loaded", "i.displayed", "i.hidden", "r.displayed", "r.reward", "r.hidden"],
            h.Names);
        Assert.All(h.Entries, e => Assert.Equal(h.Network.CallbackThreadId, e.Thread));
        // Handlers run on the network's thread and not on the one that called Load or Show, so
        // code that subscribes cannot count on its own thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, h.Network.CallbackThreadId);
        // a shown ad is spent
        Assert.False(h.Network.Interstitials.IsReady(I) || h.Network.Rewarded.IsReady(R));
    }

    [Fact]
    public void InitialisationWaitsForAKeyAndCallsBeforeItAreRefusedWithACode()
    {
        using var h = new NetworkHarness();
        h.Network.Initialise();
        h.Run(3);
        Assert.False(h.Network.IsInitialised); // no key: never completes
        h.Network.Rewarded.Load(R);
        h.Network.Interstitials.Show(I);
        h.Network.Banners.Create(NetworkHarness.Banner, BannerPosition.BottomCenter);
        h.Run(0.1);
        // Each refused call answers through the failure callback of its own kind: a load as
        // load_failed, a show as display_failed. Creating a banner starts its load, so that is
        // reported as load_failed.
        Assert.Equal(["r.load_failed:NotInitialised", "i.display_failed:NotInitialised", "b.load_failed:NotInitialised"], h.Names);

        h.Network.SetSdkKey("key");
        h.Network.Initialise();
        h.Network.Initialise(); // a second call while starting changes nothing
        h.Run(3);
        // Initialise has been called three times by now, once without a key and twice with one,
        // and the log still holds a single init entry.
        Assert.Single(h.Names, n => n.StartsWith("init:", StringComparison.Ordinal));
        h.Network.SetUserConsent(true);
        Assert.True(h.Network.UserConsent);
    }

    [Fact]
    public void LatenciesAndFillsWithOneSeedAreRepeatableAndAnotherSeedDrawsOthers()
    {
        // Plays the same thirty rounds on a harness of its own, so the seed is the one thing that
        // differs between calls.
        static List<(string, double)> Play(ulong seed)
        {
            using var h = new NetworkHarness(new AdsSettings { Seed = seed, Fill = 0.5, LoadLatency = new SecondsRange(0.2, 1.5) });
            h.Start();
            for (int i = 0; i < 30; i++)
            {
                h.Network.Rewarded.Load(R);
                // Longer than the slowest load of 1.5 s, so each load is settled within its own
                // round.
                h.Run(1.6);
                // A filled ad is shown to its end, so the next round starts with an empty unit and
                // its Load gives a new result.
                if (h.Network.Rewarded.IsReady(R))
                {
                    h.Network.Rewarded.Show(R);
                    h.Run(h.Network.Settings.VideoSeconds + 1);
                }
            }
            // The text "load" matches both r.loaded and r.load_failed, so the list holds the
            // outcome and time of each load and leaves out the showing. Times are rounded to
            // hundredths to keep tiny differences out of the comparison.
            return [.. h.Entries.Where(e => e.Name.Contains("load", StringComparison.Ordinal)).Select(e => (e.Name, Math.Round(e.Time, 2)))];
        }

        var first = Play(42);
        Assert.Equal(first, Play(42));
        Assert.NotEqual(first, Play(43));
        int filled = first.Count(e => e.Item1 == "r.loaded");
        // The expected number is 0.5 x 30 = 15, and the range allows 8 either way. The seed is
        // fixed, so the result does not vary from run to run.
        Assert.InRange(filled, 7, 23); // about half of 30
        // The loads that were not filled must all be reported as NoFill, so the two counts add up
        // to 30.
        Assert.Equal(30 - filled, first.Count(e => e.Item1 == "r.load_failed:NoFill"));
    }

    [Fact]
    public void EachCallbackArrivesAfterItsLatency()
    {
        // Ranges made from one value leave nothing to chance, so exact times can be expected
        // below.
        using var h = new NetworkHarness(new AdsSettings
        {
            Seed = 1, InitLatency = new SecondsRange(0.5), LoadLatency = new SecondsRange(1.2), DisplayLatency = new SecondsRange(0.3), VideoSeconds = 4,
        });
        h.Network.SetSdkKey("key");
        h.Network.Initialise();
        h.Run(1);
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.Rewarded.Show(R);
        h.Run(5);
        // (name, seconds after the call that started it): init at 0, load at 1, show at 3
        var at = h.Entries.Select(e => (e.Name, Math.Round(e.Time, 2))).ToList();
        // The load ends at 1 + 1.2 = 2.2 and the display begins at 3 + 0.3 = 3.3. The video's 4 s
        // count from the display and not from the call to Show, so it ends at 3.3 + 4 = 7.3, where
        // reward and hidden both fall when rounded to hundredths.
        Assert.Equal([("init:Unknown", 0.5), ("r.loaded", 2.2), ("r.displayed", 3.3), ("r.reward", 7.3), ("r.hidden", 7.3)], at);
    }

    /// <summary>
    /// Rates of 0 and 1 make the outcome certain whatever the seed draws. In the second row both
    /// rates are 1, and the load failure wins over the fill.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "r.load_failed:NoFill")]
    [InlineData(1.0, 1.0, "r.load_failed:NetworkError")]
    [InlineData(1.0, 0.0, "r.loaded")]
    public void FillAndLoadFailureRatesDecideHowLoadsEnd(double fill, double loadFail, string expected)
    {
        using var h = new NetworkHarness(new AdsSettings { Seed = 5, Fill = fill, LoadFailRate = loadFail });
        h.Start();
        for (int i = 0; i < 5; i++)
        {
            h.Network.Rewarded.Load(R);
            h.Run(2);
            Assert.Equal(expected, h.Names[^1]);
            // A filled unit is done after one load. The failing rows go on, to show that a failed
            // unit can be asked again and fails the same way each time.
            if (expected == "r.loaded") return;
        }
        // Reached by the failing rows alone, as the successful one has returned.
        Assert.Equal(AdUnitState.Failed, h.Network.Rewarded.StateOf(R));
    }

    [Fact]
    public void AFormatsOwnFillWinsOverTheCommonOne()
    {
        // The interstitial takes its own rate of 1, while the rewarded format has none set here
        // and falls back to the common 0.
        using var h = new NetworkHarness(new AdsSettings { Seed = 5, Fill = 0, InterstitialFill = 1 });
        h.Start();
        h.Network.Interstitials.Load(I);
        h.Network.Rewarded.Load(R);
        h.Run(2);
        Assert.True(h.Network.Interstitials.IsReady(I));
        Assert.False(h.Network.Rewarded.IsReady(R));
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothingAndOneWatchedToTheEndGrantsOnce()
    {
        using var h = new NetworkHarness(withScreen: true);
        h.Start();
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.Rewarded.Show(R);
        h.Run(1);
        // Kept in a variable because CurrentDisplay becomes null once the ad has closed, and the
        // test still calls the old display after that.
        var early = h.Network.CurrentDisplay!;
        early.Close();
        early.ReachEnd(); // too late: already closed
        h.Run(1);
        Assert.Equal(["r.loaded", "r.displayed", "r.hidden"], h.Names);
        Assert.Null(h.Network.CurrentDisplay);

        h.Clear();
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.Rewarded.Show(R);
        h.Run(1);
        var watched = h.Network.CurrentDisplay!;
        // The end and the close are each reported twice, and the second report must change
        // nothing: one reward and one hidden callback.
        watched.ReachEnd();
        watched.ReachEnd();
        watched.Close();
        watched.Close();
        h.Run(1);
        Assert.Equal(["r.loaded", "r.displayed", "r.reward", "r.hidden"], h.Names);
    }

    /// <summary>
    /// The first two rows expect the same order of names. What tells them apart is the gap measured
    /// at the end of the test.
    /// </summary>
    [Theory]
    [InlineData("complete", new[] { "r.displayed", "r.reward", "r.hidden" })]
    [InlineData("before_hidden", new[] { "r.displayed", "r.reward", "r.hidden" })]
    [InlineData("after_hidden", new[] { "r.displayed", "r.hidden", "r.reward" })]
    public void TheRewardArrivesWhereItsTimingSays(string timing, string[] expected)
    {
        // The timing goes through the settings reader, so the rows use the same words as a
        // settings file does.
        var settings = AdsSettingsReader.ApplyPair(new AdsSettings { Seed = 2, RewardGap = 0.04 }, "reward_timing", timing, out _)!;
        using var h = new NetworkHarness(settings, withScreen: true);
        h.Start();
        h.Network.Rewarded.Load(R);
        h.Run(2);
        // Drops the loaded entry, so that index 0 below is the displayed callback.
        h.Clear();
        h.Network.Rewarded.Show(R);
        h.Run(1);
        var display = h.Network.CurrentDisplay!;
        display.ReachEnd();
        h.Run(2); // the player looks at "reward earned" a while
        display.Close();
        h.Run(1);
        Assert.Equal(expected, h.Names);
        var e = h.Entries;
        // Entries 1 and 2 are the reward and the hidden callback, in whichever order the row
        // expects. For "complete" the reward comes at the video's end and the close follows 2 s
        // later, so the gap is about 2 s. For the other two it is the RewardGap of 0.04 s.
        double gap = e[2].Time - e[1].Time;
        if (timing == "complete") Assert.True(gap > 1.5, $"the reward came {gap} s before the close");
        else Assert.InRange(gap, 0.03, 0.06);
    }

    [Fact]
    public void CallbacksNamedTwiceAreRaisedTwice()
    {
        // Displayed is left out of the flags, so its single entry in the log shows that callbacks
        // not named are raised once.
        using var h = new NetworkHarness(new AdsSettings { Seed = 2, Twice = AdCallback.Loaded | AdCallback.Hidden | AdCallback.Reward });
        h.Start();
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.Rewarded.Show(R);
        h.Run(h.Network.Settings.VideoSeconds + 1);
        Assert.Equal(["r.loaded", "r.loaded", "r.displayed", "r.reward", "r.reward", "r.hidden", "r.hidden"], h.Names);
    }

    [Fact]
    public void ADisplayThatNeverEndsReportsNoHiddenCallbackYetLeavesTheScreen()
    {
        // The ad leaves the screen but its hidden callback is withheld, so code that waits for
        // that callback alone would wait for ever.
        using var h = new NetworkHarness(new AdsSettings { Seed = 2, NeverEnds = true });
        h.Start();
        h.Network.Interstitials.Load(I);
        h.Run(2);
        h.Network.Interstitials.Show(I);
        h.Run(10);
        Assert.Equal(["i.loaded", "i.displayed"], h.Names);
        Assert.Null(h.Network.CurrentDisplay);
        // the unit can load again
        h.Network.Interstitials.Load(I);
        h.Run(2);
        Assert.True(h.Network.Interstitials.IsReady(I));
    }

    [Fact]
    public void ShowsThatCannotPlayFailToDisplayWithACode()
    {
        // A failure rate of 1 does not hide the other reason: the first show has nothing loaded
        // and is refused as NotReady, and the second has an ad and fails with DisplayFailed.
        using var h = new NetworkHarness(new AdsSettings { Seed = 2, DisplayFailRate = 1 });
        h.Start();
        h.Network.Rewarded.Show(R);
        h.Run(0.5);
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.Rewarded.Show(R);
        h.Run(1);
        Assert.Equal(["r.display_failed:NotReady", "r.loaded", "r.display_failed:DisplayFailed"], h.Names);
        Assert.False(h.Network.Rewarded.IsReady(R)); // spent
        Assert.Null(h.Network.CurrentDisplay);
    }

    [Fact]
    public void OnlyOneFullScreenAdShowsAtATime()
    {
        // With a screen nobody closes the interstitial, so it is still up when the rewarded ad's
        // turn comes.
        using var h = new NetworkHarness(withScreen: true);
        h.Start();
        h.Network.Interstitials.Load(I);
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.Interstitials.Show(I);
        h.Network.Rewarded.Show(R);
        h.Run(1);
        Assert.Contains("r.display_failed:AlreadyShowing", h.Names);
        // A show refused for this reason does not spend the loaded ad, unlike one that fails to
        // display.
        Assert.True(h.Network.Rewarded.IsReady(R)); // still there for later
    }

    [Fact]
    public void AThrowingHandlerDoesNotKeepTheCallbackFromTheOthersNorStopTheNetwork()
    {
        using var h = new NetworkHarness();
        // The throwing handler is subscribed before the counting one. A plain multicast call would
        // stop at the exception and never reach the counter, so the handlers have to be called one
        // by one.
        h.Network.Rewarded.Loaded += _ => throw new InvalidOperationException("handler bug");
        int after = 0;
        h.Network.Rewarded.Loaded += _ => after++;
        h.Start();
        h.Network.Rewarded.Load(R);
        h.Run(2);
        Assert.Equal(1, after);
        // A full showing after the exception proves that the network's thread is still delivering
        // callbacks.
        h.Network.Rewarded.Show(R);
        h.Run(h.Network.Settings.VideoSeconds + 1);
        Assert.Equal(["r.loaded", "r.displayed", "r.reward", "r.hidden"], h.Names);
    }

    [Fact]
    public void BannersLoadRefreshAndReportFailuresWithTheirAdUnit()
    {
        using var h = new NetworkHarness(new AdsSettings { Seed = 2, BannerRefresh = 5, LoadLatency = new SecondsRange(0.5) });
        h.Start();
        string? failedUnit = null;
        h.Network.Banners.LoadFailed += (unit, _) => failedUnit = unit;
        var banners = h.Network.Banners;
        banners.Create(NetworkHarness.Banner, BannerPosition.BottomCenter);
        banners.SetColour(NetworkHarness.Banner, QX.Engine.Color.White);
        banners.SetPlacement(NetworkHarness.Banner, "main");
        Assert.Null(banners.OnScreen());
        h.Run(1);
        Assert.Null(banners.OnScreen()); // loaded, not yet shown
        // Loading alone does not put a banner on screen. It takes both a finished load and a call
        // to Show.
        banners.Show(NetworkHarness.Banner);
        var view = banners.OnScreen()!.Value;
        // The creative number goes up with each load, so 1 is the first ad and the 2 checked later
        // means that a refresh took place.
        Assert.Equal(("main", 1), (view.Placement, view.Creative));
        h.Run(5);
        Assert.Equal(2, banners.OnScreen()!.Value.Creative); // refreshed by the network
        banners.Hide(NetworkHarness.Banner);
        Assert.Null(banners.OnScreen());
        banners.Destroy(NetworkHarness.Banner);
        Assert.False(banners.Exists(NetworkHarness.Banner));
        // Ten seconds is twice the refresh interval, long enough for a banner that was still
        // active to load again.
        h.Run(10);
        Assert.Equal(["b.loaded", "b.loaded"], h.Names); // a destroyed banner loads no more
        // No failure has been reported so far, so the value checked at the end has to come from
        // the second network.
        Assert.Null(failedUnit);

        using var empty = new NetworkHarness(new AdsSettings { Seed = 2, BannerFill = 0 });
        empty.Start();
        empty.Network.Banners.LoadFailed += (unit, _) => failedUnit = unit;
        // An id other than the harness's own banner, so the failure has to carry the id that was
        // passed to Create.
        empty.Network.Banners.Create("b2", BannerPosition.BottomCenter);
        empty.Run(2);
        Assert.Equal(["b.load_failed:NoFill"], empty.Names);
        Assert.Equal("b2", failedUnit);
    }

    [Fact]
    public void TheDebuggerListsEveryUnitWithItsState()
    {
        // No fill for interstitials, so that the list contains a failed unit beside the ready
        // ones.
        using var h = new NetworkHarness(new AdsSettings { Seed = 2, InterstitialFill = 0 });
        h.Start();
        h.Network.Banners.Create(NetworkHarness.Banner, BannerPosition.BottomCenter);
        h.Network.Interstitials.Load(I);
        h.Network.Rewarded.Load(R);
        h.Run(2);
        h.Network.ShowMediationDebugger();
        Assert.True(h.Network.IsDebuggerOpen);
        // Compared as a sequence, so the order counts as well: banner, interstitial, rewarded. A
        // unit whose load failed stays in the list with the state Failed.
        Assert.Equal(
            [(AdFormat.Banner, NetworkHarness.Banner, AdUnitState.Ready), (AdFormat.Interstitial, I, AdUnitState.Failed), (AdFormat.Rewarded, R, AdUnitState.Ready)],
            h.Network.DescribeUnits().Select(u => (u.Format, u.AdUnitId, u.State)));
    }
}
