/*
 * Checks the timeline of the splash frame by frame: logo delay, logo fade, backdrop delay,
 * backdrop fade. The theory steps the host at a fixed frame time, notes the first frame on which
 * each change can be seen, and compares it with the time worked out from the settings. Events are
 * caught through static handlers and fades by reading the alpha of the canvas groups. A separate
 * test destroys the manager halfway and expects a single finish.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Frame;

/// <summary>Every moment of the splash falls on the frame its settings put it on, whatever the logo delay.</summary>
public sealed class SplashTimingTests : IDisposable
{
    /// <summary>
    /// Also the widest lateness that AssertOnFrameOf accepts, so host and check must share this
    /// value.
    /// </summary>
    private const float k_Frame = 1f / 60f;
    private readonly GameHost _host = new(new GameHostOptions { FrameTime = k_Frame });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null means the moment has not been seen; the ??= assignments keep the first sighting and
    /// ignore later ones.
    /// </summary>
    private sealed class Moments
    {
        public float? Started, LogoFading, LogoGone, BackdropFading, BackdropGone, FlagFinished, Finished;
    }

    /// <summary>
    /// The rows include delays shorter than the 0.1 second start event, a fade of about one frame,
    /// and a splash with no length at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.25f, 0.4f)]
    [InlineData(0.05f, 0.5f, 0.25f, 0.4f)]
    [InlineData(0.1f, 0.5f, 0.25f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.25f, 0.4f)]
    [InlineData(1f, 1.75f, 0f, 1.25f)]
    [InlineData(0.02f, 0.03f, 0f, 0.02f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void EveryMomentFollowsTheSettings(float i_LogoDelay, float i_LogoDuration, float i_BackdropDelay, float i_BackdropDuration)
    {
        var o = new SceneObject(_host.Scene, "Splash");
        var canvas = new SceneObject(_host.Scene, "SplashCanvas", o.Transform, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var backdrop = new SceneObject(_host.Scene, "SplashBackground", canvas.Transform, rectTransform: true).AddComponent<CanvasGroup>();
        var logo = new SceneObject(_host.Scene, "SplashLogo", canvas.Transform, rectTransform: true).AddComponent<CanvasGroup>();
        var splash = new SplashScreenManager
        {
            ShowSplash = true,
            LogoFadeDelay = i_LogoDelay,
            LogoFadeDuration = i_LogoDuration,
            BackdropFadeDelay = i_BackdropDelay,
            BackdropFadeDuration = i_BackdropDuration,
        };
        o.AddComponent(splash);

        var seen = new Moments();
        float Now() => _host.Scene.Time.TimeF;
        SplashScreenManager.OnSplashScreenShownStart += () => seen.Started ??= Now();
        SplashScreenManager.OnSplashScreenShownFinished += () => seen.Finished ??= Now();
        _host.Launch();
        // Holds even when every setting is zero: launch alone does not finish the splash.
        Assert.False(splash.IsFinished);
        // 300 frames are 5 seconds, enough for the longest row, which ends at 1 + 1.75 + 0 + 1.25
        // = 4 seconds.
        for (int frame = 0; frame < 300 && seen.Finished is null; frame++)
        {
            _host.Step();
            if (logo.Alpha < 1f) seen.LogoFading ??= Now();
            if (logo.Alpha <= 0f) seen.LogoGone ??= Now();
            if (backdrop.Alpha < 1f) seen.BackdropFading ??= Now();
            if (backdrop.Alpha <= 0f) seen.BackdropGone ??= Now();
            if (splash.IsFinished) seen.FlagFinished ??= Now();
        }

        // With 0.5, 0.5, 0.25 and 0.4 the logo is gone at 1.0, the backdrop starts to fade at 1.25
        // and is gone at 1.65.
        float logoEnd = i_LogoDelay + i_LogoDuration;
        float backdropStart = logoEnd + i_BackdropDelay;
        float backdropEnd = backdropStart + i_BackdropDuration;
        AssertOnFrameOf(0.1f, seen.Started, "start event");
        AssertOnFrameOf(i_LogoDelay, seen.LogoFading, "logo fade starts");
        AssertOnFrameOf(logoEnd, seen.LogoGone, "logo gone");
        AssertOnFrameOf(backdropStart, seen.BackdropFading, "backdrop fade starts");
        AssertOnFrameOf(backdropEnd, seen.BackdropGone, "backdrop gone");
        // IsFinished turns true halfway through the backdrop fade, ahead of the finished event: at
        // 1.25 + 0.2 = 1.45 for the same row.
        AssertOnFrameOf(backdropStart + i_BackdropDuration * 0.5f, seen.FlagFinished, "IsFinished");
        // The finish never comes before the start event. With 0.02, 0.03, 0 and 0.02 the fades end
        // at 0.07, but the event waits until 0.1.
        AssertOnFrameOf(MathF.Max(0.1f, backdropEnd), seen.Finished, "finished event");
        Assert.False(canvas.ActiveSelf);
    }

    /// <summary>The moment came on the first frame that reached it: not before, and not a frame late.</summary>
    private static void AssertOnFrameOf(float i_Expected, float? i_Seen, string i_What)
    {
        Assert.True(i_Seen.HasValue, $"{i_What} never came");
        float seen = i_Seen.Value;
        // The small margin absorbs float rounding. An expected 0.1 accepts roughly 0.0999 to
        // 0.1168 seconds.
        Assert.True(seen >= i_Expected - 1e-4f && seen <= i_Expected + k_Frame + 1e-4f,
            $"{i_What} at {seen:0.000} s, expected on the frame reaching {i_Expected:0.000} s");
    }

    [Fact]
    public void DestroyingTheManagerEndsTheSplashOnce()
    {
        var o = new SceneObject(_host.Scene, "Splash");
        var canvas = new SceneObject(_host.Scene, "SplashCanvas", o.Transform, rectTransform: true);
        canvas.AddComponent<Canvas>();
        o.AddComponent(new SplashScreenManager { ShowSplash = true });
        int finished = 0;
        SplashScreenManager.OnSplashScreenShownFinished += () => finished++;
        _host.Launch();
        _host.RunFor(0.5f);
        // The reference is taken before the object is destroyed, because a later Instance lookup
        // would no longer return this manager.
        var splash = SplashScreenManager.Instance;
        Assert.False(splash.IsFinished);

        o.Destroy();
        // Running well past the normal end shows that the finish raised by the destruction is not
        // raised again by the timeline.
        _host.RunFor(5f);
        Assert.Equal(1, finished);
        Assert.True(splash.IsFinished);
    }
}
