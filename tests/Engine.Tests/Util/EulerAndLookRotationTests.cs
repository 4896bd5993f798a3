/*
 * Checks the Rotation helpers by round trip and by what they do to vectors. Euler angles go to a
 * quaternion and back through ToEuler, and the rebuilt rotation is compared with the first, since
 * different angles can describe one rotation. LookRotation is tested with ups that are zero or
 * parallel to forward, and zero axes or directions must give the identity. Angles are compared
 * through AssertAngle, which ignores whole turns.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class EulerAndLookRotationTests
{
    // pitch, yaw, roll in; how close yaw and roll must come back (a single-precision rotation holds less of the
    // yaw/roll split the nearer it is to a pole)
    [Theory]
    [InlineData(30f, 45f, 60f, 1e-3f)]
    [InlineData(-45f, 300f, 170f, 1e-3f)]
    [InlineData(89.5f, 40f, 30f, 1e-3f)]
    [InlineData(89.9f, 40f, 30f, 0.01f)]
    [InlineData(89.99f, 40f, 30f, 0.1f)]
    [InlineData(-89.9f, 200f, -70f, 0.01f)]
    [InlineData(-89.99f, 200f, -70f, 0.1f)]
    [InlineData(89.99f, -120f, 150f, 0.1f)]
    public void EulerAnglesComeBackRightUpToThePoles(float pitch, float yaw, float roll, float tolerance)
    {
        Quaternion q = Rotation.Euler(pitch, yaw, roll);
        Vector3 e = Rotation.ToEuler(q);

        AssertAngle(pitch, e.X, 1e-3f);
        AssertAngle(yaw, e.Y, tolerance);
        AssertAngle(roll, e.Z, tolerance);
        // Near a pole yaw and roll may each drift while their errors cancel, so the rebuilt
        // rotation is held to a tighter limit than the single angles.
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.01f, $"rotation differs by {Rotation.Angle(q, Rotation.Euler(e))}°");
    }

    // exactly at a pole yaw and roll turn about the same axis: the roll reads 0 and the yaw takes the whole turn
    [Theory]
    [InlineData(90f, 40f, 30f, 90f, 10f)]
    [InlineData(-90f, 40f, 30f, 270f, 70f)]
    [InlineData(90f, 0f, 0f, 90f, 0f)]
    public void AtAPoleTheYawCarriesTheRoll(float pitch, float yaw, float roll, float pitchOut, float yawOut)
    {
        Quaternion q = Rotation.Euler(pitch, yaw, roll);
        Vector3 e = Rotation.ToEuler(q);

        AssertAngle(pitchOut, e.X, 1e-3f);
        // At +90 pitch the roll is taken off the yaw, 40 - 30 = 10; at -90 it is added, 40 + 30 =
        // 70.
        AssertAngle(yawOut, e.Y, 0.01f);
        AssertAngle(0f, e.Z, 1e-4f);
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.01f, $"rotation differs by {Rotation.Angle(q, Rotation.Euler(e))}°");
    }

    [Fact]
    public void EulerAnglesReadFromAnyRotationRebuildIt()
    {
        // The fixed seed gives the same 2000 rotations in each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            Vector3 e = Rotation.ToEuler(q);
            // Pitch is reported in 0 to 360, not as a signed angle: -45 reads as 315.
            Assert.InRange(e.X, 0f, 359.99999f);
            Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.01f, $"{q}: {e}");
        }
    }

    // an up that fixes no roll: the shortest turn from +Z onto forward
    public static TheoryData<Vector3, Vector3> DegenerateUps => new()
    {
        { new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(-2, 0, 0) },
        { new Vector3(1, 0, 0), Vector3.Zero },
        { new Vector3(0, 1, 1), new Vector3(0, 3, 3) },
        { new Vector3(1, 2, 3), Vector3.Zero },
        { new Vector3(0, -1, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 0, -1), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(DegenerateUps))]
    public void LookRotationWithoutAUsableUpIsTheTurnFromForward(Vector3 forward, Vector3 up)
    {
        Quaternion look = Rotation.LookRotation(forward, up);
        Vector3 f = Vector3.Normalize(forward);
        Assert.True(Vector3.Distance(f, Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
        // the shortest arc moves nothing perpendicular to both +Z and forward
        Vector3 axis = Vector3.Cross(Vector3.UnitZ, f);
        // For forward (0, 0, -1) the cross product is zero and has no direction to normalise, so
        // the axis check is skipped.
        if (axis.LengthSquared() > 1e-6f)
        {
            axis = Vector3.Normalize(axis);
            Assert.True(Vector3.Distance(axis, Vector3.Transform(axis, look)) < 1e-5f, $"axis {axis} moved to {Vector3.Transform(axis, look)}");
        }
        // The size of the turn must equal the angle between +Z and forward; any added roll would
        // make it larger. This also covers the straight-back case, 180 degrees.
        Assert.True(Rotation.Angle(Vector3.UnitZ, f) - Rotation.Angle(Quaternion.Identity, look) is > -1e-3f and < 1e-3f);
    }

    [Fact]
    public void AZeroAxisOrZeroDirectionGivesNoTurnInsteadOfNaN()
    {
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(45f, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.UnitX, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
        // An axis of length 5 must act like a unit axis: 90 degrees about Y takes +Z to +X.
        Quaternion q = Rotation.AngleAxis(90f, new Vector3(0, 5, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q)) < 1e-6f);
    }

    /// <summary>
    /// Measures the gap as the shortest turn, so an expected -45 matches an actual 315.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float tolerance)
    {
        float d = MathF.Abs(MathX.DeltaAngle(expected, actual));
        Assert.True(d <= tolerance, $"expected {expected}°, got {actual}° (off by {d}°)");
    }
}
