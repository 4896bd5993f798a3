using QX.Engine;

namespace OmbrixSDKSlim.Debugging;

/// <summary>One developer button: its press drives the game loop the way its type names.</summary>
public sealed class GameLoopDebugButton : Component
{
    public eGameLoopDebugType m_Type;
    public ExtendedButton? m_Button;

    protected override void Awake() => m_Button ??= GetComponent<ExtendedButton>();

    protected override void OnEnable() => m_Button?.OnClick.AddListener(onClick);

    protected override void OnDisable() => m_Button?.OnClick.RemoveListener(onClick);

    private void onClick()
    {
        // the state machine leaves the consent toggle to the developer controls
        if (m_Type == eGameLoopDebugType.ToggleGDPR)
        {
            if (DeveloperSettings.DebugMode && !ShortcutsManagerBase.IsInstanceNull) ShortcutsManagerBase.Instance.ToggleGDPRScreen();
            return;
        }
        if (!GameManager.IsInstanceNull) GameManager.Instance.SimulateGameLoop(m_Type);
    }
}
