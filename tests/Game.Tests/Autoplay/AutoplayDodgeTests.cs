using System.Numerics;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Autoplay;

/// <summary>When a bullet in flight reaches the player's body: the bot ducks from it and waits in cover until it has passed.</summary>
public sealed class AutoplayDodgeTests
{
    private static readonly Vector3 s_Body = new(0f, 1.2f, 0f);

    [Theory]
    // straight at the body from 10 m at 10 m/s: one second
    [InlineData("head on", 0f, 1.2f, 10f, 0f, 0f, -1f, 10f, 1f)]
    // passing within the hit radius still hits
    [InlineData("grazing", 1f, 1.2f, 10f, 0f, 0f, -1f, 20f, 0.5f)]
    // wide of the body, flying away from it, or not moving: never
    [InlineData("wide", 2f, 1.2f, 10f, 0f, 0f, -1f, 10f, float.PositiveInfinity)]
    [InlineData("already past", 0f, 1.2f, -3f, 0f, 0f, -1f, 10f, float.PositiveInfinity)]
    [InlineData("standing still", 0f, 1.2f, 10f, 0f, 0f, -1f, 0f, float.PositiveInfinity)]
    public void ABulletReachesTheBodyOnlyWhenItsLineRunsThroughIt(string i_Case, float i_X, float i_Y, float i_Z, float i_Dx, float i_Dy, float i_Dz, float i_Speed, float i_Seconds)
    {
        float t = AutoplayDodge.SecondsToReach(new Vector3(i_X, i_Y, i_Z), Vector3.Normalize(new Vector3(i_Dx, i_Dy, i_Dz)), i_Speed, s_Body);
        if (float.IsPositiveInfinity(i_Seconds)) Assert.True(float.IsPositiveInfinity(t), $"{i_Case}: {t}");
        else Assert.True(MathF.Abs(t - i_Seconds) < 1e-4f, $"{i_Case}: {t}");
    }
}
