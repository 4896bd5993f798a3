using System.Collections;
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
    public sealed record CameraSwing(bool IsDefaultBehind, float Time, float Delay);

    /// <summary>
    /// Where the start camera settings come from; the camera rig's configuration installs its own. Until then the
    /// lights keep their authored orientation.
    /// </summary>
    public static Func<CameraSwing> CameraSwingSource = DefaultSwing;

    static LightRoot() => StaticState.Register(static () => CameraSwingSource = DefaultSwing);

    private static CameraSwing DefaultSwing() => new(true, 0.5f, 0f);

    private Routine? m_TurnRoutine;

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
        TurnToPlayView(swing.Time, swing.Delay);
    }

    private void ResetRotation()
    {
        StopTurn();
        if (!CameraSwingSource().IsDefaultBehind) Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
    }

    private void StopTurn()
    {
        m_TurnRoutine?.Stop();
        m_TurnRoutine = null;
    }

    /// <summary>Turns by -180° about the world's vertical axis, added to the current rotation, easing out-sine.</summary>
    public void TurnToPlayView(float i_Time, float i_Delay)
    {
        StopTurn();
        if (!SceneObject.ActiveInHierarchy) return;
        m_TurnRoutine = StartRoutine(turnRoutine(i_Time, i_Delay));
    }

    private IEnumerator turnRoutine(float i_Time, float i_Delay)
    {
        if (i_Delay > 0f) yield return Wait.Seconds(i_Delay);
        Quaternion from = Transform.WorldRotation;
        float elapsed = 0f;
        while (elapsed < i_Time)
        {
            float k = MathF.Sin(elapsed / i_Time * MathF.PI * 0.5f);
            Transform.WorldRotation = Rotation.AngleAxis(-180f * k, Vector3.UnitY) * from;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        Transform.WorldRotation = Rotation.AngleAxis(-180f, Vector3.UnitY) * from;
        m_TurnRoutine = null;
    }
}
