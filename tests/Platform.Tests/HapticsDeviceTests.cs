/*
 * Exercises the haptics device, which turns numbered pattern requests into timed records and a
 * Played event, and the overlay that draws each played pattern as a fading pulse. The device tests
 * hand it a clock they set by hand, so recorded times can be compared exactly. The overlay tests
 * run a game host instead, with the device reading the scene's unscaled time, and step frames
 * between a request and the checks on alpha, width and canvas state.
 */
using QX.Engine;
using QX.Platform.Haptics;

namespace QX.Platform.Tests;

public sealed class HapticsDeviceTests
{
    /// <summary>
    /// The device reads this through a lambda, so a test must set it before calling Play for the
    /// record to carry that time.
    /// </summary>
    private double m_Now;

    [Fact]
    public void EveryRequestIsRecordedWithItsPatternAndTime()
    {
        var device = new HapticsDevice(() => m_Now);
        var played = new List<HapticPattern>();
        device.Played += (r, _) => played.Add(r.Pattern);
        m_Now = 1.5;
        device.Play((int)HapticPattern.HeavyImpact, false, true);
        m_Now = 2.25;
        device.Play((int)HapticPattern.Selection, false, true);

        // The expected records are new objects, so this holds only while HapticRecord compares by
        // value.
        Assert.Equal(
            [new HapticRecord(HapticPattern.HeavyImpact, 1.5, true), new HapticRecord(HapticPattern.Selection, 2.25, true)],
            device.Records);
        Assert.Equal([HapticPattern.HeavyImpact, HapticPattern.Selection], played);
    }

    [Theory]
    [InlineData(9)]   // None
    [InlineData(10)]  // past the patterns
    [InlineData(-1)]
    public void NoneAndUnknownNumbersAreRecordedButNeverPlayed(int i_Pattern)
    {
        var device = new HapticsDevice(() => m_Now);
        int played = 0;
        device.Played += (_, _) => played++;
        // Both fallback flags are on, so the pattern number alone must be what keeps the device
        // silent.
        device.Play(i_Pattern, true, true);
        var record = Assert.Single(device.Records);
        // Numbers outside the enum, such as 10 and -1, are stored as None and not as an undefined
        // enum value.
        Assert.Equal(HapticPattern.None, record.Pattern);
        Assert.False(record.Played);
        Assert.Equal(0, played);
    }

    [Theory]
    [InlineData(false, true, false)] // what the game asks: no fallback
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]   // the plain motor stands in
    public void ADeviceWithoutHapticsVibratesOnlyWhenTheCallerAllowsTheFallback(bool i_Default, bool i_Legacy, bool i_Expected)
    {
        var device = new HapticsDevice(() => m_Now, hasHaptics: false);
        device.Play((int)HapticPattern.MediumImpact, i_Default, i_Legacy);
        var record = Assert.Single(device.Records);
        Assert.Equal(i_Expected, record.Played);
        // Without haptics, whatever plays is the plain motor, so the two flags must agree; a
        // refused request sets neither.
        Assert.Equal(i_Expected, record.IsPlainVibration);
    }

    [Fact]
    public void TheRecordKeepsOnlyTheMostRecentRequests()
    {
        var device = new HapticsDevice(() => m_Now);
        for (int i = 0; i < HapticsDevice.MaxRecords + 5; i++)
        {
            m_Now = i;
            device.Play((int)HapticPattern.LightImpact, false, true);
        }
        Assert.Equal(HapticsDevice.MaxRecords, device.Records.Count);
        // Requests are timed 0, 1, 2 and so on, five more than fit. Times 0 to 4 are dropped,
        // leaving 5 as the oldest.
        Assert.Equal(5.0, device.Records.First().Time);
    }

    [Fact]
    public void EveryPatternButNoneHasAFeelAndStrongerPatternsAreStronger()
    {
        // Walks the enum itself, so a pattern added without a feel fails here.
        foreach (var p in Enum.GetValues<HapticPattern>())
        {
            var feel = HapticFeel.Of(p);
            if (p == HapticPattern.None) Assert.Equal(default, feel);
            else Assert.True(feel.Strength is > 0f and <= 1f && feel.Duration is > 0f and <= 1f, p.ToString());
        }
        Assert.True(HapticFeel.Of(HapticPattern.HeavyImpact).Strength > HapticFeel.Of(HapticPattern.MediumImpact).Strength);
        Assert.True(HapticFeel.Of(HapticPattern.MediumImpact).Strength > HapticFeel.Of(HapticPattern.LightImpact).Strength);
    }
}

public sealed class HapticPulseOverlayTests
{
    [Fact]
    public void APatternShowsAPulseThatFollowsItsStrengthAndFadesAfterItsLength()
    {
        using var host = new GameHost();
        var device = new HapticsDevice(() => host.Scene.Time.UnscaledTimeSinceStart);
        var overlay = HapticPulseOverlay.Attach(host.Scene, device);
        host.Launch();
        host.Step();
        Assert.Equal(0f, overlay.CurrentAlpha);
        // The canvas is inactive while nothing pulses, so the search has to include inactive
        // objects.
        var canvas = host.Scene.FindObjectOfType<Canvas>(includeInactive: true)!;
        Assert.False(canvas.SceneObject.ActiveInHierarchy);

        device.Play((int)HapticPattern.HeavyImpact, false, true);
        host.Step(2);
        float heavyAlpha = overlay.CurrentAlpha, heavyWidth = overlay.CurrentWidth;
        Assert.True(heavyAlpha > 0f);
        Assert.True(canvas.SceneObject.ActiveInHierarchy);
        // An image that took raycasts would swallow touches meant for the game beneath it.
        Assert.All(canvas.GetComponentsInChildren<Image>(), image => Assert.False(image.RaycastTarget));

        // The extra 0.05 s carries the run past the end of the pulse, whatever frame it ends on.
        host.RunFor(HapticFeel.Of(HapticPattern.HeavyImpact).Duration + 0.05f);
        Assert.Equal(0f, overlay.CurrentAlpha);
        Assert.False(canvas.SceneObject.ActiveInHierarchy);

        device.Play((int)HapticPattern.LightImpact, false, true);
        host.Step(2);
        // Read two steps after its request, as the heavy pulse was, so the two are compared at the
        // same age.
        Assert.InRange(overlay.CurrentAlpha, 0.001f, heavyAlpha - 0.001f);
        Assert.True(overlay.CurrentWidth < heavyWidth);
    }

    [Fact]
    public void APulseRunsOnWhileTheGameIsPaused()
    {
        using var host = new GameHost();
        var device = new HapticsDevice(() => host.Scene.Time.UnscaledTimeSinceStart);
        var overlay = HapticPulseOverlay.Attach(host.Scene, device);
        host.Launch();
        // Scaled time now stands still, so a pulse driven by it would never fade and the last
        // check would fail.
        host.Scene.Time.TimeScale = 0f;
        device.Play((int)HapticPattern.Failure, false, true);
        host.Step();
        Assert.True(overlay.CurrentAlpha > 0f);
        host.RunFor(HapticFeel.Of(HapticPattern.Failure).Duration + 0.05f);
        Assert.Equal(0f, overlay.CurrentAlpha);
    }
}
