/*
 * Plays the slot machine through its buttons in the real menu scene. A test builds a
 * SlotMachineStage with its own settings and coin balance, opens the screen, spins, and then
 * checks the state, coins, timer or prize window. Lose and WinOnly fix the outcome, so a test
 * knows whether a spin ends in ShowOneMore or ShowPrize. Open has to come before Spin, and a
 * further spin first needs the free spin back, a purchase or a watched video. Two times run side
 * by side: the host's frames move animations, while ManualClock moves the cooldown.
 */
using QX.Game.Data;
using QX.Game.Tests.UI;
using QX.Game.UI;
using static QX.Game.UI.SlotMachineV2;

namespace QX.Game.Tests.SlotMachine;

/// <summary>The machine on the main menu, played through its buttons.</summary>
public sealed class SlotMachineFlowTests
{
    /// <summary>
    /// With a win chance of 0 a spin ends in the one-more offer, which keeps prize windows out of
    /// tests about price, timer or buttons.
    /// </summary>
    private static void Lose(SlotMachineData i_Data) => i_Data.Win.Chance.Chance = 0f;

    /// <summary>
    /// Makes a win certain and puts the whole weight on one kind: Weapon gives the chances 0, 1, 0.
    /// A kind other than Coin or Weapon falls through to the skin.
    /// </summary>
    private static Action<SlotMachineData> WinOnly(ePrize i_Kind) => data =>
    {
        data.Win.Chance.Chance = 1f;
        (data.Win.CoinChance, data.Win.WeaponChance, data.Win.SkinChance) = i_Kind switch
        {
            ePrize.Coin => (1, 0, 0),
            ePrize.Weapon => (0, 1, 0),
            _ => (0, 0, 1),
        };
    };

    [Fact]
    public void AFirstOpeningOffersTheFreeSpinAndTheMenuButtonShowsItsIndicator()
    {
        // The stage has already run half a second of frames when it is returned, so the menu
        // button can be checked before the machine is opened.
        using var stage = new SlotMachineStage(Lose);
        Assert.True(stage.Button.m_Indicator!.ActiveSelf);
        stage.Open();
        Assert.Equal(eState.ShowStop, stage.State);
        // The lever is checked through its parents too, since it must really be on screen; for the
        // offer its own flag being off is enough to hide it.
        Assert.True(stage.Machine.m_StopButton!.ActiveInHierarchy);
        Assert.False(stage.Machine.m_OneMoreButton!.ActiveSelf);
    }

    [Fact]
    public void TheLeverPressedTwiceInOneFrameSpinsOnce()
    {
        using var stage = new SlotMachineStage(Lose);
        stage.Open();
        // No frame runs between these three presses. The first one moves the state to Spin at
        // once, so the other two must be ignored by state and not by a later update.
        SlotMachineStage.Click(stage.Machine.m_StopButton!);
        SlotMachineStage.Click(stage.Machine.m_StopButton!);
        stage.Machine.StopDown();
        Assert.Equal(1, stage.Machine.m_HandAnimator!.m_Pulls);
        var lights = stage.Machine.SceneObject.GetComponentsInChildren<SlotLight>(true);
        Assert.NotEmpty(lights);
        // the bulbs blink fast while the reels run, slowly again once they stand
        Assert.All(lights, l => Assert.Equal(SlotMachineV2.k_LightTimeScaleSpin, l.TimeScale));
        stage.WaitResult();
        Assert.All(lights, l => Assert.Equal(SlotMachineV2.k_LightTimeScaleIdle, l.TimeScale));
        // Checked again after the result, because a press that had been queued would pull the
        // lever a second time once the reels stand.
        Assert.Equal(1, stage.Machine.m_HandAnimator.m_Pulls);
        Assert.Equal(eState.ShowOneMore, stage.State);
    }

