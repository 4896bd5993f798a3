/*
 * Checks the opening splash in two set-ups: the default one, where it must show and then clear,
 * and a scene built with ShowSplash off, where it must count as finished from the start.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Frame;

public sealed class StudioSplashTests
{
    [Fact]
    public void TheGameOpensOnTheStudioLogoAndClearsTheWayWithinTwoAndAHalfSeconds()
    {
        using var frame = new FrameHost();
        var splash = OmbrixSDKSlim.Managers.Instance.SplashScreen!;
        Assert.False(splash.IsFinished);
        var canvas = splash.m_SplashCanvas!;
        Assert.True(canvas.ActiveInHierarchy);
        var logo = (Component)splash.m_SplashLogo!;
        Assert.Same(StudioLogo.Sprite, logo.GetComponent<Image>()!.Sprite);
        Assert.True(logo.SceneObject.ActiveInHierarchy);

        // The delays and fades run one after another, so their sum is the whole wait. The extra
        // 0.05 s below covers frame rounding.
        float total = splash.LogoFadeDelay + splash.LogoFadeDuration + splash.BackdropFadeDelay + splash.BackdropFadeDuration;
        Assert.InRange(total, 1f, 2.5f);
        frame.Host.RunFor(total + 0.05f);
        Assert.True(splash.IsFinished);
        Assert.False(canvas.ActiveSelf);
    }

    [Fact]
    public void ASceneBuiltWithoutTheSplashNeverShowsIt()
    {
        using var host = new GameHost();
        GameScene.Build(host.Scene, new GameScene.Options { ShowSplash = false });
        int started = 0;
        // Subscribed before Launch, so a splash starting during the launch itself would be counted
        // too.
        SplashScreenManager.OnSplashScreenShownStart += () => started++;
        host.Launch();
        host.Step();
        var splash = OmbrixSDKSlim.Managers.Instance.SplashScreen!;
        Assert.True(splash.IsFinished);
        Assert.False(splash.m_SplashCanvas!.ActiveInHierarchy);
        // Three seconds outlast the 2.5 s allowed for a full splash, so a late start would be
        // noticed.
        host.RunFor(3f);
        Assert.Equal(0, started);
    }
}
