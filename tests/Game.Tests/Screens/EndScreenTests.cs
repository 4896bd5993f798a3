/*
 * Checks the screens at the end of a level: the fail screen's wording and restart, and the coin
 * reward that leads to the next level. Most tests start play with a tap in the centre, force an
 * outcome through the game manager, run a second so the screen is up, and then tap the card or
 * call the controller. Coins and level number are read beforehand and compared afterwards, so the
 * tests depend on differences rather than on a starting balance.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.UI;

namespace QX.Game.Tests.Screens;

public sealed class EndScreenTests
{
    private static readonly Vector2 s_Centre = new(270, 480);
    // screen points are y-up: the card's button lies below the middle
    private static readonly Vector2 s_CardButton = new(270, 361);

    /// <summary>
    /// Stands in for the panel that animates the coins. It stores the callback instead of running
    /// it, so a test can hold the game between the claim and the end of the payment. A later call
    /// would replace Pending, while Payments keeps every amount.
    /// </summary>
    private sealed class HeldClaimPanel : IClaimPanel
    {
        public string Text { get; set; } = "";
        public List<int> Payments { get; } = [];
        public Action? Pending;

        public void StartEarnAnimation(int i_Coins, Action i_Callback)
        {
            Payments.Add(i_Coins);
            Pending = i_Callback;
        }
    }

    [Theory]
    [InlineData(false, LevelFailScreen.k_NoThanks, LevelFailScreen.eState.Revive)]
    [InlineData(true, LevelFailScreen.k_Restart, LevelFailScreen.eState.LevelFail)]
    public void TheFailScreenSaysNoThanksDuringTheReviveOfferAndRestartAfterAFinalFailure(bool i_Final, string i_Text, LevelFailScreen.eState i_State)
    {
        using var f = new ScreensFixture();
        var screen = f.Scene.FindObjectOfType<LevelFailScreen>(includeInactive: true)!;
        f.Host.Tap(s_Centre);
        // SetExtraStateFail ends the level for good, while LevelFailed leads to the revive offer.
        if (i_Final) f.Game.SetExtraStateFail();
        else f.Game.LevelFailed();
        f.Host.RunFor(1f);

        Assert.True(screen.m_Root!.ActiveSelf);
        Assert.Equal(i_Text, screen.m_Restart!.Content);
        // Graphics are checked in both directions: after a final failure those tagged LevelFail
        // must be on and those tagged Revive must be off.
        foreach (var graphic in screen.m_Graphics) Assert.Equal(graphic.State == i_State, graphic.Object!.ActiveSelf);
        Assert.False(screen.m_HostageDied!.ActiveSelf, "a player's death is no hostage's");
    }

    [Fact]
    public void RestartAfterAFailRebuildsTheSameLevelBehindTheFade()
    {
        using var f = new ScreensFixture();
        int level = GameConfig.Instance!.LevelData.Level;
        f.Host.Tap(s_Centre);
        f.Game.SetExtraStateFail();
        f.Host.RunFor(1f);
        f.Host.Tap(s_CardButton);
        // No frames are run by the test between the tap and this check, so the cover must have
        // begun by the time Tap returns.
        Assert.True(f.Fade.IsCovering);
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 10f));
        Assert.Equal(level, GameConfig.Instance.LevelData.Level);
        Assert.False(f.Scene.FindObjectOfType<LevelFailScreen>(includeInactive: true)!.m_Root!.ActiveSelf);
        Assert.True(f.Welcome.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ClaimingTheRewardPaysTheCoinsAndBuildsTheNextLevel()
    {
        using var f = new ScreensFixture();
        var controller = f.Scene.FindObjectOfType<LevelCompleteController>(includeInactive: true)!;
        int level = GameConfig.Instance!.LevelData.Level;
        int coins = CoinManager.Instance.CoinCount;
        f.Host.Tap(s_Centre);
        f.Game.SetExtraStateFinished();
        f.Host.RunFor(1f);
        Assert.Equal("150", controller.m_RewardText!.Content);

        // the coins fly into the counter and pay as they land; the level ends once the last is in
        f.Host.Tap(s_CardButton);
        Assert.True(f.Host.RunUntil(() => f.Game.GameState == eGameState.Finished, 10f));
        Assert.Equal(coins + 150, CoinManager.Instance.CoinCount);
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 10f));
        Assert.Equal(level + 1, GameConfig.Instance.LevelData.Level);
        Assert.False(controller.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondClaimWhileTheCoinsFlyPaysNothingMore()
    {
        using var f = new ScreensFixture();
        var controller = f.Scene.FindObjectOfType<LevelCompleteController>(includeInactive: true)!;
        var panel = new HeldClaimPanel();
        // Replaced before the level is finished, because the reward text is written to the panel
        // as the complete screen comes up.
        controller.m_ClaimPanel = panel;
        int level = GameConfig.Instance!.LevelData.Level;
        f.Host.Tap(s_Centre);
        f.Game.SetExtraStateFinished();
        f.Host.RunFor(1f);
        Assert.Equal("150", panel.Text);

        controller.ClaimSimpleDown();
        // The first claim's callback is still pending here, so this call arrives in the middle of
        // the payment.
        controller.ClaimSimpleDown();
        panel.Pending!();
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 10f));
        // Comparing the whole list catches a second payment as well as a wrong amount; two
        // accepted claims would give 150 twice.
        Assert.Equal([150], panel.Payments);
        Assert.Equal(level + 1, GameConfig.Instance.LevelData.Level);
    }

    [Fact]
    public void WithoutTheClaimPanelTheRewardStillLandsOnTheGamesBalance()
    {
        using var f = new ScreensFixture();
        var controller = f.Scene.FindObjectOfType<LevelCompleteController>(includeInactive: true)!;
        controller.m_ClaimPanel = null;
        int coins = CoinManager.Instance.CoinCount;
        f.Host.Tap(s_Centre);
        f.Game.SetExtraStateFinished();
        f.Host.RunFor(1f);

        controller.ClaimSimpleDown();

        // No frame has run since the claim, so without a panel the coins must be paid inside
        // ClaimSimpleDown itself. They go to CoinManager, and the amount in StorageManager stays
        // at 0.
        Assert.Equal(coins + 150, CoinManager.Instance.CoinCount);
        Assert.Equal(0, StorageManager.Instance.CoinsAmount);
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 10f));
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 150)]
    public void ABossLevelPaysTheBossReward(bool i_Boss, int i_Coins)
    {
        using var f = new ScreensFixture();
        // The flag is changed after the launch, so CoinCount has to follow the level object's
        // current value: 500 with the flag on, 150 with it off.
        LevelSpawner.Instance.LevelObject!.m_IsBoss = i_Boss;
        Assert.Equal(i_Coins, f.Scene.FindObjectOfType<LevelCompleteController>(includeInactive: true)!.CoinCount);
    }
}
