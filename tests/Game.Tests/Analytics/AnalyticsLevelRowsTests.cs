/*
 * Checks what the level calls of the analytics manager send to each service, and what they ask of
 * the rate-us prompt and the interstitial ads. Each test first stores known counters through
 * SetStoredCounters, which also clears the recorder, then calls the manager and compares the rows
 * or the recorded requests. The stored level counts from zero unless a test says otherwise, so
 * reported levels are one higher than stored ones. A small probe runs the base class's
 * level-completed step on the game's manager, so that both versions can be compared.
 */
using System.Reflection.Emit;
using OmbrixSDKSlim;

namespace QX.Game.Tests.Analytics;

/// <summary>The level rows as each service receives them, with their labels and parameters in order.</summary>
public sealed class AnalyticsLevelRowsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own
    /// stage, and Dispose ends it before the next case of this class starts.
    /// </summary>
    private readonly AnalyticsStage _stage = new AnalyticsStage().Settle();

    public void Dispose() => _stage.Dispose();

    private RecordingAnalyticsServices Services => _stage.Services;

    /// <summary>
    /// The counters all differ from one another for the levels used here with few overlaps, so a
    /// row that reads the wrong counter shows it. The high-score level sits three above the stored
    /// level, and the final Clear must stay last so that only later calls are compared.
    /// </summary>
    private void SetStoredCounters(int storedLevel)
    {
        var storage = _stage.Storage;
        storage.CurrentLevel = storedLevel;
        storage.GameOverSessionAttempts = 2;
        storage.CurrentScore = 7;
        storage.HighScore = 11;
        storage.HighScoreLevel = storedLevel + 3;
        storage.CurrentLevelAttempts = 4;
        storage.TotalAttempts = 9;
        Services.Clear();
    }

    /// <summary>
    /// Expected text of the reported level as a long: stored 11 gives 12L.
    /// </summary>
    private static string Levels(int storedLevel) => (storedLevel + 1) + "L";

    /// <summary>
    /// The last two columns are the two-digit and the plain label. They differ only below ten, as
    /// stored 0 gives 01 and 1, and stored 122 gives 123 in both. LevelCompleted uses the plain
    /// one, the other three calls the padded one.
    /// </summary>
    [Theory]
    [InlineData(0, "01", "1")]
    [InlineData(11, "12", "12")]
    [InlineData(122, "123", "123")]
    public void LevelStartCompleteFailAndContinueCarryTheirLabelsAndParametersInOrder(int storedLevel, string level00, string plain)
    {
        SetStoredCounters(storedLevel);
        // The high-score level is stored as storedLevel + 3 and reported one higher, hence the 4.
        string current = Levels(storedLevel), high = (storedLevel + 4) + "L";
        var analytics = _stage.Analytics;
        string skin = QX.Game.Data.GameConfig.Instance?.SkinsData.PlayerName ?? ""; // the whole scene's test sees a real one

        // The expected arrays below list the rows in this order of calls, so the two must be
        // changed together.
        analytics.LevelStarted();
        analytics.LevelCompleted();
        analytics.LevelFailed();
        analytics.LevelContinued();

        Assert.Equal(
        [
            $"social LevelStarted {{LevelId={level00}, CurrentScore=7L, HighScore=11L, CurrentLevel={current}, HighScoreLevel={high}, CurrentLevelAttempts=4L}}",
            $"social LevelCompleted {{LevelId={plain}, Skin={skin}, CurrentScore=7L, HighScore=11L, CurrentLevel={current}, HighScoreLevel={high}, CurrentLevelAttempts=4L}}",
            $"social LevelFailed {{LevelId={level00}, CurrentScore=7L, HighScore=11L, CurrentLevel={current}, HighScoreLevel={high}, GameOverSessionAttempts=2L, TotalAttempts=9L, CurrentLevelAttempts=4L}}",
            $"social LevelContinued {{LevelId={level00}, CurrentScore=7L, HighScore=11L, CurrentLevel={current}, HighScoreLevel={high}, MaxContinueAmount=1L, CurrContinueAmount=0L}}",
        ], Services.Of(FakeAppEvents.k_Name).Select(r => r.ToString()));

        Assert.Equal(
        [
            $"ga design:LevelStarted:LevelId:{level00} {{value=0f}}",
            $"ga progression:Start {{level={level00}}}",
            $"ga design:LevelCompleted:LevelId:{plain} {{value=0f}}",
            $"ga progression:Complete {{level={plain}}}",
            $"ga design:LevelFailed:LevelId:{level00} {{value=0f}}",
            $"ga progression:Fail {{level={level00}}}",
            $"ga design:LevelContinued:LevelId:{level00} {{value=0f}}",
        ], Services.Of(FakeGameAnalytics.k_Name).Select(r => r.ToString()));

        string metricsLevel = (storedLevel + 1) + "i";
        Assert.Equal(
        [
            $"metrics level_start {{level={metricsLevel}}}",
            $"metrics level_finish {{level={metricsLevel}, result=win, skin_name={skin}}}",
            $"metrics level_finish {{level={metricsLevel}, result=lose}}",
        ], Services.Of(FakeAppMetrics.k_Name).Select(r => r.ToString()));
        // One flush for each of the three metrics rows; LevelContinued sends no metrics row and so
        // adds none.
        Assert.Equal(3, Services.AppMetrics.Flushes);
        Assert.Empty(Services.Of(FakeAttribution.k_Name));
    }

    [Fact]
    public void WithLevelsCountedFromOneTheStoredLevelIsReportedAsItStands()
    {
        // With the flag off nothing is added: stored 1 is reported as 1L, and the high-score level
        // stored as 1 + 3 as 4L.
        _stage.Analytics.IsCurrentLevelZeroBased = false;
        SetStoredCounters(1);
        _stage.Analytics.LevelStarted();
        var row = Services.Named(FakeAppEvents.k_Name, "LevelStarted").Single();
        Assert.Equal(("01", "1L", "4L"), (row["LevelId"], row["CurrentLevel"], row["HighScoreLevel"]));
    }

    [Fact]
    public void TheSdksOwnLevelCompletedUsesTheTwoDigitLabelNoSkinAndAsksForNoInterstitial()
    {
        SetStoredCounters(4);
        var sdkOwn = new AnalyticsManagerBaseProbe();
        // Goes round the game's override, so the label is the padded 05 and not 5, there is no
        // Skin, and the prompt is still asked for level 5 while the ads are not.
        sdkOwn.CompleteAsTheSdkDoes(_stage.Analytics);

        var social = Services.Named(FakeAppEvents.k_Name, "LevelCompleted").Single();
        Assert.Equal("LevelId=05, CurrentScore=7L, HighScore=11L, CurrentLevel=5L, HighScoreLevel=8L, CurrentLevelAttempts=4L", social.ParamText);
        Assert.Equal("level=5i, result=win", Services.Named(FakeAppMetrics.k_Name, "level_finish").Single().ParamText);
        Assert.Equal([(5, ePopupMode.LevelComplete)], _stage.RateUs.Asked);
        Assert.Empty(_stage.Ads.Asked);
    }

    [Theory]
    [InlineData(false, 1)] // the prompt stays shut: the completed-level interstitial is asked for
    [InlineData(true, 0)]  // the prompt opens: no interstitial at that moment
    public void ACompletedLevelOpensThePromptOrAsksForTheInterstitialNeverBoth(bool promptOpens, int interstitialAsks)
    {
        SetStoredCounters(5);
        // Decides what the prompt answers when asked. The interstitial request depends on that
        // answer, so it must be set before LevelCompleted.
        _stage.RateUs.Answer = promptOpens;
        _stage.Analytics.LevelCompleted();
        Assert.Equal([(6, ePopupMode.LevelComplete)], _stage.RateUs.Asked);
        // Each recorded request is a true, so the expected list is a single true when the prompt
        // stays shut and empty when it opens.
        Assert.Equal(Enumerable.Repeat(true, interstitialAsks), _stage.Ads.Asked);
    }

    [Fact]
    public void ALoadedLevelAsksThePromptInItsLoadModeAndSendsNothing()
    {
        SetStoredCounters(2);
        _stage.Analytics.LevelLoaded();
        Assert.Equal([(3, ePopupMode.LevelLoad)], _stage.RateUs.Asked);
        Assert.Empty(Services.Rows);
        Assert.Empty(_stage.Ads.Asked);
    }

    /// <summary>Runs the SDK's own level-completed step on the game's manager (the override replaces it).</summary>
    private sealed class AnalyticsManagerBaseProbe
    {
        public void CompleteAsTheSdkDoes(AnalyticsManager manager)
        {
            // a non-virtual call, as `base.LevelCompleted()` inside the override would make
            var method = typeof(AnalyticsManagerBase).GetMethod(nameof(AnalyticsManagerBase.LevelCompleted))!;
            // Builds a void method with one manager argument. It belongs to the base class's
            // module and skips visibility checks, so it may call the method whatever its access.
            var call = new DynamicMethod("sdkLevelCompleted", null, [typeof(AnalyticsManagerBase)], typeof(AnalyticsManagerBase).Module, true);
            var il = call.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            // Call binds to exactly this base method. Callvirt would pick the override by the
            // object's runtime type, and the test would then check the game's version instead.
            il.Emit(OpCodes.Call, method);
            il.Emit(OpCodes.Ret);
            call.CreateDelegate<Action<AnalyticsManagerBase>>()(manager);
        }
    }
}
