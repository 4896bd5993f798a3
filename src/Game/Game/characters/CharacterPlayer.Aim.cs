using System.Numerics;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Data;
using QX.Game.UI;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Characters;

// the finger: rising to aim on a press, one shot on the release, the return to cover, the gun's moves between the
// hand and the first-person holder, the over-the-shoulder turn with the aim camera, and the victory
public partial class CharacterPlayer
{
    private const float k_StepOutDistance = 0.5f;
    private const float k_StepTime = 0.15f;
    private const float k_AimWeaponDelay = 0.075f;
    private const float k_AimWeaponTime = 0.075f;
    private const float k_AimIKOffTime = 0.025f;
    private const float k_AimIKOnTime = 0.25f;
    private const int k_FinishCount = 5;

    /// <summary>Called by the camera rig when its move into the aim pose has finished.</summary>
    public virtual void ActivateAim()
    {
        // the finger may have been lifted before the camera got there: the player is back in cover then
        if (m_State != eState.ToAim) return;
        if (AimType == InputData.eAimType.ThirdPerson) m_AimIKData.Enable(k_AimIKOnTime);
        else if (m_SkinParent.IsAlive()) m_SkinParent.SceneObject.SetActive(false);
        State = eState.Aim;
    }

    /// <summary>Fires one bullet at the crosshair's point, straight ahead without a crosshair; hold-to-fire calls it while the finger stays down.</summary>
    public virtual void Shoot()
    {
        findCrosshair();
        if (!m_Weapon.IsAlive()) return;
        float velocity = Data.BulletVelocity;
        if (m_Crosshair is null) m_Weapon.ShootByDirection(this, Transform.Forward, velocity);
        else m_Weapon.ShootByTarget(this, m_Crosshair.GetHitPoint(), velocity);
    }

    private void findCrosshair()
    {
        if (!m_Crosshair.IsAlive()) m_Crosshair = Scene.FindObjectOfType<Crosshair>();
    }

