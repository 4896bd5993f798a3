/*
 * Raises the ready signal that starts a remote settings fetch, lets a hand-answered cloud reply
 * from a worker thread, and checks what reaches the stored settings, the game and the update
 * event. In most tests a host is launched first, then the fake cloud takes its place as the
 * service and a listener is attached, and only then is the signal raised. A reply takes effect on
 * a later host step, so the tests step or run the host between the answer and the assertions. The
 * list of heard flags shows both how often the update was announced and whether anything was
 * activated.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Tests.Frame;
using QX.Game.Tests.Outcome;

namespace QX.Game.Tests.Remote;

public sealed class RemoteFetchTests
{
    /// <summary>
    /// Looked up through the singleton at each use, so a test that launches several hosts in turn
    /// reads the settings of the one now running.
    /// </summary>
    private static FirebaseRemoteConfig Config => RemoteSettingsManager.Instance.FirebaseRemoteConfig;

    /// <summary>
    /// Call it before the ready signal is raised. One entry is added for each announcement, so
    /// comparing the whole list checks the count together with the value.
    /// </summary>
    private static List<bool> ListenForUpdates()
    {
        var heard = new List<bool>();
        RemoteSettingsManager.OnFirebaseRemotConfigUpdated += heard.Add;
        return heard;
    }

    /// <summary>
    /// The allowance is followed from the cloud's text through to play: with two continues the
    /// first two deaths can be revived and the third cannot.
    /// </summary>
    [Fact]
    public void AFetchedMaxContinueAmountOfTwoIsHeardOnceWithTrueAndLetsThePlayerContinueTwice()
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        using var cloud = new FakeCloud();
        var heard = ListenForUpdates();

        AnalyticsManagerBase.RaiseFirebaseInitialized();
        Assert.Equal([TimeSpan.FromHours(6)], cloud.Intervals);
        Assert.Equal(15, cloud.Defaults!.Count);
        // One second stays inside the time-out, which the slow-service test sees expire by 3.1 s,
        // so the answer below is in time.
        stage.Host.RunFor(1f);
        cloud.Answer(("MaxContinueAmount", "2"));
        Assert.Equal(1, stage.Game.MaxContinueAmount); // the answer waits for the main thread
        Assert.Empty(heard);
        stage.Host.Step();
        Assert.Equal([true], heard);
        Assert.Equal(2, stage.Game.MaxContinueAmount);
        // With the second before the answer this makes over 5 s since the signal, well past the
        // point where a live time-out would have added a false.
        stage.Host.RunFor(4f); // the time-out was cancelled
        Assert.Equal([true], heard);

        // A fallen player can stay in the scene beside the fresh one, so the living one is
        // searched for again before each kill; Single fails if there is none or more than one.
        CharacterPlayer Living() => stage.Scene.FindObjectsOfType<CharacterPlayer>().Single(p => !p.IsDie);
        for (int revive = 0; revive < 2; revive++)
        {
            stage.Kill(Living());
            stage.Game.LevelContinue();
            stage.Host.Step(3);
        }
        // Both continues are spent by now, so this death must raise PreLevelFailedNoContinue where
        // the two before it raised OnLevelFailed.
        stage.Kill(Living());
        Assert.Equal(["OnLevelFailed", "OnLevelContinue", "OnLevelFailed", "OnLevelContinue", "PreLevelFailedNoContinue"], stage.Events);
    }

    [Fact]
    public void AServiceSlowerThanTheTimeOutIsHeardOnceWithFalseAndItsLateAnswerWritesNothing()
    {
        using var f = new FrameHost();
        using var cloud = new FakeCloud();
        var heard = ListenForUpdates();
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        // Just past the time-out with no answer given: the update is announced with false so that
        // nobody waits on a silent service.
        f.Host.RunFor(3.1f);
        Assert.Equal([false], heard);

        // Both values would be accepted from a timely answer, so only the lateness can explain
        // that neither is written.
        cloud.Answer(("MaxContinueAmount", "2"), ("IsBannerEnabled", "true"));
        f.Host.RunFor(1f);
        Assert.Equal([false], heard);
        Assert.Equal(1, f.Game.MaxContinueAmount);
        Assert.False(Config.IsBannerEnabled.Value);
        Assert.False(f.Prefs.HasKey("MaxContinueAmount"));
        Assert.Single(cloud.LinesAbout("came after the update was announced"));

        // The false already heard stands for the whole run: the second fetch adds no announcement
        // and its 3 is dropped like the earlier 2.
        AnalyticsManagerBase.RaiseFirebaseInitialized(); // a later ready signal's fetch is as late
        cloud.Answer(("MaxContinueAmount", "3"));
        f.Host.RunFor(4f);
        Assert.Equal([false], heard);
        Assert.Equal(1, f.Game.MaxContinueAmount);
    }

    /// <summary>
    /// The rows cover text that is no number, a fraction, values on both sides of a range, a number
    /// where only 1 or 0 counts as a flag, and a text with a line break in it.
    /// </summary>
    [Theory]
    [InlineData("MaxContinueAmount", "two", "expected a whole number 0..10")]
    [InlineData("MaxContinueAmount", "-1", "expected a whole number 0..10")]
    [InlineData("MaxContinueAmount", "1000000", "expected a whole number 0..10")]
    [InlineData("MaxContinueAmount", "2.5", "expected a whole number 0..10")]
    [InlineData("InterstitialCoolDown", "-20", "expected a whole number 0..3600")]
    [InlineData("RewardVideoCoolDown", "86400", "expected a whole number 0..3600")]
    [InlineData("InterstitialLevelCompleteCounter", "-2", "expected a whole number 0..100")]
    [InlineData("IsAdsEnabled", "maybe", "expected true or false (or 1 or 0)")]
    [InlineData("IsAdsEnabled", "2", "expected true or false (or 1 or 0)")]
    [InlineData("ConfigVersion", "0.2\nforged line", "expected a text of at most 64 characters without control characters")]
    public void AValueOfTheWrongKindOrOutOfRangeIsRefusedByKeyAndTheStoredValueStays(string i_Key, string i_Text, string i_Reason)
    {
        using var f = new FrameHost();
        using var cloud = new FakeCloud();
        var heard = ListenForUpdates();
        // Taken before the fetch and used twice: to show that the value did not change, and as the
        // text the log line must give after "it stays".
        string before = Config.FetchedValues().Single(v => v.FetchedKey == i_Key).ToString()!;
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        // The banner flag is there to be accepted. A refused value on its own would be announced
        // with false, which would not show that the rest of the answer still goes through.
        cloud.Answer((i_Key, i_Text), ("IsBannerEnabled", "true"));
        f.Host.Step();

        Assert.Equal([true], heard); // the good value in the same answer was activated
        Assert.True(Config.IsBannerEnabled.Value);
        Assert.False(f.Prefs.HasKey(i_Key));
        Assert.Equal(before, Config.FetchedValues().Single(v => v.FetchedKey == i_Key).ToString());
        string line = Assert.Single(cloud.LinesAbout("refused"));
        // The check stops at the opening quote because the refused text may be logged in altered
        // form, as the line break in the ConfigVersion row has to be.
        Assert.StartsWith($"FirebaseRemoteConfig : Fetch() refused {i_Key} = '", line, StringComparison.Ordinal);
        Assert.Contains($": {i_Reason}; it stays {before}", line, StringComparison.Ordinal);
        // Matters for the ConfigVersion row: its text holds a line break, which must not split the
        // log entry and let the cloud's text pass for a line of its own.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void GoodValuesOfEveryKindAreWrittenAndUnknownKeysAreNamedInOneLine()
    {
        using var f = new FrameHost();
        using var cloud = new FakeCloud();
        var heard = ListenForUpdates();
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        // Flags are read whatever their case and also as 1 or 0, blanks around a number are
        // ignored, and 0 is a valid amount at the bottom of its range.
        cloud.Answer(("ConfigVersion", "0.3"), ("IsInterstitialEnabled", "TRUE"), ("IsAdsEnabled", "0"), ("InterstitialCoolDown", " 20 "),
            ("MaxContinueAmount", "0"), ("NewFeature", "1"), ("Other", "x"));
        f.Host.Step();
        Assert.Equal([true], heard);
        Assert.Equal(("0.3", true, false, 20, 0), (Config.ConfigVersion.Value, Config.IsInterstitialEnabled.Value, Config.IsAdsEnabled.Value,
            Config.InterstitialCoolDown.Value, f.Game.MaxContinueAmount));
        Assert.True(Config.IsInterstitialTimeBased);
        Assert.Equal(["FirebaseRemoteConfig : Fetch() ignored keys this game does not know: NewFeature, Other"], cloud.LinesAbout("ignored keys"));
    }

    /// <summary>
    /// A false here means that nothing was activated, whether or not the service itself reported
    /// success.
    /// </summary>
    [Theory]
    [InlineData("refused")]   // every value refused
    [InlineData("unknown")]   // nothing this game knows
    [InlineData("empty")]     // a good fetch that holds nothing
    [InlineData("failed")]    // the service's failure
    public void AnAnswerThatActivatesNothingIsHeardAtOnceWithFalse(string i_Case)
    {
        using var f = new FrameHost();
        using var cloud = new FakeCloud();
        var heard = ListenForUpdates();
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        cloud.Answer(i_Case switch
        {
            "refused" => new CloudFetchResult(true, new Dictionary<string, string> { ["MaxContinueAmount"] = "-5" }, null),
            "unknown" => new CloudFetchResult(true, new Dictionary<string, string> { ["Elsewhere"] = "1" }, null),
            "empty" => new CloudFetchResult(true, new Dictionary<string, string>(), null),
            _ => CloudFetchResult.Failed("quota exceeded"),
        });
        // A single step is far shorter than the time-out, so the false heard next comes from the
        // answer.
        f.Host.Step();
        Assert.Equal([false], heard);
        Assert.Equal(1, f.Game.MaxContinueAmount);
        if (i_Case == "failed") Assert.Single(cloud.LinesAbout("FirebaseRemoteConfig : Fetch() failed: quota exceeded"));
    }

    [Fact]
    public void TheTestModeFetchesWithoutAMinimumInterval()
    {
        using var f = new FrameHost();
        using var cloud = new FakeCloud();
        // Set before the signal, because the interval is handed over together with the fetch;
        // without test mode it would be six hours.
        RemoteSettingsManager.Instance.SetTestMode();
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        Assert.Equal([TimeSpan.Zero], cloud.Intervals);
    }

    [Fact]
    public void FetchedValuesOutliveTheRunAndARaisedFlushTextStillWipesThemOnce()
    {
        // All three launches share this folder, which is how stored values pass from one to the
        // next; the random part keeps parallel or repeated runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "qx-remote-flush-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends before the next launch, so the folder is never used by two hosts at
            // once.
            using (var first = new FrameHost(dir))
            using (var cloud = new FakeCloud())
            {
                AnalyticsManagerBase.RaiseFirebaseInitialized();
                cloud.Answer(("IsInterstitialEnabled", "true"), ("MaxContinueAmount", "2"));
                first.Host.Step();
                Assert.True(Config.IsInterstitialEnabled.Value);
            }
            using (var same = new FrameHost(dir))
            {
                Assert.Equal(2, same.Game.MaxContinueAmount); // no fetch in this run: the stored value answers
                // The stored value also shows up among the defaults, in place of the false that
                // the flush below brings back.
                Assert.True((bool)Config.ConfigDefaults["IsInterstitialEnabled"]);
            }
            // The text is changed before launch, since the comparison with the stored one belongs
            // to start-up. Amount and flag fall back to 1 and false, and the new text is stored.
            // This host is disposed when the try block ends, before the folder is deleted.
            using var raised = new FrameHost(dir, beforeLaunch: s => s.FindObjectOfType<RemoteSettingsManager>()!.FirebaseRemoteConfig.FlushDeviceConfig = "2");
            Assert.Equal(1, raised.Game.MaxContinueAmount);
            Assert.False(Config.IsInterstitialEnabled.Value);
            Assert.Equal("2", raised.Prefs.GetString("FlushDeviceConfig"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WithoutAMainThreadDispatcherTheFetchIsNotStartedAndTheTimeOutAnswers()
    {
        using var f = new FrameHost();
        using var cloud = new FakeCloud();
        var heard = ListenForUpdates();
        // Inactive dispatchers are destroyed too, so none is left to carry an answer over to the
        // main thread.
        foreach (var d in f.Scene.FindObjectsOfType<MainThreadDispatcher>(true)) d.SceneObject.Destroy();
        f.Host.Step();
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        Assert.Equal(0, cloud.Fetches);
        Assert.Single(cloud.LinesAbout(MainThreadDispatcher.k_MissingMessage));
        // The time-out does not depend on the dispatcher, so listeners still get their one false.
        f.Host.RunFor(3.1f);
        Assert.Equal([false], heard);
    }
}
