using QX.Engine;
using QX.Game.Data;

namespace OmbrixSDKSlim.Debugging;

/// <summary>
/// The developer panel: shown while the loop is idle or playing and the configuration asks for it; one button folds
/// the action buttons in and out, another hides the whole panel until the setting is turned on again.
/// </summary>
public sealed class GameLoopDebugButtonManager : Component
{
    public const string k_ShowText = "Dev >";
    public const string k_HideText = "Dev <";

    public Button? SwitchButtonsState;
    public Button? HideButton;
    public Text? SwitchButtonsStateText;
    public SceneObject? ButtonsParent;
    public bool m_ShowButtons;

    protected override void OnEnable()
    {
        SwitchButtonsState?.OnClick.AddListener(onSwitchClicked);
        HideButton?.OnClick.AddListener(onHideClicked);
    }

    protected override void OnDisable()
    {
        SwitchButtonsState?.OnClick.RemoveListener(onSwitchClicked);
        HideButton?.OnClick.RemoveListener(onHideClicked);
    }

    public void SetButtonsState(bool i_State) => m_ShowButtons = i_State;

    /// <summary>Whether the panel shows this frame.</summary>
    public bool IsPanelVisible
    {
        get
        {
            if (GameConfig.Instance?.Debug is not { ShowGameLoopButtons: true }) return false;
            if (GameManager.IsInstanceNull) return false;
            var state = GameManager.Instance.GameState;
            return state is eGameState.Idle or eGameState.Playing;
        }
    }

    protected override void Update()
    {
        bool visible = IsPanelVisible;
        setActive(SwitchButtonsState?.SceneObject, visible);
        setActive(HideButton?.SceneObject, visible);
        setActive(ButtonsParent, visible && m_ShowButtons);
        string label = m_ShowButtons ? k_HideText : k_ShowText;
        if (SwitchButtonsStateText is not null && SwitchButtonsStateText.Content != label) SwitchButtonsStateText.Content = label;
    }

    private static void setActive(SceneObject? i_Object, bool i_Active)
    {
        if (i_Object is not null && i_Object.ActiveSelf != i_Active) i_Object.SetActive(i_Active);
    }

    private void onSwitchClicked() => m_ShowButtons = !m_ShowButtons;

    private void onHideClicked()
    {
        if (GameConfig.Instance?.Debug is { } debug) debug.ShowGameLoopButtons = false;
    }
}
