/*
 * Runs the splash manager on a hand-built scene and checks that it finds its own canvas, turns the
 * backdrop on, raises its start and finish events once each and hides the canvas at the end. Build
 * puts the objects together before launch, since the manager looks for them when the scene starts.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Frame;

public sealed class SplashTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A splash manager with a helper object ahead of its canvas, and a backdrop switched off in the scene.</summary>
    private (SplashScreenManager Splash, SceneObject Canvas, SceneObject Backdrop) Build()
    {
        var o = new SceneObject(_host.Scene, "Splash");
        // This child comes before the canvas, so a manager that simply took its first child would
        // pick the wrong object.
        o.CreateChild("Sound");
        var canvas = new SceneObject(_host.Scene, "SplashCanvas", o.Transform, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var backdrop = new SceneObject(_host.Scene, "SplashBackground", canvas.Transform, rectTransform: true);
        backdrop.AddComponent<CanvasGroup>();
        // Starts switched off, so an active backdrop after launch must be the manager's doing.
        backdrop.SetActive(false);
        new SceneObject(_host.Scene, "SplashLogo", canvas.Transform, rectTransform: true).AddComponent<CanvasGroup>();
        var splash = new SplashScreenManager { ShowSplash = true };
        o.AddComponent(splash);
        return (splash, canvas, backdrop);
    }

    [Fact]
    public void TheSplashFindsItsCanvasSwitchesTheBackdropOnAndHidesTheCanvasWhenDone()
    {
        var (splash, canvas, backdrop) = Build();
        int started = 0, finished = 0;
        SplashScreenManager.OnSplashScreenShownStart += () => started++;
        SplashScreenManager.OnSplashScreenShownFinished += () => finished++;
        _host.Launch();

        Assert.Same(canvas, splash.m_SplashCanvas);
        Assert.True(backdrop.ActiveSelf);
        Assert.False(splash.IsFinished);

        // Five seconds is longer than the splash takes with its default settings.
        _host.RunFor(5f);
        Assert.True(splash.IsFinished);
        Assert.Equal((1, 1), (started, finished));
        Assert.False(canvas.ActiveSelf);
    }
}
