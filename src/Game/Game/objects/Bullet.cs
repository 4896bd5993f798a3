using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Game.Objects;

/// <summary>
/// A physical projectile: flies straight at its speed, and the first suitable thing it touches decides the outcome.
/// Characters of its own side, dead ones and those that cannot be hit right now are passed through; ground stops it,
/// except in its first frame, so a bullet born inside cover is not stopped by that cover.
/// </summary>
public class Bullet : Component, IPoolReuse
{
    public const float k_LifeTime = 4f;
    /// <summary>How far the reported hit is pulled back from the victim's position, against the flight.</summary>
    private const float k_HitPullBack = 0.7f;
    /// <summary>How far back along the flight the stop point on the ground is looked for.</summary>
    private const float k_GroundPullBack = 0.55f;
    private const int k_FramesBeforeGround = 2;

    /// <summary>Plays the hit sound of a shot that landed (the sound manager installs it).</summary>
    public static Action PlayHitSound = static () => { };

    static Bullet() => StaticState.Register(static () => PlayHitSound = static () => { });

    public SceneObject? Projectile;
    public SceneObject? Impact;
    public SceneObject? Muzzle;
    public float m_Velocity = 40f;
    public CharacterBase.eTypeCharacter m_CharacterType;
    public int m_Damage = 1;
    public bool m_IsWork = true;
    public bool m_AutoDestroy = true;
    public PhysicsBody? m_Body;
    public int m_FrameCount;
    private float m_TemplateVelocity;

    /// <summary>The record this bullet hands to a target it hits (it names the bullet only), made with the bullet.</summary>
    internal readonly TargetBase.DamageData TargetDamageRecord;

    public Bullet() => TargetDamageRecord = new TargetBase.DamageData(this);

    public int Damage => m_Damage;

    public virtual bool SoundHitWork => false;

    /// <summary>Arms the bullet: side and damage; a speed of 0 or less keeps the template's.</summary>
    public void Init(CharacterBase.eTypeCharacter i_CharacterType, int i_Damage, float i_Velocity)
    {
        m_CharacterType = i_CharacterType;
        m_Damage = i_Damage;
        if (i_Velocity > 0f) m_Velocity = i_Velocity;
    }

    /// <summary>The character named as the dealer of this bullet's hits; none for an anonymous bullet.</summary>
    protected virtual CharacterBase? getDamageDealer() => null;

    protected override void Awake()
    {
        base.Awake();
        m_TemplateVelocity = m_Velocity;
        // what a bullet can hit lives on the game's layers (characters' capsules, ground, targets); the default layer
        // holds only what it passes through (skin bones, coins, debris, blast volumes), so it is not even looked at
        foreach (var collider in SceneObject.GetComponents<Collider>()) collider.ExcludeLayers |= 1 << Layers.Default;
    }

    protected override void Start()
    {
        base.Start();
        arm();
    }

    /// <summary>
    /// A pooled bullet is free again once its flash and sparks have played out and come home. One whose flash or sparks
    /// went with a level that was removed can never be whole again: it goes too, and the pool builds a fresh one.
    /// </summary>
    public bool ReadyForReuse
    {
        get
        {
            if (isLost(Muzzle) || isLost(Impact))
            {
                if (SceneObject.IsAlive() && !SceneObject.IsDestroyQueued) SceneObject.Destroy();
                return false;
            }
            return isHome(Muzzle) && isHome(Impact);
        }
    }

    private static bool isLost(SceneObject? i_Part) => i_Part is not null && (!i_Part.IsAlive() || i_Part.IsDestroyQueued);

    /// <summary>A pooled bullet fired again starts as a fresh one: working, its first frame, the template's speed.</summary>
    public virtual void OnReuse()
    {
        m_IsWork = true;
        m_FrameCount = 0;
        m_Velocity = m_TemplateVelocity;
        arm();
    }

    private bool isHome(SceneObject? i_Part) => !i_Part.IsAlive() || (!i_Part.ActiveSelf && i_Part.Transform.Parent == Transform);

    private void arm()
    {
        // the flash stays where the shot was fired
        if (Muzzle.IsAlive())
        {
            Muzzle.Transform.SetParent(LevelSpawner.Root, true);
            Muzzle.Transform.SetPositionAndRotation(Transform.Position, Transform.WorldRotation);
            Muzzle.SetActive(true);
        }
        // a countdown that runs on after the bullet is switched off and through a reset's tween kill: the scene's for
        // a bullet of its own, the pool's for a pooled one (which goes back to the pool rather than being destroyed)
        if (m_AutoDestroy) TemplatePool.ReleaseAfter(SceneObject, k_LifeTime);
    }

