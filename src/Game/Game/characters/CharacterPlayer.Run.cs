using System.Numerics;
using QX.Engine;
using QX.Game.Objects;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Characters;

// the run along the path: chained straight moves through points that need no stop, the run tricks, the arrival in
// cover, and the run on once a zone is cleared
public partial class CharacterPlayer
{
    private const float k_ArrivalTurnTime = 0.25f;
    private const float k_TurnTime = 0.15f;
    private const float k_RunOnStartDelay = 0.25f;
    private const float k_GunToHandTime = 0.15f;

    private RunTrickSettings RunTricks => m_RunTrickSettings ?? Data.RunTricks;

    /// <summary>
    /// Builds one tween sequence from the player's position through every following path point that is not a zone to
    /// the next zone (or the path's last point), and arrives there in cover.
    /// </summary>
    protected void runToNextControlPoint(float i_DelayToStart)
    {
        State = eState.Run;
        m_MoveTweens?.Kill();
        // reused once killed, with its moves: the handle is dropped by its kill
        var sequence = Scene.Tweens.Sequence().SetTarget(Transform).SetRecyclable().OnKill(m_MoveKilled);
        m_MoveTweens = sequence;
        if (i_DelayToStart > 0f) sequence.AppendInterval(i_DelayToStart);
        // the run's callbacks are made once; the turns and tricks they start wait in order in these queues
        m_RunTurns.Clear();
        m_RunTricks.Clear();
        sequence.AppendCallback(m_RunStarted);

        var path = CurrentPath;
        int count = path?.PathPointCount ?? 0;
        float velocity = Data.Velocity > 0f ? Data.Velocity : s_DefaultData.Velocity;
        Vector3 start = Transform.Position;
        while (true)
        {
            m_PathPointIndex++;
            if (m_PathPointIndex >= count)
            {
                m_PathPointIndex--;
                break;
            }
            var point = path!.GetPathPoint(m_PathPointIndex);
            if (!point.IsAlive()) continue;
            Vector3 end = point.Transform.Position;
            float distance = Vector3.Distance(start, end);
            float time = distance / velocity;
            Vector3 flat = end - start;
            flat.Y = 0f;
            float turnTime = MathF.Max(0f, MathF.Min(k_TurnTime, time - 0.05f));
            m_RunTurns.Enqueue((flat, turnTime));
            sequence.AppendCallback(m_NextTurn);
            if (point.Wall.IsAlive() && point.IsHaveEnemiesLive)
            {
                var trick = distance > 0f ? RunTricks.GetTrick(distance, time) : null;
                if (trick is not null)
                {
                    float share = MathX.Clamp01((distance - trick.Distance) / distance);
                    sequence.Append(Transform.TweenMove(Vector3.Lerp(start, end, share), share * time).SetEase(Ease.Linear).SetRecyclable());
                    m_RunTricks.Enqueue(trick);
                    sequence.AppendCallback(m_NextTrick);
                    sequence.Append(Transform.TweenMove(end, trick.Time).SetEase(Ease.Linear).SetRecyclable());
                }
                else sequence.Append(Transform.TweenMove(end, time).SetEase(Ease.Linear).SetRecyclable());
                break;
            }
            sequence.Append(Transform.TweenMove(end, time).SetEase(Ease.Linear).SetRecyclable());
            start = end;
        }
        sequence.AppendCallback(m_Arrived);
        s_PathPointIndex = m_PathPointIndex;
    }

    private void moveKilled()
    {
        if (m_MoveTweens is { IsActive: false }) m_MoveTweens = null;
    }

