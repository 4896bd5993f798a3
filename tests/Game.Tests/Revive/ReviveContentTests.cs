/*
 * Checks the terms of the revive offer as the configuration parser reads them, and the controller
 * that shows a button only while a video is ready. The parser tests take the shipped
 * configuration, change one member under settings.revive and look at the problems reported, each
 * named by its JSON path. The button test uses a small stage of its own and switches the fake ads
 * manager's video on and off.
 */
using System.Text;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Tests.Hardening;
using QX.Game.Tests.Support;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Revive;

public sealed class ReviveContentTests
{
    /// <summary>
    /// Only the named member of the shipped text is replaced. The shipped text itself parses
    /// without problems, so whatever is returned comes from that one change.
    /// </summary>
    private static List<ContentProblem> ProblemsWith(string i_Member, string i_Json)
    {
        string shipped = File.ReadAllText(Path.Combine(TestContent.Root, GameConfigFile.FileName));
        return GameConfigFile.Parse(Encoding.UTF8.GetBytes(ContentHardeningTests.With(shipped, i_Member, i_Json)), "config.json").Problems;
    }

    [Fact]
    public void TheShippedOfferIsReadAsWritten()
    {
        var parsed = GameConfigFile.Parse(File.ReadAllBytes(Path.Combine(TestContent.Root, GameConfigFile.FileName)), "config.json");
        Assert.Empty(parsed.Problems);
        var revive = parsed.Config!.SettingsData.Revive;
        Assert.Equal((ReviveController.eReviveType.RV, 5f, 1f, 100), (revive.ReviveType, revive.Time, revive.TimeToShowButtons, revive.ReviveCost));
    }

    /// <summary>
    /// The shipped time is 5, so a button delay of 5 is the first value refused: the delay has to
    /// be shorter than the offer, not equal to it.
    /// </summary>
    [Theory]
    [InlineData("time", "0")]
    [InlineData("time", "-2")]
    [InlineData("time", "1e30")]
    // a button that shows only after the offer has gone can never be pressed
    [InlineData("timeToShowButtons", "5")]
    [InlineData("timeToShowButtons", "-1")]
    // a negative price pays the player for reviving
    [InlineData("reviveCost", "-100")]
    [InlineData("reviveType", "7")]
    public void AnOfferTheGameCannotRunWithIsNamedByItsPath(string i_Field, string i_Json)
    {
        var problem = Assert.Single(ProblemsWith("settings.revive." + i_Field, i_Json));
        Assert.Equal("$.settings.revive." + i_Field, problem.JsonPath);
        Assert.Equal("config.json", problem.File);
    }

    [Fact]
    public void AConfigurationWithoutTheOfferIsRefused()
    {
        // An empty object drops every term at once, so other problems may be listed beside the
        // missing time.
        var problems = ProblemsWith("settings.revive", "{}");
        Assert.Contains(problems, p => p.JsonPath == "$.settings.revive.time");
    }

    [Fact]
    public void TheVideoButtonShowsExactlyWhileAVideoIsReady()
    {
        using var stage = new ExtendedButtonStage();
        var button = stage.Make<ExtendedButton>();
        // The controller sits on an object of its own, not on the button it hides; otherwise
        // hiding the button would switch the controller off and it could not show it again.
        var controller = new SceneObject(stage.Scene, "RewardVideo").AddComponent<RewardVideoController>();
        controller.m_Root = button.SceneObject;
        stage.Host.Step();
        Assert.False(button.SceneObject.ActiveSelf);
        stage.Ads.Loaded = true;
        stage.Host.Step();
        Assert.True(button.SceneObject.ActiveSelf);
        stage.Ads.Loaded = false;
        stage.Host.Step();
        Assert.False(button.SceneObject.ActiveSelf);

        // switched on again after a time away, it looks at once
        controller.SceneObject.SetActive(false);
        stage.Ads.Loaded = true;
        controller.SceneObject.SetActive(true);
        // No host step comes between switching on and this check, so the look has to happen during
        // activation itself.
        Assert.True(button.SceneObject.ActiveSelf);
    }
}
