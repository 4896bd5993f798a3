using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Bench;

/// <summary>The enemies' victim: a player-side character that lives for ever; open to a hit, or hidden so the enemies only sweep.</summary>
public sealed class CombatVictim : CharacterPlayer
{
    public bool m_CanGetHit = true;

    public override bool IsCanGetHit => m_CanGetHit;
}

/// <summary>
/// A busy fight, headless: a ground and a back wall, 8 shooter enemies from their real template woken against a victim
/// that never dies (so they keep aiming, locking on and firing real bullets), and 2 more that are shot dead at the
/// start, their ragdolls blown by the death blast and kept falling by a lift every <see cref="LiftEvery"/> frames.
/// Without firing, the victim cannot be hit: the enemies sweep their lasers and never lock on, so nothing is made or
/// destroyed and the frame's own cost and allocation show alone.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public const int EnemyCount = 8;
    public const int RagdollCount = 2;
    /// <summary>Frames between two lifts of the ragdolls; a lift at 5 m/s keeps them about a second in the air.</summary>
    public const int LiftEvery = 60;
    public static readonly Vector3 LiftVelocity = new(0f, 5f, 0f);
    public const float EnemyDistance = 10f;

    private int _frame;

    public CombatFixture(bool firing)
    {
        Log.Enabled = false;
        Host = new GameHost(new GameHostOptions { Seed = 11 });
        GameScene.DefineLayers();
        CharacterSkins.Install();
        var config = new GameConfig();
        var shooter = config.CharactersData.ShooterEnemy;
        // a fast rhythm and no ducking: every enemy keeps firing for the whole run
        shooter.DelayToShoot = new RangeValue(0.4f);
        shooter.DelayToCover = new RangeValue(1e6f);
        GameConfig.SetInstance(config);

        var scene = Host.Scene;
        // the level root the dead leave their ragdolls under; its spawner is off, so no level is built
        var root = new SceneObject(scene, "LevelRoot");
        root.AddComponent<LevelSpawner>().Enabled = false;
        Solid(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        // behind the victim: a missed bullet ends on it
        Solid(scene, "BackWall", new Vector3(0f, 3f, -4f), new Vector3(30f, 6f, 0.5f));

        var victimObject = new SceneObject(scene, "Victim");
        Victim = victimObject.AddComponent<CombatVictim>();
        HitCapsule(Victim);
        Victim.m_CanGetHit = firing;

        for (int i = 0; i < EnemyCount; i++)
            Enemies.Add(Shooter(scene, new Vector3(-7f + i * 2f, 0f, EnemyDistance)));
        var doomed = new List<CharacterShooterEnemy>();
        for (int i = 0; i < RagdollCount; i++)
            doomed.Add(Shooter(scene, new Vector3(i == 0 ? -5f : 5f, 0f, 4f)));

        Host.Launch();
        Host.Step(3);
        // a player takes its level's start health when it starts: give the victim its endless health again after that
        Victim.StartHealth = 1_000_000_000;
        foreach (var e in Enemies) e.startAI(Victim);
        foreach (var d in doomed)
        {
            Ragdolls.Add(d.Skin!.Ragdoll!);
            // shot in the chest from the victim's side
            Vector3 hit = d.Transform.Position + new Vector3(0f, 1.2f, -0.3f);
            d.Damage(hit, Vector3.UnitZ, new CharacterBase.DamageData(), 1000);
        }
    }

    public GameHost Host { get; }
    public CombatVictim Victim { get; }
    public List<CharacterShooterEnemy> Enemies { get; } = [];
    public List<Ragdoll> Ragdolls { get; } = [];

    /// <summary>One frame; every <see cref="LiftEvery"/> frames, first the ragdolls are thrown up again.</summary>
    public void Frame()
    {
        if (++_frame % LiftEvery == 0) Lift();
        Host.Step();
    }

    private void Lift()
    {
        foreach (var r in Ragdolls)
            foreach (var b in r.m_Bodies)
            {
                b.WakeUp();
                b.Velocity = LiftVelocity;
            }
    }

    private static void Solid(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(scene, name) { Tag = "Ground" };
        o.Layer = Layers.NameToLayer("Ground");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The capsule bullets and aim rays find, as every character template gives it.</summary>
    private static void HitCapsule(CharacterBase character)
    {
        var o = character.SceneObject;
        o.Tag = "Character";
        o.Layer = Layers.NameToLayer("Character");
        var body = o.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        body.UseGravity = false;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Y;
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        character.m_Body = body;
    }

    private static CharacterShooterEnemy Shooter(Scene scene, Vector3 at) =>
        ShooterEnemyTemplate.Template.Instantiate<CharacterShooterEnemy>(scene, null, at, Rotation.Euler(0f, 180f, 0f));

    /// <summary>The ragdolls' highest part now.</summary>
    public float RagdollTop => Ragdolls.SelectMany(r => r.m_Bodies).Max(b => b.Transform.Position.Y);

    /// <summary>Fails when the fight does not run as described: the victim alive, and bullets in flight when firing.</summary>
    public void Check(bool firing, double averageBullets)
    {
        if (Victim.IsDie || !Victim.SceneObject.ActiveInHierarchy) throw new InvalidOperationException("the victim died: the enemies stopped aiming at it");
        if (firing && averageBullets < 1) throw new InvalidOperationException($"the firing fight had {averageBullets:F2} bullets in flight on average");
        if (!firing && averageBullets > 0) throw new InvalidOperationException("the fight without firing fired");
    }

    /// <summary>Bullets alive in the scene now.</summary>
    public int BulletsInFlight()
    {
        int n = 0;
        foreach (var rb in Host.Scene.Physics.JitterWorld.RigidBodies)
            if (IsBullet(rb)) n++;
        return n;
    }

    public static bool IsBullet(Jitter2.Dynamics.RigidBody rb) => rb.Tag is PhysicsBody { SceneObject.Tag: "Bullet" };

    public void Dispose()
    {
        Host.Dispose();
        GameConfig.SetInstance(null);
    }
}
