/*
 * Pins the easing curves, which turn a time fraction from 0 to 1 into a progress value. A table
 * fixes sample points, and two loops check properties that hold across curves: exact ends with
 * clamped input, and the symmetry of the in-out kinds. The last test covers a value outside the
 * enum.
 */
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Samples can be worked out by hand: InQuad at 0.5 is 0.5² = 0.25, and InExpo is 2^(10 · 0.5 −
    /// 10) = 0.03125. Many in-out values at 0.25 are half the In value at 0.5, but InOutBack is
    /// not: −0.0996818 against −0.0876975 / 2. Back and elastic curves leave the 0 to 1 range, so
    /// results must not be clamped.
    /// </summary>
    public static TheoryData<Ease, float, float> KnownPoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 0.29289322f },
        { Ease.OutSine, 0.5f, 0.70710678f },
        { Ease.InOutSine, 0.25f, 0.14644661f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 0.13397460f },
        { Ease.OutCirc, 0.5f, 0.86602540f },
        { Ease.InOutCirc, 0.25f, 0.066987298f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.25f, -0.0996818f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.OutBounce, 0.25f, 0.47265625f },
        { Ease.OutBounce, 0.9f, 0.988125f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InOutBounce, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void EaseHasItsValueAtKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void EveryEaseStartsAtZeroEndsAtOneAndClampsItsInput()
    {
        // Walking the enum brings a newly added ease under these checks by itself. The ends are
        // compared exactly, and NaN must give 0 although ordinary comparisons with it are false.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -2f));
            Assert.Equal(1f, Easing.Evaluate(ease, 3f));
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
            // close to the ends the curve is close to the ends too (no jump at the limits)
            Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
            // Floats just below 1 lie about 6e-8 apart, so this input stays distinct from 1.
            Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void InOutEasesAreSymmetric()
    {
        // Listed by hand, so a new in-out ease has to be added here. The rule is f(t) = 1 − f(1 −
        // t): InOutQuad gives 0.02 at 0.1 and 0.98 at 0.9.
        Ease[] inOut = [Ease.InOutSine, Ease.InOutQuad, Ease.InOutCubic, Ease.InOutQuart, Ease.InOutQuint, Ease.InOutExpo,
            Ease.InOutCirc, Ease.InOutBack, Ease.InOutElastic, Ease.InOutBounce];
        foreach (var ease in inOut)
            foreach (float t in new[] { 0.1f, 0.2f, 0.35f, 0.45f })
                Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-5f);
    }

    /// <summary>
    /// With t between the ends, clamping alone cannot supply an answer, so the ease itself has to
    /// be looked up.
    /// </summary>
    [Fact]
    public void UnknownEaseIsRejected() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)999, 0.5f));
}
