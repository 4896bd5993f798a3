using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Game.Objects;

/// <summary>
/// A shootable level object with a few hit points that breaks apart when they run out. Its trigger collider reacts to
/// bullets of every side; its death is announced class-wide so the level rules can count what is left.
/// </summary>
public class TargetBase : Component
{
    public enum eType
    {
        Tutorial = 0,
        Barrel = 1,
    }

    /// <summary>The blow that hit a target: the bullet, or none when it was set off some other way.</summary>
    public sealed class DamageData
    {
        public Bullet? Bullet;

        public DamageData() { }

        public DamageData(Bullet? i_Bullet) => Bullet = i_Bullet;
    }

    /// <summary>How a target breaks: the debris freed and blown, and the effect left in the level.</summary>
    public sealed class RagdollData
    {
        public PhysicsBody?[] Bodies = [];
        public ExplosionData ExplosionData = new();
        /// <summary>How far behind the bullet the blast centre lies.</summary>
        public float HitDistance;
        public SceneObject? Explosion;
    }

    public delegate void DamageListener(TargetBase i_TargetBase, DamageData i_DamageData, int i_Damage);
    public delegate void DieListener(TargetBase i_TargetBase, DamageData i_DamageData);

    public static event DamageListener DamageListeners = delegate { };
    public static event DieListener DieListeners = delegate { };

    static TargetBase() => StaticState.RegisterClassEvents(typeof(TargetBase));

    /// <summary>A bullet is placed this far back along its flight onto the main collider's surface.</summary>
    private const float k_BulletSurfaceBack = 0.25f;

    public int m_Health = 1;
    public Collider? m_MainCollider;
    public RagdollData m_RagdollData = new();
    public bool m_IsNeedToKill;

    public bool IsNeedToKill => m_IsNeedToKill;
    public bool IsDie => m_Health <= 0;
    public virtual eType Type => eType.Tutorial;

    protected override void Start() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDie || !TryGetBullet(other, out var bullet)) return;

        var forward = bullet.Transform.Forward;
        if (m_MainCollider.IsAlive())
            bullet.Transform.Position = m_MainCollider.ClosestPoint(bullet.Transform.Position - forward * k_BulletSurfaceBack);
        int damage = bullet.Damage;
        m_Health -= damage;
        var record = bullet.TargetDamageRecord;
        record.Bullet = bullet; // a listener may have cleared it on an earlier hit
        bullet.Explosion();
        DamageListeners(this, record, damage);
        if (IsDie) setDie(record, bullet.Transform.Position - forward * m_RagdollData.HitDistance);
    }

    /// <summary>
    /// A live bullet on the collider's body. One that has already ended this step (it hit a character or another
    /// target first, and is switched off) deals nothing more.
    /// </summary>
    internal static bool TryGetBullet(Collider i_Other, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Bullet? o_Bullet)
    {
        o_Bullet = null;
        var body = i_Other.AttachedBody;
        if (body is null || !body.CompareTag(SceneNames.TagBullet)) return false;
        o_Bullet = body.GetComponent<Bullet>();
        return o_Bullet is not null && o_Bullet.SceneObject.ActiveInHierarchy;
    }

    /// <summary>Destruction: the debris are freed and blown from the position, the effect stays, the target goes.</summary>
    protected virtual void setDie(DamageData i_DamageData, Vector3 i_ExplosionPosition)
    {
        m_RagdollData.ExplosionData.Explosion(m_RagdollData.Bodies, i_ExplosionPosition);
        var effect = m_RagdollData.Explosion;
        if (effect.IsAlive())
        {
            effect.Transform.SetParent(LevelSpawner.Root, keepWorldPose: true);
            effect.SetActive(true);
        }
        DieListeners(this, i_DamageData);
        SceneObject.SetActive(false);
    }

    /// <summary>Destroys the target at once as if set off at its own position (level tools and tests).</summary>
    public void Die(DamageData i_DamageData)
    {
        if (IsDie) return;
        m_Health = 0;
        setDie(i_DamageData ?? new DamageData(), Transform.Position);
    }
}
