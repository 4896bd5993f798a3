using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.Cameras;

/// <summary>
/// Pulls the camera back along its view while the player runs between zones, and brings it back when the player
/// arrives or the level ends, by moving its own transform along its local z.
/// </summary>
public partial class CameraZoom : Component
{
    /// <summary>Pull-back speed, units per second, when the configuration gives none.</summary>
    public float m_VelocityZoomDefault = 10f;
    /// <summary>Speed of the way back, units per second.</summary>
    public float m_VelocityBackDefault = 10f;
    public ZoomData m_ZoomData = new();
    public Tween? m_ZoomTween;
    private readonly Action m_ZoomKilled;

    // made with the object, so its first use in play makes nothing
    public CameraZoom() => m_ZoomKilled = zoomKilled;

    private static CameraZoomData? Config => GameConfig.Instance?.CameraData.Zoom;

    protected override void OnEnable()
    {
        CharacterPlayer.MoveToControllPointStartedListeners += runStartedCallback;
        CharacterPlayer.MoveToControllPointCompletedListeners += runCompletedCallback;
        GameManagerBase.OnGameReset += gameResetCallback;
        GameManagerBase.OnLevelFailed += levelEndCallback;
        GameManager.PreLevelCompletedListeners += levelEndCallback;
        GameManager.PreLevelFailedNoContinueListeners += levelEndCallback;
    }

    protected override void OnDisable()
    {
        CharacterPlayer.MoveToControllPointStartedListeners -= runStartedCallback;
        CharacterPlayer.MoveToControllPointCompletedListeners -= runCompletedCallback;
        GameManagerBase.OnGameReset -= gameResetCallback;
        GameManagerBase.OnLevelFailed -= levelEndCallback;
        GameManager.PreLevelCompletedListeners -= levelEndCallback;
        GameManager.PreLevelFailedNoContinueListeners -= levelEndCallback;
    }

    private void runStartedCallback(CharacterPlayer i_CharacterPlayer)
    {
        if (Config is not { PlayerRun.IsWork: true } config) return;
        m_ZoomData.IsPlayerRun = true;
        updateZoom(config.PlayerRun.VelocityZoom > 0f ? config.PlayerRun.VelocityZoom : m_VelocityZoomDefault);
    }

    private void runCompletedCallback(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint)
    {
        if (Config is not { PlayerRun.IsWork: true }) return;
        m_ZoomData.IsPlayerRun = false;
        updateZoom(m_VelocityBackDefault);
    }

    // the game reset stops every tween and the level rebuild starts from rest; nothing to do here
    private void gameResetCallback() { }

    private void levelEndCallback()
    {
        m_ZoomData.IsPlayerRun = false;
        moveZ(0f, m_VelocityBackDefault);
    }

    /// <summary>Tweens the local z to the current zoom distance at the given speed, from wherever it is now.</summary>
    private void updateZoom(float i_Velocity) => moveZ(-m_ZoomData.Zoom, i_Velocity);

    private void moveZ(float i_Target, float i_Velocity)
    {
        m_ZoomTween?.Kill();
        float z = Transform.LocalPosition.Z;
        // a speed of 0 or less would never arrive: the move then happens at once
        float seconds = i_Velocity > 0f ? MathF.Abs(z - i_Target) / i_Velocity : 0f;
        // reused once killed: the handle is dropped by its kill
        m_ZoomTween = Transform.TweenLocalMoveZ(i_Target, seconds).SetEase(Config?.Ease ?? Ease.OutSine)
            .SetRecyclable().OnKill(m_ZoomKilled);
    }

    private void zoomKilled()
    {
        if (m_ZoomTween is { IsActive: false }) m_ZoomTween = null;
    }
}
