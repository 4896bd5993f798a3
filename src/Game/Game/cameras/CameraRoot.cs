using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.Cameras;

/// <summary>
/// The camera rig of a level. The root follows the player with a damped, distance-limited follow; the rotator's local
/// angles and the hand's local offset move between the configured poses (start, game, aim, win, fail). The move into
/// the aim pose decides when the player starts aiming.
/// </summary>
[OmbrixSDKSlim.ExecutionOrder(eExecutionOrderBase.CameraBehaviour)]
public partial class CameraRoot : Component
{
    /// <summary>Orientation transform: its local Euler angles are the camera's orientation.</summary>
    public Transform? m_Rotator;
    /// <summary>Offset transform below the rotator: its local position offsets the camera from the root.</summary>
    public Transform? m_Hand;
    public FollowData m_FollowData = new();
    /// <summary>The followed player; looked up in the scene while empty.</summary>
    public CharacterPlayer? m_CharacterPlayer;

    private readonly List<CharacterPlayer> m_Found = [];
    private CharacterPlayer? m_AimingPlayer;
    private readonly Action m_ActivateAim;

    // made with the object, so its first use in play makes nothing
    public CameraRoot() => m_ActivateAim = activateAim;

    public Vector3 HandPosition => m_Hand?.LocalPosition ?? Vector3.Zero;
    public Vector3 Rotation => m_Rotator?.LocalEulerAngles ?? Vector3.Zero;

    private static CameraData? Data => GameConfig.Instance?.CameraData;

    /// <summary>The followed player's follow point; the root's own position when there is no player.</summary>
    public Vector3 TargetFollowPosition
    {
        get
        {
            if (!m_CharacterPlayer.IsAlive()) m_CharacterPlayer = findPlayer();
            return m_CharacterPlayer is not null ? m_CharacterPlayer.FollowPosition : Transform.Position;
        }
    }

    protected override void Awake() => LevelSpawner.InitCompletedListeners += levelInitCompletedCallback;

    protected override void Start()
    {
        CharacterPlayer.StateUpdatedListeners += playerStateUpdatedCallback;
        GameManager.PreLevelCompletedListeners += preLevelCompletedCallback;
        GameManager.PreLevelFailedNoContinueListeners += levelFailedCallback;
        GameManagerBase.OnLevelFailed += levelFailedCallback;
        GameManagerBase.OnLevelStarted += levelStartedCallback;
        GameManagerBase.OnGameReset += gameResetCallback;
        GameManagerBase.OnLevelContinue += levelContinueCallback;
        gameResetCallback();
    }

    protected override void OnDestroy()
    {
        LevelSpawner.InitCompletedListeners -= levelInitCompletedCallback;
        CharacterPlayer.StateUpdatedListeners -= playerStateUpdatedCallback;
        GameManager.PreLevelCompletedListeners -= preLevelCompletedCallback;
        GameManager.PreLevelFailedNoContinueListeners -= levelFailedCallback;
        GameManagerBase.OnLevelFailed -= levelFailedCallback;
        GameManagerBase.OnLevelStarted -= levelStartedCallback;
        GameManagerBase.OnGameReset -= gameResetCallback;
        GameManagerBase.OnLevelContinue -= levelContinueCallback;
    }

    // ---- poses ----------------------------------------------------------------------------------

    /// <summary>Puts the rig into a pose at once: root rotation identity, the rotator's angles and the hand's offset.</summary>
    public void SetTransform(TransformData i_TransformData)
    {
        ArgumentNullException.ThrowIfNull(i_TransformData);
        Transform.WorldRotation = Quaternion.Identity;
        if (m_Rotator is not null) m_Rotator.LocalEulerAngles = i_TransformData.RootRotation;
        if (m_Hand is not null) m_Hand.LocalPosition = i_TransformData.HandPosition;
    }

    /// <summary>The start pose when a separate one is used, else the game pose; no animation.</summary>
    public void SetDefaultTransform()
    {
        if (Data is not { } data) return;
        var poses = data.StartCamera.IsWork ? data.StartCamera.TransformDatas : data.GameTransform.TransformDatas;
        if (tryPose(poses, out var pose)) SetTransform(pose);
    }

    private void startCameraAnimation(CameraData.CameraAnimationData i_Animation, Action? i_Completed = null, bool i_MirrorHandX = false)
    {
        if (!tryPose(i_Animation.TransformDatas, out var pose))
        {
            // nothing to move to (the content check refuses this); the hand-off must still happen
            i_Completed?.Invoke();
            return;
        }
        var hand = pose.HandPosition;
        if (i_MirrorHandX) hand.X = -hand.X;
        startCameraAnimation(pose.RootRotation, hand, i_Animation.Time, i_Animation.Delay, i_Animation.Ease, i_Completed);
    }

    private void startCameraAnimation(Vector3 i_RootRotation, Vector3 i_HandPosition, float i_Time, float i_Delay, Ease i_Ease, Action? i_Completed)
    {
        stopPoseTweens();
        if (m_Rotator is not null)
        {
            var rotate = m_Rotator.TweenLocalRotate(i_RootRotation, i_Time).SetEase(i_Ease).SetRecyclable();
            if (i_Delay > 0f) rotate.SetDelay(i_Delay);
        }
        if (m_Hand is null)
        {
            i_Completed?.Invoke();
            return;
        }
        var move = m_Hand.TweenLocalMove(i_HandPosition, i_Time).SetEase(i_Ease).SetRecyclable();
        if (i_Delay > 0f) move.SetDelay(i_Delay);
        if (i_Completed is not null) move.OnComplete(i_Completed);
    }

