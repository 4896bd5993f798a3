/*
 * Pins down the scalar helpers in MathX and the interpolation in Rotation with tables of inputs
 * and results. Many rows are edge cases: zero or negative lengths, reversed or equal bounds, steps
 * that land on the target, and factors outside 0 to 1. SmoothDamp is stepped at 60 frames per
 * second and compared with the exact spring formula, then tested for its speed limit, overshoot
 * and a zero time step. Several tests run the scalar and vector overloads side by side, so the two
 * must be changed together.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class MathHelperTests
{
    /// <summary>
    /// Negative input wraps up from below, so -0.5 with length 2 gives 1.5 where the % operator
    /// would give -0.5. A zero or negative length gives 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-4f, 2f, 0f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, -2f, 0f)]
    public void RepeatWrapsIntoTheLength(float t, float length, float expected) => Assert.Equal(expected, MathX.Repeat(t, length), 5);

    /// <summary>
    /// The cycle is twice the length: with length 2, 3 is on the way back at 4 - 3 = 1, and 5.5 is
    /// 1.5 into the next cycle.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void PingPongGoesUpAndBack(float t, float length, float expected) => Assert.Equal(expected, MathX.PingPong(t, length), 5);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-1e-20f, -1f)]
    public void SignOfZeroIsOne(float v, float expected) => Assert.Equal(expected, MathX.Sign(v));

    /// <summary>
    /// The result is not wrapped: it continues from current until the step covers the remaining
    /// turn, then it is the target as given, so 350 with a step of 30 ends at 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 90f, 90f)]
    [InlineData(720f, 730f, 100f, 730f)]
    public void MoveTowardsAngleGoesTheShortWayAndStopsOnTheTarget(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowardsAngle(current, target, step), 4);

    /// <summary>
    /// Results lie above -180 and up to 180, so a half-turn reads +180 whichever way it was
    /// written.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void DeltaAngleIsTheShortSignedTurn(float a, float b, float expected) => Assert.Equal(expected, MathX.DeltaAngle(a, b), 4);

    /// <summary>
    /// The short turn is added to a without wrapping: 350 + 20 * 0.5 = 360, and 10 - 20 * 0.5 = 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngleGoesTheShortWayWithAClampedFactor(float a, float b, float t, float expected) => Assert.Equal(expected, MathX.LerpAngle(a, b, t), 4);

    /// <summary>
    /// Equal bounds would divide by zero; the result must be 0 wherever v lies.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 3f)]
    [InlineData(3f, 3f, 5f)]
    [InlineData(3f, 3f, -1f)]
    public void InverseLerpWithEqualBoundsIsZero(float a, float b, float v) => Assert.Equal(0f, MathX.InverseLerp(a, b, v));

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-5f, 0f, 10f, 0f)]
    [InlineData(15f, 0f, 10f, 10f)]
    [InlineData(5f, 10f, 0f, 10f)] // a reversed range does not throw: below min gives min ...
    [InlineData(15f, 10f, 0f, 0f)] // ... else above max gives max
    public void ClampTakesAReversedRangeWithoutThrowing(float v, float min, float max, float expected)
    {
        Assert.Equal(expected, MathX.Clamp(v, min, max));
        Assert.Equal((int)expected, MathX.Clamp((int)v, (int)min, (int)max));
    }

    /// <summary>
    /// Floats near 1e8 are 8 apart, so a step of 7.9 rounds onto the target. A negative step moves
    /// away from it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.4f)]
    [InlineData(0.9f, 1f, 0.5f, 1f)]
    [InlineData(1f, -1f, 5f, -1f)]
    [InlineData(1e8f, 1e8f + 8f, 7.9f, 1e8f + 8f)]
    [InlineData(0f, 1f, -0.5f, -0.5f)]
    public void MoveTowardsStopsOnTheTarget(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, step));
        Assert.Equal(expected, MathX.MoveTowards(new Vector2(current, 0), new Vector2(target, 0), step).X);
    }

    /// <summary>
    /// Math.Sign throws on NaN, so an implementation built on it would fail here.
    /// </summary>
    [Fact]
    public void MoveTowardsWithANaNTargetDoesNotThrow() => MathX.MoveTowards(0f, float.NaN, 1f);

    /// <summary>
    /// The tolerance scales with the numbers: at 1000 a gap of 0.0005 passes and 0.01 does not.
    /// Against zero float.Epsilon passes but 1e-10 does not.
    /// </summary>
    [Theory]
    [InlineData(1e-7f, 2e-7f, false)]
    [InlineData(1e-30f, 1.0001e-30f, false)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(1000f, 1000.01f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(0f, 1e-10f, false)]
    public void ApproximatelyIsRelativeDownToTinyNumbers(float a, float b, bool expected) => Assert.Equal(expected, MathX.Approximately(a, b));

    // the critically damped spring from rest: x(t) = target − (target − x0)(1 + ωt)e^(−ωt), ω = 2 / smoothTime
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 3f)]
    public void SmoothDampFollowsTheCriticallyDampedSpring(float smoothTime, float seconds)
    {
        float x = 0f, v = 0f;
        Vector3 x3 = Vector3.Zero, v3 = Vector3.Zero;
        Vector3 target3 = new Vector3(6, 0, 8); // length 10
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            x = MathX.SmoothDamp(x, 10f, ref v, smoothTime, 1f / 60f);
            x3 = MathX.SmoothDamp(x3, target3, ref v3, smoothTime, 1f / 60f);
        }
        double w = 2.0 / smoothTime;
        // For smoothTime 0.5 after 1 second, w is 4 and the position is 10 - 50 * e^-4, about
        // 9.08.
        double expected = 10.0 - 10.0 * (1.0 + w * seconds) * Math.Exp(-w * seconds);
        Assert.Equal(expected, x, 2);
        Assert.Equal(expected, Vector3.Dot(x3, Vector3.Normalize(target3)), 2);
        // This is the time derivative of the position formula, so the velocity handed from frame
        // to frame is checked too.
        Assert.Equal(10f * w * w * seconds * Math.Exp(-w * seconds), v, 1);
    }

    [Fact]
    public void SmoothDampKeepsToTheMaximumSpeed()
    {
        float x = 0f, v = 0f;
        Vector2 x2 = Vector2.Zero, v2 = Vector2.Zero;
        for (int i = 0; i < 60; i++)
        {
            x = MathX.SmoothDamp(x, 100f, ref v, 0.3f, 1f / 60f, maxSpeed: 2f);
            x2 = MathX.SmoothDamp(x2, new Vector2(0, 100), ref v2, 0.3f, 1f / 60f, maxSpeed: 2f);
            Assert.True(v <= 2.0001f, $"speed {v}");
            Assert.True(v2.Length() <= 2.0001f, $"speed {v2}");
        }
        // One second at speed 2 covers at most 2 units; the lower bound leaves room for gathering
        // speed from rest.
        Assert.InRange(x, 1.5f, 2f);
        Assert.InRange(x2.Y, 1.5f, 2f);
    }

    /// <summary>
    /// The rows try a speed that would carry past the target, a frame 100 times the smooth time,
    /// and a downward move.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 100f, 0.1f)]
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(5f, -5f, -300f, 0.5f)]
    public void SmoothDampNeverPassesTheTarget(float current, float target, float velocity, float deltaTime)
    {
        float v = velocity;
        Vector3 v3 = new(velocity, 0, 0);
        float x = MathX.SmoothDamp(current, target, ref v, 0.1f, deltaTime);
        Vector3 x3 = MathX.SmoothDamp(new Vector3(current, 0, 0), new Vector3(target, 0, 0), ref v3, 0.1f, deltaTime);
        // The remaining gap must keep the sign of the first gap; landing exactly on the target
        // gives 0 and passes.
        Assert.True((target - x) * (target - current) >= 0f, $"{x} passed {target}");
        Assert.True((target - x3.X) * (target - current) >= 0f, $"{x3.X} passed {target}");
    }

    [Fact]
    public void SmoothDampWithNoTimeStaysPut()
    {
        float v = 3f;
        Assert.Equal(1f, MathX.SmoothDamp(1f, 5f, ref v, 0.2f, 0f));
        Assert.Equal(3f, v);
        float angleV = 0f;
        float a = MathX.SmoothDampAngle(350f, 10f, ref angleV, 0.2f, 1f / 60f);
        // The short way from 350 to 10 goes up through 360, so the first step must raise the
        // angle.
        Assert.True(a > 350f, $"went the long way round: {a}");
    }

    [Theory]
    [InlineData(1.5f, 90f, 135f)]
    [InlineData(-0.5f, 0f, 45f)]
    [InlineData(0.5f, 45f, 45f)]
    public void QuaternionInterpolationClampsItsFactorUnlessAskedNotTo(float t, float clampedAngle, float unclampedAngle)
    {
        Quaternion from = Quaternion.Identity, to = Rotation.Euler(0, 90, 0);
        Assert.Equal(clampedAngle, Rotation.Angle(from, Rotation.Slerp(from, to, t)), 2);
        Assert.Equal(unclampedAngle, Rotation.Angle(from, Rotation.SlerpUnclamped(from, to, t)), 2);
        // Lerp turns by the same angle as Slerp at factors 0, 0.5 and 1, which is what these rows
        // clamp to; at 0.25 the two would differ.
        Assert.Equal(clampedAngle, Rotation.Angle(from, Rotation.Lerp(from, to, t)), 2);
        Assert.Equal(Rotation.Lerp(from, to, MathX.Clamp01(t)), Rotation.Lerp(from, to, t));
        Assert.Equal(Quaternion.Lerp(from, to, t), Rotation.LerpUnclamped(from, to, t));
    }
}
