/*
 * Follows a shooter enemy from sleep through sweeping and locking on to firing and losing its
 * lock, in an arena where time moves only when the test steps the host. An arrival wakes the
 * enemies listed at that stop; a woken one moves its aim target between two end points around the
 * player (AimFind) and changes to Aim once its laser meets a player that can be hit. Tests steer
 * this with the player's m_CanGetHit flag and fix the rhythm's ranges to single values, so that
 * waits and counts can be worked out. Shots and damage are read from the arena's lists.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using State = QX.Game.Characters.CharacterShooterEnemy.eState;

namespace QX.Game.Tests.Enemies;

public sealed class ShooterEnemyTests : EnemyTest
{
    [Fact]
    public void An_enemy_wakes_only_when_the_player_stops_at_a_point_that_lists_it()
    {
        m_Scene.FixShooterRhythm();
        var player = m_Scene.Player();
        player.m_CanGetHit = false;
        var near = m_Scene.Shooter(new Vector3(-2f, 0f, 10f));
        var far = m_Scene.Shooter(new Vector3(2f, 0f, 18f));
        var first = m_Scene.Stop("first", near);
        var second = m_Scene.Stop("second", far);
        var empty = m_Scene.Stop("empty");
        m_Scene.Host.Step(3);
        // While the enemy sleeps, the target hangs under it, the laser is off and the aim weight
        // is 0. Waking must detach the target, since as a child it would be dragged along whenever
        // the body turns.
        var target = near.m_AimIKData.Target!;
        Assert.Same(near.Transform, target.Parent);
        Assert.False(near.m_Weapon!.WeaponAimRay!.SceneObject.ActiveSelf);
        Assert.Equal(0f, near.m_AimIKData.AimIK!.Solver.IKPositionWeight);

        // Arriving is not enough by itself: a stop that lists nobody leaves both asleep.
        player.Arrive(empty);
        m_Scene.Host.Step(2);
        Assert.Equal((State.Idle, State.Idle), (near.State, far.State));

        player.Arrive(first);
        // Waking happens inside Arrive, so these checks need no step; only the aim weight and the
        // turn of the body take time.
        Assert.Equal(CharacterShooterEnemyBase.eStateBase.AI, near.m_StateBase);
        Assert.Same(player, near.m_Victim);
        Assert.Equal(State.AimFind, near.State);
        Assert.Equal(State.Idle, far.State);
        Assert.True(near.m_Animator!.GetBool("Aim"));
        Assert.Equal(0, near.m_Animator.GetInteger("AimType"));
        Assert.True(near.m_Weapon.WeaponAimRay.SceneObject.ActiveSelf);
        Assert.Null(target.Parent);

        m_Scene.Host.RunFor(0.6f);
        Assert.Equal(1f, near.m_AimIKData.AimIK.Solver.IKPositionWeight);
        // turned to face the player, level
        Vector3 facing = near.Transform.Forward;
        // The with expression binds tighter than the minus, so it flattens the enemy's position
        // alone; the player stands at height 0, which makes the difference level. A dot product
        // above 0.9999 means within about 0.8 degrees.
        Vector3 toPlayer = Vector3.Normalize(player.Transform.Position - near.Transform.Position with { Y = 0f });
        Assert.True(Vector3.Dot(facing, toPlayer) > 0.9999f, $"faces {facing}, player towards {toPlayer}");
        Assert.Equal(State.Idle, far.State);

        // a second arrival at the same point changes nothing for an enemy already awake
        player.Arrive(first);
        player.Arrive(second);
        Assert.Equal(State.AimFind, far.State);
    }

    [Fact]
    public void An_awake_enemy_sweeps_its_laser_between_the_ends_around_the_player_while_it_cannot_be_hit()
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1f, i_AimAngle: 40f);
        // An enemy cannot lock on to a player that cannot be hit, so the sweep runs undisturbed
        // for the whole test.
        var (player, enemy) = m_Scene.AwakeShooter(i_CanGetHit: false);

        var aim = enemy.m_AimData;
        Vector3 centre = new(0f, CharacterShooterEnemyBase.k_OffsetAimTarget, 0f);
        Assert.Equal(centre, aim.Target);
        // Each end is the centre swung about the enemy by half of the 40 degrees, at the same
        // distance and height. From 10 m away that puts the ends about 3.4 m (10 × sin 20°) to
        // either side of the player.
        foreach (var (end, sign) in new[] { (aim.Point01, 1f), (aim.Point02, -1f) })
        {
            Assert.Equal(10f, Vector3.Distance(end with { Y = 0f }, new Vector3(0f, 0f, 10f)), 3);
            Assert.Equal(centre.Y, end.Y, 4);
            Assert.Equal(sign * 20f, Rotation.SignedAngle(-Vector3.UnitZ, end - new Vector3(0f, centre.Y, 10f), Vector3.UnitY), 2);
        }

        var target = enemy.m_AimIKData.Target!;
        float minX = float.MaxValue, maxX = float.MinValue;
        var ray = enemy.m_Weapon!.WeaponAimRay!;
        float laserMin = float.MaxValue, laserMax = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            m_Scene.Host.Step(1);
            Vector3 p = target.Position;
            // on the straight line between the two ends
            float t = Vector3.Dot(p - aim.Point01, aim.Point02 - aim.Point01) / (aim.Point02 - aim.Point01).LengthSquared();
            // Here t is 0 at Point01 and 1 at Point02, so the range forbids overshooting an end;
            // the small margin is for rounding.
            Assert.InRange(t, -0.001f, 1.001f);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            // The laser end depends on where the body points, so the first 41 frames, in which the
            // enemy is still turning in, are left out.
            if (i > 40)
            {
                float x = ray.m_LineRenderer!.GetPosition(1).X;
                laserMin = MathF.Min(laserMin, x);
                laserMax = MathF.Max(laserMax, x);
            }
        }
        Assert.Equal(State.AimFind, enemy.State);
        // Compared to one decimal because positions are sampled once a frame and may just miss the
        // turning point. Min and Max spare the test from knowing which end lies on which side.
        Assert.Equal(MathF.Min(aim.Point01.X, aim.Point02.X), minX, 1);
        Assert.Equal(MathF.Max(aim.Point01.X, aim.Point02.X), maxX, 1);
        // the body follows the target: the laser sweeps to both sides of the player
        Assert.True(laserMin < -1f && laserMax > 1f, $"laser end swept only {laserMin}..{laserMax}");
        // The laser passes over the player, yet takes no target and keeps its no-target colour,
        // because the player cannot be hit.
        Assert.Null(ray.AimCharacterTarget);
        Assert.Equal(ray.m_NoTarget, ray.m_LineRenderer!.StartColor);
        Assert.Empty(m_Scene.Shots);
    }

    [Fact]
    public void Enemies_woken_together_do_not_sweep_in_step()
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1.5f);
        var player = m_Scene.Player();
        player.m_CanGetHit = false;
        // The four stand within 3 cm of each other, which moves their sweep ends by less than a
        // millimetre in X. Differences at two decimals therefore come from the sweeps themselves;
        // three distinct values out of four leave room for one coincidence.
        var enemies = Enumerable.Range(0, 4).Select(i => m_Scene.Shooter(new Vector3(i * 0.01f, 0f, 10f))).ToArray();
        m_Scene.Host.Step(3);
        player.Arrive(m_Scene.Stop("zone", enemies));
        m_Scene.Host.Step(1);
        var xs = enemies.Select(e => MathF.Round(e.m_AimIKData.Target!.Position.X, 2)).Distinct().ToArray();
        Assert.True(xs.Length >= 3, $"aim points {string.Join(", ", xs)}");
    }

    [Fact]
    public void An_enemy_locks_on_the_aiming_player_and_hits_it_with_real_bullets_along_its_laser()
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1.5f, i_AimAngle: 20f, i_DelayToShoot: 0.4f);
        var (player, enemy) = m_Scene.AwakeShooter();

        // The lock comes when the sweep happens to cross the player, so the test waits for the
        // state instead of a fixed time.
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Aim, 4f), "never locked on");
        var ray = enemy.m_Weapon!.WeaponAimRay!;
        Assert.Same(player, ray.AimCharacterTarget);
        Assert.Equal(ray.m_DefaultColorData.Color, ray.m_LineRenderer!.StartColor);
        Assert.InRange(enemy.m_AimData.DelayToShoot, 0f, 0.4f);
        Assert.True(enemy.m_CharacterAimProgress!.IsShown);

        // Waits for damage, not for shots, so the bullets must really have travelled to the
        // player.
        Assert.True(m_Scene.Host.RunUntil(() => m_Scene.Damages.Count >= 2, 4f), "the player was never hit twice");
        var shots = m_Scene.ShotsBy(enemy);
        Assert.True(shots.Count >= 2);
        foreach (var bullet in shots)
        {
            Assert.Equal(10f, bullet.m_Velocity);
            Assert.Equal(CharacterBase.eTypeCharacter.Enemy, bullet.m_CharacterType);
        }
        var (data, victim, damage) = m_Scene.Damages[0];
        Assert.Same(player, victim);
        Assert.Same(enemy, data.Character);
        Assert.Equal(1, damage);
        // Each hit takes 1 off the starting 100, so the sum holds however many have landed by now:
        // 98 after two.
        Assert.Equal(100 - m_Scene.Damages.Count, player.Health);
        // one shot per delay: 0.4 s apart
        m_Scene.Shots.Clear();
        // 2 s at 0.4 s a shot make 5; one more or less is allowed for where in a delay the window
        // opens.
        m_Scene.Host.RunFor(2f);
        Assert.InRange(m_Scene.ShotsBy(enemy).Count, 4, 6);
    }

    [Fact]
    public void An_enemy_loses_its_lock_the_frame_after_the_player_hides_and_sweeps_on_without_firing()
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1.5f, i_AimAngle: 20f, i_DelayToShoot: 0.3f);
        var (player, enemy) = m_Scene.AwakeShooter();
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Aim, 4f));
        // Longer than the 0.3 s delay, so the lock must also outlast a shot while the player stays
        // in view.
        m_Scene.Host.RunFor(0.5f);
        Assert.Equal(State.Aim, enemy.State);

        player.m_CanGetHit = false;
        // A single step is enough, as the enemy has to notice the lost target on the next frame.
        m_Scene.Host.Step(1);
        Assert.Equal(State.AimFind, enemy.State);
        Assert.True(enemy.m_AimMoveTween is { IsActive: true });
        Assert.Null(enemy.m_Weapon!.WeaponAimRay!.AimCharacterTarget);

        // the aim glides to an end of the sweep and sweeps on from there, the full width
        int shots = m_Scene.ShotsBy(enemy).Count;
        var aim = enemy.m_AimData;
        // The shot count above is taken after the lock was lost, so it must not grow during these
        // 250 frames, in which the aim has to reach both ends.
        var (minX, maxX) = AimSpanX(enemy, 250);
        Assert.Equal(State.AimFind, enemy.State);
        Assert.Equal(shots, m_Scene.ShotsBy(enemy).Count);
        Assert.Equal(MathF.Min(aim.Point01.X, aim.Point02.X), minX, 1);
        Assert.Equal(MathF.Max(aim.Point01.X, aim.Point02.X), maxX, 1);
        Assert.False(enemy.m_CharacterAimProgress!.IsShown);

        // the player rises again: the sweep finds it again
        player.m_CanGetHit = true;
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Aim, 4f));
    }

    [Fact]
    public void An_enemy_that_loses_its_lock_a_second_time_glides_and_sweeps_the_full_width_again()
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1.5f, i_AimAngle: 20f, i_DelayToShoot: 0.3f);
        var (player, enemy) = m_Scene.AwakeShooter();
        var aim = enemy.m_AimData;
        // The second round begins wherever the first one's sweep left the aim, so a glide that
        // worked only once, or from one place, would fail here.
        for (int round = 0; round < 2; round++)
        {
            player.m_CanGetHit = true;
            Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Aim, 4f));
            player.m_CanGetHit = false;
            m_Scene.Host.Step(1);
            Assert.Equal(State.AimFind, enemy.State);
            var (minX, maxX) = AimSpanX(enemy, 250);
            Assert.Equal(MathF.Min(aim.Point01.X, aim.Point02.X), minX, 1);
            Assert.Equal(MathF.Max(aim.Point01.X, aim.Point02.X), maxX, 1);
        }
    }

    /// <summary>How far left and right the aim target goes over the next frames.</summary>
    private (float Min, float Max) AimSpanX(CharacterShooterEnemy i_Enemy, int i_Frames)
    {
        // Starting from the opposite extremes lets the first sample set both values. The helper
        // steps the host itself, so the scene has moved on by i_Frames when it returns.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < i_Frames; i++)
        {
            m_Scene.Host.Step(1);
            float x = i_Enemy.m_AimIKData.Target!.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        return (min, max);
    }

    [Fact]
    public void A_ground_wall_between_enemy_and_player_keeps_it_sweeping()
    {
        m_Scene.FixShooterRhythm(i_Sweep: 1f, i_AimAngle: 20f);
        var player = m_Scene.Player();
        var enemy = m_Scene.Shooter(new Vector3(0f, 0f, 10f));
        var wall = new SceneObject(m_Scene.Scene, "block") { Tag = QX.Game.SceneContent.SceneNames.TagGround, Layer = QX.Game.SceneContent.SceneNames.LayerGround };
        // Centred at 1.5 m and 3 m high, the block reaches from the floor to 3 m and from x −4 to
        // 4. The sweep ends lie only about 1.7 m to each side, so every line of aim crosses it.
        // The player can be hit here, which leaves the block as the sole obstacle to a lock.
        wall.Transform.Position = new Vector3(0f, 1.5f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 0.3f);
        m_Scene.Host.Step(3);
        player.Arrive(m_Scene.Stop("zone", enemy));
        m_Scene.Host.RunFor(3f);
        Assert.Equal(State.AimFind, enemy.State);
        Assert.Empty(m_Scene.Shots);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void The_sweep_ends_lie_half_the_angle_either_side_of_the_centre(float i_Angle)
    {
        // Plain geometry, worked out without waking an enemy. The pivot lies at height 0 and the
        // centre at 1.325, so the pivot is raised to the centre's height before angles are
        // measured; an angle of 30 must give +15 and −15.
        var data = new CharacterShooterEnemy.AimData();
        Vector3 centre = new(3f, 1.325f, -4f), pivot = new(3f, 0f, 6f);
        data.Init(centre, pivot, i_Angle);
        Assert.Equal(centre, data.Target);
        Vector3 flat = centre - pivot with { Y = centre.Y };
        Assert.Equal(i_Angle / 2f, Rotation.SignedAngle(flat, data.Point01 - pivot with { Y = centre.Y }, Vector3.UnitY), 3);
        Assert.Equal(-i_Angle / 2f, Rotation.SignedAngle(flat, data.Point02 - pivot with { Y = centre.Y }, Vector3.UnitY), 3);
        Assert.Equal(centre.Y, data.Point01.Y, 4);
        // Without any width both ends must equal the centre exactly, not merely closely.
        if (i_Angle == 0f)
        {
            Assert.Equal(centre, data.Point01);
            Assert.Equal(centre, data.Point02);
        }
        Assert.Equal(data.Point02, data.GetOtherPoint(data.Point01));
        Assert.Equal(data.Point01, data.GetOtherPoint(data.Point02));
    }

    [Fact]
    public void A_sweep_of_no_width_holds_the_aim_on_the_centre_and_losing_the_lock_stays_finite()
    {
        // Both ends fall on the centre, so a share of the sweep found by dividing by its width
        // would be 0/0. The closing comparisons of X and Z would fail on the resulting NaN.
        m_Scene.FixShooterRhythm(i_AimAngle: 0f, i_DelayToShoot: 0.3f);
        var (player, enemy) = m_Scene.AwakeShooter();
        Assert.True(m_Scene.Host.RunUntil(() => enemy.State == State.Aim, 2f));
        player.m_CanGetHit = false;
        m_Scene.Host.RunFor(1f);
        Vector3 p = enemy.m_AimIKData.Target!.Position;
        Assert.Equal(State.AimFind, enemy.State);
        Assert.Equal(enemy.m_AimData.Target.X, p.X, 3);
        Assert.Equal(enemy.m_AimData.Target.Z, p.Z, 3);
    }
}
