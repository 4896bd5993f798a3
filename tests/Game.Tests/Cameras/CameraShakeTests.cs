/*
 * Checks when a camera shake starts, is replaced, moves and ends. Tests request shakes directly
 * through CameraShake or raise the static damage and death events with RigStage.Raise, then step
 * the host and read the shake's state. A request is judged against the shake still running, so the
 * order of requests and the time between them decide each result.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Characters;
using QX.Game.Objects;

namespace QX.Game.Tests.Cameras;

public class CameraShakeTests
{
    private static CameraShake.ShakeData Data(int i_Priority, float i_Time = 0.5f, float i_Amount = 0.3f, bool i_IsWork = true) =>
        new() { IsWork = i_IsWork, Priority = i_Priority, ShakeTime = i_Time, ShakeAmount = i_Amount };

    /// <summary>
    /// Equal priority does not replace, so the shake already running keeps its strength. The two
    /// requests differ in amount to show which one is in force.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    public void OnlyAHigherPriorityReplacesARunningShake(int i_Running, int i_Request, bool i_Replaced)
    {
        using var s = new RigStage();
        s.Shake.Shake(Data(i_Running, i_Amount: 0.3f));
        s.Host.Step();
        s.Shake.Shake(Data(i_Request, i_Time: 2f, i_Amount: 0.05f));
        Assert.Equal(i_Replaced ? i_Request : i_Running, s.Shake.m_Priority);
        Assert.Equal(i_Replaced ? 0.05f : 0.3f, s.Shake.m_ShakeAmount);
    }

    [Fact]
    public void AnAbsentOrSwitchedOffShakeIsIgnoredAndAFinishedOneAcceptsAnyPriority()
    {
        using var s = new RigStage();
        // The cast fixes the parameter type, as a bare null has none of its own.
        s.Shake.Shake((CameraShake.ShakeData?)null);
        s.Shake.Shake(Data(5, i_IsWork: false));
        Assert.False(s.Shake.m_IsShake);

        // Lasts 0.1 s and is over after 0.2 s. Its priority of 5 must then no longer block the
        // request of priority 1.
        s.Shake.Shake(Data(5, i_Time: 0.1f));
        s.Host.RunFor(0.2f);
        Assert.False(s.Shake.m_IsShake);
        s.Shake.Shake(Data(1));
        Assert.True(s.Shake.m_IsShake);
        Assert.Equal(1, s.Shake.m_Priority);
    }

    [Fact]
    public void AShakeOffsetsWithinItsRadiusOnRealTimeAndEndsAtRest()
    {
        using var s = new RigStage();
        s.Scene.Time.TimeScale = 0f; // paused: the shake still runs out
        s.Shake.Shake(Data(1, i_Time: 0.3f, i_Amount: 0.4f));
        float largest = 0f;
        // Ten frames are about 0.17 s, inside the 0.3 s shake, so each sample is taken while it
        // runs. The offset stays in the XY plane, within the radius apart from rounding.
        for (int i = 0; i < 10; i++)
        {
            s.Host.Step();
            var p = s.Shake.Transform.LocalPosition;
            Assert.Equal(0f, p.Z);
            Assert.True(new Vector2(p.X, p.Y).Length() <= 0.4f + 1e-5f);
            largest = MathF.Max(largest, p.Length());
        }
        // Without this, a shake that never moved would pass the radius checks.
        Assert.True(largest > 0f);
        // Brings the total to 25 frames, about 0.42 s, so the shake has ended; the position must
        // then be exactly zero, with no leftover offset.
        s.Host.Step(15);
        Assert.False(s.Shake.m_IsShake);
        Assert.Equal(Vector3.Zero, s.Shake.Transform.LocalPosition);
        s.Scene.Time.TimeScale = 1f;
    }

    [Fact]
    public void ADelayedRequestWaitsItsSeconds()
    {
        using var s = new RigStage();
        s.Shake.Shake(Data(1), 0.2f);
        s.Host.RunFor(0.1f);
        Assert.False(s.Shake.m_IsShake);
        s.Host.RunFor(0.15f);
        Assert.True(s.Shake.m_IsShake);
    }

    /// <summary>
    /// The weaker hit is raised first on purpose: the barrel's higher priority lets it replace the
    /// hit, while in the reverse order the hit would be ignored.
    /// </summary>
    [Fact]
    public void ABarrelBlastShakesHardAndAHitOnThePlayerLightly()
    {
        using var s = new RigStage();
        var barrelShake = s.Data.Shakes.GetShakeData(CameraShake.eEvent.BarrelExplosion)!;
        var hitShake = s.Data.Shakes.GetShakeData(CameraShake.eEvent.PlayerHit)!;
        Assert.True(hitShake.ShakeAmount < barrelShake.ShakeAmount);
        Assert.True(hitShake.Priority < barrelShake.Priority);

        RigStage.Raise(typeof(CharacterBase), nameof(CharacterBase.DamageListeners), new CharacterBase.DamageData(), s.Player, 1);
        Assert.True(s.Shake.m_IsShake);
        Assert.Equal(hitShake.ShakeAmount, s.Shake.m_ShakeAmount);

        var barrel = s.Spawner.Spawner.LevelObject!.GetComponentInChildren<Barrel>()!;
        RigStage.Raise(typeof(TargetBase), nameof(TargetBase.DieListeners), barrel, new TargetBase.DamageData());
        Assert.Equal(barrelShake.ShakeAmount, s.Shake.m_ShakeAmount);

        // hits on others do not shake
        s.Host.RunFor(1f);
        // The second that has just passed lets the barrel's shake run out, so a shake seen after
        // this hit could only come from the hit.
        var enemy = s.Spawner.Spawner.LevelObject!.GetComponentInChildren<CharacterShooterEnemy>()!;
        RigStage.Raise(typeof(CharacterBase), nameof(CharacterBase.DamageListeners), new CharacterBase.DamageData(), enemy, 1);
        Assert.False(s.Shake.m_IsShake);
    }
}
