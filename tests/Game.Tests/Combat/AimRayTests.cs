/*
 * Checks which character an enemy gun's aim ray picks as its target and how its line is drawn.
 * EnemyAimingAtPlayer gives every test the same start: an enemy, its gun and a player straight
 * ahead on +Z. After stepping the host, a test calls UpdateRay and reads AimCharacterTarget,
 * m_AimResultData and the line renderer. These show the latest update, so UpdateRay has to run
 * again after each change to the player before anything is asserted.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using Side = QX.Game.Characters.CharacterBase.eTypeCharacter;

namespace QX.Game.Tests.Combat;

public sealed class AimRayTests : CombatTest
{
    /// <summary>
    /// Each value but Nothing puts an object on the line between gun and player. Only GroundWall is
    /// solid and has both the ground tag and the ground layer; the others lack at least one of the
    /// three, so the ray has to pass them.
    /// </summary>
    public enum eBlocker { Nothing, Coin, RagdollBone, BlastVolume, GroundWall, UntaggedWallOnGroundLayer }

    [Theory]
    [InlineData(eBlocker.Nothing, true)]
    [InlineData(eBlocker.Coin, true)]
    [InlineData(eBlocker.RagdollBone, true)]
    [InlineData(eBlocker.BlastVolume, true)]
    [InlineData(eBlocker.UntaggedWallOnGroundLayer, true)]
    [InlineData(eBlocker.GroundWall, false)]
    public void Only_ground_between_gun_and_opponent_hides_the_opponent(eBlocker i_Blocker, bool i_SeesOpponent)
    {
        var (ray, player) = EnemyAimingAtPlayer();
        // Same height as the gun (1.3) and short of the player at z = 6, so the ray runs through
        // the middle of the blocker.
        var between = new Vector3(0f, 1.3f, 3f);
        switch (i_Blocker)
        {
            case eBlocker.Coin:
                var coin = new SceneObject(m_Scene.Scene, "coin");
                coin.Transform.Position = between;
                var c = coin.AddComponent<SphereCollider>();
                c.Radius = 0.4f;
                c.IsTrigger = true;
                break;
            case eBlocker.RagdollBone:
                var bone = new SceneObject(m_Scene.Scene, "bone");
                bone.Transform.Position = between;
                bone.AddComponent<PhysicsBody>().BodyType = PhysicsBodyType.Kinematic;
                bone.AddComponent<CapsuleCollider>().Radius = 0.3f;
                break;
            case eBlocker.BlastVolume:
                // Carries the ground tag but is a trigger on the character layer, so the tag alone
                // must not stop the ray. With radius 1 it covers z 2 to 4 of the line.
                var blast = new SceneObject(m_Scene.Scene, "blast") { Layer = SceneNames.LayerCharacter, Tag = SceneNames.TagGround };
                blast.Transform.Position = between;
                var s = blast.AddComponent<SphereCollider>();
                s.Radius = 1f;
                s.IsTrigger = true;
                break;
            case eBlocker.GroundWall:
                m_Scene.Wall("wall", between, new Vector3(2f, 2f, 0.3f));
                break;
            case eBlocker.UntaggedWallOnGroundLayer:
                // Wall sets both tag and layer; overwriting the tag leaves a solid box that is
                // ground by layer only.
                m_Scene.Wall("plain", between, new Vector3(2f, 2f, 0.3f)).Tag = "Untagged";
                break;
        }
        m_Scene.Host.Step(2);

        ray.UpdateRay();

        var line = ray.m_LineRenderer!;
        // Holds for all cases: a ground wall counts as a hit too, it just yields no target.
        Assert.True(ray.m_AimResultData.HaveHit);
        if (i_SeesOpponent)
        {
            Assert.Same(player, ray.AimCharacterTarget);
            Assert.Equal(ray.m_DefaultColorData.Color, line.StartColor);
            Assert.Equal(line.StartColor, line.EndColor);
            // The player's centre is at z = 6, so the line must end on the near side of the body
            // and not run on through it.
            Assert.InRange(line.GetPosition(1).Z, 5.5f, 6f);
        }
        else
        {
            Assert.Null(ray.AimCharacterTarget);
            Assert.Equal(ray.m_NoTarget, line.StartColor);
            Assert.Equal(ray.m_NoTarget, line.EndColor);
            // The wall is 0.3 thick and centred on z = 3, so its near face, where the line must
            // end, is at 2.85.
            Assert.Equal(3f - 0.15f, line.GetPosition(1).Z, 3);
        }
        Assert.Equal(ray.Transform.Position, line.GetPosition(0));
    }

    [Fact]
    public void An_opponent_that_cannot_be_hit_or_is_dead_is_no_target_and_the_line_runs_200_units()
    {
        var (ray, player) = EnemyAimingAtPlayer();
        m_Scene.Host.Step(2);
        ray.UpdateRay();
        Assert.Same(player, ray.AimCharacterTarget);
        // Saved while the player is locked on, because the line shows m_NoTarget after the next
        // update and the authored colour has to come back later.
        var authored = ray.m_DefaultColorData.Color;

        player.m_CanGetHit = false;
        ray.UpdateRay();
        Assert.Null(ray.AimCharacterTarget);
        Assert.False(ray.m_AimResultData.HaveHit);
        Assert.Equal(200f, Vector3.Distance(ray.Transform.Position, ray.m_LineRenderer!.GetPosition(1)), 3);
        Assert.Equal(ray.m_NoTarget, ray.m_LineRenderer.StartColor);

        // the colour it locks on with stays the authored one, not the no-target colour it showed since
        player.m_CanGetHit = true;
        ray.UpdateRay();
        Assert.Equal(authored, ray.m_LineRenderer.StartColor);

        // Victim gives 1 health by default, so one point of damage kills.
        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        ray.UpdateRay();
        Assert.Null(ray.AimCharacterTarget);
    }

    [Fact]
    public void A_teammate_in_the_line_is_no_target_and_does_not_hide_the_opponent_behind_it()
    {
        var (ray, player) = EnemyAimingAtPlayer();
        m_Scene.Victim("mate", Side.Enemy, new Vector3(0f, 0f, 3f), i_Skin: false);
        m_Scene.Host.Step(2);
        ray.UpdateRay();
        Assert.Same(player, ray.AimCharacterTarget);
    }

    /// <summary>An enemy at the origin holding the shipped enemy gun along +Z; the player 6 m ahead, aiming.</summary>
    private (WeaponAimRay Ray, TestCharacter Player) EnemyAimingAtPlayer()
    {
        var enemy = m_Scene.Character<TestShooter>("enemy", Vector3.Zero, i_Skin: false);
        enemy.m_Side = Side.Enemy;
        // Character spawns everyone facing −Z; this turns the enemy to face the player on +Z.
        enemy.Transform.WorldRotation = Quaternion.Identity;
        var gun = CharacterParts.Gun(enemy, WeaponTemplates.EnemyPistol);
        gun.Transform.Position = new Vector3(0f, 1.3f, 0.5f);
        var player = m_Scene.Victim("player", Side.Player, new Vector3(0f, 0f, 6f), i_Skin: false);
        // The step comes before the ray is read; the asserts below then make sure it belongs to
        // this enemy and starts at the muzzle, which the tests take for granted.
        m_Scene.Host.Step(1);
        var ray = gun.WeaponAimRay!;
        Assert.Same(enemy, ray.m_Character);
        Assert.Equal(gun.Skin!.BulletCreatePosition, ray.Transform.Position);
        return (ray, player);
    }
}
