using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>Switches the aim view between first and third person; it does not take presses while the player aims.</summary>
public class ButtonViewChange : ButtonBase
{
    /// <summary>The button this component controls.</summary>
    public Button? m_Button;

    protected override void OnEnable()
    {
        if (m_Button.IsAlive()) m_Button.Interactable = true;
        CharacterPlayer.StateUpdatedListeners += characterPlayerStateUpdatedCallback;
        OmbrixSDKSlim.GameManagerBase.OnGameReset += gameResetCallback;
    }

    protected override void OnDisable()
    {
        CharacterPlayer.StateUpdatedListeners -= characterPlayerStateUpdatedCallback;
        OmbrixSDKSlim.GameManagerBase.OnGameReset -= gameResetCallback;
    }

    // a reset removes an aiming player without a last state change: the next level's view button must take presses
    private void gameResetCallback()
    {
        if (m_Button.IsAlive()) m_Button.Interactable = true;
    }

    public override void Down()
    {
        base.Down();
        if (GameConfig.Instance?.InputData is not { } input) return;
        input.AimType = input.AimType == InputData.eAimType.FirstPerson ? InputData.eAimType.ThirdPerson : InputData.eAimType.FirstPerson;
    }

    private void characterPlayerStateUpdatedCallback(CharacterPlayer i_CharacterPlayer, CharacterPlayer.eState i_StateNew,
        CharacterPlayer.eState i_StateOld)
    {
        if (m_Button.IsAlive())
            m_Button.Interactable = i_StateNew is not (CharacterPlayer.eState.ToAim or CharacterPlayer.eState.Aim);
    }
}