    private void stopPoseTweens()
    {
        if (m_Rotator is not null) Scene.Tweens.KillTarget(m_Rotator);
        if (m_Hand is not null) Scene.Tweens.KillTarget(m_Hand);
    }

    private static bool tryPose(CameraData.TransformDatas i_Poses, out TransformData o_Pose)
    {
        if (i_Poses.m_TransformDatas.Count == 0)
        {
            o_Pose = null!;
            return false;
        }
        o_Pose = i_Poses.TransformData;
        return true;
    }

    // ---- reactions ------------------------------------------------------------------------------

    private void gameResetCallback()
    {
        m_FollowData.Clear();
        m_FollowData.isWork = false;
        StopAllRoutines();
        stopPoseTweens();
        Scene.Tweens.KillTarget(Transform);
        SetDefaultTransform();
    }

    private void levelInitCompletedCallback()
    {
        m_FollowData.isWork = true;
        // the level was just built: the player of the new level, not one of the level being removed
        m_CharacterPlayer = findPlayer();
        Transform.Position = TargetFollowPosition;
    }

    private void levelStartedCallback()
    {
        m_FollowData.isWork = true;
        if (Data is { } data) startCameraAnimation(data.GameTransform);
    }

    private void playerStateUpdatedCallback(CharacterPlayer i_CharacterPlayer, CharacterPlayer.eState i_StateNew, CharacterPlayer.eState i_StateOld)
    {
        if (Data is not { } data) return;
        if (i_StateNew == CharacterPlayer.eState.ToAim)
        {
            var followed = m_CharacterPlayer.IsAlive() ? m_CharacterPlayer : i_CharacterPlayer;
            bool mirror = followed.IsAimRight && GameConfig.Instance!.InputData.AimType == InputData.eAimType.ThirdPerson;
            m_AimingPlayer = i_CharacterPlayer;
            startCameraAnimation(data.AimCamera, m_ActivateAim, mirror);
        }
        else if (i_StateNew != CharacterPlayer.eState.Aim && i_StateOld is CharacterPlayer.eState.ToAim or CharacterPlayer.eState.Aim)
        {
            startCameraAnimation(data.GameTransform);
        }
    }

    // the aim hand-off at the end of the aim camera move, made once: a new move stops the last one before it starts
    private void activateAim()
    {
        var player = m_AimingPlayer;
        m_AimingPlayer = null;
        if (player.IsAlive()) player.ActivateAim();
    }

    private void preLevelCompletedCallback()
    {
        if (Data is { } data) startCameraAnimation(data.WinCamera);
    }

    private void levelFailedCallback()
    {
        m_FollowData.isWork = false;
        if (Data is { } data) startCameraAnimation(data.FailCamera);
    }

    private void levelContinueCallback()
    {
        m_FollowData.isWork = true;
        m_CharacterPlayer = null;
        if (Data is { } data) startCameraAnimation(data.GameTransform);
    }

    // ---- follow ---------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (!m_FollowData.isWork) return;
        var target = TargetFollowPosition;
        var root = Transform.Position;
        float dt = Time.DeltaTime;
        float y = FollowAxis(root.Y, target.Y, m_FollowData.maxDeltaY, m_FollowData.dampingY, dt);
        float x = FollowAxis(root.X, target.X, m_FollowData.maxDeltaXZ, m_FollowData.m_DampingXZ, dt);
        float z = FollowAxis(root.Z, target.Z, m_FollowData.maxDeltaXZ, m_FollowData.m_DampingXZ, dt);
        Transform.Position = m_FollowData.playerPosition ? new Vector3(target.X, y, target.Z) : new Vector3(x, y, z);
    }

    /// <summary>
    /// One axis of the follow: beyond the allowed distance the value is pulled to just inside it, within it the
    /// value eases toward the target.
    /// </summary>
    public static float FollowAxis(float i_Current, float i_Target, float i_MaxDelta, float i_Damping, float i_DeltaTime)
    {
        const float k_Inside = 0.00001f;
        if (MathF.Abs(i_Current - i_Target) > i_MaxDelta)
            return i_Target > i_Current ? i_Target - i_MaxDelta + k_Inside : i_Target + i_MaxDelta - k_Inside;
        return i_Current + (i_Target - i_Current) * Math.Clamp(i_Damping * i_DeltaTime, 0f, 1f);
    }

    /// <summary>The player of the level built last (a living one first), else any player in the scene.</summary>
    private CharacterPlayer? findPlayer()
    {
        var level = LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
        if (level.IsAlive())
        {
            m_Found.Clear();
            level.SceneObject.GetComponentsInChildren(m_Found);
            CharacterPlayer? first = null;
            foreach (var p in m_Found)
            {
                if (!p.IsDie) return p;
                first ??= p;
            }
            if (first is not null) return first;
        }
        return Scene.FindObjectOfType<CharacterPlayer>();
    }
}
