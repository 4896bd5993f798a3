/*
 * Puts opponents through the level's own events and through set-ups that lack parts. The first
 * class runs the full game frame with a spawned level and calls level started, failed and continue
 * on it; the second uses the small arena of EnemyTest. Characters are created first, the host is
 * stepped so that they start up, and only then does an arrival, a blow or a level event reach
 * them. Errors gather in a list during the run and are asserted empty on Dispose, so a test can
 * still fail after its body has passed.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using State = QX.Game.Characters.CharacterShooterEnemy.eState;

namespace QX.Game.Tests.Enemies;

/// <summary>Opponents in the real scene, through the state machine's level failure and continue.</summary>
public sealed class EnemyLevelTests : IDisposable
{
    private readonly FrameHost m_Frame;
    private readonly List<string> m_Errors = [];
    private readonly Action<LogLevel, string> m_Sink;

    public EnemyLevelTests()
    {
        // The sink is added before the frame is built, and the hook handler goes in before launch,
        // so errors raised while the level loads count too. The level object appears only some
        // time after launch, hence the wait of up to 5 seconds and two more steps.
        m_Sink = (level, message) => { if (level >= LogLevel.Error) m_Errors.Add(message); };
        Log.AddSink(m_Sink, ignoresSwitch: true);
        m_Frame = new FrameHost(beforeLaunch: scene => scene.HookFailed += (c, hook, ex) => m_Errors.Add($"{c} {hook}: {ex}"));
        Assert.True(m_Frame.Host.RunUntil(() => LevelSpawner.Instance.LevelObject is not null, 5f));
        m_Frame.Host.Step(2);
    }

    public void Dispose()
    {
        // The frame is disposed while the sink still listens, so errors logged during teardown are
        // counted. The assertion comes last because a failure there would otherwise leave the
        // static Log with this sink attached for later tests.
        m_Frame.Dispose();
        Log.RemoveSink(m_Sink);
        Log.Enabled = true;
        Assert.Empty(m_Errors);
    }

    /// <summary>
    /// Non-null only once a level has spawned, which the constructor waits for.
    /// </summary>
    private Transform Root => LevelSpawner.Root!;

    private TestPlayer Player(Vector3 i_At)
    {
        var o = new SceneObject(m_Frame.Scene, "Player", Root);
        o.Transform.Position = i_At;
        var player = o.AddComponent<TestPlayer>();
        CharacterParts.HitCapsule(player);
        player.StartHealth = 50;
        // A player that cannot be hit keeps a shooter sweeping instead of locking on. The 50
        // health survives start-up because TestPlayer.Start puts it back after the base has run.
        player.m_CanGetHit = false;
        return player;
    }

    [Fact]
    public void A_failed_level_lowers_the_bosss_gun_and_a_continue_turns_it_on_the_new_player()
    {
        // the level's own player is not part of this fight
        foreach (var other in m_Frame.Scene.FindObjectsOfType<CharacterPlayer>()) other.SceneObject.SetActive(false);
        var player = Player(new Vector3(30f, 0f, 0f));
        var boss = BossTemplate.Template.Instantiate<CharacterBossSimpleShoot>(m_Frame.Scene, Root, new Vector3(30f, 0f, 12f), Rotation.Euler(0f, 180f, 0f));
        var shooter = ShooterEnemyTemplate.Template.Instantiate<CharacterShooterEnemy>(m_Frame.Scene, Root, new Vector3(33f, 0f, 12f), Rotation.Euler(0f, 180f, 0f));
        m_Frame.Host.Step(3);
        m_Frame.Game.LevelStarted();
        var zone = new SceneObject(m_Frame.Scene, "zone", Root).AddComponent<PathPoint>();
        zone.m_Enemies = [boss, shooter];
        player.Arrive(zone);
        // The aim weight blends in over time, so it is read after a second and not straight after
        // the arrival.
        m_Frame.Host.RunFor(1f);
        Assert.Equal(1f, boss.m_AimIKData.AimIK!.Solver.IKPositionWeight);

        player.Die(new CharacterBase.DamageData());
        m_Frame.Game.LevelFailed();
        m_Frame.Host.RunFor(0.3f);
        Assert.Equal(0f, boss.m_AimIKData.AimIK.Solver.IKPositionWeight);
        Assert.False(boss.m_Animator!.GetBool("Aim"));
        Assert.False(boss.m_Weapon!.WeaponAimRay!.SceneObject.ActiveSelf);
        // shooter enemies keep sweeping
        Assert.Equal(State.AimFind, shooter.State);
        Assert.True(shooter.m_AimMoveTween is { IsActive: true });

        // The new player stands 2 m to the side of the old one (x 28 against 30), so the aim point
        // check at the end cannot pass on the old position.
        var revived = Player(new Vector3(28f, 0f, 0f));
        m_Frame.Host.Step(1);
        m_Frame.Game.LevelContinue();
        // No step lies between the continue and these three checks: victim, Aim flag and laser
        // must change within the call itself. Only the aim weight is given time, 0.7 s.
        Assert.Same(revived, boss.m_Victim);
        Assert.True(boss.m_Animator.GetBool("Aim"));
        Assert.True(boss.m_Weapon.WeaponAimRay.SceneObject.ActiveSelf);
        m_Frame.Host.RunFor(0.7f);
        Assert.Equal(1f, boss.m_AimIKData.AimIK.Solver.IKPositionWeight);
        Assert.Equal(CharacterShooterEnemyBase.AimPointOf(revived), boss.m_AimIKData.Target!.Position);
    }

    [Fact]
    public void A_sleeping_boss_ignores_a_continue()
    {
        // This boss is listed at no stop and nobody arrives, so it is still asleep when the level
        // fails and continues.
        var boss = BossTemplate.Template.Instantiate<CharacterBossSimpleShoot>(m_Frame.Scene, Root, new Vector3(30f, 0f, 12f), Rotation.Euler(0f, 180f, 0f));
        Player(new Vector3(30f, 0f, 0f));
        m_Frame.Host.Step(3);
        m_Frame.Game.LevelStarted();
        m_Frame.Game.LevelFailed();
        m_Frame.Game.LevelContinue();
        Assert.False(boss.IsAI);
        Assert.Null(boss.m_Victim);
    }

    [Fact]
    public void The_levels_own_opponents_wake_and_fight_at_every_stop_without_failing()
    {
        var level = LevelSpawner.Instance.LevelObject!;
        var player = Player(new Vector3(0f, 0f, 0f));
        // The player can be hit here, so the opponents may lock on and fire; errors from that
        // fight surface in Dispose.
        player.m_CanGetHit = true;
        m_Frame.Host.Step(2);
        m_Frame.Game.LevelStarted();
        var path = level.Path!;
        for (int i = 0; i < path.PathPointCount; i++)
        {
            var point = path.GetPathPoint(i)!;
            player.Transform.Position = point.Transform.Position;
            player.Arrive(point);
            m_Frame.Host.RunFor(2f);
            // A stop can list other kinds of character, which are passed over. An enemy that has
            // died by now counts as woken.
            foreach (var e in point.m_Enemies.OfType<CharacterShooterEnemyBase>())
                Assert.True(e.IsAI || e.IsDie, $"{e.Name} at stop {i} did not wake");
        }
    }
}

/// <summary>Opponents put together without their optional parts: nothing fails, nothing is logged.</summary>
public sealed class BareEnemyTests : EnemyTest
{
    [Fact]
    public void A_bare_shooter_enemy_with_a_wall_wakes_ducks_and_rises_without_gun_aim_or_capsule()
    {
        m_Scene.FixShooterRhythm(i_DelayToCover: 0.3f, i_CoverTime: 0.3f);
        var player = m_Scene.Player();
        var enemy = new SceneObject(m_Scene.Scene, "bare").AddComponent<CharacterShooterEnemy>();
        enemy.m_WallCover = m_Scene.Wall(new Vector3(0f, 0f, 5f));
        m_Scene.Host.Step(2);
        player.Arrive(m_Scene.Stop("zone", enemy));
        var states = new HashSet<State>();
        // 60 samples of 0.05 s cover 3 s. With 0.3 s until cover and 0.3 s in it, several cycles
        // fit, and each stay is longer than the gap between samples.
        for (int i = 0; i < 60; i++)
        {
            m_Scene.Host.RunFor(0.05f);
            states.Add(enemy.State);
        }
        Assert.Contains(State.Cover, states);
        Assert.Contains(State.AimFind, states);
    }

    [Fact]
    public void A_bare_boss_wakes_when_struck_and_one_without_a_victim_never_fires()
    {
        var player = m_Scene.Player();
        var bare = new SceneObject(m_Scene.Scene, "bareBoss").AddComponent<CharacterBossSimpleShoot>();
        var boss = m_Scene.Boss(new Vector3(0f, 0f, 10f));
        m_Scene.Host.Step(2);
        // No stop is involved: the blow alone wakes the boss.
        bare.Damage(Vector3.Zero, Vector3.UnitZ, new CharacterBase.DamageData(player), 1);
        Assert.True(bare.IsAI);
        boss.startAI(null);
        m_Scene.Host.RunFor(3f);
        Assert.Empty(m_Scene.Shots);
    }

    [Fact]
    public void A_dead_enemy_stops_aiming_and_its_routines_end()
    {
        // With cover changes due about every 0.3 s, several would fall in the 2 s after death, so
        // an unchanged state shows that the routine has ended. The player cannot be hit, so no
        // shot may come before the death either.
        m_Scene.FixShooterRhythm(i_DelayToCover: 0.3f, i_CoverTime: 0.3f);
        var (player, enemy) = m_Scene.AwakeShooter(i_CanGetHit: false, i_Wall: true);
        m_Scene.Host.RunFor(0.5f);
        enemy.Die(new CharacterBase.DamageData(player));
        var state = enemy.State;
        m_Scene.Host.RunFor(2f);
        Assert.Equal(state, enemy.State);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Empty(m_Scene.Shots);
    }
}