    private void runStartedCallback()
    {
        m_AimIKData.Disable(0f);
        m_RotationTween?.Kill();
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Cover), false);
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Run), true);
        MoveToControllPointStartedListeners(this);
    }

    private void turnTowards(Vector3 i_Direction, float i_Time)
    {
        if (i_Direction.LengthSquared() < 1e-8f) return;
        m_RotationTween?.Kill();
        var rotation = Rotation.LookRotation(Vector3.Normalize(i_Direction));
        if (i_Time <= 0f)
        {
            m_RotationTween = null;
            Transform.WorldRotation = rotation;
            return;
        }
        m_RotationTween = Transform.TweenRotate(rotation, i_Time).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_RotationKilled);
    }

    private void nextTurn()
    {
        if (m_RunTurns.TryDequeue(out var turn)) turnTowards(turn.Direction, turn.Time);
    }

    private void nextTrick()
    {
        if (m_RunTricks.TryDequeue(out var trick)) startTrick(trick);
    }

    private void startTrick(RunTrickSettings.RunTrickData i_Trick)
    {
        m_Animator?.SetInteger(nameof(eAnimatorShooterParameters.TrickIndex), i_Trick.Index);
        m_Animator?.SetTrigger(nameof(eAnimatorShooterParameters.Trick));
        // halfway through the trick the pose turns to cover, so the trick's end blends into it
        m_TrickPoseRoutine = Scene.Routines.RestartAfterSeconds(m_TrickPoseRoutine, this, i_Trick.Time * 0.5f,
            static c => ((CharacterPlayer)c).updateAnimatorInFinishMove());
    }

    private void arrivedCallback()
    {
        State = eState.Cover;
        rotationToControllPoint(k_ArrivalTurnTime);
        updateAnimatorInFinishMove();
        StopRoutine(m_MoveWeaponRoutine);
        var parent = PistolParent;
        if (m_Weapon.IsAlive() && parent is not null)
        {
            var gun = m_Weapon.Transform;
            gun.SetParent(parent, true);
            Scene.Tweens.KillTarget(gun);
            gun.TweenLocalMove(Vector3.Zero, k_GunToHandTime).SetEase(Ease.OutSine).SetRecyclable();
            gun.TweenLocalRotate(Quaternion.Identity, k_GunToHandTime).SetEase(Ease.OutSine).SetRecyclable();
        }
        var point = CurrentPathPoint;
        if (point is not null) MoveToControllPointCompletedListeners(this, point);
    }

    /// <summary>The cover pose of the current point: standing or crouched, on the wall's left or right.</summary>
    protected void updateAnimatorInFinishMove()
    {
        var animator = m_Animator;
        if (animator is null) return;
        var wall = CurrentPathPoint?.Wall;
        bool hasWall = wall.IsAlive();
        if (hasWall)
        {
            animator.SetBool(nameof(eAnimatorShooterParameters.Stand), wall!.IsHigh);
            animator.SetFloat(nameof(eAnimatorShooterParameters.Right), wall.IsRightPoint(Transform.Position) ? 1f : 0f);
        }
        animator.SetBool(nameof(eAnimatorShooterParameters.Run), false);
        if (hasWall && wall!.SceneObject.ActiveSelf) animator.SetBool(nameof(eAnimatorShooterParameters.Cover), true);
    }

    /// <summary>Turns to the current point's rotation over <paramref name="i_Time"/> seconds (0.15 s when not positive).</summary>
    protected void rotationToControllPoint(float i_Time)
    {
        m_RotationTween?.Kill();
        m_RotationTween = null;
        var point = CurrentPathPoint;
        if (point is null) return;
        m_RotationTween = Transform.TweenRotate(point.Transform.WorldRotation, i_Time > 0f ? i_Time : k_TurnTime).SetEase(Ease.OutSine)
            .SetRecyclable().OnKill(m_RotationKilled);
    }

    private void characterDieCallback(CharacterBase i_CharacterVictim, DamageData i_DamageData)
    {
        if (!ReferenceEquals(i_CharacterVictim, this)) tryToRunToNextControllPoint();
    }

    private void targetDieCallback(TargetBase i_TargetBase, TargetBase.DamageData i_DamageData) => tryToRunToNextControllPoint();

    /// <summary>Announces a cleared zone and runs on after the configured pause; ignored outside cover and aim, or while a run-on waits.</summary>
    protected void tryToRunToNextControllPoint()
    {
        if (m_State is not (eState.Cover or eState.ToAim or eState.Aim)) return;
        if (m_RunOnRoutine is { IsRunning: true }) return;
        var path = CurrentPath;
        if (path is null || m_PathPointIndex < 0 || m_PathPointIndex + 1 >= path.PathPointCount) return;
        var point = CurrentPathPoint;
        if (point is null || point.IsHaveEnemiesLive) return;
        ClearCurrentZoneListeners(this);
        m_RunOnRoutine = Scene.Routines.RestartAfterSeconds(m_RunOnRoutine, this, Data.DelayToRunAfterClear, static c => ((CharacterPlayer)c).runOn());
    }

    private void runOn()
    {
        if (m_State is not (eState.Cover or eState.ToAim or eState.Aim) || CurrentPath is null) return;
        showModel();
        moveWeaponToHand();
        m_AimIKData.Disable(0.025f);
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Aim), false);
        StopRoutine(m_AimToCoverRoutine);
        m_StepTween?.Kill();
        runToNextControlPoint(k_RunOnStartDelay);
    }
}