    private void tapDownCallback(Vector2 i_MouseScreenPosition)
    {
        // a new press while the shot's pause runs keeps the player aiming
        StopRoutine(m_AimToCoverRoutine);
        if (m_State != eState.Cover) return;
        if (AimType == InputData.eAimType.FirstPerson && !AimWeapon.IsInstanceNull)
            moveWeapon(k_AimWeaponDelay, k_AimWeaponTime, AimWeapon.Instance.Transform);
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Aim), true);
        var point = CurrentPathPoint;
        if (point?.Wall is { } wall && wall.IsAlive() && wall.IsHigh)
        {
            float side = wall.IsRightPoint(Transform.Position) ? 1f : -1f;
            stepTo(point.Transform.Position + point.Transform.Right * (k_StepOutDistance * side));
        }
        findCrosshair();
        State = eState.ToAim;
    }

    // handled at the end of the frame, so a press and a release in one frame see the press's change of state
    private void tapUpCallback()
    {
        if (SceneObject.ActiveInHierarchy)
            m_TapUpRoutine = Scene.Routines.RestartAtEndOfFrame(m_TapUpRoutine, this, static c => ((CharacterPlayer)c).tapUp());
    }

    private void tapUp()
    {
        switch (m_State)
        {
            case eState.ToAim:
                setAimToCoverState(0f);
                break;
            case eState.Aim:
                // hold-to-fire of the held finger has fired while it was down
                if (!IsHoldFireDown) Shoot();
                setAimToCoverState(Data.DelayToCoverAfterShoot);
                break;
        }
    }

    /// <summary>Back into cover after <paramref name="i_Delay"/> seconds; a new request replaces a waiting one.</summary>
    protected void setAimToCoverState(float i_Delay)
    {
        StopRoutine(m_AimToCoverRoutine);
        m_AimToCoverRoutine = Scene.Routines.RestartAfterSeconds(m_AimToCoverRoutine, this, i_Delay, static c => ((CharacterPlayer)c).aimToCover());
    }

    private void aimToCover()
    {
        showModel();
        moveWeaponToHand();
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Aim), false);
        var point = CurrentPathPoint;
        if (point?.Wall is { } wall && wall.IsAlive() && wall.IsHigh) stepTo(point.Transform.Position);
        rotationToControllPoint(k_TurnTime);
        m_AimIKData.Disable(k_AimIKOffTime);
        State = eState.Cover;
    }

    private void stepTo(Vector3 i_Position)
    {
        m_StepTween?.Kill();
        m_StepTween = Transform.TweenMove(i_Position, k_StepTime).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_StepKilled);
    }

    // the turn and the step are reused once killed: each handle is dropped by its own tween's kill
    private void rotationKilled()
    {
        if (m_RotationTween is { IsActive: false }) m_RotationTween = null;
    }

    private void stepKilled()
    {
        if (m_StepTween is { IsActive: false }) m_StepTween = null;
    }

    protected void showModel()
    {
        if (m_SkinParent.IsAlive()) m_SkinParent.SceneObject.SetActive(true);
    }

    protected void moveWeaponToHand() => moveWeapon(0f, k_GunToHandTime, PistolParent);

    /// <summary>After <paramref name="i_Delay"/> seconds the gun goes under <paramref name="i_NewParent"/> and slides into place; a new move replaces a waiting one.</summary>
    protected void moveWeapon(float i_Delay, float i_Time, Transform? i_NewParent)
    {
        StopRoutine(m_MoveWeaponRoutine);
        if (i_NewParent is null || !m_Weapon.IsAlive()) return;
        m_MoveWeaponTime = i_Time;
        m_MoveWeaponParent = i_NewParent;
        m_MoveWeaponRoutine = Scene.Routines.RestartAfterSeconds(m_MoveWeaponRoutine, this, i_Delay, static c => ((CharacterPlayer)c).moveWeaponNow());
    }

    // a new move stops the waiting one before it sets the fields, so they are this move's own
    private void moveWeaponNow()
    {
        float time = m_MoveWeaponTime;
        var parent = m_MoveWeaponParent!;
        m_MoveWeaponParent = null;
        if (!m_Weapon.IsAlive() || !parent.IsAlive()) return;
        var gun = m_Weapon.Transform;
        gun.SetParent(parent, true);
        Scene.Tweens.KillTarget(gun);
        gun.TweenLocalMove(Vector3.Zero, time).SetRecyclable();
        gun.TweenLocalRotate(Quaternion.Identity, time).SetRecyclable();
    }

    private void cameraAimRotationUpdatedCallback(CameraAim i_CameraAim, Vector3 i_Rotation)
    {
        if (AimType != InputData.eAimType.ThirdPerson) return;
        m_RotationTween?.Kill();
        m_RotationTween = null;
        var point = CurrentPathPoint;
        if (point is null) return;
        Transform.WorldRotation = point.Transform.WorldRotation * Rotation.Euler(0f, i_Rotation.Y, 0f);
    }

    protected override void levelCompletedCallback()
    {
        base.levelCompletedCallback();
        m_MoveTweens?.Kill();
        m_AimIKData.Disable(0f);
        StopRoutine(m_AimToCoverRoutine);
        State = eState.Victory;
        showModel();
        moveWeaponToHand();
        m_Animator?.SetInteger(nameof(eAnimatorShooterParameters.FinishIndex), RandomSource.Shared.Range(0, k_FinishCount));
        m_Animator?.SetTrigger(nameof(eAnimatorShooterParameters.Finish));
        m_RotationTween?.Kill();
        m_RotationTween = Transform.TweenRotate(new Vector3(0f, 180f, 0f), k_ArrivalTurnTime).SetEase(Ease.OutSine)
            .SetRecyclable().OnKill(m_RotationKilled);
    }
}
