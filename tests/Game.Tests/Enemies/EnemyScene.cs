using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Enemies;

/// <summary>The player as the enemies meet it: it arrives at stops and can be hit only while the test lets it (aiming).</summary>
internal sealed class TestPlayer : CharacterPlayer
{
    public bool m_CanGetHit = true;

    public override bool IsCanGetHit => m_CanGetHit;

    // the health the test gave it wins over the level's start health
    protected override void Start()
    {
        int health = StartHealth;
        base.Start();
        StartHealth = health;
    }

    /// <summary>The run has ended in cover at <paramref name="i_PathPoint"/>.</summary>
    public void Arrive(PathPoint i_PathPoint) => raiseMoveToControllPointCompleted(i_PathPoint);
}

/// <summary>
/// A small headless arena: the game's layers, the shipped character skins, a configuration whose enemy rhythm the test
/// sets, a player at the origin facing +Z and the real enemy templates placed ahead of it facing back. Every hook
/// failure and every logged error is kept, and a test ends with none.
/// </summary>
internal sealed class EnemyScene : IDisposable
{
    private readonly Action<LogLevel, string> m_LogSink;

    public EnemyScene()
    {
        Host = new GameHost(new GameHostOptions { Seed = 11 });
        GameScene.DefineLayers();
        CharacterSkins.Install();
        Config = new GameConfig();
        GameConfig.SetInstance(Config);
        m_LogSink = (level, message) => { if (level >= LogLevel.Error) Errors.Add(message); };
        Log.AddSink(m_LogSink, ignoresSwitch: true);
        Scene.HookFailed += (c, hook, ex) => Errors.Add($"{c} {hook}: {ex}");
        CharacterBase.DamageListeners += (d, v, n) => Damages.Add((d, v, n));
        WeaponBase.ShootListeners += (w, c, b) => Shots.Add((c, b));
        Host.Launch();
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public GameConfig Config { get; }
    public CharacterShooterEnemy.CharacterShooterEnemyData ShooterData => Config.CharactersData.ShooterEnemy;
    public CharacterBossSimpleShoot.CharacterBossSimpleShootData BossData => Config.CharactersData.SimpleBoss;
    public List<string> Errors { get; } = [];
    public List<(CharacterBase.DamageData Data, CharacterBase Victim, int Damage)> Damages { get; } = [];
    public List<(CharacterBase? Shooter, BulletCharacter Bullet)> Shots { get; } = [];

    public TestPlayer Player(Vector3? i_At = null, int i_Health = 100)
    {
        var o = new SceneObject(Scene, "Player");
        o.Transform.Position = i_At ?? Vector3.Zero;
        var player = o.AddComponent<TestPlayer>();
        CharacterParts.HitCapsule(player);
        player.StartHealth = i_Health;
        return player;
    }

    /// <summary>A shooter enemy from its template at <paramref name="i_At"/>, facing −Z (towards the player).</summary>
    public CharacterShooterEnemy Shooter(Vector3 i_At) =>
        ShooterEnemyTemplate.Template.Instantiate<CharacterShooterEnemy>(Scene, null, i_At, Rotation.Euler(0f, 180f, 0f));

    public CharacterBossSimpleShoot Boss(Vector3 i_At, int i_StartHealth = -1)
    {
        var boss = BossTemplate.Template.Instantiate<CharacterBossSimpleShoot>(Scene, null, i_At, Rotation.Euler(0f, 180f, 0f));
        boss.m_StartHealth = i_StartHealth;
        return boss;
    }

    /// <summary>A stop listing <paramref name="i_Enemies"/>.</summary>
    public PathPoint Stop(string i_Name, params CharacterBase[] i_Enemies)
    {
        var point = new SceneObject(Scene, i_Name).AddComponent<PathPoint>();
        point.m_Enemies = i_Enemies;
        return point;
    }

    /// <summary>A cover wall facing the player, its cover side towards the enemy.</summary>
    public Wall Wall(Vector3 i_At)
    {
        var o = new SceneObject(Scene, "Wall");
        o.Transform.Position = i_At;
        var wall = o.AddComponent<Wall>();
        var size = o.CreateChild("Size");
        size.Transform.LocalScale = new Vector3(2f, 1f, 0.4f);
        wall.m_Size = size.Transform;
        return wall;
    }

    /// <summary>The player at the origin and a shooter enemy 10 m ahead (behind a wall if asked), woken at their stop.</summary>
    public (TestPlayer Player, CharacterShooterEnemy Enemy) AwakeShooter(bool i_CanGetHit = true, bool i_Wall = false)
    {
        var player = Player();
        player.m_CanGetHit = i_CanGetHit;
        var enemy = Shooter(new Vector3(0f, 0f, 10f));
        if (i_Wall) enemy.m_WallCover = Wall(new Vector3(0f, 0f, 9.3f));
        Host.Step(3);
        player.Arrive(Stop("zone", enemy));
        return (player, enemy);
    }

    /// <summary>Every range of the shooter enemies' rhythm fixed to one value.</summary>
    public void FixShooterRhythm(float i_Sweep = 1.5f, float i_AimAngle = 20f, float i_DelayToShoot = 0.4f, float i_DelayToCover = 30f, float i_CoverTime = 30f)
    {
        ShooterData.AimAngleTime = new RangeValue(i_Sweep);
        ShooterData.AimAngle = i_AimAngle;
        ShooterData.DelayToShoot = new RangeValue(i_DelayToShoot);
        ShooterData.DelayToCover = new RangeValue(i_DelayToCover);
        ShooterData.CoverTime = new RangeValue(i_CoverTime);
    }

    public List<BulletCharacter> ShotsBy(CharacterBase i_Shooter) => [.. Shots.Where(s => s.Shooter == i_Shooter).Select(s => s.Bullet)];

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(m_LogSink);
        GameConfig.SetInstance(null);
    }
}

/// <summary>A test on its own arena, which must end without a failed hook or a logged error.</summary>
public abstract class EnemyTest : IDisposable
{
    private protected EnemyScene m_Scene { get; } = new();

    public void Dispose()
    {
        var errors = m_Scene.Errors.ToList();
        m_Scene.Dispose();
        Assert.Empty(errors);
    }
}
