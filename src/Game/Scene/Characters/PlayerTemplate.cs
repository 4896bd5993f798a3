using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.SceneContent;

/// <summary>
/// The player: the hit capsule, the skin the store has it wear, the player's gun in the store's gun skin, the aim
/// solver, the player's graph (two-handed aim, poses mirrored to the open side of the wall), the points the camera
/// follows, the crouch and lift of the model, hold-to-fire, and the hit and death effects in the player's colour.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The aim type of the shooter graph the player always uses: two hands, over the sights.</summary>
    public const int k_AimType = 1;

    // where the camera looks from: running and in cover (behind and above the shoulders), aiming through the sights
    // (at the eyes), aiming over the right shoulder
    public static readonly Vector3 k_FollowSimple = new(0f, 1.6f, -0.2f);
    public static readonly Vector3 k_FollowAimFirst = new(0f, 1.64f, 0.12f);
    public static readonly Vector3 k_FollowAimThird = new(0f, 1.65f, 0f);

    // behind a low wall (1 unit) the crouched model is pressed a little lower so the head stays under the top;
    // aiming over the shoulder lifts it so the gun clears the wall
    public static readonly Vector3 k_CrouchScale = new(1f, 0.85f, 1f);
    public static readonly Vector3 k_AimLift = new(0f, 0.12f, 0f);

    public static Template Template { get; } = new DelegateTemplate("Player", Build);

    private static void Build(SceneObject i_Root)
    {
        var player = i_Root.AddComponent<CharacterPlayer>();
        CharacterParts.HitCapsule(player);
        var model = CharacterParts.SkinParent(player);
        var animator = CharacterParts.AnimatorData(player, CharacterAnimators.Player());
        animator.SetInteger(nameof(eAnimatorShooterParameters.AimType), k_AimType);
        // until the first wall says otherwise the gun is in the right hand
        animator.SetFloat(nameof(eAnimatorShooterParameters.Right), 1f);

        var gun = CharacterParts.Gun(player, WeaponTemplates.PlayerGun);
        var weaponPlayer = gun.SceneObject.AddComponent<WeaponPlayer>();
        weaponPlayer.m_Weapon = gun;
        player.WeaponPlayer = weaponPlayer;
        CharacterParts.AimIK(player);

        player.m_FollowCameraData.Simple = i_Root.CreateChild("FollowSimple", k_FollowSimple).Transform;
        player.m_FollowCameraData.AimFirst = i_Root.CreateChild("FollowAimFirst", k_FollowAimFirst).Transform;
        player.m_FollowCameraData.AimThird = i_Root.CreateChild("FollowAimThird", k_FollowAimThird).Transform;

        var scaleWall = model.SceneObject.AddComponent<CharacterScaleWall>();
        scaleWall.m_Scale = k_CrouchScale;
        player.m_CharacterScaleWall = scaleWall;
        var positionUp = model.SceneObject.AddComponent<CharacterPositionUp>();
        positionUp.m_Position = k_AimLift;
        player.m_CharacterPositionUp = positionUp;

        var holdFire = i_Root.CreateChild("HoldFire").AddComponent<HoldFireDown>();
        holdFire.m_Player = player;
        holdFire.Enabled = false;
        player.m_HoldFires = [holdFire];

        CharacterTemplates.GiveEffects(player);
        // without a catalogue the first look of the first skin is worn
        player.UpdateSkin(GameConfig.Instance?.SkinsData.PlayerName ?? "");
    }
}
