/*
 * Checks the conditions that decide whether the rate-us prompt opens, by calling Ask with a level
 * and a mode and reading the result. Three stored preferences carry the state between asks: the
 * list of levels already asked, whether the prompt is still allowed, and the remote switch.
 * Opening spends the level at once, while Yes or No withdraws permission altogether. Tests close
 * an open prompt with an answer before asking about another level.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Prompts;

/// <summary>When the rate-us prompt opens: listed levels, the mode, once per level, and never after "yes" or "no".</summary>
public sealed class RateUsRulesTests
{
    [Theory]
    // the default levels are 6, 15 and 25, asked for when a level is completed
    [InlineData(6, ePopupMode.LevelComplete, true)]
    [InlineData(15, ePopupMode.LevelComplete, true)]
    [InlineData(25, ePopupMode.LevelComplete, true)]
    [InlineData(15, ePopupMode.LevelLoad, false)]
    [InlineData(5, ePopupMode.LevelComplete, false)]
    [InlineData(7, ePopupMode.LevelComplete, false)]
    [InlineData(0, ePopupMode.LevelComplete, false)]
    public void OpensOnlyOnAListedLevelInTheConfiguredMode(int i_Level, ePopupMode i_Mode, bool i_Opens)
    {
        using var stage = new PromptStage();
        Assert.Equal(i_Opens, stage.Ask(i_Level, i_Mode));
        Assert.Equal(i_Opens, stage.PromptOpen);
        Assert.Equal(i_Opens, stage.Prompt.IsShownRateUs);
        // The level is listed on opening, before any answer: 6 gives "_6_". A refused ask leaves
        // the list empty.
        Assert.Equal(i_Opens ? "_" + i_Level + "_" : "", stage.Prompt.LevelsBlackList);
    }

    [Fact]
    public void ALevelIsAskedOnceEvenAfterLater()
    {
        using var stage = new PromptStage();
        Assert.True(stage.Ask(6));
        stage.Tap(stage.Prompt.ButtonLater!);
        Assert.False(stage.PromptOpen);
        // Level 6 was spent when the prompt first opened, so Later does not bring it back.
        Assert.False(stage.Ask(6));
        Assert.False(stage.PromptOpen);
        Assert.False(stage.Prompt.IsShownRateUs);
    }

    [Theory]
    // "Later" leaves the next listed level open; "No" and "Yes" end the prompt for good
    [InlineData("Later", 15, true)]
    [InlineData("Later", 25, true)]
    [InlineData("No", 15, false)]
    [InlineData("No", 25, false)]
    [InlineData("Yes", 25, false)]
    public void AnAnswerDecidesWhetherALaterLevelStillAsks(string i_Answer, int i_Next, bool i_Opens)
    {
        using var stage = new PromptStage();
        Assert.True(stage.Ask(6));
        // Yes takes no tap without a star, so one is lit first; index 2 means three stars.
        if (i_Answer == "Yes") stage.TapStar(2);
        stage.Tap(i_Answer switch { "Later" => stage.Prompt.ButtonLater!, "No" => stage.Prompt.ButtonNo!, _ => stage.Prompt.ButtonYes! });
        Assert.False(stage.PromptOpen);
        // The default of 1 makes a key that was never written count as allowed, which is what
        // Later must leave behind.
        Assert.Equal(i_Answer != "Later", stage.Scene.Preferences.GetInt("IsAllowedToShow", 1) == 0);
        Assert.Equal(i_Opens, stage.Ask(i_Next));
        Assert.Equal(i_Opens, stage.PromptOpen);
    }

    [Fact]
    public void ANotAllowedPromptNeitherOpensNorBlackListsTheLevel()
    {
        // Written before launch, so the prompt starts with the refusal already stored, as after an
        // earlier session.
        using var stage = new PromptStage(i_BeforeLaunch: s => s.Preferences.SetInt("IsAllowedToShow", 0));
        Assert.False(stage.Ask(6));
        Assert.Equal("", stage.Prompt.LevelsBlackList);
    }

    [Fact]
    public void TheLoadModeAsksOnLoadedLevelsOnly()
    {
        using var stage = new PromptStage();
        stage.Settings.RateUsPopupMode = ePopupMode.LevelLoad;
        Assert.False(stage.Ask(6, ePopupMode.LevelComplete));
        // The same level still opens, which shows that a refusal for the wrong mode does not spend
        // it.
        Assert.True(stage.Ask(6, ePopupMode.LevelLoad));
    }

    [Fact]
    public void TheRemoteSwitchOffKeepsThePromptClosed()
    {
        using var stage = new PromptStage();
        // as a fetch writes it
        stage.Scene.Preferences.SetInt("IsRateUsEnabled", 0);
        // The setting follows the stored preference, so a value written there directly takes
        // effect without a relaunch.
        Assert.False(stage.Settings.IsRateUsEnabled);
        Assert.False(stage.Ask(6));
        stage.Settings.IsRateUsEnabled = true;
        // The setter writes through to the same preference. The ask refused above did not use up
        // level 6, so it opens next.
        Assert.Equal(1, stage.Scene.Preferences.GetInt("IsRateUsEnabled", -1));
        Assert.True(stage.Ask(6));
    }

    [Fact]
    public void TheBlackListClosesEveryEntrySoOneLevelNeverHidesAnother()
    {
        using var stage = new PromptStage();
        // Chosen to share digits: joined without separators, entries 1 and 5 would read as "15"
        // and wrongly hide level 15.
        stage.Settings.RateUsLevels = [1, 5, 15, 51];
        Assert.True(stage.Ask(1));
        stage.Tap(stage.Prompt.ButtonLater!);
        Assert.True(stage.Ask(5));
        stage.Tap(stage.Prompt.ButtonLater!);
        // Each entry has its own underscore on both sides, so neighbours are divided by two.
        Assert.Equal("_1__5_", stage.Scene.Preferences.GetString("RateUsLevelsBlackList", ""));
        Assert.Contains("_5_", stage.Prompt.LevelsBlackList, StringComparison.Ordinal);
        Assert.DoesNotContain("_15_", stage.Prompt.LevelsBlackList, StringComparison.Ordinal);
        // "15" and "51" share digits with the entries above; each still asks once
        Assert.True(stage.Ask(15));
        stage.Tap(stage.Prompt.ButtonLater!);
        Assert.True(stage.Ask(51));
        stage.Tap(stage.Prompt.ButtonLater!);
        Assert.Equal("_1__5__15__51_", stage.Prompt.LevelsBlackList);
        Assert.False(stage.Ask(5));
    }

    [Fact]
    public void TheBlackListAndTheRefusalSurviveARelaunch()
    {
        string dir = Path.Combine(Path.GetTempPath(), "qx-prompts-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first stage is disposed at the end of this block, before the second reads the
            // same folder.
            using (var first = new PromptStage(dir))
            {
                Assert.True(first.Ask(6));
                first.Tap(first.Prompt.ButtonLater!);
                Assert.True(first.Ask(15));
                first.Tap(first.Prompt.ButtonNo!);
            }
            using var second = new PromptStage(dir);
            Assert.Equal("_6__15_", second.Prompt.LevelsBlackList);
            Assert.False(second.Prompt.IsAllowedToShow);
            // Level 25 is listed and was never asked, so only the stored No can keep it closed.
            Assert.False(second.Ask(25));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
