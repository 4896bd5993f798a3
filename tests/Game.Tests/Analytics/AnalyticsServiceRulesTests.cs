/*
 * Checks the rules that decide whether, when and in what form the analytics manager passes events
 * to its services: start-up order, service flags, readiness, parameter handling, pause, and calls
 * arriving on other threads. Most tests build a stage, let it settle, clear the recorder and
 * compare what follows; the timing tests skip the settling and move the host's clock by hand.
 * Answers from worker threads take effect only once the host has stepped, so a check made before
 * the step expects no change. Tests that alter shared settings put them back in a finally block.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Analytics;

/// <summary>Start-up, the app-launch row, the social dictionary and property rules, flags, pause and attribution.</summary>
public sealed class AnalyticsServiceRulesTests
{
    /// <summary>
    /// The three overloads store the value through the setter of its own type, which the recorded
    /// rows show as plain text, 1L or 0.5d.
    /// </summary>
    private static kv Param(string key, string value) { var p = new kv { key = key }; p.SetValueString(value); return p; }
    private static kv Param(string key, long value) { var p = new kv { key = key }; p.SetValueLong(value); return p; }
    private static kv Param(string key, double value) { var p = new kv { key = key }; p.SetValueDouble(value); return p; }

    [Fact]
    public void WithTheCloudFlagClearTheAppLaunchRowGoesOutTwoSecondsAfterStart()
    {
        using var stage = new AnalyticsStage(configure: a =>
        {
            // The cloud service is left out of the flags, so the launch row waits for no ready
            // signal and its two seconds run from the start.
            a.AnalyticsServices = eAnalyticsServices.Facebook | eAnalyticsServices.GameAnalytics;
            a.SendGameLaunchEventAppsFlyer = true;
        });
        var storage = stage.Storage;
        storage.GameLaunchCount = 3;
        storage.HighScoreLevel = 4;
        storage.TotalAttempts = 6;
        storage.TotalVideosWatched = 2;
        // Stopping at 1.9 seconds and then at 2.1 brackets the two-second delay from both sides.
        stage.Host.RunFor(1.9f);
        Assert.Empty(stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
        stage.Host.RunFor(0.2f);

        var social = stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent").Single();
        Assert.Equal(stage.Analytics.m_GameLaunchDetails, social["LogAppLaunchEvent"]);
        Assert.StartsWith("GameLaunch: 3 HighScoreLevel: 5 TotalAttempts: 6 TotalVideosWatched: 2 FbIds: ", social["LogAppLaunchEvent"]);
        // the stored high-score level as it stands, without the one the reported levels add
        string ids = string.Join(" ", GameSettings.Current.FacebookAppIds.Take(2));
        // Skip(1) passes over the first parameter, the long details text checked above, and leaves
        // the separate counters in their order.
        Assert.Equal("GameLaunchCount=3L, HighScoreLevel=4L, TotalAttempts=6L, TotalVideosWatched=2L, FacebookAppIds=" + ids,
            string.Join(", ", social.Params.Skip(1).Select(p => p.Key + "=" + p.Value)));
        // The event value 6 equals the stored TotalAttempts, and the launch count 3 is the last
        // part of the name.
        Assert.Equal("ga design:LogAppLaunchEvent:GameLaunchCount:3 {value=6f}",
            stage.Services.Of(FakeGameAnalytics.k_Name).Single(r => r.Name.Contains("LogAppLaunch", StringComparison.Ordinal)).ToString());
        Assert.Equal("attribution app_launch {GameLaunchCount=3}", stage.Services.Of(FakeAttribution.k_Name).Single().ToString());
        // The further five seconds show that the row goes out once and is not repeated on a timer.
        stage.Host.RunFor(5);
        Assert.Single(stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
    }

    /// <summary>
    /// At most the first two ids are named, joined by a space: three ids give 111 222, and an empty
    /// list gives an empty text rather than a missing parameter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "111" }, "111")]
    [InlineData(new[] { "111", "222", "333" }, "111 222")]
    public void TheAppLaunchRowNamesTheSocialAppIds(string[] ids, string expected)
    {
        var settings = GameSettings.Current;
        // GameSettings.Current is shared with the other tests, so the list is kept here and put
        // back even when an assertion fails.
        var saved = settings.FacebookAppIds;
        settings.FacebookAppIds = [.. ids];
        try
        {
            using var stage = new AnalyticsStage(configure: a => a.AnalyticsServices = eAnalyticsServices.Facebook).Settle();
            stage.Analytics.LogAppLaunchEvent();
            Assert.Equal(expected, stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent").Single()["FacebookAppIds"]);
            // The details text keeps both id places even when they are empty, so no ids leave
            // three spaces between FbIds: and Name:.
            Assert.Contains($"FbIds: {(ids.Length > 0 ? ids[0] : "")} {(ids.Length > 1 ? ids[1] : "")} Name: ", stage.Analytics.m_GameLaunchDetails, StringComparison.Ordinal);
        }
        finally { settings.FacebookAppIds = saved; }
    }

    [Fact]
    public void WithTheCloudFlagSetTheAppLaunchRowWaitsForTheCloudsReadySignalThenTwoSeconds()
    {
        using var stage = new AnalyticsStage();
        var heard = 0;
        AnalyticsManagerBase.OnFirebaseInitializedEvent += () => heard++;
        // Six seconds are well past the two-second delay, so the missing row shows that the
        // manager is waiting for the signal and not for time.
        stage.Host.RunFor(6);
        Assert.Empty(stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
        Assert.Single(stage.Services.Named("cloud", "initialize"));

        stage.Services.Cloud.Ready(); // from a worker thread
        Assert.Equal(0, heard);       // handed to the main thread, not raised on the worker
        // The steps let the main thread pick up the signal; the two-second wait is then bracketed
        // by 1.8 and 2.1 seconds.
        stage.Host.Step(2);
        Assert.Equal(1, heard);
        stage.Host.RunFor(1.8f);
        Assert.Empty(stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
        stage.Host.RunFor(0.3f);
        Assert.Single(stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));

        AnalyticsManagerBase.RaiseFirebaseInitialized(); // a later ready signal is no second launch
        stage.Host.RunFor(3);
        Assert.Single(stage.Services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
    }

    [Fact]
    public void TheCloudsReadySignalStartsTheRemoteFetchAndTheRemoteUpdateReachesTheManager()
    {
        using var stage = new AnalyticsStage();
        stage.Services.Cloud.Ready();
        stage.Host.Step(2);
        // Waits slightly longer than the configured time-out, because the manager's ConfigVersion
        // row appears only after the fetch has ended. That row proves the whole path from ready
        // signal to manager.
        stage.Host.RunFor(RemoteSettingsManager.Instance.FirebaseRemoteConfigTimeout + 0.2f); // nothing answers: the time-out announces
        Assert.Equal("ga design:ConfigVersion_0.1 {}", stage.Services.Of(FakeGameAnalytics.k_Name).Single(r => r.Name.Contains("ConfigVersion", StringComparison.Ordinal)).ToString());
    }

    [Fact]
    public void EventsRaisedBeforeTheSocialServiceAnswersInitAreNotSentToIt()
    {
        // The social service is told not to answer its initialisation at once, which leaves it
        // unready until CompleteInit is called.
        using var stage = new AnalyticsStage(new RecordingAnalyticsServices(i_SocialReadyAtOnce: false));
        stage.Settle();
        stage.Analytics.LevelStarted();
        Assert.Empty(stage.Services.Of(FakeAppEvents.k_Name));
        Assert.Contains(stage.Services.Of(FakeGameAnalytics.k_Name), r => r.Name == "progression:Start"); // the others still hear it

        stage.Services.AppEvents.CompleteInit(onWorkerThread: true);
        Assert.Equal(0, stage.Services.AppEvents.Activations); // the answer waits for the main thread
        // Settling lets the main thread handle the answer. Activation follows then, and the level
        // start raised earlier is lost and not sent late.
        stage.Settle();
        Assert.Equal(1, stage.Services.AppEvents.Activations);
        Assert.Empty(stage.Services.Of(FakeAppEvents.k_Name)); // nothing queued up from before

        stage.Analytics.LevelStarted();
        Assert.Single(stage.Services.Named(FakeAppEvents.k_Name, "LevelStarted"));
    }

    /// <summary>
    /// The label decides which pair is entered first, and that key then refuses later values. With
    /// None it is OpenStoreURL, so the parameter OpenStoreURL=again is dropped and
    /// com.qx.shooter=again gets through; with Shop it is the other way round.
    /// </summary>
    [Theory]
    [InlineData("None", "OpenStoreURL=com.qx.shooter")]   // label "None": category → action
    [InlineData("Shop", "com.qx.shooter=Shop")]           // any other label: action → label
    public void TheSocialDictionaryKeepsTheFirstValueOfEveryKey(string label, string first)
    {
        using var stage = new AnalyticsStage().Settle();
        stage.Services.Clear();
        // A parameter with no value set must be left out of the row altogether, without stopping
        // Ratio, which follows it.
        var unset = new kv { key = "Unset" };
        unset.ClearValues();
        stage.Analytics.LogEvent("OpenStoreURL", "com.qx.shooter", label, 3,
            [Param("Count", 1L), Param("Count", 2L), Param("OpenStoreURL", "again"), Param("com.qx.shooter", "again"), unset, Param("Ratio", 0.5)]);

        var row = stage.Services.Of(FakeAppEvents.k_Name).Single();
        Assert.Equal("OpenStoreURL", row.Name);
        // Entries stay in the order they were first added: the label pair, Count with its first
        // value 1, the surviving again, then Ratio.
        Assert.Equal(first + ", Count=1L, " + (label == "None" ? "com.qx.shooter=again" : "OpenStoreURL=again") + ", Ratio=0.5d", row.ParamText);
        // the game-analytics name keeps "None" as its last part
        Assert.Equal($"ga design:OpenStoreURL:com.qx.shooter:{label} {{value=3f}}", stage.Services.Of(FakeGameAnalytics.k_Name).Single().ToString());
    }

    [Fact]
    public void TheConfigVersionUserPropertyIsSentOnTheFirstRemoteUpdateOnly()
    {
        using var stage = new AnalyticsStage().Settle();
        stage.Services.Clear();
        var version = RemoteSettingsManager.Instance.FirebaseRemoteConfig.ConfigVersion;
        stage.Analytics.OnFirebaseRemotConfigUpdated(1);
        // The changed version shows that the second update reads the current value: the dimension
        // and both events say 0.2, while the user property row appears only for 0.1.
        version.Value = "0.2";
        stage.Analytics.OnFirebaseRemotConfigUpdated(1);

        Assert.Equal(
        [
            "social properties {ConfigVersion=0.1}",
            "ga dimension01 {value=ConfigVersion_0.1}",
            "ga design:ConfigVersion_0.1 {}",
            "social ConfigVersion {Version=0.1}",
            "ga dimension01 {value=ConfigVersion_0.2}",
            "ga design:ConfigVersion_0.2 {}",
            "social ConfigVersion {Version=0.2}",
        ], stage.Services.Rows.Select(r => r.ToString()));
    }

    [Fact]
    public void SwitchedOffServicesHearNothingAndTheUngatedOnesStillDo()
    {
        // Zero clears every service flag. The metrics service is not governed by these flags, so
        // level_start still reaches it.
        using var stage = new AnalyticsStage(configure: a => a.AnalyticsServices = 0).Settle();
        stage.Analytics.LevelStarted();
        stage.Analytics.OnFirebaseRemotConfigUpdated(1);
        Assert.Empty(stage.Services.Of(FakeAppEvents.k_Name));
        Assert.Empty(stage.Services.Of(FakeGameAnalytics.k_Name));
        Assert.Empty(stage.Services.Named("cloud", "initialize"));
        Assert.Equal(0, stage.Services.AppEvents.Activations);
        Assert.Single(stage.Services.Named(FakeAppMetrics.k_Name, "level_start"));
        stage.Host.RunFor(2.1f); // the launch row waits for no cloud with its flag clear
        Assert.Empty(stage.Services.Of(FakeAppEvents.k_Name));
    }

    [Fact]
    public void UnboundServicesReceiveNothingAndNothingFails()
    {
        // With nothing bound, each call must pass without throwing. The manager's own LifecycleLog
        // still fills, which shows that the calls did run.
        using var stage = new AnalyticsStage(bind: false).Settle();
        var analytics = stage.Analytics;
        analytics.LevelStarted();
        analytics.LevelCompleted();
        analytics.LevelFailed();
        analytics.LevelContinued();
        analytics.LogRateUsEvent("Later");
        analytics.OnFirebaseRemotConfigUpdated(0);
        stage.Host.RunFor(3);
        Assert.Empty(stage.Services.Rows);
        Assert.Equal(["LevelStarted", "LevelCompleted", "LevelFailed", "LevelContinued"], analytics.LifecycleLog);
    }

    [Fact]
    public void PauseAndResumeAreReportedAndTheResumeActivatesTheApp()
    {
        using var stage = new AnalyticsStage().Settle();
        stage.Services.Clear();
        // Start-up has already activated the app, so the check is for one more activation than
        // this count, not for a total.
        int activations = stage.Services.AppEvents.Activations;
        // Losing focus is reported as a pause with True and regaining it as one with False; a step
        // after each lets the manager react before the next change.
        stage.Host.LoseFocus();
        stage.Host.Step();
        stage.Host.RegainFocus();
        stage.Host.Step();
        Assert.Equal(
        [
            "social OnApplicationPause {OnApplicationPause=True}",
            "ga design:OnApplicationPause:True:None {value=0f}",
            "social OnApplicationPause {OnApplicationPause=False}",
            "ga design:OnApplicationPause:False:None {value=0f}",
        ], stage.Services.Rows.Select(r => r.ToString()));
        Assert.Equal(activations + 1, stage.Services.AppEvents.Activations);
        Assert.Equal(["OnApplicationPause True", "OnApplicationPause False"], stage.Analytics.LifecycleLog);
    }

    [Fact]
    public void InTheEditorTheGenericEventIsNotSentButTheOtherPathsAre()
    {
        using var stage = new AnalyticsStage().Settle();
        stage.Services.Clear();
        // The flag is static, so the finally block resets it for later tests. While it is set, the
        // generic event, with its social and design rows, is held back, but progression and
        // metrics rows use their own paths.
        SplashScreenManager.IsEditor = true;
        try { stage.Analytics.LevelStarted(); }
        finally { SplashScreenManager.IsEditor = false; }
        Assert.Equal(["ga progression:Start {level=01}", "metrics level_start {level=1i}"], stage.Services.Rows.Select(r => r.ToString()));
    }

    [Fact]
    public void TheAttributionServiceStartsWithTheKeyAndDropsWhatCameBefore()
    {
        var settings = GameSettings.Current;
        string saved = settings.AppsFlyerId;
        settings.AppsFlyerId = "dev-key-1";
        try
        {
            using var stage = new AnalyticsStage();
            // This comes before Settle, when the attribution service has not started, so the event
            // is dropped and only late appears below.
            stage.Analytics.LogAppsFlyerEvent("early", new Dictionary<string, string>());
            stage.Settle();
            Assert.Equal("dev-key-1", stage.Services.Attribution.DevKey);
            Assert.Same(stage.Analytics, stage.Services.Attribution.Listener);
            Assert.True(stage.Services.Attribution.Started);
            stage.Analytics.LogAppsFlyerEvent("late", new Dictionary<string, string> { ["k"] = "v" });
            Assert.Equal(["attribution late {k=v}"], stage.Services.Of(FakeAttribution.k_Name).Select(r => r.ToString()));
        }
        finally { settings.AppsFlyerId = saved; }
    }

    /// <summary>
    /// A JSON object is read into key and value texts, with true becoming the text true. Text that
    /// is no JSON, or JSON that is an array, leaves the data null without an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"is_first_launch\":true}", "af_status=Organic, is_first_launch=true")]
    [InlineData("not json", null)]
    [InlineData("[1,2]", null)]
    public void ConversionDataFromTheServicesThreadIsReadOnTheMainThread(string text, string? expected)
    {
        using var stage = new AnalyticsStage().Settle();
        var listener = stage.Services.Attribution.Listener!;
        var worker = new Thread(() => listener.onConversionDataSuccess(text));
        worker.Start();
        // Join makes sure the callback has returned, so the null found next means the reading was
        // handed to the main thread and not that the worker was slow.
        worker.Join();
        Assert.Null(stage.Analytics.ConversionData);
        stage.Settle();
        Assert.Equal(expected, stage.Analytics.ConversionData is { } data ? string.Join(", ", data.Select(p => p.Key + "=" + p.Value)) : null);
    }

    [Fact]
    public void AnErrorReportRaisesTheAllowanceByFiveAndNamesTheOperation()
    {
        using var stage = new AnalyticsStage().Settle();
        // The allowance starts at 100 and must be 105 after one report. The report's message is
        // put together from the operation and the text, as in Spawn Error: no level.
        Assert.Equal(100, stage.Services.GameAnalytics.MaxAllowedErrorEvents);
        Assert.Equal(GameSettings.Current.AnalyticsEditor.CustomDimensions01, stage.Services.GameAnalytics.Dimensions01);
        Assert.Contains("ConfigVersion_0.3.0", stage.Services.GameAnalytics.Dimensions01);
        stage.Services.Clear();
        stage.Analytics.LogGAException("Spawn", "no level", "at Spawn()");
        Assert.Equal(105, stage.Services.GameAnalytics.MaxAllowedErrorEvents);
        Assert.Equal(["ga error {message=Spawn Error: no level, stack=at Spawn()}"], stage.Services.Rows.Select(r => r.ToString()));
    }
}
