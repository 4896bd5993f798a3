using QX.Engine;

namespace OmbrixSDKSlim.MenuManagerV1;

/// <summary>
/// The registry of menu screens: opens and closes them by the name of their class, and keeps the object names of
/// the screens that have finished opening and not yet finished closing.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.MenuManager)]
public class MenuManagerBase : Singleton<MenuManagerBase>
{
    /// <summary>Set by the screen registry itself in its creation step.</summary>
    public MenuScreensRefs? MenuScreensRefs;

    /// <summary>Object names; a screen opened twice is listed twice and closed once per listing.</summary>
    public List<string> OpenedScreens = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManagerBase.OnGameReset += OnCoreLoop_Reset;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManagerBase.OnGameReset -= OnCoreLoop_Reset;
    }

    public void OpenMenuScreen(string i_MenuScreen) => find(i_MenuScreen)?.Open();

    public void CloseMenuScreen(string i_MenuScreen) => find(i_MenuScreen)?.Close();

    public void CloseAll()
    {
        if (MenuScreensRefs is null) return;
        // a screen's close may touch the registry's lists; go over a copy
        foreach (var screen in MenuScreensRefs.MenuScreenList.Values.ToArray()) screen.Close();
    }

    /// <summary>Whether a live screen is registered under <paramref name="i_MenuScreen"/>.</summary>
    public bool HasScreen(string i_MenuScreen) => find(i_MenuScreen) is not null;

    public bool IsScreenOpened(string i_MenuScreen)
    {
        var screen = find(i_MenuScreen);
        return screen is not null && OpenedScreens.Contains(screen.Name);
    }

    public virtual void OnMenu_ScreenOpenStart(MenuScreenBase i_Screen) { }

    public virtual void OnMenu_ScreenOpenEnd(MenuScreenBase i_Screen)
    {
        ArgumentNullException.ThrowIfNull(i_Screen);
        OpenedScreens.Add(i_Screen.Name);
    }

    public virtual void OnMenu_ScreenCloseStart(MenuScreenBase i_Screen) { }

    public virtual void OnMenu_ScreenCloseEnd(MenuScreenBase i_Screen)
    {
        ArgumentNullException.ThrowIfNull(i_Screen);
        OpenedScreens.Remove(i_Screen.Name);
    }

    public void OnCoreLoop_Reset()
    {
        OpenedScreens.Clear();
        if (MenuScreensRefs is null) return;
        foreach (var screen in MenuScreensRefs.MenuScreenList.Values)
            if (screen.IsAlive()) screen.SceneObject.SetActive(!screen.HideOnReset);
    }

    private MenuScreenBase? find(string i_MenuScreen)
    {
        if (MenuScreensRefs is null || i_MenuScreen is null) return null;
        return MenuScreensRefs.MenuScreenList.TryGetValue(i_MenuScreen, out var screen) && screen.IsAlive() ? screen : null;
    }
}

/// <summary>The game's screen registry; the SDK's as it stands.</summary>
[ExecutionOrder(eExecutionOrderBase.MenuManager)]
public class MenuManager : MenuManagerBase;
