using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Extensions;
using QX.Game.Managers;

namespace QX.Game.Objects;

/// <summary>
/// A gun held by a character: fires bullets from the active model's muzzle, shows one of its interchangeable models,
/// carries an optional aim ray, and falls as a loose body when its owner dies.
/// </summary>
public class WeaponBase : Component
{
    public const string k_ShootTrigger = "Shoot";

    /// <summary>What the gun fires.</summary>
    public sealed class BulletData
    {
        /// <summary>A template whose root carries a <see cref="BulletCharacter"/>.</summary>
        public Template? Bullet;
    }

    public delegate void ShootListener(WeaponBase i_Weapon, CharacterBase? i_Character, BulletCharacter i_BulletCharacter);

    /// <summary>Raised after every shot.</summary>
    public static event ShootListener ShootListeners = delegate { };

    static WeaponBase() => StaticState.RegisterClassEvents(typeof(WeaponBase));

    public WeaponSkin[] m_Skins = [];
    public Animator? m_Animator;
    public PhysicsBody? m_BodyRagdoll;
    public RangeValue m_RagdollVelocity = new(2f, 3.5f);
    public WeaponAimRay? m_WeaponAimRay;
    public BulletData m_BulletData = new();

    /// <summary>The models' names, in order.</summary>
    public IReadOnlyList<string> SkinNames
    {
        get
        {
            var names = new string[m_Skins.Length];
            for (int i = 0; i < names.Length; i++) names[i] = m_Skins[i].IsAlive() ? m_Skins[i].Name : "";
            return names;
        }
    }

    public WeaponAimRay? WeaponAimRay => m_WeaponAimRay;

    /// <summary>The first model that is shown; when none is, the first model is switched on. Null without models.</summary>
    public WeaponSkin? Skin
    {
        get
        {
            foreach (var s in m_Skins)
                if (s.IsAlive() && s.SceneObject.ActiveSelf) return s;
            foreach (var s in m_Skins)
            {
                if (!s.IsAlive()) continue;
                s.SceneObject.SetActive(true);
                return s;
            }
            return null;
        }
    }

    protected override void Start()
    {
        base.Start();
        placeAimRay();
    }

    /// <summary>Fires one bullet along <paramref name="i_Direction"/>; a speed of 0 or less keeps the bullet's own.</summary>
    public BulletCharacter? ShootByDirection(CharacterBase? i_Character, Vector3 i_Direction, float i_Velocity)
    {
        var template = m_BulletData.Bullet;
        if (template is null)
        {
            Log.ErrorOnce("WeaponBase.NoBulletTemplate." + Name, $"{Name} : ShootByDirection() the gun has no bullet template");
            return null;
        }
        float length = i_Direction.LengthSquared();
        if (length < 1e-12f || !float.IsFinite(length)) return null;
        Vector3 from = BulletCreatePosition;
        var root = LevelSpawner.Root;
        // bullets come from a pool the scene keeps, so a new level does not build them again; one in flight flies under
        // the level root and goes with its level, as do the flashes and sparks left in it (see Bullet.ReadyForReuse)
        var bulletObject = TemplatePool.Spawn(template, Scene, null, root, from, Rotation.LookRotation(Vector3.Normalize(i_Direction)));
        var bullet = bulletObject.GetComponent<BulletCharacter>();
        if (bullet is null)
        {
            Log.ErrorOnce("WeaponBase.NoBullet." + template.Name, $"{Name} : ShootByDirection() bullet template '{template.Name}' has no BulletCharacter");
            TemplatePool.Release(bulletObject);
            return null;
        }
        // every bullet deals exactly one point; how much a hit matters is the victim's health
        bullet.Init(i_Character, 1, i_Velocity);
        if (m_Animator.IsAlive()) m_Animator.SetTrigger(k_ShootTrigger);
        ShootListeners(this, i_Character, bullet);
        return bullet;
    }

    /// <summary>Fires one bullet from the muzzle towards a world point.</summary>
    public BulletCharacter? ShootByTarget(CharacterBase? i_Character, Vector3 i_Target, float i_Velocity) =>
        ShootByDirection(i_Character, i_Target - BulletCreatePosition, i_Velocity);

    /// <summary>Fires along the aim ray, or along the gun's own forward without one.</summary>
    public BulletCharacter? ShootByAim(CharacterBase? i_Character, float i_Velocity)
    {
        var along = m_WeaponAimRay.IsAlive() ? m_WeaponAimRay.Transform.Forward : Transform.Forward;
        return ShootByDirection(i_Character, along, i_Velocity);
    }

    /// <summary>Shows the model named <paramref name="i_Name"/> (the first model when none has that name).</summary>
    public void SetSkinName(string i_Name)
    {
        foreach (var s in m_Skins)
            if (s.IsAlive()) s.SceneObject.SetActive(s.Name == i_Name);
        _ = Skin;
        placeAimRay();
    }

    /// <summary>The store icon of the model named <paramref name="i_Name"/>, or null.</summary>
    public Sprite? GetIcon(string i_Name)
    {
        foreach (var s in m_Skins)
            if (s.IsAlive() && s.Name == i_Name) return s.Icon;
        return null;
    }

    /// <summary>The gun leaves the hand: the held gun goes, its loose body falls into the level.</summary>
    private static readonly List<Collider> s_RagdollColliders = [];

    public void StartRagdoll()
    {
        SceneObject.SetActive(false);
        if (!m_BodyRagdoll.IsAlive()) return;
        var loose = m_BodyRagdoll.Transform;
        if (LevelSpawner.Root is { } root) loose.SetParent(root, true);
        else loose.SetParent(null, true);
        // a held gun may keep its loose body and shape switched off, so nothing in the hand pushes the world
        m_BodyRagdoll.BodyType = PhysicsBodyType.Dynamic;
        m_BodyRagdoll.Enabled = true;
        // one scratch list for every drop, emptied again, so a kill makes no list of its own
        var colliders = s_RagdollColliders;
        m_BodyRagdoll.SceneObject.GetComponentsInChildren(colliders, true);
        try
        {
            for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = true;
        }
        finally { colliders.Clear(); }
        m_BodyRagdoll.Velocity = new Vector3(0f, m_RagdollVelocity.Value, 0f);
    }

    private Vector3 BulletCreatePosition => Skin?.BulletCreatePosition ?? Transform.Position;

    private void placeAimRay()
    {
        if (!m_WeaponAimRay.IsAlive()) return;
        var skin = Skin;
        if (skin is not null) m_WeaponAimRay.Transform.Position = skin.BulletCreatePosition;
    }
}
