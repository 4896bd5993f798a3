/*
 * Presses the game's buttons in the real scene and checks what each press does to the game state,
 * the stored counters and the click sound. A test builds a ButtonSceneFixture, reads its
 * baselines, presses, and compares the differences. Some presses call Down() on a component placed
 * on a bare scene object, others go through pointer input at the element's centre. Resets run
 * behind a fade, so their results are read only after WaitForReset.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class ButtonActionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestartRecordsALostLevelBeforeTheResetOnlyWhenAskedTo(bool i_SetLevelFail)
    {
        using var f = new ButtonSceneFixture();
        var restart = (ButtonRestart)new SceneObject(f.Scene, "Restart").AddComponent(new ButtonRestart { m_SetLevelFail = i_SetLevelFail });
        var order = new List<string>();
        GameManagerBase.OnLevelFailedNoContinue += () => order.Add("lost");
        GameManagerBase.OnGameReset += () => order.Add("reset");
        // This tap starts the level, so the restart acts on a level in play. The baselines are
        // read after it, which keeps its own effects out of the differences.
        f.Host.Tap(new Vector2(270f, 480f));
        int lost = f.Storage.GameOverSessionAttempts;
        int level = GameConfig.Instance!.LevelData.Level;
        int clicks = f.Clicks;

        restart.Down();

        // No frame has run since Down(), so the loss has to be counted within the press itself,
        // not when the reset comes.
        Assert.Equal(lost + (i_SetLevelFail ? 1 : 0), f.Storage.GameOverSessionAttempts);
        Assert.Equal(i_SetLevelFail, OmbrixSDKSlim.Managers.Instance.Analytics!.LifecycleLog.Contains(nameof(AnalyticsManagerBase.LevelFailed)));
        Assert.Equal(clicks + 1, f.Clicks);
        // the reset itself comes once the fade covers the level
        f.WaitForReset();
        Assert.Equal(i_SetLevelFail ? ["lost", "reset"] : ["reset"], order);
        // The level number stays the same: a restart rebuilds the current level even when a loss
        // was recorded.
        Assert.Equal(level, GameConfig.Instance.LevelData.Level);
        Assert.Equal(eGameState.Idle, f.Game.GameState);
    }

    [Fact]
    public void TheFailScreensRestartEndsTheLevelForGoodAndRebuildsIt()
    {
        using var f = new ButtonSceneFixture();
        f.Host.Tap(new Vector2(270f, 480f));
        int lost = f.Storage.GameOverSessionAttempts;
        f.Game.SetExtraStateFail();
        f.Host.RunFor(1f);
        // The ButtonRestart component sits on the parent of the m_Restart element, so the test
        // climbs one step to find the object to tap.
        var restart = f.Get<LevelFailScreen>().m_Restart!.SceneObject.Transform.Parent!.SceneObject;
        Assert.True(restart.ActiveInHierarchy);
        int clicks = f.Clicks;

        f.Tap(restart);

        Assert.Equal(clicks + 1, f.Clicks);
        Assert.True(restart.GetComponent<ButtonRestart>()!.m_SetLevelFail);
        f.WaitForReset();
        // The baseline was read before the level was failed, so an attempt counted by the failure
        // itself would also fall into this difference; hence a lower bound.
        Assert.True(f.Storage.GameOverSessionAttempts >= lost + 1);
        Assert.Equal(eGameState.Idle, f.Game.GameState);
    }

    [Fact]
    public void ThePlayButtonStartsTheLevelOnThePressAloneWithoutAClick()
    {
        using var f = new ButtonSceneFixture(i_BeforeLaunch: s =>
        {
            var canvas = ScreensSetup.NewCanvas(s, "PlayCanvas", 200);
            var play = new SceneObject(s, "Play", canvas.Transform, rectTransform: true);
            play.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f));
            play.RectTransform.SizeDelta = new Vector2(300f, 300f);
            play.AddComponent<Image>();
            play.AddComponent<ButtonPlay>();
        });
        int clicks = f.Clicks;
        // Press and release are sent apart, because a Tap would do both and could not show that
        // the press alone starts the level.
        f.Host.PointerDown(ButtonSceneFixture.PointOf(f.Find("Play")));
        f.Host.Step();
        Assert.Equal(eGameState.Playing, f.Game.GameState);
        Assert.Equal(clicks, f.Clicks);
        f.Host.PointerUp(ButtonSceneFixture.PointOf(f.Find("Play")));
        f.Host.Step();
        Assert.Equal(eGameState.Playing, f.Game.GameState);
    }

    [Theory]
    // is work, developer build, taps → coins granted, taps counted after
    [InlineData(true, true, 4, 0, 4)]
    [InlineData(true, true, 5, 1000, 0)]
    [InlineData(true, true, 6, 1000, 1)]
    [InlineData(true, true, 10, 2000, 0)]
    [InlineData(false, true, 6, 0, 0)]
    [InlineData(true, false, 6, 0, 0)]
    public void TheSecretCoinsComeEveryTapCountTapsOnlyWhenSwitchedOn(bool i_IsWork, bool i_Developer, int i_Taps, int i_Coins, int i_Counted)
    {
        using var f = new ButtonSceneFixture(i_Developer);
        // Five taps pay 1000 coins. Six taps therefore pay once and leave a count of 1, and ten
        // pay twice, 2000 in all, and leave 0.
        var cheat = GameConfig.Instance!.SettingsData.CoinCheat;
        (cheat.IsWork, cheat.TapCount, cheat.CoinCount) = (i_IsWork, 5, 1000);
        f.OpenSettings();
        // Get also finds inactive components, so the button is there to aim at in the rows where
        // the cheat is off.
        var secret = f.Get<ButtonAddCoinsSecret>();
        int coins = f.Storage.CoinCount;
        int clicks = f.Clicks;

        for (int i = 0; i < i_Taps; i++) f.Tap(secret);

        Assert.Equal(coins + i_Coins, f.Storage.CoinCount);
        Assert.Equal(i_Counted, secret.m_TapCountNow);
        Assert.Equal(clicks, f.Clicks);
        // The panel stays open through the taps, so none of them counted as a tap beside the card.
        Assert.True(f.Settings.ActiveSelf);
    }

    [Fact]
    public void AnOnOffButtonFlipsEachObjectOfItsListFromItsOwnState()
    {
        using var f = new ButtonSceneFixture();
        var a = new SceneObject(f.Scene, "A");
        var b = new SceneObject(f.Scene, "B");
        b.SetActive(false);
        var onOff = new SceneObject(f.Scene, "OnOff").AddComponent<ButtonOnOff>();
        // One object starts active and the other inactive, so a button that set both to one shared
        // state would fail. Two objects still give one click per press.
        onOff.m_Objects.AddRange([a, b]);
        int clicks = f.Clicks;

        onOff.Down();
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));
        onOff.Down();
        Assert.Equal((true, false), (a.ActiveSelf, b.ActiveSelf));
        Assert.Equal(clicks + 2, f.Clicks);
    }

    [Fact]
    public void TheViewButtonInTheCornerClicksToo()
    {
        using var f = new ButtonSceneFixture();
        int clicks = f.Clicks;
        f.Tap(f.Get<ButtonViewChange>());
        Assert.Equal(clicks + 1, f.Clicks);
    }
}
