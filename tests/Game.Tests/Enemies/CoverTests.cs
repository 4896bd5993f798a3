/*
 * Checks when a shooting enemy ducks behind its wall, what changes about it there and when it
 * stands up again. EnemyBehindWall fixes the timings and returns an awake enemy with its player;
 * the tests then step simulated time and watch the enemy's State. AssertInCover and AssertStanding
 * compare the two postures as a whole, and need the change of posture to have settled first.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using State = QX.Game.Characters.CharacterShooterEnemy.eState;

namespace QX.Game.Tests.Enemies;

public sealed class CoverTests : EnemyTest
{
    /// <summary>
    /// The timings are fixed before the enemy is created, and only the two cover times differ
    /// between tests. Without a wall the enemy has nowhere to duck.
    /// </summary>
    private (TestPlayer Player, CharacterShooterEnemy Enemy) EnemyBehindWall(float i_DelayToCover, float i_CoverTime, bool i_Wall = true)
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1.5f, i_AimAngle: 20f, i_DelayToShoot: 0.3f, i_DelayToCover: i_DelayToCover, i_CoverTime: i_CoverTime);
        return m_Scene.AwakeShooter(i_Wall: i_Wall);
    }

    private static void AssertInCover(CharacterShooterEnemy i_Enemy)
    {
        Assert.Equal(State.Cover, i_Enemy.State);
        var capsule = i_Enemy.m_CapsuleColliderData.m_CapsuleCollider!;
        Assert.Equal(i_Enemy.m_CapsuleColliderData.m_CoverHeight, capsule.Height);
        // The centre sits at half the lowered height, which keeps the bottom of the capsule on the
        // ground; lowering the height alone would leave it floating.
        Assert.Equal(new Vector3(0f, capsule.Height / 2f, 0f), capsule.Center);
        Assert.Equal(new Vector3(1f, 0.7f, 1f), i_Enemy.Transform.LocalScale);
        Assert.False(i_Enemy.m_Animator!.GetBool("Aim"));
        Assert.True(i_Enemy.m_Animator.GetBool("Cover"));
        Assert.False(i_Enemy.m_Weapon!.WeaponAimRay!.SceneObject.ActiveSelf);
        // the gun goes down over 0.55 s
        Assert.InRange(i_Enemy.m_AimIKData.AimIK!.Solver.IKPositionWeight, 0f, 0.15f);
        // it faces the way its wall faces, turned round: towards the wall and the player beyond
        Vector3 wallBack = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(180f, Vector3.UnitY) * i_Enemy.m_WallCover!.Transform.WorldRotation);
        // A dot product above 0.999 allows a deviation of about 2.5 degrees.
        Assert.True(Vector3.Dot(i_Enemy.Transform.Forward, wallBack) > 0.999f);
    }

    /// <summary>
    /// The reverse of AssertInCover: capsule height, scale, aim pose and laser must all be back,
    /// and the stored default height must not have been overwritten by the lowered one.
    /// </summary>
    private static void AssertStanding(CharacterShooterEnemy i_Enemy)
    {
        Assert.NotEqual(State.Cover, i_Enemy.State);
        Assert.Equal(ShooterHeight, i_Enemy.m_CapsuleColliderData.m_CapsuleCollider!.Height);
        Assert.Equal(ShooterHeight, i_Enemy.m_CapsuleColliderData.m_DefaultHeight);
        Assert.Equal(Vector3.One, i_Enemy.Transform.LocalScale);
        Assert.True(i_Enemy.m_Animator!.GetBool("Aim"));
        Assert.True(i_Enemy.m_Weapon!.WeaponAimRay!.SceneObject.ActiveSelf);
    }

    private const float ShooterHeight = QX.Game.SceneContent.CharacterParts.k_Height;

    [Fact]
    public void An_enemy_with_a_wall_ducks_and_rises_on_its_rhythm()
    {
        var (player, enemy) = EnemyBehindWall(i_DelayToCover: 1f, i_CoverTime: 0.8f);
        // A player who cannot be hit gives the enemy nothing to lock on to, so no fight delays its
        // ducking and the bare rhythm shows.
        player.m_CanGetHit = false;
        // it wakes in one state or the other: record when it changes over five seconds
        var changes = new List<(float At, bool Cover)>();
        bool cover = enemy.State == State.Cover;
        // The waking state counts as a change at time 0, so the first phase is measured like the
        // rest.
        changes.Add((0f, cover));
        const float dt = 1f / 60f;
        for (int frame = 1; frame <= 300; frame++)
        {
            m_Scene.Host.StepOnce(dt);
            bool now = enemy.State == State.Cover;
            if (now != cover) changes.Add((frame * dt, now));
            cover = now;
            // half way through each phase its posture has settled
            var (at, inCover) = changes[^1];
            // True for one frame in each phase, the 24th after the change (0.4 s at 60 frames a
            // second). The half-frame tolerance absorbs rounding, and the shorter phase of 0.8 s
            // is still running then.
            if (MathF.Abs(frame * dt - at - 0.4f) < dt / 2f)
            {
                if (inCover) AssertInCover(enemy);
                else AssertStanding(enemy);
            }
        }
        // Five entries are the starting one and four changes. Phases of 0.8 s and 1 s in turn fit
        // five changes into five seconds, so one may be missing.
        Assert.True(changes.Count >= 5, $"changes at {string.Join(", ", changes)}");
        for (int i = 1; i < changes.Count; i++)
        {
            // a phase in cover lasts the cover time, one out of cover the delay to cover
            float expected = changes[i - 1].Cover ? 0.8f : 1f;
            // Compared to one decimal place, because a change is only seen at frame ends.
            Assert.Equal(expected, changes[i].At - changes[i - 1].At, 1);
        }
    }

    [Fact]
    public void A_locked_on_enemy_finishes_its_fight_before_it_ducks()
    {
        var (player, enemy) = EnemyBehindWall(i_DelayToCover: 2f, i_CoverTime: 1f);
        // The enemy may wake in cover; the test needs it standing before it can lock on.
        if (enemy.State == State.Cover) m_Scene.Host.RunUntil(() => enemy.State != State.Cover, 6f);
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Aim, 4f));
        // its time out of cover runs out while it fights
        m_Scene.Host.RunFor(2.5f);
        Assert.Equal(State.Aim, enemy.State);

        // Takes away the target, which ends the fight: one step later the enemy is searching again
        // and free to duck.
        player.m_CanGetHit = false;
        m_Scene.Host.Step(1);
        Assert.Equal(State.AimFind, enemy.State);
        // the cover routine polls every 0.4 s
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Cover, 0.45f));
        // Longer than the 0.55 s the gun takes to go down, so the posture check sees the final
        // pose.
        m_Scene.Host.RunFor(0.6f);
        AssertInCover(enemy);
    }

    [Fact]
    public void A_crouching_enemy_is_a_smaller_target_bullets_above_its_capsule_pass()
    {
        // Ducks almost at once and stays down for 30 s, far longer than the test runs, so it
        // cannot rise between the two shots.
        var (_, enemy) = EnemyBehindWall(i_DelayToCover: 0.2f, i_CoverTime: 30f);
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Cover, 2f));
        m_Scene.Host.RunFor(0.4f);
        var gun = QX.Game.SceneContent.WeaponTemplates.PlayerGun.Instantiate<QX.Game.Objects.WeaponBase>(m_Scene.Scene, null, new Vector3(0f, 1.2f, 5f), Quaternion.Identity);
        m_Scene.Host.Step(1);
        // 1.2 m up: a standing enemy's chest, above a crouching one's head
        var shooter = m_Scene.Player(new Vector3(5f, 0f, 0f));
        gun.ShootByDirection(shooter, Vector3.UnitZ, 30f);
        m_Scene.Host.RunFor(0.5f);
        Assert.False(enemy.IsDie);
        // The same shot from 0.5 up hits and kills, which proves that the first missed because of
        // its height and not its direction.
        gun.Transform.Position = new Vector3(0f, 0.5f, 5f);
        gun.ShootByDirection(shooter, Vector3.UnitZ, 30f);
        m_Scene.Host.RunFor(0.5f);
        Assert.True(enemy.IsDie);
    }

    [Fact]
    public void An_enemy_without_a_wall_never_takes_cover()
    {
        var (player, enemy) = EnemyBehindWall(i_DelayToCover: 0.2f, i_CoverTime: 0.2f, i_Wall: false);
        player.m_CanGetHit = false;
        // Samples four seconds in steps of 0.1 s, twenty times the delay to cover, so a brief duck
        // of 0.2 s would be noticed.
        for (int i = 0; i < 40; i++)
        {
            m_Scene.Host.RunFor(0.1f);
            Assert.Equal(State.AimFind, enemy.State);
        }
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
    }
}
