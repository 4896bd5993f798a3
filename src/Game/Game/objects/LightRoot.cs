using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>
/// The parent of the level's lights. Unless the start camera already looks from behind the player, the lights start
/// turned to face the front view and swing back with the camera when the level starts.
/// </summary>
public class LightRoot : Component
{
    /// <summary>The start camera's choice and the timing of its swing to the play view.</summary>
    public sealed record CameraSwing(bool IsDefaultBehind, float Time, float Delay, Ease Ease = Ease.OutSine);

    /// <summary>
    /// Where the start camera settings come from; the camera rig's configuration installs its own. Until then the
    /// lights keep their authored orientation.
    /// </summary>
    public static Func<CameraSwing> CameraSwingSource = DefaultSwing;

    static LightRoot() => StaticState.Register(static () => CameraSwingSource = DefaultSwing);

    private static CameraSwing DefaultSwing() => new(true, 0.5f, 0f);


    protected override void Start()
    {
        ResetRotation();
        GameManagerBase.OnGameReset += gameResetCallback;
        GameManagerBase.OnLevelStarted += levelStartedCallback;
    }

    protected override void OnDestroy()
    {
        GameManagerBase.OnGameReset -= gameResetCallback;
        GameManagerBase.OnLevelStarted -= levelStartedCallback;
    }

    private void gameResetCallback() => ResetRotation();

    private void levelStartedCallback()
    {
        StopTurn();
        var swing = CameraSwingSource();
        if (swing.IsDefaultBehind) return;
        TurnToPlayView(swing.Time, swing.Delay, swing.Ease);
    }

    private void ResetRotation()
    {
        StopTurn();
        if (!CameraSwingSource().IsDefaultBehind) Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
    }

    private void StopTurn() => Scene.Tweens.KillTarget(Transform);

    /// <summary>Turns by -180° about the world's vertical axis, added to the current rotation.</summary>
    public void TurnToPlayView(float i_Time, float i_Delay, Ease i_Ease = Ease.OutSine)
    {
        StopTurn();
        Transform.TweenRotateBy(new Vector3(0f, -180f, 0f), i_Time).SetDelay(i_Delay).SetEase(i_Ease).SetRecyclable();
    }
}
