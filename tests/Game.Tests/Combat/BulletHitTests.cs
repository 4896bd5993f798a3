/*
 * Fires real bullets at characters and walls and checks hits, damage records, lifetime and reuse
 * through the pool. A typical test builds its scene, steps the host, calls ShootByDirection and
 * runs the host long enough for the flight. Results are read from the bullet, the victim and the
 * lists in m_Scene, which collect the character events. Most shots come from BareGun, whose
 * bullets start exactly at the gun's position, so expected coordinates follow directly from where
 * the gun stands.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using Side = QX.Game.Characters.CharacterBase.eTypeCharacter;

namespace QX.Game.Tests.Combat;

public sealed class BulletHitTests : CombatTest
{
    /// <summary>
    /// Four units down the +Z line along which the guns fire; expected hit positions are worked out
    /// from it.
    /// </summary>
    private static readonly Vector3 s_VictimAt = new(0f, 0f, 4f);

    [Theory]
    [InlineData(Side.Player, Side.Enemy, true, true)]
    [InlineData(Side.Player, Side.Neutral, true, true)]
    [InlineData(Side.Enemy, Side.Player, true, true)]
    [InlineData(Side.Enemy, Side.Neutral, true, true)]
    [InlineData(Side.Player, Side.Player, true, false)]
    [InlineData(Side.Enemy, Side.Enemy, true, false)]
    [InlineData(Side.Enemy, Side.Player, false, false)]
    public void A_bullet_hits_only_another_side_that_can_be_hit(Side i_Shooter, Side i_Victim, bool i_CanGetHit, bool i_Hit)
    {
        // Stands behind the gun, so the bullet flies away from its own shooter.
        var shooter = m_Scene.Victim("shooter", i_Shooter, new Vector3(0f, 0f, -3f));
        var victim = m_Scene.Victim("victim", i_Victim, s_VictimAt);
        victim.m_CanGetHit = i_CanGetHit;
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));
        m_Scene.Host.Step(2);

        // Speed 0 selects the bullet's own speed, 40 units per second as the pooling test asserts,
        // so half a second covers about 20 units.
        var bullet = gun.ShootByDirection(shooter, Vector3.UnitZ, 0f);
        Assert.NotNull(bullet);
        m_Scene.Host.RunFor(0.5f);

        if (i_Hit)
        {
            var hit = Assert.Single(m_Scene.Damages);
            Assert.Same(victim, hit.Victim);
            Assert.Same(shooter, hit.Data.Character);
            Assert.Equal(1, hit.Damage);
            // The victim has the default 1 health, so a hit for 1 is also a kill.
            Assert.True(victim.IsDie);
            Assert.False(bullet.m_IsWork);
            Assert.False(bullet.SceneObject.ActiveSelf);
            Assert.True(bullet.Impact!.ActiveSelf);
        }
        else
        {
            Assert.Empty(m_Scene.Damages);
            Assert.False(victim.IsDie);
            // it flew on through the character
            Assert.True(bullet.m_IsWork);
            // A miss has to be well past the victim: after about 20 units of flight the bullet is
            // far beyond z = 9.
            Assert.True(bullet.Transform.Position.Z > s_VictimAt.Z + 5f);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.05f, true)]
    [InlineData(-0.3f, false)]
    public void A_headshot_is_strictly_above_the_head_marker(float i_AboveMarker, bool i_Headshot)
    {
        // With 3 health the victim survives the hit and its health can be compared. The shooter
        // stands at x = 2, clear of the bullet's line.
        var victim = m_Scene.Victim("victim", Side.Enemy, s_VictimAt, i_StartHealth: 3);
        var shooter = m_Scene.Victim("shooter", Side.Player, new Vector3(2f, 0f, -3f));
        m_Scene.Host.Step(3);
        // Taken from the skin after the steps above, and used both to place the gun and to check
        // the height. With the marker at 1.6 the cases fire at 1.6, 1.65 and 1.3, and only 1.65
        // counts as a headshot.
        float marker = victim.Skin!.HeadShotPositionMin;
        Assert.Equal(FixtureSkinTemplate.k_HeadHeight, marker, 4);
        var gun = m_Scene.BareGun(new Vector3(0f, marker + i_AboveMarker, 0f));

        var bullet = gun.ShootByDirection(shooter, Vector3.UnitZ, 0f)!;
        m_Scene.Host.RunFor(0.5f);

        var hit = Assert.Single(m_Scene.Damages);
        Assert.Equal(i_Headshot, hit.Data.IsHeadshot);
        // 3 − 1 = 2 in every case: a headshot is flagged in the record but takes no extra health.
        Assert.Equal(2, victim.Health);
        // The bullet keeps the height it was fired at, so the gun's height alone decides between
        // head and body.
        Assert.Equal(marker + i_AboveMarker, bullet.Transform.Position.Y);
    }

    [Fact]
    public void A_kept_damage_record_still_tells_its_own_blow_after_later_hits_by_the_same_shooter()
    {
        var victim = m_Scene.Victim("victim", Side.Enemy, s_VictimAt, i_StartHealth: 5);
        var shooter = m_Scene.Victim("shooter", Side.Player, new Vector3(2f, 0f, -3f));
        m_Scene.Host.Step(3);
        float marker = victim.Skin!.HeadShotPositionMin;
        // Two guns, one just above the marker and one 0.3 below it, allow a head, body, head
        // sequence by one shooter.
        var head = m_Scene.BareGun(new Vector3(0f, marker + 0.05f, 0f));
        var body = m_Scene.BareGun(new Vector3(0f, marker - 0.3f, 0f));

        head.ShootByDirection(shooter, Vector3.UnitZ, 0f);
        m_Scene.Host.RunFor(0.5f);
        body.ShootByDirection(shooter, Vector3.UnitZ, 0f);
        m_Scene.Host.RunFor(0.5f);
        head.ShootByDirection(shooter, Vector3.UnitZ, 0f);
        m_Scene.Host.RunFor(0.5f);

        Assert.Equal(3, m_Scene.Damages.Count);
        // If the hits shared one record that was overwritten, all three entries would show the
        // last blow, a headshot, and the check on the second would fail.
        var (first, second, third) = (m_Scene.Damages[0].Data, m_Scene.Damages[1].Data, m_Scene.Damages[2].Data);
        Assert.True(first.IsHeadshot);
        Assert.Same(shooter, first.Character);
        Assert.False(second.IsHeadshot);
        Assert.Same(shooter, second.Character);
        Assert.True(third.IsHeadshot);
        Assert.Same(shooter, third.Character);
        Assert.Equal(2, victim.Health);
    }

    [Fact]
    public void The_hit_is_reported_pulled_back_from_the_victim_at_the_bullets_height()
    {
        var victim = m_Scene.Victim("victim", Side.Enemy, s_VictimAt, i_StartHealth: 2);
        m_Scene.Host.Step(2);
        // Set 0.1 to the side so that the test can tell the bullet's x from the victim's x.
        var gun = m_Scene.BareGun(new Vector3(0.1f, 1.1f, 0f));
        gun.ShootByDirection(m_Scene.Victim("shooter", Side.Player, new Vector3(3f, 0f, -3f)), Vector3.UnitZ, 0f);
        m_Scene.Host.RunFor(0.5f);

        Assert.Single(m_Scene.Damages);
        // LastHit is the position passed to Damage. It takes x from the victim (0, not the
        // bullet's 0.1), height from the bullet (1.1) and z 0.7 in front of the victim's centre: 4
        // − 0.7 = 3.3.
        Assert.Equal(s_VictimAt.X, victim.LastHit.X, 4);
        Assert.Equal(1.1f, victim.LastHit.Y, 4);
        Assert.Equal(s_VictimAt.Z - 0.7f, victim.LastHit.Z, 4);
    }

    [Fact]
    public void The_second_bullet_of_a_step_on_a_dying_enemy_changes_nothing()
    {
        var victim = m_Scene.Victim("victim", Side.Enemy, s_VictimAt);
        m_Scene.Host.Step(2);
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));
        var shooter = m_Scene.Victim("shooter", Side.Player, new Vector3(3f, 0f, -3f));
        // Both shots are fired with no step between them, so the bullets travel together and reach
        // the victim together.
        var first = gun.ShootByDirection(shooter, Vector3.UnitZ, 0f)!;
        var second = gun.ShootByDirection(shooter, Vector3.UnitZ, 0f)!;
        // Cleared after the setup so that only updates caused by the shots are counted.
        m_Scene.HealthUpdates.Clear();

        m_Scene.Host.RunFor(0.5f);

        Assert.Single(m_Scene.Damages);
        Assert.Single(m_Scene.Deaths);
        Assert.Single(m_Scene.HealthUpdates);
        Assert.Equal(0, victim.Health);
        Assert.False(victim.SceneObject.ActiveSelf);
        // one of the two stopped at the victim, the other flew on through the dead one
        Assert.Single(new[] { first, second }, b => b.m_IsWork);
    }

    [Fact]
    public void Ground_in_the_bullets_first_frame_is_ignored_and_later_ground_stops_it()
    {
        // the gun sits inside its cover; a wall stands farther on
        m_Scene.Wall("cover", new Vector3(0f, 1f, 0.1f), new Vector3(2f, 2f, 0.6f));
        // The near face is at 6 − 0.25 = 5.75, the lower end of the range in which the bullet must
        // stop.
        m_Scene.Wall("wall", new Vector3(0f, 1f, 6f), new Vector3(4f, 3f, 0.5f));
        m_Scene.Host.Step(2);
        // The cover spans z −0.2 to 0.4, so a bullet starting at z = 0 begins inside ground.
        // Getting past 0.4 shows that it was not stopped there.
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));

        var bullet = gun.ShootByDirection(null, Vector3.UnitZ, 0f)!;
        m_Scene.Host.Step(4);
        Assert.True(bullet.m_IsWork);
        Assert.True(bullet.Transform.Position.Z > 0.4f);

        m_Scene.Host.RunFor(0.5f);
        Assert.False(bullet.m_IsWork);
        Assert.False(bullet.SceneObject.ActiveSelf);
        // it stops at the wall, a little way back from where it touched, on its own line
        Assert.InRange(bullet.Transform.Position.Z, 5.75f, 5.9f);
        Assert.Equal(1.2f, bullet.Transform.Position.Y, 4);
        Assert.True(bullet.Impact!.ActiveInHierarchy);
        Assert.Equal(bullet.Transform.Position, bullet.Impact.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_is_gone_four_seconds_after_it_starts_whatever_happens_to_it(bool i_SwitchedOff)
    {
        m_Scene.Host.Step(1);
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));
        var bullet = gun.ShootByDirection(null, Vector3.UnitZ, 0f)!;
        double fired = m_Scene.Scene.Time.TimeSinceStart;
        m_Scene.Host.RunFor(1f);
        if (i_SwitchedOff)
        {
            // Switches the object off, kills all tweens of the scene and stops the bullet's
            // routines, so the four-second end may not rely on any of these.
            bullet.SceneObject.SetActive(false);
            m_Scene.Scene.Tweens.KillAll();
            bullet.StopAllRoutines();
        }
        // a fired bullet comes from a pool: gone means parked there, switched off, out of the physics, still
        m_Scene.Host.RunUntil(() => TemplatePool.IsInPool(bullet.SceneObject), 5f);
        Assert.True(TemplatePool.IsInPool(bullet.SceneObject));
        double lived = m_Scene.Scene.Time.TimeSinceStart - fired;
        // The pool state is only looked at between steps, hence a small margin around 4 seconds.
        Assert.InRange(lived, 3.95, 4.1);
        Assert.False(bullet.SceneObject.ActiveInHierarchy);
        var touching = new List<Collider>();
        // Triggers are included so that a collider still left in the physics would be found
        // whichever kind it is.
        m_Scene.Scene.Physics.OverlapSphere(bullet.Transform.Position, 0.5f, touching, triggers: QueryTriggerInteraction.Collide);
        Assert.DoesNotContain(touching, c => c.AttachedBody == bullet.m_Body);
        Vector3 parked = bullet.Transform.Position;
        m_Scene.Host.Step(10);
        Assert.Equal(parked, bullet.Transform.Position);
    }

    [Fact]
    public void A_pooled_bullet_fired_again_is_armed_fresh_and_its_old_countdown_does_not_end_it()
    {
        m_Scene.Host.Step(1);
        m_Scene.Wall("Wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 4f, 0.2f));
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));
        // Fired at speed 25 so that the reuse below can show that the speed is set anew. The wall
        // at z = 3 ends this flight early and sends the bullet to the pool.
        var first = gun.ShootByDirection(null, Vector3.UnitZ, 25f)!;
        m_Scene.Host.RunFor(0.5f);
        Assert.False(first.m_IsWork);
        Assert.True(TemplatePool.IsInPool(first.SceneObject));
        // its sparks play out and come home, then the same bullet is handed out again
        m_Scene.Host.RunFor(2f);
        var second = gun.ShootByDirection(null, -Vector3.UnitZ, 0f)!;
        Assert.Same(first, second);
        Assert.True(second.m_IsWork);
        // Read before any step, so these are the values that arming the bullet leaves behind: no
        // frames counted, the speed back from 25 to 40, and the position at the gun.
        Assert.Equal(0, second.m_FrameCount);
        Assert.Equal(40f, second.m_Velocity);
        Assert.Equal(Vector3.Zero with { Y = 1.2f }, second.Transform.Position);
        Assert.True(second.Muzzle!.ActiveSelf);
        Assert.False(second.Impact!.ActiveSelf);
        // the first shot's 4 s end would fall now; the second flies on until its own
        m_Scene.Host.RunFor(2f);
        // 0.5 + 2 + 2 = 4.5 s have passed since the first shot, so its countdown would have ended
        // this flight. The second shot is only 2 s old and has covered about 80 units towards −Z.
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(second.m_IsWork);
        Assert.True(second.Transform.Position.Z < -70f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_bullet_whose_flash_or_sparks_went_with_a_removed_level_is_not_handed_out_again(bool i_LoseFlash)
    {
        m_Scene.Host.Step(1);
        m_Scene.Wall("Wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 4f, 0.2f));
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));
        var first = gun.ShootByDirection(null, Vector3.UnitZ, 25f)!;
        m_Scene.Host.RunFor(0.5f);
        // The bullet itself is already parked here, so what is destroyed next is a part that
        // belongs to a pooled bullet.
        Assert.True(TemplatePool.IsInPool(first.SceneObject));
        // the part out in the level goes with it when the level is removed
        (i_LoseFlash ? first.Muzzle! : first.Impact!).Destroy();
        m_Scene.Host.RunFor(2f);

        // The pool has to pass over the bullet that lost a part and supply one with both flash and
        // sparks alive.
        var second = gun.ShootByDirection(null, -Vector3.UnitZ, 0f)!;
        Assert.NotSame(first, second);
        Assert.True(second.Muzzle.IsAlive() && second.Muzzle.ActiveSelf);
        Assert.True(second.Impact.IsAlive());
        Assert.False(second.Impact.ActiveSelf);
        m_Scene.Host.Step(1);
        // Checked only after a further step; the incomplete bullet is then destroyed and not kept
        // in the pool.
        Assert.False(first.SceneObject.IsAlive());
    }

    [Fact]
    public void A_parked_bullet_outlives_a_level_change_and_is_handed_out_again_whole()
    {
        var spawner = new SceneObject(m_Scene.Scene, "LevelRoot").AddComponent<QX.Game.Managers.LevelSpawner>();
        m_Scene.Host.Step(1);
        m_Scene.Wall("Wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 4f, 0.2f));
        var gun = m_Scene.BareGun(new Vector3(0f, 1.2f, 0f));
        var first = gun.ShootByDirection(null, Vector3.UnitZ, 25f)!;
        // Long enough for the bullet to hit the wall and for its sparks to finish and return, so
        // nothing of it is left out in the level when that is replaced.
        m_Scene.Host.RunFor(2.5f);
        Assert.True(TemplatePool.IsInPool(first.SceneObject));

        // the next level: everything under the level root goes
        spawner.Spawn();
        m_Scene.Host.Step(2);
        Assert.True(first.SceneObject.IsAlive());
        var second = gun.ShootByDirection(null, -Vector3.UnitZ, 0f)!;
        Assert.Same(first, second);
        // A bullet in flight is placed under the level root, whose contents go with each Spawn. A
        // parked one survives only because it is kept elsewhere.
        Assert.Same(spawner.Transform, second.Transform.Parent);
        Assert.True(second.m_IsWork);
        Assert.True(second.Muzzle.IsAlive() && second.Muzzle.ActiveSelf);
        Assert.False(second.Impact!.ActiveSelf);
    }

    [Fact]
    public void The_muzzle_flash_stays_where_the_shot_was_fired()
    {
        m_Scene.Host.Step(1);
        // Uses the built gun and not BareGun, because this test needs a model with a real muzzle
        // position.
        var gun = m_Scene.Gun(WeaponTemplates.PlayerGun, new Vector3(0f, 1.2f, 0f));
        m_Scene.Host.Step(1);
        Vector3 muzzle = gun.Skin!.BulletCreatePosition;
        var bullet = gun.ShootByDirection(null, Vector3.UnitZ, 0f)!;
        var flash = bullet.Muzzle!;
        m_Scene.Host.Step(5);
        Assert.True(bullet.Transform.Position.Z > muzzle.Z + 1f);
        // With no parent, the flash cannot be carried along by the bullet or the gun.
        Assert.Null(flash.Transform.Parent);
        Assert.Equal(muzzle, flash.Transform.Position);
    }
}
