using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.SceneContent;

/// <summary>
/// The player: the hit capsule, the skin the store has it wear, the player's gun in the store's gun skin, the aim
/// solver, the shooter graph aiming over the sights, the points the camera follows, and the hit and death effects
/// in the player's colour.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The aim type of the shooter graph the player always uses: two hands, over the sights.</summary>
    public const int k_AimType = 1;

    // where the camera looks from: running and in cover, aiming through the sights, aiming over the shoulder
    public static readonly Vector3 k_FollowSimple = new(0f, 1.5f, 0f);
    public static readonly Vector3 k_FollowAimFirst = new(0f, 1.62f, 0.1f);
    public static readonly Vector3 k_FollowAimThird = new(0.45f, 1.7f, -0.2f);

    public static Template Template { get; } = new DelegateTemplate("Player", Build);

    private static void Build(SceneObject i_Root)
    {
        var player = i_Root.AddComponent<CharacterPlayer>();
        CharacterParts.HitCapsule(player);
        CharacterParts.SkinParent(player);
        var animator = CharacterParts.AnimatorData(player, CharacterAnimators.Shooter());
        animator.SetInteger(nameof(eAnimatorShooterParameters.AimType), k_AimType);

        var gun = CharacterParts.Gun(player, WeaponTemplates.PlayerGun);
        gun.SceneObject.AddComponent<WeaponPlayer>().m_Weapon = gun;
        CharacterParts.AimIK(player);

        i_Root.CreateChild("FollowSimple", k_FollowSimple);
        i_Root.CreateChild("FollowAimFirst", k_FollowAimFirst);
        i_Root.CreateChild("FollowAimThird", k_FollowAimThird);

        CharacterTemplates.GiveEffects(player);
        // without a catalogue the first look of the first skin is worn
        player.UpdateSkin(GameConfig.Instance?.SkinsData.PlayerName ?? "");
    }
}
