/*
 * Checks that the welcome screen starts the level on a tap, leaves when play begins, and returns
 * after a reset. The tests tap the middle of the screen through the host and then read the game
 * state and the welcome object's active flags. Taps count only after the launch fade has cleared,
 * which ScreensFixture waits for unless told otherwise.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Game.UI;

namespace QX.Game.Tests.Screens;

public sealed class WelcomeScreenTests
{
    private static readonly Vector2 s_Centre = new(270, 480);

    [Fact]
    public void TheFirstTapStartsTheLevelClosesTheScreenAndNeverReachesTheTouchArea()
    {
        using var f = new ScreensFixture();
        int presses = 0;
        // Counts presses that reach the level's touch input, to show that the starting tap was
        // used up by the screen.
        ButtonInputBase.TapDownListeners += _ => presses++;
        Assert.True(f.Welcome.SceneObject.ActiveInHierarchy);
        Assert.Equal(eGameState.Idle, f.Game.GameState);

        f.Host.Tap(s_Centre);

        Assert.Equal(eGameState.Playing, f.Game.GameState);
        Assert.Equal(GameManager.eExtraGameState.Playing, f.Game.ExtraGameState);
        Assert.False(f.Welcome.SceneObject.ActiveSelf);
        Assert.Equal(0, presses);

        // the screen is gone: the next press is the level's
        f.Host.Tap(s_Centre);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void ATapWhileTheFadeStillCoversTheLaunchStartsNothing()
    {
        // The wait is turned off so that the tap lands while the cover is still up.
        using var f = new ScreensFixture(i_WaitForClear: false);
        Assert.True(f.Fade.IsCovering);
        f.Host.Tap(s_Centre);
        Assert.Equal(eGameState.Idle, f.Game.GameState);
    }

    [Fact]
    public void AResetBringsTheWelcomeScreenBackForTheNextLevel()
    {
        using var f = new ScreensFixture();
        f.Host.Tap(s_Centre);
        f.ResetAndWait();
        Assert.True(f.Welcome.SceneObject.ActiveInHierarchy);
        Assert.Equal(eGameState.Idle, f.Game.GameState);
        // A second start proves that the returned screen still responds, not merely that it is
        // visible.
        f.Host.Tap(s_Centre);
        Assert.Equal(eGameState.Playing, f.Game.GameState);
    }

    [Fact]
    public void AStartFromElsewhereTakesTheWelcomeScreenAwayToo()
    {
        using var f = new ScreensFixture();
        f.Game.LevelStarted();
        f.Host.Step();
        Assert.False(f.Welcome.SceneObject.ActiveInHierarchy);
        // The registry lists this screen as "ScreenWelcome", which differs from the Screen_Welcome
        // type the fixture searches for.
        Assert.False(f.Menus.IsScreenOpened(nameof(ScreenWelcome)));
    }
}
