using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// Keeps a canvas that belongs to the main menu (the cross-promotion card) out of sight, and out of the pointer's
/// way, while a screen that covers the menu is open, and brings it back as it was when that screen closes. A screen
/// is named either as a registered menu screen or by a component on it (a screen the menu switches on by itself).
/// </summary>
public sealed class HideWhileScreensOpen : Component
{
    public Canvas? m_Canvas;
    public string[] m_Screens = [];
    public Type[] m_ScreenComponents = [];

    private readonly List<Component> m_Watched = [];

    protected override void Awake() => m_Canvas ??= GetComponent<Canvas>();

    protected override void Start()
    {
        base.Start();
        foreach (var type in m_ScreenComponents)
            foreach (var component in Scene.FindObjectsOfType<Component>(includeInactive: true))
                if (type.IsInstanceOfType(component)) m_Watched.Add(component);
    }

    protected override void LateUpdate()
    {
        if (m_Canvas is null) return;
        bool covered = false;
        if (!MenuManagerBase.IsInstanceNull)
            foreach (string screen in m_Screens)
                covered |= MenuManagerBase.Instance.IsScreenOpened(screen);
        foreach (var component in m_Watched)
            covered |= component.IsAlive() && component.SceneObject.ActiveInHierarchy;
        if (m_Canvas.Enabled == covered) m_Canvas.Enabled = !covered;
    }
}
