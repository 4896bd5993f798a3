using QX.Engine;

namespace OmbrixSDKSlim.MenuManagerV1;

/// <summary>The screens under this object, by the name of their class; the first screen of a class wins the name.</summary>
[ExecutionOrder(eExecutionOrderBase.MenuScreenRef)]
public class MenuScreensRefs : Component
{
    public List<MenuScreenBase> ScreensList = [];
    /// <summary>Authoring selection only.</summary>
    public MenuScreenBase? m_Screen;
    public Dictionary<string, MenuScreenBase> MenuScreenList = [];

    protected override void Awake()
    {
        base.Awake();
        MenuManager.Instance.MenuScreensRefs = this;
        foreach (var screen in SceneObject.GetComponentsInChildren<MenuScreenBase>(includeInactive: true))
            AddScreen(screen.GetType().Name, screen);
    }

    public void AddScreen(string i_Name, MenuScreenBase i_MenuScreenBase)
    {
        ArgumentNullException.ThrowIfNull(i_Name);
        ArgumentNullException.ThrowIfNull(i_MenuScreenBase);
        MenuScreenList.TryAdd(i_Name, i_MenuScreenBase);
    }

    /// <summary>Authoring command: switches every listed screen's object off.</summary>
    public void HideAllScreens()
    {
        foreach (var screen in ScreensList)
            if (screen.IsAlive()) screen.SceneObject.SetActive(false);
    }

    /// <summary>Authoring command: lists the screen of each direct child, in child order.</summary>
    public void reloadScreensList()
    {
        ScreensList.Clear();
        foreach (var child in Transform.Children)
        {
            var screen = child.SceneObject.GetComponent<MenuScreenBase>();
            if (screen is not null) ScreensList.Add(screen);
        }
    }
}
