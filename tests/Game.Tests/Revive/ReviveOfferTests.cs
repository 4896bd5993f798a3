/*
 * Plays the revive offer in the real scene: its timing, its payment by video or coins, its single
 * use, and the restart that must work when nobody is revived. Each test builds a ReviveStage,
 * calls Die to open the offer with game time stopped, and runs 1.2 s so that the button is showing
 * before it is tapped. A video is then closed by hand through AdsManagerButtonsSeam, while coins
 * are taken at the press. The outcome is read from the count of continues, the game state, the
 * coin balance and the players in the scene.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Tests.UI;
using QX.Game.UI;
using static QX.Game.UI.ReviveController;

namespace QX.Game.Tests.Revive;

public sealed class ReviveOfferTests
{
    /// <summary>
    /// Each wait is computed from the panel's own clock and stops 0.05 s before a limit, then a
    /// further 0.1 s crosses it.
    /// </summary>
    [Fact]
    public void TheOfferRunsOnRealTimeWhileTheGameStandsStill()
    {
        using var stage = new ReviveStage();
        stage.Die();
        var panel = stage.Panel;
        double gameTime = stage.Scene.Time.TimeF;
        // the panel opened a frame or so before the game stopped: measure from its own clock
        float opened = panel.m_TimeNow;

        // If the clock stood at 0.02 s, this runs 0.93 s and leaves it at about 0.95, just short
        // of the 1 s at which the button appears.
        stage.Host.RunFor(ReviveStage.k_TimeToShowButtons - opened - 0.05f);
        Assert.False(panel.m_Buttons!.ActiveSelf, $"the button shows at {panel.m_TimeNow} s");
        stage.Host.RunFor(0.1f);
        Assert.True(panel.m_Buttons.ActiveSelf, $"no button at {panel.m_TimeNow} s");

        // Brings the clock to 2.5 s of 5, where half of the bar must be left.
        stage.Host.RunFor(2.5f - panel.m_TimeNow);
        Assert.Equal(0.5f, panel.m_Progress!.FillAmount, 0.02f);

        // At about 4.95 s some 0.05 / 5 = 0.01 of the bar remains: above zero, but under the 0.03
        // allowed below.
        stage.Host.RunFor(ReviveStage.k_Time - panel.m_TimeNow - 0.05f);
        Assert.False(panel.m_WasRevive);
        Assert.True(panel.m_Progress.FillAmount is > 0f and < 0.03f);
        stage.Host.RunFor(0.1f);
        // The flag is also set when the time runs out, not only by a press, so it really means
        // that the offer is used up.
        Assert.True(panel.m_WasRevive, "the offer outlived its time");
        stage.Host.RunFor(1f);
        Assert.Equal(0f, panel.Transform.LocalScale.X, 0.001f);
        // Compared exactly: several seconds of offer have passed and the game clock must not have
        // moved at all.
        Assert.Equal(gameTime, stage.Scene.Time.TimeF);
    }

    [Fact]
    public void AWatchedVideoRevivesThePlayerWhereItFellAndTheLevelGoesOn()
    {
        using var stage = new ReviveStage();
        var first = stage.FirstPlayer;
        stage.Die();
        stage.Host.RunFor(1.2f);
        stage.Tap(stage.ReviveButton);
        Assert.Equal(ReviveController.k_Placement, AdsManagerButtonsSeam.PendingPlacement);
        // the network reports the close three times: one continue
        Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(true, i_Times: 3));
        // Die stopped game time, and the fresh player needs it running to move in the checks
        // below.
        stage.Scene.Time.TimeScale = 1f;

        Assert.Equal(1, stage.Continues);
        Assert.Equal(1, stage.Game.CurrContinueAmount);
        Assert.Equal(eGameState.Playing, stage.Game.GameState);
        // The fallen player is still in the list, so it is left out by reference and exactly one
        // other must remain.
        var fresh = Assert.Single(stage.Players, p => p != first);
        Assert.Equal(stage.FellAt, fresh.Transform.Position);
        stage.Host.RunFor(1.5f);
        Assert.False(stage.FailScreen.m_Root!.ActiveSelf, "the fail screen stayed up");
        Assert.False(fresh.IsDie);
        Assert.True(System.Numerics.Vector3.Distance(fresh.Transform.Position, stage.FellAt) > 0.1f, "the fresh player did not run back into its zone");
        // the level screen stayed open through the offer; its health bar shows the fresh player, not the fallen one
        var health = stage.Scene.FindObjectOfType<QX.Game.UI.HealtBar>()!;
        Assert.Equal(1f, health.m_Progression!.FillAmount);
    }

    /// <summary>
    /// The rows differ in whether a video was ever asked for: one is closed before its end, the
    /// other is missing at the press. Both must end in the same state.
    /// </summary>
    [Theory]
    [InlineData("closed early")]
    [InlineData("gone before the press")]
    public void AVideoThatGrantsNothingLeavesTheFailScreenWorking(string i_How)
    {
        using var stage = new ReviveStage();
        stage.Die();
        stage.Host.RunFor(1.2f);
        // The video goes only after the offer has opened and its button shows, so it is the press
        // that finds nothing to play.
        if (i_How == "gone before the press") stage.Ads.Loaded = false;
        stage.Tap(stage.ReviveButton);
        if (i_How == "closed early") Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(false));
        Assert.Null(AdsManagerButtonsSeam.PendingPlacement);

        // one use per opening: a second press asks for nothing
        stage.Ads.Loaded = true;
        stage.Tap(stage.ReviveButton);
        Assert.Null(AdsManagerButtonsSeam.PendingPlacement);
        Assert.Equal(0, stage.Continues);
        Assert.Equal(eGameState.GamePreOver, stage.Game.GameState);

        RestartRebuildsTheLevel(stage);
    }

    [Fact]
    public void ASecondPressWhileTheVideoPlaysAsksForNoSecondVideo()
    {
        using var stage = new ReviveStage();
        stage.Die();
        stage.Host.RunFor(1.2f);
        stage.Tap(stage.ReviveButton);
        var first = AdsManagerButtonsSeam.Pending;
        // The slot is emptied so that a second request would show up in it; the first is put back
        // afterwards, so that its close can still reach the game.
        AdsManagerButtonsSeam.Pending = null;
        stage.Tap(stage.ReviveButton);
        Assert.Null(AdsManagerButtonsSeam.Pending);
        AdsManagerButtonsSeam.Pending = first;
        Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(true));
        Assert.Equal(1, stage.Continues);
    }

    [Fact]
    public void AVideoThatEndsAfterTheLevelWasGivenUpRevivesNobody()
    {
        using var stage = new ReviveStage();
        stage.Die();
        stage.Host.RunFor(1.2f);
        stage.Tap(stage.ReviveButton);
        // Gives the level up while the video is still pending. The close below does find a
        // receiver, hence its true, but may no longer continue the level.
        stage.Tap(stage.RestartButton);
        Assert.NotEqual(eGameState.GamePreOver, stage.Game.GameState);

        Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(true));
        Assert.Equal(0, stage.Continues);
        Assert.Single(stage.Players);
    }

    [Fact]
    public void TheBarRunningOutHidesTheOfferAndRestartStillWorks()
    {
        using var stage = new ReviveStage();
        stage.Die();
        // One second more than the offer lasts, which leaves time for the panel to shrink away.
        stage.Host.RunFor(ReviveStage.k_Time + 1f);
        Assert.True(stage.Panel.m_WasRevive);
        // Called directly and not through a tap, so it is the method itself that has to refuse a
        // press once the time is over.
        stage.Panel.ReviveDown();
        Assert.Null(AdsManagerButtonsSeam.PendingPlacement);
        Assert.Equal(0, stage.Continues);
        RestartRebuildsTheLevel(stage);
    }

    /// <summary>
    /// At a price of 100, a balance of 99 is one short and falls back to the video, while 100 is
    /// just enough. The last row shows that a video offer stays one however many coins there are.
    /// </summary>
    [Theory]
    // a coins revive the player cannot pay for is offered, and played, as a video
    [InlineData(eReviveType.Coins, 99, false)]
    [InlineData(eReviveType.Coins, 100, true)]
    [InlineData(eReviveType.Coins, 250, true)]
    [InlineData(eReviveType.RV, 250, false)]
    public void TheButtonShowsTheWayTheReviveIsPaid(eReviveType i_Configured, int i_Coins, bool i_ForCoins)
    {
        using var stage = new ReviveStage(i_Configured, i_Coins: i_Coins);
        stage.Die();
        stage.Host.RunFor(1.2f);
        var panel = stage.Panel;
        Assert.Equal(i_ForCoins, panel.m_GraphicCoins!.ActiveSelf);
        Assert.Equal(!i_ForCoins, panel.m_GraphicRV!.ActiveSelf);
        // The price text is filled in for each row, including those where the coins graphic is
        // hidden.
        Assert.Equal("$100", panel.m_Cost!.Content);

        stage.Tap(stage.ReviveButton);
        if (i_ForCoins)
        {
            Assert.Null(AdsManagerButtonsSeam.PendingPlacement);
            // A balance of 100 drops to 0 and one of 250 to 150. The continue comes with the
            // press, with no video to wait for.
            Assert.Equal(i_Coins - ReviveStage.k_Cost, CoinManager.Instance.CoinCount);
            Assert.Equal(1, stage.Continues);
            // pressing again takes nothing more
            stage.Tap(stage.ReviveButton);
            Assert.Equal(i_Coins - ReviveStage.k_Cost, CoinManager.Instance.CoinCount);
            Assert.Equal(1, stage.Continues);
        }
        else
        {
            // The press has only asked for the video: until it closes, no coin is taken and nobody
            // is revived.
            Assert.Equal(ReviveController.k_Placement, AdsManagerButtonsSeam.PendingPlacement);
            Assert.Equal(i_Coins, CoinManager.Instance.CoinCount);
            Assert.Equal(0, stage.Continues);
        }
    }

    [Fact]
    public void CoinsSpentAfterTheOfferOpenedLeaveThePressDoingNothing()
    {
        using var stage = new ReviveStage(eReviveType.Coins, i_Coins: 100);
        stage.Die();
        stage.Host.RunFor(1.2f);
        Assert.True(stage.Panel.m_GraphicCoins!.ActiveSelf);
        // Leaves 99, one below the price, after the panel has already chosen to show coins.
        CoinManager.Instance.AddCoin(-1);
        stage.Tap(stage.ReviveButton);
        // the price was shown: no video comes in its place
        Assert.Null(AdsManagerButtonsSeam.PendingPlacement);
        Assert.Equal(99, CoinManager.Instance.CoinCount);
        Assert.Equal(0, stage.Continues);
        Assert.Equal(eGameState.GamePreOver, stage.Game.GameState);
        RestartRebuildsTheLevel(stage);
    }

    [Fact]
    public void ASecondDeathOpensAFreshOfferWithItsOwnTimeAndUse()
    {
        using var stage = new ReviveStage(eReviveType.Coins, i_Coins: 300);
        // The second death needs a second continue to get an offer at all, and 300 coins pay for
        // both revives.
        stage.Game.MaxContinueAmount = 2;
        stage.Die();
        stage.Host.RunFor(1.2f);
        stage.Tap(stage.ReviveButton);
        Assert.Equal(1, stage.Continues);
        stage.Scene.Time.TimeScale = 1f;
        stage.Host.RunFor(1f);

        // The first player lies fallen in the same list, so the fresh one is picked by being
        // alive.
        var fresh = stage.Players.Single(p => !p.IsDie);
        fresh.Damage(fresh.Transform.Position, System.Numerics.Vector3.UnitZ, new CharacterBase.DamageData(null), 999);
        Assert.True(stage.Host.RunUntil(() => stage.Panel.SceneObject.ActiveInHierarchy && stage.FailScreen.m_Root!.ActiveSelf, 3f));
        // The first offer left this flag set and its clock advanced; both must start over when the
        // panel opens again.
        Assert.False(stage.Panel.m_WasRevive);
        Assert.True(stage.Panel.m_TimeNow < 1f);
        stage.Host.RunFor(1.2f);
        Assert.Equal(1f, stage.Panel.Transform.LocalScale.X, 0.01f);
        // coins picked up on the way count too
        int coins = CoinManager.Instance.CoinCount;
        stage.Tap(stage.ReviveButton);
        Assert.Equal(2, stage.Continues);
        Assert.Equal(coins - ReviveStage.k_Cost, CoinManager.Instance.CoinCount);
    }

    /// <summary>
    /// Shared ending for tests in which nobody was revived: the fail screen must still lead to a
    /// new level. Game time is set running first, because Die left it stopped.
    /// </summary>
    private static void RestartRebuildsTheLevel(ReviveStage i_Stage)
    {
        i_Stage.Scene.Time.TimeScale = 1f;
        Assert.Equal(LevelFailScreen.k_NoThanks, i_Stage.FailScreen.m_Restart!.Content);
        // Kept from before the tap, so that the rebuilt level can be told from the old one by
        // reference. The wait also needs the fail screen to be gone, and gives up after 10 s.
        var level = ReviveStage.Level;
        i_Stage.Tap(i_Stage.RestartButton);
        Assert.True(i_Stage.Host.RunUntil(() => ReviveStage.Level is { } l && l != level && !i_Stage.FailScreen.m_Root!.ActiveSelf, 10f),
            "the restart did not rebuild the level");
        Assert.Equal(eGameState.Idle, i_Stage.Game.GameState);
    }
}
