using System.Numerics;
using QX.Engine;
using QX.Game.Extensions;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The gun: the five models of <see cref="GunModels"/> as its skins, held by a loose body that falls when the owner
/// dies, and for enemy guns a thin red laser from the muzzle. Tells its skin names and icons without being built.
/// </summary>
internal sealed class WeaponTemplate : Template, IGunSkinSource
{
    private static readonly Color s_LaserColor = new(1f, 0.12f, 0.1f, 0.9f);
    private static readonly Color s_LaserNoTarget = new(1f, 0.3f, 0.25f, 0.35f);

    private readonly Template m_Bullet;
    private readonly bool m_AimRay;
    private readonly string m_DefaultSkin;

    /// <param name="i_Bullet">What the gun fires.</param>
    /// <param name="i_AimRay">Whether the gun carries the aim laser (enemy guns).</param>
    /// <param name="i_DefaultSkin">The model shown until a skin is chosen.</param>
    public WeaponTemplate(string i_Name, Template i_Bullet, bool i_AimRay, string i_DefaultSkin = GunModels.k_Pistol) : base(i_Name)
    {
        ArgumentNullException.ThrowIfNull(i_Bullet);
        if (GunModels.Find(i_DefaultSkin) is null)
            throw new ArgumentException($"no gun model '{i_DefaultSkin}' (known: {string.Join(", ", GunModels.Names)})", nameof(i_DefaultSkin));
        m_Bullet = i_Bullet;
        m_AimRay = i_AimRay;
        m_DefaultSkin = i_DefaultSkin;
    }

    public IReadOnlyList<string> SkinNames => GunModels.Names;

    public Sprite? GetIcon(string i_Name) => SkinIcons.Gun(i_Name);

    public Sprite? GetSkinIcon(string i_Name) => GetIcon(i_Name);

    protected override void Build(SceneObject i_Root)
    {
        var weapon = i_Root.AddComponent<WeaponBase>();
        weapon.m_BulletData.Bullet = m_Bullet;
        weapon.m_RagdollVelocity = new RangeValue(2f, 3.5f);

        // held, the loose body and its shape are switched off; they join the world when the gun falls
        var loose = i_Root.CreateChild("Loose");
        weapon.m_BodyRagdoll = CharacterParts.HeldLooseBody(loose, 1.5f, 0.5f, new Vector3(0.07f, 0.12f, 0.36f), new Vector3(0f, 0.02f, 0.1f));

        var skins = new WeaponSkin[GunModels.All.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            skins[i] = GunModels.Build(loose, GunModels.All[i]);
            skins[i].SceneObject.SetActive(GunModels.All[i].Name == m_DefaultSkin);
        }
        weapon.m_Skins = skins;

        if (m_AimRay) weapon.m_WeaponAimRay = AimRay(i_Root);
    }

    private static WeaponAimRay AimRay(SceneObject i_Root)
    {
        var o = i_Root.CreateChild("AimRay");
        var line = o.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartWidth = 0.018f;
        line.EndWidth = 0.012f;
        line.Color = s_LaserColor;
        line.Material = new Material(Color.White) { Unlit = true };
        var ray = o.AddComponent<WeaponAimRay>();
        ray.m_LineRenderer = line;
        ray.m_NoTarget = s_LaserNoTarget;
        return ray;
    }
}

/// <summary>The shipped bullet and gun templates.</summary>
internal static class WeaponTemplates
{
    public static readonly BulletTemplate PlayerBullet = new("Bullet", 40f, new Color(1f, 0.9f, 0.45f));
    public static readonly BulletTemplate EnemyBullet = new("EnemyBullet", 40f, new Color(1f, 0.45f, 0.3f));

    /// <summary>The player's gun: no laser; its skin follows the store.</summary>
    public static readonly WeaponTemplate PlayerGun = new("Gun", PlayerBullet, i_AimRay: false);

    /// <summary>An enemy's gun with the aim laser.</summary>
    public static readonly WeaponTemplate EnemyPistol = new("EnemyGun", EnemyBullet, i_AimRay: true, GunModels.k_Pistol);
    public static readonly WeaponTemplate EnemyRifle = new("EnemyRifle", EnemyBullet, i_AimRay: true, GunModels.k_Rifle);
}
