/*
 * Covers breakable targets and the measurements of cover walls. The target tests build boards from
 * the template, hit them with bullets moved through physics or call Die directly, and watch the
 * static damage and death events as well as the level's enemy count. The wall tests need no steps:
 * they assign the optional child transforms and read the computed properties before and after.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Objects;

public sealed class TargetTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    private static readonly Vector3 s_TargetAt = new(0f, 0f, 8f);
    private static readonly Vector3 s_Aim = s_TargetAt + new Vector3(0.1f, 1.05f, 0f);

    [Fact]
    public void AMustKillTargetWithThreeHitPointsCountsAsAnEnemyUntilTheThirdBulletBreaksIt()
    {
        var level = new SceneObject(_world.Scene, "Level", _world.Root).AddComponent<LevelObject>();
        var target = _world.Build(TargetTemplate.Instance, s_TargetAt, level.Transform).GetComponent<TargetBase>()!;
        target.m_Health = 3;
        // Only this target carries the flag, so the level counts 1 enemy although two targets
        // stand in it.
        target.m_IsNeedToKill = true;
        var spare = _world.Build(TargetTemplate.Instance, s_TargetAt + new Vector3(4f, 0f, 0f), level.Transform).GetComponent<TargetBase>()!;
        var damage = new List<(TargetBase Target, int Damage, Bullet? Bullet)>();
        TargetBase.DamageListeners += (t, d, n) => damage.Add((t, n, d.Bullet));
        int deaths = 0;
        TargetBase.DieListeners += (_, _) => deaths++;
        _world.Host.Step();
        Assert.Equal(1, level.EnemyCount);

        // Shoot returns after the whole flight, so each hit is settled before the next shot. At 1
        // damage each, health goes 3, 2, 1, 0.
        var first = _world.Shoot(Vector3.Zero + Vector3.UnitY, s_Aim);
        _world.Shoot(Vector3.Zero + Vector3.UnitY, s_Aim);
        Assert.False(target.IsDie);
        Assert.True(target.SceneObject.ActiveSelf);
        Assert.Equal(1, level.EnemyCount);
        Assert.Equal(0, deaths);

        _world.Shoot(Vector3.Zero + Vector3.UnitY, s_Aim);
        Assert.True(target.IsDie);
        Assert.False(target.SceneObject.ActiveSelf);
        Assert.Equal(0, level.EnemyCount);
        Assert.Equal(1, deaths);
        Assert.Equal(3, damage.Count);
        Assert.All(damage, d => { Assert.Same(target, d.Target); Assert.Equal(1, d.Damage); Assert.NotNull(d.Bullet); });
        Assert.Same(first, damage[0].Bullet);
        // the spare target never counted and is untouched
        Assert.False(spare.IsDie);

        // the bullet was placed on the board's face before it ended
        Assert.InRange(first.Transform.Position.Z, s_TargetAt.Z - 0.06f, s_TargetAt.Z - 0.04f);
        // The broken pieces hang on the level root instead of the target, whose object is now
        // inactive and would hide them.
        Assert.All(target.m_RagdollData.Bodies, b => Assert.Same(_world.Root, b!.Transform.Parent));
    }

    [Fact]
    public void ABulletThatAlreadyEndedThisStepDealsNoFurtherDamage()
    {
        // two boards one behind the other, closer than one bullet step: one bullet breaks only the front one
        var front = _world.Build(TargetTemplate.Instance, s_TargetAt).GetComponent<TargetBase>()!;
        var back = _world.Build(TargetTemplate.Instance, s_TargetAt + new Vector3(0f, 0f, 0.2f)).GetComponent<TargetBase>()!;
        var bullet = _world.Bullet(Vector3.UnitY, s_Aim);
        _world.Host.Step();
        // From z = 7 the next move ends at 8.1. With its radius of 0.08 the bullet then reaches
        // 8.18, past the front face near 7.95 and the back one near 8.15, so one step touches both
        // boards.
        bullet.Transform.Position = s_Aim - new Vector3(0f, 0f, 1f);
        _world.Host.Step();
        bullet.Transform.Position = s_Aim + new Vector3(0f, 0f, 0.1f);
        _world.Host.Step();

        // Passes when exactly one board broke, whichever it is; both or neither would fail.
        Assert.True(front.IsDie ^ back.IsDie);
    }

    [Fact]
    public void DieBreaksATargetOnceWithoutABullet()
    {
        var target = _world.Build(TargetTemplate.Instance, s_TargetAt).GetComponent<TargetBase>()!;
        int deaths = 0;
        TargetBase.DieListeners += (_, d) => { deaths++; Assert.Null(d.Bullet); };

        target.Die(new TargetBase.DamageData());
        // The target is already dead, so this call must not raise the death event again.
        target.Die(new TargetBase.DamageData());

        Assert.Equal(1, deaths);
        Assert.True(target.IsDie);
    }

    /// <summary>
    /// The limit lies between the first two heights: 1.01 is still low and 1.02 is high.
    /// </summary>
    [Theory]
    [InlineData(1.01f, false)]
    [InlineData(1.02f, true)]
    [InlineData(0.6f, false)]
    public void AWallAboveItsHeightLimitIsHigh(float i_Height, bool i_IsHigh)
    {
        var o = new SceneObject(_world.Scene, "wall");
        var wall = o.AddComponent<Wall>();
        // Until m_Size is assigned the wall reports a zero size and counts as low instead of
        // throwing.
        Assert.Equal(Vector3.Zero, wall.Size);
        Assert.False(wall.IsHigh);
        wall.m_Size = o.CreateChild("Size").Transform;
        wall.Size = new Vector3(3f, i_Height, 0.4f);
        Assert.Equal(i_IsHigh, wall.IsHigh);
    }

    [Fact]
    public void AWallWithoutCoverMarkersLinesUpOnItsOwnDepth()
    {
        var o = new SceneObject(_world.Scene, "wall");
        o.Transform.Position = new Vector3(2f, 0f, 7f);
        var wall = o.AddComponent<Wall>();
        Assert.Equal(7f, wall.CoverPositionZ);
        Assert.Equal(7f, wall.CoverPositionEnemyZ);
        // The marker sits 0.8 in front of the wall, so the cover depth becomes 7 - 0.8 = 6.2,
        // compared to 4 decimals because of float rounding.
        wall.m_CoverPosition = o.CreateChild("Cover", new Vector3(0f, 0f, -0.8f)).Transform;
        Assert.Equal(6.2f, wall.CoverPositionZ, 4);
        Assert.True(wall.IsRightPoint(new Vector3(2.5f, 0f, 0f)));
        // The wall stands at x = 2, and a point on exactly that x does not count as right of it.
        Assert.False(wall.IsRightPoint(new Vector3(2f, 0f, 0f)));
    }
}
