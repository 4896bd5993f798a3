/*
 * Plays hostages, hostage takers and the player against each other on a MeleeStage and checks
 * shots, deaths, cheering and level failure. Tests place characters with Hostage and Taker, step a
 * few frames, then call LevelStarted where a hostage must learn its takers, or startAI to begin a
 * countdown directly. The stage records each blow in Damages, which shows who hit whom and how
 * often. Whom a taker aims at depends on m_AimData.Hostage: the character set there or, when it is
 * null, the player.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Melee;

namespace QX.Game.Tests.Hostages;

public sealed class HostageTests : IDisposable
{
    private static readonly Vector3 s_HostageAt = new(0f, 0f, 4f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own stage,
    /// which Dispose then closes.
    /// </summary>
    private readonly MeleeStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    private CharacterHostage Hostage(Vector3? i_At = null) =>
        m_Stage.Place<CharacterHostage>(HostageTemplate.Template, i_At ?? s_HostageAt, 180f);

    /// <summary>
    /// A null hostage makes a taker that belongs to no hostage. The delay is the aiming time in
    /// seconds before it fires.
    /// </summary>
    private CharacterShooterHostage Taker(Vector3 i_At, CharacterBase? i_Hostage, float i_DelayToShoot = 0.6f)
    {
        var taker = m_Stage.Place<CharacterShooterHostage>(HostageTakerTemplate.Template, i_At);
        taker.m_AimData.Hostage = i_Hostage;
        taker.m_AimData.DelayToShoot = i_DelayToShoot;
        return taker;
    }

    private void Shoot(CharacterBase i_Shooter, Vector3 i_From, Vector3 i_At)
    {
        var gun = WeaponTemplates.PlayerGun.Instantiate<WeaponBase>(m_Stage.Scene, MeleeStage.Root, i_From, Quaternion.Identity);
        // The new gun gets one frame before it fires, so each call to Shoot also moves the game on
        // by a frame.
        m_Stage.Host.Step(1);
        gun.ShootByTarget(i_Shooter, i_At, 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_hostage_fails_the_level_at_once_without_a_continue_whoever_shot_it(bool i_ByHostageTaker)
    {
        var player = m_Stage.Player(new Vector3(3f, 0f, -4f));
        var hostage = Hostage();
        var taker = Taker(new Vector3(0f, 0f, 0f), hostage);
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        // LevelStarted gathers the takers whose aim data names this hostage; the list is needed
        // later to decide when to cheer.
        Assert.Equal([taker], hostage.m_Enemies);

        // The player's shot starts two units to the side and runs to the hostage at a slant,
        // passing about 1.8 units from the taker at the origin, so the single blow can only be the
        // hostage's.
        if (i_ByHostageTaker) taker.startAI(player);
        else Shoot(player, new Vector3(-2f, 1.2f, 0f), s_HostageAt + new Vector3(0f, 1f, 0f));
        m_Stage.Host.RunUntil(() => hostage.IsDie, 3f);

        Assert.True(hostage.IsDie);
        var blow = Assert.Single(m_Stage.Damages);
        Assert.Same(i_ByHostageTaker ? taker : player, blow.Data.Character);
        Assert.False(player.IsDie);
        Assert.Equal(GameManager.eFailReason.HostageDied, m_Stage.Game.FailReason);
        Assert.Equal(GameManager.eExtraGameState.GameOver, m_Stage.Game.ExtraGameState);
        Assert.Equal(1, m_Stage.FailedNoContinue);
        // the final failure is not the continue offer
        Assert.NotEqual(eGameState.GamePreOver, m_Stage.Game.GameState);
    }

    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(1.55f, false)]
    public void Only_a_shot_at_the_kneeling_hostage_hits_it_one_over_its_head_flies_on(float i_Height, bool i_Hit)
    {
        var player = m_Stage.Player(new Vector3(0f, 0f, -4f));
        var hostage = Hostage();
        m_Stage.Host.RunFor(0.5f);
        // The shot starts and ends at the same height, so it crosses the hostage at z = 4 at
        // exactly the height given: 1.1 hits, 1.55 passes over.
        Shoot(player, new Vector3(0f, i_Height, 0f), new Vector3(0f, i_Height, 10f));
        m_Stage.Host.RunFor(1f);
        Assert.Equal(i_Hit, hostage.IsDie);
    }

    [Fact]
    public void The_countdown_fills_the_ring_then_fires_once_pauses_and_counts_again()
    {
        var hostage = Hostage();
        // Extra health keeps the hostage alive through several shots; its death would end the
        // level and the cycle with it.
        hostage.StartHealth = 100;
        var taker = Taker(Vector3.Zero, hostage, i_DelayToShoot: 1f);
        taker.m_AimData.DelayToNextShoot = 0.5f;
        m_Stage.Host.Step(3);
        var ring = taker.m_CharacterAimProgress!;
        Assert.False(ring.m_Root!.SceneObject.ActiveSelf);

        // No player is needed here, because a taker with a hostage set takes that hostage as its
        // victim.
        taker.startAI(null!);
        Assert.Same(hostage, taker.m_Victim);
        Assert.True(ring.m_Root.SceneObject.ActiveSelf);
        m_Stage.Host.RunFor(0.5f);
        // Half of the 1 s countdown has passed, so the ring should be about half full.
        Assert.InRange(ring.m_Renderer!.Fill, 0.4f, 0.6f);
        Assert.Empty(m_Stage.Damages);

        m_Stage.Host.RunFor(0.9f);
        Assert.Single(m_Stage.Damages);
        // one shot per cycle of aim (1 s) and pause (0.5 s)
        m_Stage.Host.RunFor(3f);
        // Shots fall at about 1, 2.5 and 4 s. The test stands at 4.4 s here, so three have been
        // fired and the fourth, at 5.5 s, is still to come.
        Assert.Equal(3, m_Stage.Damages.Count);
        Assert.All(m_Stage.Damages, d => Assert.Same(hostage, d.Victim));
    }

    [Fact]
    public void Killing_every_hostage_taker_makes_the_hostage_cheer_at_that_death_and_each_later_one()
    {
        var hostage = Hostage();
        var first = Taker(new Vector3(-1.5f, 0f, 0f), hostage);
        var second = Taker(new Vector3(1.5f, 0f, 0f), hostage);
        // This taker names no hostage, so it is left out of m_Enemies and the count below is 2,
        // not 3.
        var bystander = Taker(new Vector3(6f, 0f, 0f), null);
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        Assert.Equal(2, hostage.m_Enemies.Count);
        var animator = hostage.m_Animator!;

        first.Die(new CharacterBase.DamageData());
        // One of the two takers still lives, so the first death must not set the trigger.
        Assert.False(animator.GetTrigger(CharacterHostage.k_HappyTrigger));
        second.Die(new CharacterBase.DamageData());
        Assert.True(animator.GetTrigger(CharacterHostage.k_HappyTrigger));
        // the last kill may slow the game down, so the cheer is given time rather than a fixed number of frames
        m_Stage.Host.RunUntil(() => animator.CurrentStateName() == "Cheer", 5f);
        Assert.Equal("Cheer", animator.CurrentStateName());

        // Cleared by hand so that the next check sees a new trigger. The bystander was never one
        // of this hostage's takers, yet its death sets it again because none of them is left
        // alive.
        animator.ResetTrigger(CharacterHostage.k_HappyTrigger);
        bystander.Die(new CharacterBase.DamageData());
        Assert.True(animator.GetTrigger(CharacterHostage.k_HappyTrigger));
        Assert.False(hostage.IsDie);
    }

    [Fact]
    public void A_hostage_without_hostage_takers_cheers_at_the_first_death()
    {
        var hostage = Hostage();
        var other = Taker(new Vector3(6f, 0f, 0f), null);
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        Assert.Equal("Fear", hostage.m_Animator!.CurrentStateName());
        // With no takers to wait for, the condition for cheering already holds, so the death of an
        // unrelated character is enough.
        other.Die(new CharacterBase.DamageData());
        Assert.True(hostage.m_Animator.GetTrigger(CharacterHostage.k_HappyTrigger));
    }

    /// <summary>
    /// A range with equal ends demands the exact value: 2.5 stays 2.5, and 0 is a real setting, not
    /// a missing one. Only -1 is replaced, by a value from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f, 2.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 3f, 4f)]
    public void A_countdown_set_in_the_level_is_kept_and_a_negative_one_is_drawn_from_the_configuration(float i_Set, float i_Min, float i_Max)
    {
        var taker = Taker(Vector3.Zero, Hostage(), i_Set);
        m_Stage.Host.Step(3);
        var configured = QX.Game.Data.GameConfig.Instance!.CharactersData.ShooterHostage.DelayToShoot;
        // Ties the 3 and 4 in the case above to the configuration, so a change there fails here
        // with a clear cause.
        Assert.Equal((3f, 4f), (configured.Min, configured.Max));
        taker.startAI(null!);
        Assert.InRange(taker.m_AimData.DelayToShoot, i_Min, i_Max);
    }

    [Fact]
    public void Without_a_hostage_it_aims_at_the_player_and_after_a_continue_at_the_new_player()
    {
        // With a health of 1, the first hit kills the player and brings on the continue.
        var player = m_Stage.Player(new Vector3(0f, 0f, 5f), i_Health: 1);
        var taker = Taker(Vector3.Zero, null, i_DelayToShoot: 0.8f);
        var point = m_Stage.Point(Vector3.Zero, taker);
        m_Stage.Host.Step(3);
        m_Stage.Game.LevelStarted();
        // Arriving at the point that lists the taker starts its attack, so startAI is not called
        // here.
        player.ArriveAt(point);
        Assert.Same(player, taker.m_Victim);
        m_Stage.Host.RunUntil(() => player.IsDie, 3f);
        Assert.True(player.IsDie);
        Assert.Null(taker.m_Victim);
        int bullets = m_Stage.Scene.FindObjectsOfType<BulletCharacter>(true).Count;
        m_Stage.Host.RunFor(2f);
        // Inactive bullets are counted too. An unchanged number over 2 s, well beyond the 0.8 s
        // delay, shows that the taker stopped firing once its victim was dead.
        Assert.Equal(bullets, m_Stage.Scene.FindObjectsOfType<BulletCharacter>(true).Count);

        var next = m_Stage.Player(new Vector3(1f, 0f, 5f));
        m_Stage.Game.LevelContinue();
        // The continue writes the new player into the aim data and starts the countdown again from
        // 0, while the delay of 0.8 s set for this taker stays.
        Assert.Same(next, taker.m_AimData.Hostage);
        Assert.Same(next, taker.m_Victim);
        Assert.Equal(0f, taker.m_AimData.DelayToShootNow);
        Assert.Equal(0.8f, taker.m_AimData.DelayToShoot);
        m_Stage.Host.RunUntil(() => next.Health < 4, 3f);
        Assert.Equal(3, next.Health);
    }

    [Fact]
    public void A_hostage_taker_shot_dead_goes_with_its_ring_and_fires_no_more()
    {
        var hostage = Hostage();
        // The countdown of 1.5 s leaves time for the player's shot, fired after about 0.3 s, to
        // land first.
        var taker = Taker(Vector3.Zero, hostage, i_DelayToShoot: 1.5f);
        var player = m_Stage.Player(new Vector3(0f, 0f, -5f));
        m_Stage.Host.Step(3);
        taker.startAI(player);
        m_Stage.Host.RunFor(0.3f);
        Shoot(player, new Vector3(0f, 1.2f, -2f), new Vector3(0f, 1.2f, 0f));
        m_Stage.Host.RunUntil(() => taker.IsDie, 2f);
        Assert.True(taker.IsDie);
        Assert.False(taker.m_CharacterAimProgress!.SceneObject.ActiveInHierarchy);
        m_Stage.Host.RunFor(2f);
        Assert.False(hostage.IsDie);
        // The 2 s run outlasts the countdown, so the one blow on record is the shot that killed
        // the taker.
        Assert.Single(m_Stage.Damages);
    }

    [Fact]
    public void Hostages_rarely_repeat_the_last_look()
    {
        // The last index drawn is static and outlives a single SkinsData, so it is reset to keep
        // earlier draws from affecting this test.
        CharacterHostage.SkinsData.s_LastRandomText = -1;
        var data = new CharacterHostage.SkinsData { m_Skins = ["A", "B", "C"] };
        string last = data.GetNewSkinName();
        int repeats = 0;
        for (int i = 0; i < 200; i++)
        {
            string next = data.GetNewSkinName();
            if (next == last) repeats++;
            last = next;
        }
        // a repeat needs five draws in a row on the last index: (1/3)^5 of the time
        Assert.InRange(repeats, 0, 6);
        // An empty skin list gives an empty name instead of failing on a draw from nothing.
        Assert.Equal("", new CharacterHostage.SkinsData().GetNewSkinName());
        Assert.Contains(CharacterSkins.k_Hostage, CharacterHostage.SkinNames);
    }
}
