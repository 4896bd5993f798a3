/*
 * Turns a tween's progress into eased progress, as a pure calculation that keeps nothing between
 * calls. Easing.Evaluate settles both ends first, so its formulas run only for t strictly between
 * 0 and 1, then picks one by the Ease value. The power eases go through In, Out and InOut, which
 * rest on Pow, and the bounce eases all reuse OutBounce; the others are computed in place.
 */
namespace QX.Engine;

/// <summary>How a tween's progress is shaped between its start (0) and its end (1).</summary>
public enum Ease
{
    /// <summary>
    /// Linear has value 0, so an unassigned Ease field is linear. A new member needs its own case
    /// in Evaluate, which otherwise throws.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing functions: pure maps of progress in [0, 1] to eased progress (back and elastic overshoot).</summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// With this value InBack dips to about -0.1, near t = 0.42, before it rises.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Used as radians per unit of 10t, so a full swing takes 3 units, or 0.3 of the tween.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress at <paramref name="t"/>; t is clamped to [0, 1], and every ease maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The test is negated because comparisons with NaN are false: t <= 0f would let NaN
        // through.
        if (!(t > 0f)) return 0f; // also NaN
        // The exponential formulas miss the ends slightly (OutExpo would give about 0.999 at 1),
        // so the exact value is returned here.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = BackOvershootInOut;
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return u * u * ((c + 1f) * u - c) / 2f;
                }
                // v runs from -1 to 0; at t = 0.5 both halves give 0.5, so the curve has no jump.
                float v = 2f * t - 2f;
                return (v * v * ((c + 1f) * v + c) + 2f) / 2f;
            }
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The factor 2^(power-1) makes the halves meet: for power 3 at t = 0.5, 4 * 0.125 = 0.5 and 1
    /// - 1/2 = 0.5.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(2f - 2f * t, power) / 2f;

    /// <summary>
    /// Expects power of at least 1, since r already starts as x.
    /// </summary>
    private static float Pow(float x, int power)
    {
        float r = x;
        for (int i = 1; i < power; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Each later arc is centred between its limits and lifted to touch 1 at both: here the
        // half-width 0.5/d adds 0.25 to 0.75.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