    [Theory]
    [InlineData(SlotMachineData.eTypeStop.Slow)]
    [InlineData(SlotMachineData.eTypeStop.Hard)]
    public void TheReelsStopOnTheDecidedSymbolsAndThreeEqualOnesOpenTheirPrize(SlotMachineData.eTypeStop i_Type)
    {
        using var stage = new SlotMachineStage(data =>
        {
            data.TypeStop = i_Type;
            // Even odds bring both outcomes into the eight spins. The range at the end asks for at
            // least one win and one loss, so neither branch of the loop can go untested.
            data.Win.Chance.Chance = 0.5f;
        });
        stage.Open();
        int wins = 0;
        for (int spin = 0; spin < 8; spin++)
        {
            stage.Spin();
            var decided = stage.Machine.Decided.ToArray();
            var lines = stage.Machine.m_SlotLines;
            Assert.Equal(3, lines.Count);
            // Compares instances, not names: the icon a reel stopped on must map back to the very
            // prize entry that was decided for that reel.
            for (int i = 0; i < lines.Count; i++) Assert.Same(decided[i], lines[i].SymbolOf(lines[i].m_Reward));
            // A win means three equal names. Coins, Coins, Gun is a loss and must lead to the
            // offer.
            bool win = decided.All(d => d.Name == decided[0].Name);
            Assert.Equal(win ? eState.ShowPrize : eState.ShowOneMore, stage.State);
            if (win)
            {
                wins++;
                var window = stage.OpenWindow;
                Assert.Same(decided[0].SlotPrizeWindow, window);
                window!.CloseDown();
                // Closing takes some frames. Both the state and the window are awaited, so the
                // next spin does not start with the old prize window still found as the open one.
                Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowOneMore && stage.OpenWindow is null, 10f));
            }
            else
            {
                // the reels have settled onto the line by the time the offer shows
                Assert.True(stage.Host.RunUntil(() => stage.Machine.m_OneMoreButton!.ActiveSelf, 2f));
                foreach (var line in lines) Assert.Equal(0f, line.m_Reward!.Self!.AnchoredPosition.Y, 1);
            }
            // The spin used up the free one, so without this the next Spin would fail its check
            // for ShowStop.
            stage.FreeSpinReturns();
        }
        Assert.InRange(wins, 1, 7);
    }

    [Fact]
    public void TheFreeSpinReturnsAfterTheCooldownOnTheLocalClockAndTheTimerCountsDown()
    {
        using var stage = new SlotMachineStage(Lose);
        stage.Open();
        stage.Spin();
        Assert.Equal(eState.ShowOneMore, stage.State);
        // Frames refresh the text but do not move ManualClock, so after a second of play the timer
        // still reads the full 300 seconds.
        stage.Host.RunFor(1f);
        var timer = stage.Host_.m_TimerText!;
        Assert.True(timer.SceneObject.ActiveSelf);
        Assert.Equal("05m:00s", timer.m_Text!.Content);
        // 300 - 241 leaves 59 seconds, and below a minute the text drops its minutes part.
        stage.ManualClock.Advance(TimeSpan.FromSeconds(241));
        stage.Host.RunFor(1f);
        Assert.Equal("59s", timer.m_Text.Content);
        Assert.False(stage.Button.m_Indicator!.ActiveSelf);
        // In total 300.9 seconds have passed, which count as 300 whole ones. The remainder is 0,
        // and the free spin needs it below zero.
        stage.ManualClock.Advance(TimeSpan.FromSeconds(59.9));
        stage.Host.RunFor(1f);
        Assert.Equal(eState.ShowOneMore, stage.State);
        // Now 301.1 seconds have passed, the remainder is -1 and the spin is due.
        stage.ManualClock.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowStop, 1f));
        Assert.False(timer.SceneObject.ActiveSelf);
        Assert.True(stage.Button.m_Indicator.ActiveSelf);
    }

    [Fact]
    public void OneMoreSpinForCoinsCostsTripleEachTimeAndTheBasePriceAgainWithTheFreeSpin()
    {
        using var stage = new SlotMachineStage(Lose, i_Coins: 5_000);
        stage.Open();
        stage.Spin();
        // Prices of three purchases in a row. The balance goes 5000, 4900, 4600, 3700, so coins
        // never run short here.
        int[] costs = [100, 300, 900];
        int coins = 5_000;
        foreach (int cost in costs)
        {
            Assert.Equal(cost, stage.OneMore.Cost);
            Assert.Equal("$" + cost, stage.OneMore.m_Coins!.Content);
            // pressed twice in one frame: paid once
            SlotMachineStage.Click(stage.OneMore.m_OneMoreCoins!);
            SlotMachineStage.Click(stage.OneMore.m_OneMoreCoins!);
            coins -= cost;
            Assert.Equal(coins, stage.Coins);
            // A purchase leads back to the lever and does not start the reels itself, so the loop
            // still has to call Spin.
            Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowStop, 2f), $"no paid spin ({stage.State})");
            stage.Spin();
        }
        // 900 tripled is offered but not bought; the returning free spin then drops the price to
        // 100.
        Assert.Equal(2_700, stage.OneMore.Cost);
        stage.FreeSpinReturns();
        Assert.Equal(100, stage.OneMore.Cost);
        Assert.Equal("$100", stage.OneMore.m_Coins!.Content);
    }

    [Fact]
    public void AFreeSpinThatFallsDueDuringABoughtSpinIsKeptAndResetsThePrice()
    {
        using var stage = new SlotMachineStage(Lose, i_Coins: 1_000);
        stage.Open();
        stage.Spin();
        stage.Machine.OneMoreDownCoins();
        Assert.Equal(900, stage.Coins);
        Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowStop, 2f));
        SlotMachineStage.Click(stage.Machine.m_StopButton!);
        // The cooldown runs out while the reels of the bought spin are still turning, when the
        // machine cannot switch to ShowStop yet.
        stage.ManualClock.Advance(TimeSpan.FromSeconds(stage.Data.Cooldown + 1));
        stage.WaitResult();
        Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowStop, 2f), $"the free spin was lost ({stage.State})");
        // A count below zero marks a free spin that is due and unused. Had the bought spin
        // consumed it, the count would have started again from the cooldown.
        Assert.True(stage.Timer.TimerSecCount < 0);
        Assert.Equal(100, stage.OneMore.Cost);
        // the free spin played now starts the cooldown
        stage.Spin();
        // ManualClock stands still during the spin, so the restarted count equals the cooldown
        // exactly.
        Assert.Equal(stage.Data.Cooldown, stage.Timer.TimerSecCount);
    }

    [Fact]
    public void WithoutEnoughCoinsTheOneMoreButtonDoesNothing()
    {
        // One coin short of the base price of 100, the closest balance that must be refused.
        using var stage = new SlotMachineStage(Lose, i_Coins: 99);
        stage.Open();
        stage.Spin();
        SlotMachineStage.Click(stage.OneMore.m_OneMoreCoins!);
        // Gives a delayed state change or payment time to show up before the checks that nothing
        // happened.
        stage.Host.RunFor(0.5f);
        Assert.Equal(99, stage.Coins);
        Assert.Equal(eState.ShowOneMore, stage.State);
        // The multiplier drives the price, so a refused press must not raise it either.
        Assert.Equal(0, stage.OneMore.m_Multipler);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWatchedVideoGivesOneMoreSpinAtTheSamePriceAndASkippedOneNothing(bool i_Watched)
    {
        using var stage = new SlotMachineStage(data =>
        {
            Lose(data);
            data.OneMore.Type = OneMoreController.eType.RV;
        });
        stage.Open();
        stage.Spin();
        // The offer's button appears some time after the state has changed, and the video button
        // below it is active in the hierarchy only then.
        Assert.True(stage.Host.RunUntil(() => stage.Machine.m_OneMoreButton!.ActiveSelf, 2f));
        var rv = stage.OneMore.m_OneMoreRV!;
        Assert.True(rv.SceneObject.ActiveInHierarchy);
        Assert.False(stage.OneMore.m_OneMoreCoins!.ActiveSelf);
        rv.OnClick.Invoke();
        Assert.Equal(SlotMachineV2.k_PlacementOneMore, AdsManagerButtonsSeam.PendingPlacement);
        // The close is passed on with a count of 2, and the result must be the same as for one. A
        // watched video leads to ShowStop, a skipped one stays in ShowOneMore.
        AdsManagerButtonsSeam.CloseRewardVideo(i_Watched, i_Times: 2);
        stage.Host.RunFor(0.5f);
        Assert.Equal(i_Watched ? eState.ShowStop : eState.ShowOneMore, stage.State);
        // Only purchases raise the price; after a video the multiplier stays 0 and the cost 100.
        Assert.Equal(0, stage.OneMore.m_Multipler);
        Assert.Equal(100, stage.OneMore.Cost);
    }

    [Fact]
    public void TheCoinPrizeIsPaidOnceThroughTheClaimCoinsHoweverOftenClaimIsPressed()
    {
        // Starting from 40 coins shows that the prize is added to the balance: a prize of 150 must
        // give 190.
        using var stage = new SlotMachineStage(WinOnly(ePrize.Coin), i_Coins: 40);
        stage.Open();
        stage.Spin();
        Assert.Equal(eState.ShowPrize, stage.State);
        var window = Assert.IsType<SlotPrizeWindowCoins>(stage.OpenWindow);
        int prize = window.CoinCount;
        Assert.True(prize >= 50 && prize % 50 == 0, $"prize {prize}");
        Assert.Equal(window.m_CoinsData.Count, window.Coins.Count);
        Assert.True(window.m_Shower!.IsPlaying);
        var claim = window.SceneObject.Transform.FindDeep("Claim")!.SceneObject;
        // Claim is pressed twice in one frame, again three frames later and once more after the
        // window has closed. These moments could each pay again if the claim were not remembered.
        SlotMachineStage.Click(claim);
        SlotMachineStage.Click(claim);
        stage.Host.Step(3);
        SlotMachineStage.Click(claim);
        Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowOneMore && stage.OpenWindow is null, 10f));
        // Leaves time for a late second payment to reach the balance before it is compared.
        stage.Host.RunFor(1f);
        Assert.Equal(40 + prize, stage.Coins);
        SlotMachineStage.Click(claim);
        stage.Host.RunFor(1f);
        Assert.Equal(40 + prize, stage.Coins);
    }

    [Fact]
    public void TheCoinPrizesFallingCoinsAreBodiesOnThePrizeLayerThatTheLevelCameraDoesNotSee()
    {
        using var stage = new SlotMachineStage(WinOnly(ePrize.Coin));
        stage.Open();
        stage.Spin();
        var window = Assert.IsType<SlotPrizeWindowCoins>(stage.OpenWindow);
        int layer = SlotPrizeStage.Layer;
        // The layer is an index that is turned into a mask by shifting: index 3 would give the
        // mask 8.
        Assert.True(layer > 0);
        var coin = window.Coins[0];
        Assert.Equal(layer, coin.Layer);
        float start = coin.Transform.Position.Y;
        stage.Host.RunFor(0.5f);
        Assert.True(coin.Transform.Position.Y < start - 0.3f, "the coins do not fall");
        var stageCamera = window.m_Stage!.m_Camera!;
        Assert.True(stageCamera.Enabled);
        Assert.Equal(1 << layer, stageCamera.CullingMask);
        Assert.NotNull(stageCamera.TargetTexture);
        // The level camera's mask must have the prize layer's bit cleared, or the coins would also
        // show up in the level behind the menu.
        Assert.Equal(0, QX.Engine.Camera.FindMain(stage.Scene)!.CullingMask & (1 << layer));
        // The link from the prize stage to the screen: the window's image shows the same texture
        // that the stage camera draws into.
        Assert.Same(stageCamera.TargetTexture, window.SceneObject.GetComponentInChildren<QX.Engine.RawImage>(true)!.Texture);
    }

    [Theory]
    [InlineData(ePrize.Skin)]
    [InlineData(ePrize.Weapon)]
    public void ASkinPrizeIsOwnedAndWornAtOnceAndStandsOnThePrizeStage(ePrize i_Kind)
    {
        using var stage = new SlotMachineStage(WinOnly(i_Kind));
        stage.Open();
        stage.Spin();
        var skins = GameConfig.Instance!.SkinsData;
        var window = stage.OpenWindow;
        // The won name sits in a different field type per window, so the window's class is matched
        // first and a coin window fails here.
        string won = window switch
        {
            SlotPrizeWindowSkin s => s.m_Won,
            SlotPrizeWindowWeapon w => w.m_Won,
            _ => throw new InvalidOperationException($"wrong window {window}"),
        };
        Assert.NotEqual("", won);
        if (i_Kind == ePrize.Skin)
        {
            // Checked while the window is still open, so ownership and wearing must not depend on
            // closing or claiming.
            Assert.Equal(won, skins.SkinsPlayer.SkinName);
            Assert.True(skins.SkinsPlayer.GetSkinData(won)!.IsOpenWithoutTryOnce);
        }
        else
        {
            Assert.Equal(won, skins.SkinsGun.GunName);
            Assert.True(skins.SkinsGun.GetSkinData(won)!.IsOpenWithoutTryOnce);
        }
        var model = window!.m_Stage!.Model;
        Assert.NotNull(model);
        Assert.Equal(SlotPrizeStage.Layer, model.Layer);
        window.CloseDown();
        Assert.True(stage.Host.RunUntil(() => stage.State == eState.ShowOneMore, 5f));
        // Closing must also clear the prize stage, or the old model would still stand there.
        Assert.Null(window.m_Stage.Model);
    }

    [Fact]
    public void DecliningHidesTheMachineAndReturnsToTheMenu()
    {
        using var stage = new SlotMachineStage(Lose);
        stage.Open();
        stage.Spin();
        // The decline button comes in after a delay, which the stage sets to half a second.
        Assert.True(stage.Host.RunUntil(() => stage.Machine.m_NoThanks!.ActiveSelf, 2f));
        SlotMachineStage.Click(stage.Machine.m_NoThanks!);
        Assert.True(stage.Host.RunUntil(() => !stage.Screen.ActiveSelf, 2f));
        // and opens again where it was: the offer, since the free spin is used
        stage.Open();
        Assert.Equal(eState.ShowOneMore, stage.State);
    }
}