    protected override void FixedUpdate()
    {
        // the kinematic body follows its transform through the step, swept, so fast bullets meet thin colliders
        Transform.Position += Transform.Forward * (m_Velocity * Time.FixedDeltaTime);
    }

    protected override void Update() => m_FrameCount++;

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!m_IsWork) return;
        var victim = HittableCharacter(other);
        if (victim is not null)
        {
            HitCharacter(victim);
            return;
        }
        if (other.CompareTag(SceneNames.TagGround) && m_FrameCount >= k_FramesBeforeGround)
        {
            m_IsWork = false;
            Vector3 forward = Transform.Forward;
            Transform.Position = other.ClosestPoint(Transform.Position - forward * k_GroundPullBack);
            Explosion();
        }
    }

    /// <summary>The living character of another side that can be hit now, whose body the collider belongs to.</summary>
    private CharacterBase? HittableCharacter(Collider i_Other)
    {
        var body = i_Other.AttachedBody;
        if (body is null || !body.CompareTag(SceneNames.TagCharacter)) return null;
        var character = body.GetComponent<CharacterBase>();
        if (character is null || character.IsDie || character.TypeCharacter == m_CharacterType || !character.IsCanGetHit) return null;
        return character;
    }

    private void HitCharacter(CharacterBase i_Victim)
    {
        m_IsWork = false;
        Vector3 forward = Transform.Forward;
        Vector3 position = Transform.Position;
        Vector3 victim = i_Victim.Transform.Position;
        var hitPosition = new Vector3(victim.X - forward.X * k_HitPullBack, position.Y, victim.Z - forward.Z * k_HitPullBack);
        // strictly above the head marker: a shot exactly at its height is a body shot
        bool headshot = i_Victim.Skin.IsAlive() && position.Y > i_Victim.Skin.HeadShotPositionMin;
        i_Victim.Damage(hitPosition, forward, BulletDamageRecords.For(getDamageDealer(), headshot), m_Damage);
        Explosion();
    }

    /// <summary>Ends the bullet: the impact stays in the level, the bullet switches off.</summary>
    public virtual void Explosion()
    {
        if (SoundHitWork) PlayHitSound();
        if (Impact.IsAlive())
        {
            Impact.Transform.SetParent(LevelSpawner.Root, true);
            Impact.SetActive(true);
        }
        SceneObject.SetActive(false);
        // a pooled bullet is parked at once, where it stopped; a bullet of its own waits for its countdown
        if (GetComponent<PooledObject>() is not null) TemplatePool.Release(SceneObject);
    }
}

/// <summary>A bullet that names its shooter in the damage it deals.</summary>
public class BulletCharacter : Bullet
{
    public CharacterBase? m_CharacterKiller;

    public override bool SoundHitWork => m_CharacterKiller.IsAlive() && m_CharacterKiller.IsMainPlayer;

    /// <summary>Arms the bullet for <paramref name="i_CharacterKiller"/>'s side; a speed of 0 or less keeps the template's.</summary>
    public virtual void Init(CharacterBase? i_CharacterKiller, int i_Damage, float i_Velocity)
    {
        m_CharacterKiller = i_CharacterKiller;
        Init(i_CharacterKiller?.TypeCharacter ?? CharacterBase.eTypeCharacter.Enemy, i_Damage, i_Velocity);
    }

    protected override CharacterBase? getDamageDealer() => m_CharacterKiller;
}

/// <summary>
/// The records bullets hand to their victims: each dealer's are made with it, and a bullet with no dealer hands out
/// shared ones. A record's dealer and headshot never change once made, so a listener that keeps one still reads the
/// blow it was given, and a hit in the middle of a fight allocates nothing.
/// </summary>
internal static class BulletDamageRecords
{
    private static CharacterBase.DamageData[] s_Anonymous = make();

    static BulletDamageRecords() => StaticState.Register(static () => s_Anonymous = make());

    public static CharacterBase.DamageData For(CharacterBase? i_Dealer, bool i_IsHeadshot) =>
        (i_Dealer?.BulletDamageRecords ?? s_Anonymous)[i_IsHeadshot ? 1 : 0];

    private static CharacterBase.DamageData[] make() =>
        [new CharacterBase.DamageData(null), new CharacterBase.DamageData(null) { IsHeadshot = true }];
}
