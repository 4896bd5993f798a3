using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// The shooter enemy: the "Enemy" look on the shooter graph, a pistol with the red laser, the aim solver and the aim
/// ring. It sleeps with the laser off until the player stops at the point that lists it.
/// </summary>
public static class ShooterEnemyTemplate
{
    /// <summary>Height of the hit capsule while crouching behind a wall (standing it is the character height).</summary>
    public const float k_CoverHeight = 1.1f;
    public const float k_AimRingHeight = CharacterParts.k_Height + 0.4f;

    public static Template Template { get; } = new DelegateTemplate("ShooterEnemy", Build);

    private static void Build(SceneObject i_Root)
    {
        var enemy = i_Root.AddComponent<CharacterShooterEnemy>();
        var capsule = CharacterParts.HitCapsule(enemy);
        enemy.m_CapsuleColliderData.m_CapsuleCollider = capsule;
        enemy.m_CapsuleColliderData.m_CoverHeight = k_CoverHeight;
        CharacterParts.SkinParent(enemy);
        CharacterParts.AnimatorData(enemy, CharacterAnimators.Shooter());
        var gun = CharacterParts.Gun(enemy, WeaponTemplates.EnemyPistol);
        gun.WeaponAimRay?.SceneObject.SetActive(false);
        CharacterParts.AimIK(enemy);
        enemy.m_CharacterAimProgress = AimRingParts.AimRing(enemy, k_AimRingHeight);
        enemy.UpdateSkin(CharacterSkins.k_ShooterEnemy);
    }
}
