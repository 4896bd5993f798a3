/*
 * Builds characters from little more than a component and a hit capsule, then takes them through
 * fights, level failures and continues. What an animator would trigger is called by hand, and the
 * stage's check at disposal turns any exception in a hook into a failed test. The last test needs
 * no character: it spoils a copy of the configuration and reads what the validator reports.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Melee;

/// <summary>Characters built without their optional parts still play their part, and nothing throws into the frame.</summary>
public sealed class MissingPartsTests : IDisposable
{
    private readonly MeleeStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Bypasses the shipped templates, so whatever a template would fill in stays unset unless the
    /// test sets it. The capsule is kept so that shots can still hit.
    /// </summary>
    private T Bare<T>(Vector3 i_At) where T : CharacterBase, new()
    {
        var o = new SceneObject(m_Stage.Scene, typeof(T).Name, MeleeStage.Root);
        o.Transform.Position = i_At;
        var character = o.AddComponent<T>();
        CharacterParts.HitCapsule(character);
        return character;
    }

    [Fact]
    public void An_axe_man_without_axe_skin_or_animator_still_runs_strikes_and_dies()
    {
        var player = m_Stage.Player(Vector3.Zero);
        var axe = Bare<CharacterAxe>(new Vector3(0f, 0f, 3f));
        // Swings are the one part he cannot do without: with an empty list he goes idle instead of
        // attacking.
        axe.m_AttackAnimationDatas = AxeManTemplate.Swings();
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        player.ArriveAt(m_Stage.Point(Vector3.Zero, axe));
        m_Stage.Host.RunUntil(() => axe.m_State == CharacterAxe.eState.Attack, 5f);
        Assert.Equal(CharacterAxe.eState.Attack, axe.m_State);

        // with no animator the level's own event binding would call it; an unknown event is ignored
        axe.AnimationEvent("Footstep");
        axe.AnimationEvent("HitCreated");
        // The player starts with 4, so 3 means that only the impact counted and the footstep took
        // nothing.
        Assert.Equal(3, player.Health);
        Assert.Equal(CharacterAxe.eState.Idle, axe.m_State);
        // One second outlasts the 0.8 s pause he spends idle between swings.
        m_Stage.Host.RunFor(1f);
        Assert.Equal(CharacterAxe.eState.Attack, axe.m_State);

        // A dead axe man must stay inactive; failure and continue reset only the living.
        axe.Die(new CharacterBase.DamageData());
        m_Stage.Game.LevelFailed();
        m_Stage.Game.LevelContinue();
        Assert.False(axe.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_impact_with_no_player_does_nothing()
    {
        var axe = m_Stage.Place<CharacterAxe>(AxeManTemplate.Template, new Vector3(0f, 0f, 3f));
        m_Stage.Host.Step(3);
        // No player was placed and no stop announced, so the impact comes while he is still
        // waiting and has nobody to strike.
        axe.AnimationEvent("HitCreated");
        Assert.Empty(m_Stage.Damages);
        Assert.Equal(CharacterAxe.eState.WaitAI, axe.m_State);
    }

    [Fact]
    public void A_hostage_taker_without_gun_ring_or_solver_counts_down_and_stops_with_the_level()
    {
        var hostage = Bare<CharacterHostage>(new Vector3(0f, 0f, 4f));
        var taker = Bare<CharacterShooterHostage>(Vector3.Zero);
        taker.m_AimData.Hostage = hostage;
        taker.m_AimData.DelayToShoot = 0.3f;
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        Assert.Single(hostage.m_Enemies);

        // No player is passed, because the victim is the hostage set in the aim data.
        taker.startAI(null!);
        m_Stage.Host.RunFor(1f);
        // One second is over three times the 0.3 s delay, so a countdown that ran out once and
        // stayed spent would fail here.
        Assert.True(taker.m_AimData.DelayToShootNow > 0f);
        m_Stage.Game.LevelFailed();
        Assert.Null(taker.m_Victim);
        m_Stage.Game.LevelContinue();
        Assert.Same(hostage, taker.m_Victim);

        // its hostage gone from the level altogether, it turns to the player on the next continue
        hostage.SceneObject.Destroy();
        // Lets the destruction take effect before the next continue looks for a victim.
        m_Stage.Host.Step(1);
        var player = m_Stage.Player(new Vector3(0f, 0f, 6f));
        m_Stage.Game.LevelFailed();
        m_Stage.Game.LevelContinue();
        Assert.Same(player, taker.m_Victim);
        // Has no assertion after it: these frames give a hook the chance to fail with the new
        // victim, which the disposal would report.
        m_Stage.Host.RunFor(1f);
    }

    [Fact]
    public void A_hostage_without_animator_or_looks_still_fails_the_level_when_shot()
    {
        var hostage = Bare<CharacterHostage>(new Vector3(0f, 0f, 4f));
        var other = Bare<CharacterShooterHostage>(new Vector3(5f, 0f, 0f));
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        // This taker was never given the hostage, and his death must leave the hostage alive.
        other.Die(new CharacterBase.DamageData());
        Assert.False(hostage.IsDie);

        var gun = WeaponTemplates.EnemyPistol.Instantiate<WeaponBase>(m_Stage.Scene, MeleeStage.Root, new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        m_Stage.Host.Step(1);
        // The gun stands alone at the origin and fires along +z at the hostage; the taker at x = 5
        // is only named as the shooter.
        gun.ShootByDirection(other, Vector3.UnitZ, 0f);
        m_Stage.Host.RunUntil(() => hostage.IsDie, 2f);
        Assert.True(hostage.IsDie);
        Assert.Equal(GameManager.eFailReason.HostageDied, m_Stage.Game.FailReason);
    }

    /// <summary>
    /// The rows cover a speed of zero, a negative speed, a range whose minimum exceeds its maximum,
    /// and a range that starts below zero.
    /// </summary>
    [Theory]
    [InlineData("\"velocity\": 3.5", "\"velocity\": 0", "$.characters.characterAxe.velocity")]
    [InlineData("\"velocity\": 3.5", "\"velocity\": -2", "$.characters.characterAxe.velocity")]
    [InlineData("\"delayToShoot\": { \"Min\": 3, \"Max\": 4 }", "\"delayToShoot\": { \"Min\": 4, \"Max\": 3 }", "$.characters.shooterHostage.delayToShoot")]
    [InlineData("\"delayToShoot\": { \"Min\": 3, \"Max\": 4 }", "\"delayToShoot\": { \"Min\": -1, \"Max\": 3 }", "$.characters.shooterHostage.delayToShoot")]
    public void A_bad_run_speed_or_countdown_in_the_configuration_is_named(string i_Old, string i_New, string i_Path)
    {
        using var copy = new ContentCopy();
        string config = System.IO.Path.Combine(copy.Root, "config.json");
        copy.Edit(config, i_Old, i_New);
        // Exactly one problem may come back, so a bad value must not set off a second report
        // elsewhere.
        var problem = Assert.Single(ContentValidator.Validate(copy.Root));
        Assert.Equal(config, problem.File);
        Assert.Equal(i_Path, problem.JsonPath);
    }
}
