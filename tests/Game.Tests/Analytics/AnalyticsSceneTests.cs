/*
 * Runs the full game scene in a frame host and checks that the game's own state changes reach the
 * analytics rows in the right order and at the right time. The recording services are bound before
 * the host is created, so that the scene finds them from its first frame on.
 */
using OmbrixSDKSlim;
using QX.Game.Data;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Analytics;

/// <summary>The state machine of the real scene reaches the analytics rows at the moments they belong to.</summary>
public sealed class AnalyticsSceneTests
{
    [Fact]
    public void TheStateMachineReportsStartContinueAfterAReviveAndFailOnlyWithNoContinueLeft()
    {
        var services = new RecordingAnalyticsServices().Bind();
        using var f = new FrameHost();
        f.Host.Step(3);
        var analytics = OmbrixSDKSlim.Managers.Instance.Analytics!;
        Assert.Equal(["LevelLoaded"], analytics.LifecycleLog);
        Assert.Equal(1, f.Game.MaxContinueAmount);

        // The calls walk through one run with a single continue. The first GameOver finds it
        // unused and reports no failure, LevelContinue spends it, and only the second GameOver
        // logs LevelFailed.
        f.Game.LevelStarted();
        f.Game.GameOver(false); // a continue is left: the revive offer, no fail row
        Assert.Empty(services.Named(FakeAppEvents.k_Name, "LevelFailed"));
        f.Game.LevelContinue();
        f.Host.Step();
        f.Game.GameOver(false); // none left
        f.Game.LevelCompleted();

        Assert.Equal(["LevelLoaded", "LevelStarted", "LevelContinued", "LevelFailed", "LevelCompleted"], analytics.LifecycleLog);
        string[] social = [.. services.Of(FakeAppEvents.k_Name).Where(r => r.Name.StartsWith("Level", StringComparison.Ordinal)).Select(r => r.Name + " " + r["LevelId"] + " " + r["CurrentLevel"])];
        // the game's levels count from 1, so the first is reported as it stands
        Assert.Equal(["LevelStarted 01 1L", "LevelContinued 01 1L", "LevelFailed 01 1L", "LevelCompleted 1 1L"], social);
        // The count already includes the continue being reported, so the first one reads 1L.
        Assert.Equal("1L", services.Named(FakeAppEvents.k_Name, "LevelContinued").Single()["CurrContinueAmount"]);
        Assert.Equal(GameConfig.Instance!.SkinsData.PlayerName, services.Named(FakeAppEvents.k_Name, "LevelCompleted").Single()["Skin"]);
        Assert.NotEmpty(services.Named(FakeAppEvents.k_Name, "LevelCompleted").Single()["Skin"]!);
    }

    [Fact]
    public void TheWholeSceneSendsTheLaunchRowWhenTheCloudIsReady()
    {
        var services = new RecordingAnalyticsServices().Bind();
        using var f = new FrameHost();
        f.Host.RunFor(3);
        // Three seconds without the cloud's signal send no launch row; after the signal, 2.2
        // seconds are enough to cover the two-second wait.
        Assert.Empty(services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
        services.Cloud.Ready();
        f.Host.RunFor(2.2f);
        Assert.Single(services.Named(FakeAppEvents.k_Name, "LogAppLaunchEvent"));
        Assert.Equal(1, services.AppEvents.Activations);
    }
}
