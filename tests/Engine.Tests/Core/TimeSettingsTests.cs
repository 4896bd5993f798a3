/*
 * Checks that a fixed step of zero, below zero, NaN or infinity is refused with an exception and
 * that the earlier 0.02 s stays in force.
 */
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class TimeSettingsTests
{
    public static TheoryData<float> BadSteps => new() { 0f, -0.02f, float.NaN, float.PositiveInfinity };

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void AFixedStepThatCouldNeverAdvanceIsRefused(float step)
    {
        var time = new Time();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = step);
        Assert.Equal("value", ex.ParamName);
        Assert.Equal(0.02f, time.FixedDeltaTime);
    }
}
