/*
 * Runs the bot on a frame host from launch into play, watching at the end of each frame for a
 * press made too early, then destroys the bot and checks that the device pointer is no longer
 * muted.
 */
using OmbrixSDKSlim;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Autoplay;

public sealed class AutoplayScreensTests
{
    [Fact]
    public void OnTheRealSceneTheBotWaitsForTheSplashThenTapsToStartThroughThePointer()
    {
        using var f = new FrameHost(launch: false);
        var bot = AutoplayBot.Build(f.Scene);
        f.Host.Launch();
        Assert.True(f.Scene.Input.DevicePointerMuted);
        bool pressedDuringSplash = false;
        f.Host.FrameEnded += () => pressedDuringSplash |= f.Scene.Input.PointerHeld && !SplashScreenManager.Instance.IsFinished;
        // the level starts only through the welcome screen's button, which only a pointer press reaches
        Assert.True(f.Host.RunUntil(() => f.Game.ExtraGameState == GameManager.eExtraGameState.Playing, 10f));
        Assert.False(pressedDuringSplash);
        Assert.Equal(1, bot.ButtonPresses);
        Assert.False(SplashScreenManager.IsInstanceNull || !SplashScreenManager.Instance.IsFinished);

        // Another second and a half of play must add no press, so the count of one stands for the
        // start button alone.
        f.Host.RunFor(1.5f);
        Assert.Equal(1, bot.ButtonPresses);
        bot.SceneObject.Destroy();
        f.Host.Step();
        Assert.False(f.Scene.Input.DevicePointerMuted);
    }
}
