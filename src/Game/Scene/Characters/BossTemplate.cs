using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// The boss: a big body wearing one of the boss looks, a rifle with the red laser, the aim solver, the health ring at
/// its feet and the aim ring over its head. Its look is chosen when it starts.
/// </summary>
public static class BossTemplate
{
    public const float k_Height = 2.2f;
    public const float k_Radius = 0.5f;

    /// <summary>The looks a boss wears when its level names none.</summary>
    public static IReadOnlyList<string> DefaultSkins { get; } = [CharacterSkins.k_Boss, CharacterSkins.k_BossBrute];

    public static Template Template { get; } = new DelegateTemplate("Boss", Build);

    private static void Build(SceneObject i_Root)
    {
        var boss = i_Root.AddComponent<CharacterBossSimpleShoot>();
        boss.m_SkinsData.m_Skins = [.. DefaultSkins];
        CharacterParts.HitCapsule(boss, k_Height, k_Radius);
        CharacterParts.SkinParent(boss);
        CharacterParts.AnimatorData(boss, CharacterAnimators.Shooter());
        var gun = CharacterParts.Gun(boss, WeaponTemplates.EnemyRifle);
        gun.WeaponAimRay?.SceneObject.SetActive(false);
        CharacterParts.AimIK(boss);
        CharacterParts.HealthBar(boss, CharacterHealthBarBase.eType.CircleRadial);
        boss.m_CharacterAimProgress = AimRingParts.AimRing(boss, k_Height + 0.45f, 0.26f);
    }
}
