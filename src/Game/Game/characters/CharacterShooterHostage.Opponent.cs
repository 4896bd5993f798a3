/*
 * Takes a hostage-taker from idle to AI and steps its aim. While enabled it listens to a static
 * arrival event; a matching arrival while idle goes to startAI, which prefers a living hostage
 * over the player as victim. The aim data starts disabled, is enabled by opponentStartAI and is
 * stepped by opponentLateUpdate.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.Objects;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Characters;

// The opponent steps every armed opponent shares (waking at the player's stop, turning to the victim, raising the
// gun, stepping the aim solver and the laser), kept here until the opponent base carries them.
public partial class CharacterShooterHostage
{
    public enum eStateBase
    {
        Idle = 0,
        AI = 1,
    }

    private const float k_TurnTime = 0.25f;
    private const float k_RaiseGunTime = 0.55f;
    private const float k_BulletVelocityDefault = 10f;

    public eStateBase m_StateBase;
    public CharacterBase? m_Victim;
    public Tween? m_LookToEnemy;

    private static float BulletVelocity => k_BulletVelocityDefault;

    protected override void Start()
    {
        base.Start();
        m_AimIKData.Disable(0f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The event is static and keeps a reference to this object, so OnDisable must remove the
        // same handler.
        CharacterPlayer.MoveToControllPointCompletedListeners += playerArrivedCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CharacterPlayer.MoveToControllPointCompletedListeners -= playerArrivedCallback;
    }

    private void playerArrivedCallback(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint)
    {
        // The idle test keeps a later arrival from restarting the turn and the countdown.
        if (m_StateBase == eStateBase.Idle && i_PathPoint.IsAlive() && i_PathPoint.IsHaveEnemy(this)) startAI(i_CharacterPlayer);
    }

    private void opponentStartAI(CharacterBase? i_Victim)
    {
        m_Victim = i_Victim;
        m_StateBase = eStateBase.AI;
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Aim), true);
        setAimRay(true);
        m_LookToEnemy?.Kill();
        m_LookToEnemy = null;
        if (i_Victim.IsAlive())
        {
            var flat = i_Victim.Transform.Position - Transform.Position;
            // Without the height the body turns but never tilts: an offset of (3, 2, 4) becomes
            // (3, 0, 4), normalized to (0.6, 0, 0.8).
            flat.Y = 0f;
            // Within 0.0001 units horizontally there is no usable direction, and normalizing zero
            // would give NaN.
            if (flat.LengthSquared() > 1e-8f)
                m_LookToEnemy = Transform.TweenRotate(Rotation.LookRotation(Vector3.Normalize(flat)), k_TurnTime).SetEase(Ease.OutSine);
        }
        if (m_AimIKData.Target.IsAlive() && LevelSpawner.Root is { } root) m_AimIKData.Target.SetParent(root, true);
        m_AimIKData.Enable(k_RaiseGunTime);
    }

    private void opponentLateUpdate()
    {
        // The solver goes first, so the laser starts from the corrected gun pose.
        if (m_AimIKData.AimIK.IsAlive()) m_AimIKData.AimIK.Solver.Update();
        if (m_Weapon.IsAlive() && m_Weapon.WeaponAimRay.IsAlive() && m_Weapon.WeaponAimRay.SceneObject.ActiveInHierarchy)
            m_Weapon.WeaponAimRay.UpdateRay();
    }
}
