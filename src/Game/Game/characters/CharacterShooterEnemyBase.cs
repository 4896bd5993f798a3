using System.Numerics;
using QX.Engine;
using QX.Game.Objects;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Characters;

/// <summary>
/// Base of the armed opponents: asleep with the gun lowered until the player stops at the path point that lists them,
/// then turned to their victim with the gun raised. After every frame the aim solver bends the upper body towards the
/// aim target and the gun's laser looks for an opponent in the line of fire.
/// </summary>
public class CharacterShooterEnemyBase : CharacterShooter
{
    /// <summary>How high above a victim's feet opponents aim.</summary>
    public const float k_OffsetAimTarget = 1.325f;

    protected const string k_AnimatorAim = nameof(eAnimatorShooterParameters.Aim);
    protected const string k_AnimatorCover = nameof(eAnimatorShooterParameters.Cover);
    protected const string k_AnimatorAimType = nameof(eAnimatorShooterParameters.AimType);
    protected const string k_AnimatorGetHit = nameof(eAnimatorShooterParameters.GetHit);

    private const float k_LookTime = 0.25f;
    private const float k_AimEnableTime = 0.55f;


    public enum eStateBase
    {
        Idle = 0,
        AI = 1,
    }

    public eStateBase m_StateBase = eStateBase.Idle;
    public CharacterBase? m_Victim;
    public Tween? m_LookToEnemy;
    private readonly Action m_LookKilled;

    // made with the object, so its first use in play makes nothing
    public CharacterShooterEnemyBase() => m_LookKilled = lookKilled;

    /// <summary>Woken up (it never goes back to sleep).</summary>
    public bool IsAI => m_StateBase == eStateBase.AI;

    public CharacterBase? Victim => m_Victim;

    /// <summary>The gun's laser, when the gun has one.</summary>
    protected WeaponAimRay? AimRay => m_Weapon.IsAlive() ? m_Weapon.WeaponAimRay : null;

    /// <summary>Where opponents aim at <paramref name="i_Character"/>: above its feet at chest height.</summary>
    public static Vector3 AimPointOf(CharacterBase i_Character)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        return i_Character.Transform.Position + new Vector3(0f, k_OffsetAimTarget, 0f);
    }

    protected override void Start()
    {
        base.Start();
        m_AimIKData.Disable(0f);
        // the laser knows its owner from the first frame it is on, so a teammate in the line is never taken for an opponent
        var ray = AimRay;
        if (ray.IsAlive() && ray.m_Character is null) ray.m_Character = this;
    }

    protected override bool ListensToPlayerArrivals => true;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // after the frame's animation, so the solver bends the final pose and the laser leaves the bent gun
        if (m_AimIKData.AimIK.IsAlive()) m_AimIKData.AimIK.Solver.Update();
        // a laser that is switched off (asleep, in cover) shows nothing and finds nothing
        var ray = AimRay;
        if (ray.IsAlive() && ray.SceneObject.ActiveInHierarchy) ray.UpdateRay();
    }

    /// <summary>Wakes the opponent against <paramref name="i_CharacterPlayer"/>: it turns to it and raises its gun.</summary>
    public virtual void startAI(CharacterBase? i_CharacterPlayer)
    {
        m_Victim = i_CharacterPlayer;
        m_StateBase = eStateBase.AI;
        m_Animator?.SetBool(k_AnimatorAim, true);
        setAimRayActive(true);
        m_LookToEnemy?.Kill();
        m_LookToEnemy = null;
        if (i_CharacterPlayer.IsAlive())
        {
            Vector3 to = i_CharacterPlayer.Transform.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) lookTo(Rotation.LookRotation(Vector3.Normalize(to)));
        }
        var target = m_AimIKData.Target;
        // the target stays where it is put, however the opponent turns
        if (target.IsAlive()) target.SetParent(Managers.LevelSpawner.Root, true);
        m_AimIKData.Enable(k_AimEnableTime);
    }

    protected override void skinUpdatedFinish()
    {
        base.skinUpdatedFinish();
        if (!m_Skin.IsAlive()) return;
        m_AimIKData.SetBones(m_Skin.GetAimBones());
        var aim = m_AimIKData.AimIK;
        // the solver points the laser itself (the gun's muzzle) at the target, so the line of fire ends on it
        if (aim.IsAlive() && m_Weapon.IsAlive()) aim.Solver.AimTransform = AimRay.IsAlive() ? AimRay.Transform : m_Weapon.Transform;
    }

    /// <summary>Turns about the vertical axis to <paramref name="i_Rotation"/> (replacing a turn under way).</summary>
    protected void lookTo(Quaternion i_Rotation)
    {
        m_LookToEnemy?.Kill();
        m_LookToEnemy = Transform.TweenRotate(i_Rotation, k_LookTime).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_LookKilled);
    }

    // the turn is reused once killed: its handle is dropped by its kill
    private void lookKilled()
    {
        if (m_LookToEnemy is { IsActive: false }) m_LookToEnemy = null;
    }

    protected void setAimRayActive(bool i_Active)
    {
        var ray = AimRay;
        if (ray.IsAlive()) ray.SceneObject.SetActive(i_Active);
    }

    /// <summary>Puts the aim target at <paramref name="i_Position"/> (nothing without aim handles).</summary>
    protected void setAimTarget(Vector3 i_Position)
    {
        var target = m_AimIKData.Target;
        if (target.IsAlive()) target.Position = i_Position;
    }

    protected override void playerArrivedCallback(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint)
    {
        if (m_StateBase != eStateBase.Idle || i_PathPoint is null || !i_PathPoint.IsHaveEnemy(this)) return;
        startAI(i_CharacterPlayer);
    }
}
