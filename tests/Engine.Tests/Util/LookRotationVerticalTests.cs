/*
 * Checks that LookRotation has no jump at straight up or down, by comparing the exact vertical
 * with a direction just beside it.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class LookRotationVerticalTests
{
    public static TheoryData<float> VerticalY => new() { 1f, -1f };

    [Theory]
    [MemberData(nameof(VerticalY))]
    public void LookingStraightUpOrDownMatchesLookingAlmostStraightUpOrDown(float y)
    {
        var exact = Rotation.LookRotation(new Vector3(0, y, 0));
        // The tilt is about 0.06 degrees, well inside the 0.5 allowed below, while a half-turn
        // would show as about 180.
        var near = Rotation.LookRotation(new Vector3(0, y, 1e-3f));

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, exact);
        Assert.True(Vector3.Distance(new Vector3(0, y, 0), forward) < 1e-5f, $"forward {forward}");
        // no half-turn about the vertical at exactly vertical: the right vector stays +X, as just off vertical
        Assert.True(Rotation.Angle(exact, near) < 0.5f, $"angle {Rotation.Angle(exact, near)}");
        Vector3 right = Vector3.Transform(Vector3.UnitX, exact);
        Assert.True(Vector3.Distance(Vector3.UnitX, right) < 1e-5f, $"right {right}");
        // Looking up is a pitch of -90, which ToEuler reports as 270.
        Assert.Equal(y > 0 ? 270f : 90f, Rotation.ToEuler(exact).X, 2);
    }
}
