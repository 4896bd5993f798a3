using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.Cameras;

/// <summary>
/// Turns the drags of the touch area into the aimed pitch and yaw of its transform in the camera rig while the player
/// rises into or holds the aim pose, tells listeners the aimed rotation every frame, and eases the view back to
/// straight ahead when aiming ends.
/// </summary>
public partial class CameraAim : Component
{
    /// <summary>Seconds the view takes to ease back to straight ahead.</summary>
    public const float k_ReturnTime = 0.15f;

    /// <summary>The aim view this component serves; it acts only while the stored aim view is this one.</summary>
    public InputData.eAimType m_AimType;

    /// <summary>Drags are applied and the rotation is driven (the player is rising into or holding the aim pose).</summary>
    public bool m_IsWork;

    /// <summary>The aimed rotation in degrees: x pitch, y yaw, z stays 0. No limit on either angle.</summary>
    public Vector3 m_Rotation;

    private bool m_IsSubscribed;

    private static InputData? Input => GameConfig.Instance?.InputData;

    protected override void Start()
    {
        base.Start();
        CharacterPlayer.StateUpdatedListeners += playerStateUpdated;
        GameManagerBase.OnGameReset += gameReset;
        GameManagerBase.OnLevelFailed += levelEnded;
        GameManager.PreLevelCompletedListeners += levelEnded;
        GameManager.PreLevelFailedNoContinueListeners += levelEnded;
        ButtonInputBase.DragListeners += drag;
        m_IsSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_IsSubscribed) return;
        CharacterPlayer.StateUpdatedListeners -= playerStateUpdated;
        GameManagerBase.OnGameReset -= gameReset;
        GameManagerBase.OnLevelFailed -= levelEnded;
        GameManager.PreLevelCompletedListeners -= levelEnded;
        GameManager.PreLevelFailedNoContinueListeners -= levelEnded;
        ButtonInputBase.DragListeners -= drag;
        m_IsSubscribed = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_IsWork) return;
        var target = Rotation.Euler(m_Rotation);
        var input = Input;
        if (input is { AimLerpIsWork: true })
            Transform.LocalRotation = Rotation.Lerp(Transform.LocalRotation, target, input.AimLerp * Time.DeltaTime);
        else
            Transform.LocalRotation = target;
        raiseRotationUpdated(this, m_Rotation);
    }

    /// <summary>The drag is previous minus current position in screen widths: a finger moved right turns right, moved up tilts up.</summary>
    private void drag(Vector2 i_Drag, float i_Power, Vector2 i_MouseScreenPosition)
    {
        if (!m_IsWork) return;
        float sensitive = Input?.Sensitive ?? 0f;
        m_Rotation.X += sensitive * i_Drag.Y;
        m_Rotation.Y -= sensitive * i_Drag.X;
    }

    private void playerStateUpdated(CharacterPlayer i_CharacterPlayer, CharacterPlayer.eState i_StateNew, CharacterPlayer.eState i_StateOld)
    {
        var input = Input;
        if (input is null || m_AimType != input.AimType) return;
        if (GameManager.IsInstanceNull || GameManager.Instance.ExtraGameState != GameManager.eExtraGameState.Playing) return;
        bool aiming = i_StateNew is CharacterPlayer.eState.ToAim or CharacterPlayer.eState.Aim;
        m_IsWork = aiming;
        // a release before the aim pose was reached (ToAim straight back to Cover) keeps the view: the next aim goes on from it
        if (!aiming && (i_StateNew == CharacterPlayer.eState.Aim || i_StateOld == CharacterPlayer.eState.Aim)) returnToDefault();
    }

    private void levelEnded()
    {
        m_IsWork = false;
        returnToDefault();
    }

    private void returnToDefault()
    {
        m_Rotation = Vector3.Zero;
        Scene.Tweens.KillTarget(Transform);
        Transform.TweenLocalRotate(Quaternion.Identity, k_ReturnTime).SetEase(Ease.OutSine).SetRecyclable();
    }

    private void gameReset()
    {
        // the aiming player is removed without a last state change: drags of the next level must not turn the view
        m_IsWork = false;
        m_Rotation = Vector3.Zero;
        Scene.Tweens.KillTarget(Transform);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
