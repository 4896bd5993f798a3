/*
 * Follows the boss from sleep to death and checks how it picks its look. BossAndPlayer places a
 * sleeping boss in front of a player; a test then wakes it, either by letting the player arrive at
 * a stop that lists it or by shooting it, and counts shots, damage and health while simulated time
 * runs. BossSkinChoiceTests works without a scene and calls the chooser directly, resetting the
 * static memory of the last level and look around each test.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Extensions;
using QX.Game.Objects;
using QX.Game.SceneContent;
using Skins = QX.Game.Characters.CharacterBossSimpleShoot.SkinsData;

namespace QX.Game.Tests.Enemies;

public sealed class BossTests : EnemyTest
{
    /// <summary>
    /// Pins the firing delay to a single value so that shots can be counted by time, puts the boss
    /// 12 units down the z axis and steps three frames to let both characters set themselves up.
    /// The boss is still asleep on return.
    /// </summary>
    private (TestPlayer Player, CharacterBossSimpleShoot Boss) BossAndPlayer(float i_DelayToShoot = 0.5f, int i_StartHealth = 5)
    {
        m_Scene.BossData.DelayToShoot = new RangeValue(i_DelayToShoot);
        var player = m_Scene.Player();
        var boss = m_Scene.Boss(new Vector3(0f, 0f, 12f), i_StartHealth);
        m_Scene.Host.Step(3);
        return (player, boss);
    }

    [Fact]
    public void An_awake_boss_fires_on_its_timer_while_the_player_hides_and_its_bullets_pass_through()
    {
        var (player, boss) = BossAndPlayer(i_DelayToShoot: 0.5f);
        // Stands for the hiding player: bullets go through without damage, which the unchanged
        // health of 100 confirms further down.
        player.m_CanGetHit = false;
        m_Scene.Host.RunFor(2f);
        Assert.Empty(m_Scene.Shots);

        // Arriving at a stop that lists the boss is what wakes it; the two seconds before this
        // produced no shot.
        player.Arrive(m_Scene.Stop("zone", boss));
        Assert.True(boss.IsAI);
        // At one shot each 0.5 s, four fall due by 2.0 s; the extra 0.02 s is just over one frame
        // of slack, well short of a fifth shot.
        m_Scene.Host.RunFor(2.02f);
        var shots = m_Scene.ShotsBy(boss);
        Assert.Equal(4, shots.Count);
        Assert.All(shots, b => Assert.Equal(10f, b.m_Velocity));
        // the aim point sits on the player whatever the laser sees
        Assert.Equal(CharacterShooterEnemyBase.AimPointOf(player), boss.m_AimIKData.Target!.Position);
        Assert.Null(boss.m_Weapon!.WeaponAimRay!.AimCharacterTarget);
        m_Scene.Host.RunFor(2f);
        Assert.Equal(100, player.Health);
        Assert.Empty(m_Scene.Damages);
        // they flew on past the player
        Assert.Contains(shots, b => b.Transform.Position.Z < -5f && b.m_IsWork);

        // the ring counts down to the next shot
        var ring = boss.m_CharacterAimProgress!;
        Assert.True(ring.IsShown);
        float before = ring.m_Renderer!.Fill;
        // A tenth of a second is a fifth of the 0.5 s delay, enough for the fill to move without
        // coming round to the same value.
        m_Scene.Host.RunFor(0.1f);
        Assert.NotEqual(before, ring.m_Renderer.Fill);
    }

    [Fact]
    public void An_aiming_player_is_hit_by_the_bosss_timed_shots()
    {
        var (player, boss) = BossAndPlayer(i_DelayToShoot: 0.4f);
        player.Arrive(m_Scene.Stop("zone", boss));
        // Waits for three points of damage instead of a fixed time, and reports the health reached
        // if five seconds are not enough.
        Assert.True(m_Scene.Host.RunUntil(() => player.Health <= 97, 5f), $"health {player.Health}");
        Assert.All(m_Scene.Damages, d => Assert.Same(boss, d.Data.Character));
    }

    [Fact]
    public void A_boss_shot_while_asleep_wakes_against_its_shooter_and_reacts_to_later_hits()
    {
        var (player, boss) = BossAndPlayer(i_StartHealth: 3);
        player.m_CanGetHit = false;
        // A loose gun in front of the player, level with the boss's body: about 11 units at speed
        // 40 take under 0.3 s, so one second is ample for each hit.
        var gun = WeaponTemplates.PlayerGun.Instantiate<WeaponBase>(m_Scene.Scene, null, new Vector3(0f, 1.4f, 1f), Quaternion.Identity);
        m_Scene.Host.Step(1);
        Assert.False(boss.IsAI);

        gun.ShootByDirection(player, Vector3.UnitZ, 40f);
        // The first hit costs health and wakes the boss as well, with the shooter as its victim,
        // the aim pose on and the laser lit.
        Assert.True(m_Scene.Host.RunUntil(() => boss.Health < 3, 1f));
        Assert.True(boss.IsAI);
        Assert.Same(player, boss.m_Victim);
        Assert.True(boss.m_Animator!.GetBool("Aim"));
        Assert.True(boss.m_Weapon!.WeaponAimRay!.SceneObject.ActiveSelf);

        m_Scene.Host.Step(5);
        gun.ShootByDirection(player, Vector3.UnitZ, 40f);
        Assert.True(m_Scene.Host.RunUntil(() => boss.Health < 2, 1f));
        m_Scene.Host.Step(2);
        // The reaction plays on animator layer 1 and may still be blending in after two frames, so
        // a pending transition to it counts too.
        Assert.True(boss.m_Animator.IsPlaying("HitReaction", 1) || boss.m_Animator.NextStateName(1) == "HitReaction");
        Assert.Same(player, boss.m_Victim);

        // The third hit uses up the starting health of 3; a dead boss is deactivated.
        gun.ShootByDirection(player, Vector3.UnitZ, 40f);
        Assert.True(m_Scene.Host.RunUntil(() => boss.IsDie, 1f));
        Assert.False(boss.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Damage without a character attached still lowers health from 3 to 2, but gives the boss
    /// nobody to turn against, so it sleeps on.
    /// </summary>
    [Fact]
    public void An_anonymous_blow_does_not_wake_a_sleeping_boss()
    {
        var (_, boss) = BossAndPlayer(i_StartHealth: 3);
        boss.Damage(boss.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        Assert.False(boss.IsAI);
        Assert.Equal(2, boss.Health);
    }

    [Fact]
    public void A_boss_stops_firing_once_its_victim_is_dead()
    {
        var (player, boss) = BossAndPlayer(i_DelayToShoot: 0.3f);
        player.Arrive(m_Scene.Stop("zone", boss));
        m_Scene.Host.RunFor(1f);
        player.Die(new CharacterBase.DamageData());
        // Counted after the death, so earlier shots do not matter; at a 0.3 s delay the next two
        // seconds would have room for six more.
        int shots = m_Scene.ShotsBy(boss).Count;
        m_Scene.Host.RunFor(2f);
        Assert.Equal(shots, m_Scene.ShotsBy(boss).Count);
    }

    /// <summary>
    /// A positive level value is used as it stands, even 7, which lies outside the configured 8 to
    /// 12. Zero and negative values mean a draw from that range.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 7)]
    [InlineData(-1, 8, 12)]
    [InlineData(0, 8, 12)]
    public void Start_health_comes_from_the_level_or_the_configured_range(int i_Level, int i_Min, int i_Max)
    {
        m_Scene.BossData.Health = new RangeIntValue(8, 12);
        var boss = m_Scene.Boss(Vector3.Zero, i_Level);
        m_Scene.Host.Step(1);
        Assert.InRange(boss.Health, i_Min, i_Max);
        Assert.Equal(boss.Health, boss.StartHealth);
    }

    [Fact]
    public void The_boss_wears_one_of_its_looks_with_the_rifle_in_its_hand_and_its_health_ring()
    {
        var (_, boss) = BossAndPlayer();
        Assert.NotNull(boss.Skin);
        Assert.Contains(boss.Skin.GetComponent<SkinSimple>()!.CurrentSkin!.Name, BossTemplate.DefaultSkins);
        // The weapon hangs from the skin's Pistol node although the gun shown is the rifle.
        Assert.Same(boss.Skin.Pistol, boss.m_Weapon!.Transform.Parent);
        Assert.Equal("Rifle", boss.m_Weapon.Skin!.Name);
        var ring = boss.GetComponentInChildren<CharacterHealthBarCircle>()!;
        boss.Damage(boss.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        m_Scene.Host.RunFor(0.2f);
        // The ring shows the health lost: one point off 5 leaves 4/5, so progress is 0.2.
        Assert.Equal(1f - 4f / 5f, ring.m_MeshRenderer!.Material.GetFloat("_Progress"), 3);
    }
}

/// <summary>The boss's choice of look across levels; class-wide, so a replayed or continued level keeps its boss.</summary>
public sealed class BossSkinChoiceTests : IDisposable
{
    /// <summary>
    /// The remembered level and index are static and outlive a test, so they are cleared before and
    /// after; -1 matches no level used here.
    /// </summary>
    public BossSkinChoiceTests()
    {
        Skins.s_LastLevel = -1;
        Skins.s_LastRandomText = -1;
    }

    public void Dispose() => StaticStateReset();

    private static void StaticStateReset()
    {
        Skins.s_LastLevel = -1;
        Skins.s_LastRandomText = -1;
    }

    [Fact]
    public void Consecutive_levels_change_the_look_and_a_replay_keeps_it()
    {
        // A fixed seed makes the sequence of looks repeatable.
        RandomSource.Shared.Reseed(7);
        var skins = new Skins { m_Skins = ["Boss", "BossBrute"] };
        string previous = skins.GetNewSkinName(1);
        Assert.Equal(previous, skins.GetNewSkinName(1));
        int changed = 0;
        for (int level = 2; level < 40; level++)
        {
            string name = skins.GetNewSkinName(level);
            Assert.Equal(name, skins.GetNewSkinName(level));
            // five draws in all: with two looks a repeat is 1 in 32, so nearly always a change
            if (name != previous) changed++;
            previous = name;
            Assert.Equal(level, Skins.s_LastLevel);
        }
        // Levels 2 to 39 give 38 comparisons, and at 1 in 32 about one repeat is expected; the
        // lower bound tolerates five.
        Assert.InRange(changed, 33, 38);
    }

    [Fact]
    public void A_single_look_is_kept_and_an_empty_list_gives_the_empty_name()
    {
        Assert.Equal("Boss", new Skins { m_Skins = ["Boss"] }.GetNewSkinName(3));
        Assert.Equal("Boss", new Skins { m_Skins = ["Boss"] }.GetNewSkinName(4));
        // Even with no look to choose, the level is recorded, as the next check shows.
        Assert.Equal("", new Skins().GetNewSkinName(5));
        Assert.Equal(5, Skins.s_LastLevel);
    }

    [Fact]
    public void A_remembered_index_outside_the_list_draws_afresh()
    {
        // Level 2 is remembered, so its look would normally be reused, but index 4 does not exist
        // in a list of one. A new draw replaces it with 0.
        Skins.s_LastLevel = 2;
        Skins.s_LastRandomText = 4;
        Assert.Equal("Boss", new Skins { m_Skins = ["Boss"] }.GetNewSkinName(2));
        Assert.Equal(0, Skins.s_LastRandomText);
    }
}
