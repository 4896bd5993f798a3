using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;

namespace QX.Game.Tests.Objects;

public class TestEnemy : CharacterBase;

public sealed class TestHostage : CharacterBase
{
    public override eTypeCharacter TypeCharacter => eTypeCharacter.Neutral;
}

/// <summary>The player as the level rules see it; it can be hit only while it aims.</summary>
public sealed class TestPlayer : CharacterBase
{
    public bool m_IsAiming;
    public override eTypeCharacter TypeCharacter => eTypeCharacter.Player;
    public override bool IsMainPlayer => true;
    public override bool IsCanGetHit => m_IsAiming;
}

/// <summary>
/// A headless world for the level objects: storage, a level root (the spawner's transform, with no level built),
/// the coin credit, and helpers that place characters and fly bullets through real physics.
/// </summary>
public sealed class ObjectWorld : IDisposable
{
    public ObjectWorld(bool i_CreditCoins = true)
    {
        Host.Launch();
        var managers = new SceneObject(Scene, "Managers");
        managers.CreateChild("StorageManager").AddComponent<StorageManager>();
        var spawner = new SceneObject(Scene, "LevelRoot").AddComponent<LevelSpawner>();
        spawner.Enabled = false; // only its root is wanted: no level is built
        Spawner = spawner;
        if (i_CreditCoins) new SceneObject(Scene, "Credit").AddComponent<ImmediateCoinCredit>();
    }

    public GameHost Host { get; } = new();
    public Scene Scene => Host.Scene;
    public LevelSpawner Spawner { get; }
    public Transform Root => LevelSpawner.Root!;

    public void Dispose() => Host.Dispose();

    public T Character<T>(Vector3 i_At, int i_Health = 1, Transform? i_Parent = null) where T : CharacterBase, new()
    {
        var o = new SceneObject(Scene, typeof(T).Name, i_Parent ?? Root) { Tag = "Character" };
        o.Transform.Position = i_At;
        var character = o.AddComponent<T>();
        character.StartHealth = i_Health;
        o.AddComponent<PhysicsBody>().IsKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return character;
    }

    public SceneObject Build(Template i_Template, Vector3 i_At, Transform? i_Parent = null) =>
        i_Template.Instantiate(Scene, i_Parent ?? Root, i_At, Quaternion.Identity);

    /// <summary>A bullet at <paramref name="i_From"/> looking at <paramref name="i_To"/>; it flies only by <see cref="Fly"/>.</summary>
    public BulletCharacter Bullet(Vector3 i_From, Vector3 i_To, CharacterBase? i_Shooter = null,
        CharacterBase.eTypeCharacter i_Side = CharacterBase.eTypeCharacter.Player)
    {
        var o = new SceneObject(Scene, "Bullet", Root) { Tag = "Bullet" };
        o.Transform.SetPositionAndRotation(i_From, Rotation.LookRotation(Vector3.Normalize(i_To - i_From), Vector3.UnitY));
        var bullet = o.AddComponent<BulletCharacter>();
        bullet.Init(i_Shooter, 1, 0f);
        if (i_Shooter is null) bullet.m_CharacterType = i_Side;
        bullet.m_Velocity = 0f; // moved by the test, frame by frame
        bullet.m_AutoDestroy = false;
        var body = o.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        bullet.m_Body = body;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        o.GetComponent<SphereCollider>()!.Radius = 0.08f;
        return bullet;
    }

    /// <summary>Moves the bullet along its forward at 30 m/s until it stops or has gone <paramref name="i_Distance"/>.</summary>
    public void Fly(Bullet i_Bullet, float i_Distance)
    {
        const float k_Step = 0.5f;
        for (float gone = 0f; gone < i_Distance && i_Bullet.SceneObject.ActiveInHierarchy; gone += k_Step)
        {
            i_Bullet.Transform.Position += i_Bullet.Transform.Forward * k_Step;
            Host.Step();
        }
        Host.Step();
    }

    /// <summary>Fires a bullet from <paramref name="i_From"/> at <paramref name="i_To"/> and flies it there and a little beyond.</summary>
    public BulletCharacter Shoot(Vector3 i_From, Vector3 i_To, CharacterBase? i_Shooter = null,
        CharacterBase.eTypeCharacter i_Side = CharacterBase.eTypeCharacter.Player)
    {
        var bullet = Bullet(i_From, i_To, i_Shooter, i_Side);
        Host.Step();
        Fly(bullet, Vector3.Distance(i_From, i_To) + 2f);
        return bullet;
    }
}

/// <summary>Credits picked-up coins at once, standing in for the interface's flying icons where no interface is built.</summary>
public sealed class ImmediateCoinCredit : Component
{
    protected override void OnEnable() => Gem.PickupListeners += pickup;

    protected override void OnDisable() => Gem.PickupListeners -= pickup;

    private static void pickup(Gem i_Gem) => CoinManager.Instance.AddCoin(i_Gem.Count);
}
