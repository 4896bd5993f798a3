using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// Keeps a canvas that belongs to the main menu (the cross-promotion card) out of sight, and out of the pointer's
/// way, while a screen that covers the menu is open, and brings it back as it was when that screen closes.
/// </summary>
public sealed class HideWhileScreensOpen : Component
{
    public Canvas? m_Canvas;
    public string[] m_Screens = [];

    protected override void Awake() => m_Canvas ??= GetComponent<Canvas>();

    protected override void LateUpdate()
    {
        if (m_Canvas is null || MenuManagerBase.IsInstanceNull) return;
        bool covered = false;
        foreach (string screen in m_Screens)
            if (MenuManagerBase.Instance.IsScreenOpened(screen)) covered = true;
        if (m_Canvas.Enabled == covered) m_Canvas.Enabled = !covered;
    }
}
