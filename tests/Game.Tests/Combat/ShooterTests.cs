/*
 * Exercises a shooter together with its weapon: where the gun hangs, how it survives a skin change
 * or its owner's death, how aiming fades, and what a shot carries. The tests build characters and
 * guns in the scene inherited from CombatTest, then step its host, because attaching, skin
 * readiness and fades take effect over frames. Expected frame numbers are relative to the scene's
 * frame count at the moment of the change. When a test ends, the base class also requires that no
 * hook failed.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using Side = QX.Game.Characters.CharacterBase.eTypeCharacter;

namespace QX.Game.Tests.Combat;

public sealed class ShooterTests : CombatTest
{
    /// <summary>
    /// Builds the shooter and hands it a gun, but steps no frame. Each test chooses how many frames
    /// to run, since the gun reaches the skin's bone only once the host has stepped.
    /// </summary>
    private TestShooter Shooter(bool i_Skin = true)
    {
        var shooter = m_Scene.Character<TestShooter>("shooter", new Vector3(1f, 0f, 2f), i_Skin);
        CharacterParts.Gun(shooter, WeaponTemplates.PlayerGun);
        return shooter;
    }

    [Fact]
    public void A_shooter_holds_its_gun_in_the_skins_gun_bone_from_the_start()
    {
        var shooter = Shooter();
        m_Scene.Host.Step(1);
        var gun = shooter.m_Weapon!;
        Assert.Same(shooter.Skin!.Pistol, gun.Transform.Parent);
        Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, gun.Transform.LocalRotation);
    }

    [Fact]
    public void A_shooter_without_a_skin_keeps_its_gun_where_it_is()
    {
        var shooter = Shooter(i_Skin: false);
        var gun = shooter.m_Weapon!;
        // Taken in world space before any frame runs, so a late attach in one of the four frames
        // below would show up as a moved gun or a changed parent.
        Vector3 at = gun.Transform.Position;
        m_Scene.Host.Step(4);
        Assert.Same(shooter.Transform, gun.Transform.Parent);
        Assert.Equal(at, gun.Transform.Position);
    }

    [Fact]
    public void A_skin_change_keeps_the_old_skins_pose_and_the_gun_and_finishes_two_frames_later()
    {
        var shooter = Shooter();
        m_Scene.Host.Step(4);
        var oldSkin = shooter.Skin!;
        // the old skin has been moved by the animation: the new one starts where the old one is
        oldSkin.Transform.SetPositionAndRotation(new Vector3(1.2f, 0.1f, 2.3f), Rotation.Euler(0f, 150f, 5f));
        Vector3 pose = oldSkin.Transform.Position;
        Quaternion turn = oldSkin.Transform.WorldRotation;
        var gun = shooter.m_Weapon!;
        // Drops whatever the first skin recorded, so the list below can hold entries from the
        // change alone.
        shooter.SkinReadyFrames.Clear();
        // Read before UpdateSkin, as the expected ready frame is counted from here: a change at
        // frame 4 has to be ready at frame 6.
        long changedAt = m_Scene.Scene.Time.FrameCount;

        shooter.UpdateSkin("Blue");

        var newSkin = shooter.Skin!;
        Assert.NotSame(oldSkin, newSkin);
        Assert.Same(shooter.m_SkinParent, newSkin.Transform.Parent);
        Assert.Equal(pose, newSkin.Transform.Position);
        // Compares rotations by the dot product, which is 1 for equal unit quaternions. A limit of
        // 0.99999 allows about half a degree of difference.
        Assert.True(Quaternion.Dot(turn, newSkin.Transform.WorldRotation) > 0.99999f);
        Assert.Equal(Vector3.One, newSkin.Transform.LocalScale);
        // The gun was a child of the old skin's bone and would be destroyed along with that skin.
        // It is therefore parked on the shooter itself until the new skin is ready, and the checks
        // after the next step rely on this.
        Assert.Same(shooter.Transform, gun.Transform.Parent);

        m_Scene.Host.Step(1);
        Assert.True(oldSkin.SceneObject.IsDestroyed);
        Assert.False(gun.SceneObject.IsDestroyed);
        // One frame after the change the old skin is already gone but the new one is not yet
        // reported ready, so code that runs in between must cope with a gun outside the hand.
        Assert.Empty(shooter.SkinReadyFrames);
        m_Scene.Host.Step(2);
        Assert.Equal([changedAt + 2], shooter.SkinReadyFrames);
        Assert.Same(newSkin.Pistol, gun.Transform.Parent);
        Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
    }

    [Fact]
    public void A_skin_changed_while_switched_off_gets_ready_two_frames_after_it_is_switched_on()
    {
        var shooter = Shooter();
        m_Scene.Host.Step(4);
        shooter.SceneObject.SetActive(false);
        shooter.SkinReadyFrames.Clear();
        shooter.UpdateSkin("Blue");
        // Three frames are more than the two a skin needs, so an empty list shows that the wait
        // does not advance while the shooter is off.
        m_Scene.Host.Step(3);
        Assert.Empty(shooter.SkinReadyFrames);

        shooter.SceneObject.SetActive(true);
        // The two frames are counted from switching on, not from UpdateSkin, which ran three steps
        // earlier.
        long on = m_Scene.Scene.Time.FrameCount;
        m_Scene.Host.Step(3);
        Assert.Equal([on + 2], shooter.SkinReadyFrames);
        Assert.Same(shooter.Skin!.Pistol, shooter.m_Weapon!.Transform.Parent);
    }

    [Fact]
    public void A_dying_shooter_drops_its_gun_as_a_loose_body()
    {
        var shooter = Shooter();
        shooter.m_Side = Side.Enemy;
        m_Scene.Wall("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        m_Scene.Host.Step(3);
        var gun = shooter.m_Weapon!;
        var loose = gun.m_BodyRagdoll!;
        // Remembered before the damage, because the loose body must start exactly where the held
        // gun was, without a jump.
        Vector3 held = loose.Transform.Position;

        shooter.Damage(shooter.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);

        Assert.False(gun.SceneObject.ActiveSelf);
        Assert.True(loose.SceneObject.ActiveInHierarchy);
        // The body has to leave the gun's hierarchy: the gun object is switched off at this
        // moment, and a child of it would be inactive too.
        Assert.Null(loose.Transform.Parent);
        Assert.True(loose.IsDynamic);
        Assert.InRange(loose.Velocity.Y, 2f, 3.5f);
        Assert.Equal(held, loose.Transform.Position);
        m_Scene.Host.RunFor(3f);
        // it flew up, fell and lies on the floor with the model it showed
        Assert.InRange(loose.Transform.Position.Y, -0.05f, 0.3f);
        Assert.True(loose.GetComponentInChildren<WeaponSkin>()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Aim_weight_fades_in_over_a_quarter_second_by_default_and_out_at_once()
    {
        var shooter = Shooter();
        var aim = CharacterParts.AimIK(shooter);
        m_Scene.Host.Step(1);
        var data = shooter.m_AimIKData;
        data.SetBones(shooter.Skin!.GetAimBones());
        Assert.Equal(2, aim.Solver.BoneCount);

        data.Enable(0f);
        // 0.12 of the 0.25 seconds is roughly half way, and the wide range leaves room for frame
        // rounding. The next 0.15 brings the total to 0.27 seconds, past the end of the fade, so
        // the weight must be exactly 1.
        m_Scene.Host.RunFor(0.12f);
        Assert.InRange(aim.Solver.IKPositionWeight, 0.3f, 0.95f);
        m_Scene.Host.RunFor(0.15f);
        Assert.Equal(1f, aim.Solver.IKPositionWeight);

        // Zero means different things in the two calls: Enable(0f) takes the default quarter
        // second, while Disable(0f) clears the weight in the call itself, with no frame in
        // between.
        data.Disable(0f);
        Assert.Equal(0f, aim.Solver.IKPositionWeight);

        data.Enable(1f);
        m_Scene.Host.RunFor(0.3f);
        data.Disable(0.5f);
        // Read after Disable(0.5f) and required to be above zero, which shows that a timed
        // fade-out starts from the current weight instead of dropping at once. The 0.6 seconds
        // that follow outlast the half second.
        float from = aim.Solver.IKPositionWeight;
        m_Scene.Host.RunFor(0.6f);
        Assert.True(from > 0f);
        Assert.Equal(0f, aim.Solver.IKPositionWeight);
    }

    [Fact]
    public void The_gun_template_has_five_named_skins_of_two_kinds_with_icons_and_muzzles()
    {
        var gun = m_Scene.Gun(WeaponTemplates.EnemyPistol, Vector3.Zero);
        m_Scene.Host.Step(1);
        Assert.Equal(["Pistol", "Revolver", "Uzi", "Rifle", "Blaster"], gun.SkinNames);
        Assert.Equal(gun.SkinNames, WeaponTemplates.PlayerGun.SkinNames);
        var kinds = gun.m_Skins.Select(s => s.TypeSkin).ToArray();
        // Matches the names above by position: the first three are pistols, while Rifle and
        // Blaster are rifles. Reordering the template's skins breaks both lists.
        Assert.Equal([WeaponSkin.eTypeSkin.Pistol, WeaponSkin.eTypeSkin.Pistol, WeaponSkin.eTypeSkin.Pistol, WeaponSkin.eTypeSkin.Rifle, WeaponSkin.eTypeSkin.Rifle], kinds);
        foreach (var name in gun.SkinNames)
        {
            var icon = gun.GetIcon(name);
            Assert.NotNull(icon);
            Assert.Same(icon, WeaponTemplates.PlayerGun.GetIcon(name));
            gun.SetSkinName(name);
            Assert.Equal(name, gun.Skin!.Name);
            Assert.Single(gun.m_Skins, s => s.SceneObject.ActiveSelf);
            // the muzzle is ahead of the hand and the laser starts there
            Assert.True(gun.Skin.BulletCreatePosition.Z > 0.1f);
            Assert.Equal(gun.Skin.BulletCreatePosition, gun.WeaponAimRay!.Transform.Position);
        }
        Assert.Null(gun.GetIcon("Bazooka"));

        // The loop left the gun on "Blaster", so ending on "Pistol" shows that an unknown name
        // selects that skin and does not keep the current one. GetIcon treats the same name
        // differently and returns null.
        gun.SetSkinName("Bazooka");
        Assert.Equal("Pistol", gun.Skin!.Name);
        Assert.Single(gun.m_Skins, s => s.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shot_raises_the_shoot_event_with_gun_shooter_and_bullet_and_starts_at_the_muzzle()
    {
        var shooter = Shooter();
        m_Scene.Host.Step(2);
        var seen = new List<(WeaponBase, CharacterBase?, BulletCharacter)>();
        WeaponBase.ShootListeners += (w, c, b) => seen.Add((w, c, b));
        var gun = shooter.m_Weapon!;
        Vector3 target = new(1f, 1.5f, 10f);

        var bullet = gun.ShootByTarget(shooter, target, 25f)!;

        // The cast gives this tuple the same type as the list's elements, whose shooter may be
        // null. Assert.Single also proves that one shot raises the event once.
        Assert.Equal((gun, (CharacterBase?)shooter, bullet), Assert.Single(seen));
        Assert.Equal(gun.Skin!.BulletCreatePosition, bullet.Transform.Position);
        Assert.Equal(Vector3.Normalize(target - bullet.Transform.Position).Z, bullet.Transform.Forward.Z, 4);
        Assert.Equal(25f, bullet.m_Velocity);
        Assert.Equal(1, bullet.Damage);
        Assert.Equal(Side.Player, bullet.m_CharacterType);
        Assert.Same(shooter, bullet.m_CharacterKiller);
        // Fired last, so the single-event check above covers ShootByTarget alone. Given 0,
        // ShootByAim still produces a bullet with a velocity of 40.
        Assert.Equal(40f, gun.ShootByAim(shooter, 0f)!.m_Velocity);
    }

    [Fact]
    public void The_players_gun_wears_the_catalogues_gun_skin_and_follows_changes_while_enabled()
    {
        // the catalogue keeps its choice in the running scene's store
        Scene.Active = m_Scene.Scene;
        var catalogue = new QX.Game.Data.SkinsGunData();
        foreach (var name in new[] { "Pistol", "Uzi", "Rifle", "Blaster" }) catalogue.m_Skins.Add(new QX.Game.Data.SkinsGunData.SkinGunData { Name = name, Price = -1 });
        catalogue.GunName = "Uzi";
        var gun = m_Scene.Gun(WeaponTemplates.PlayerGun, Vector3.Zero);
        var player = new SceneObject(m_Scene.Scene, "player");
        // Switched off before the component is added, so that m_Weapon is already set when
        // WeaponPlayer is first enabled and applies the catalogue's choice.
        player.SetActive(false);
        player.AddComponent<WeaponPlayer>().m_Weapon = gun;
        player.SetActive(true);
        Assert.Equal("Uzi", gun.Skin!.Name);

        catalogue.GunName = "Blaster";
        Assert.Equal("Blaster", gun.Skin!.Name);

        // Once the player is off, the change to "Rifle" must not reach the gun, which keeps the
        // last skin it was given while enabled.
        player.SetActive(false);
        catalogue.GunName = "Rifle";
        Assert.Equal("Blaster", gun.Skin!.Name);
    }
}
