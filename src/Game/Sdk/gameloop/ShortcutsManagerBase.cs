using OmbrixSDKSlim.MenuManagerV1;

namespace OmbrixSDKSlim;

/// <summary>The developer shortcuts that need the scene: toggling the consent screen.</summary>
public class ShortcutsManagerBase : Singleton<ShortcutsManagerBase>
{
    public const string k_ConsentScreenName = "Screen_GDPR";

    /// <summary>Closes the consent screen when it is open and opens it otherwise, when one is registered.</summary>
    public void ToggleGDPRScreen()
    {
        if (MenuManagerBase.IsInstanceNull) return;
        var menus = MenuManagerBase.Instance;
        if (!menus.HasScreen(k_ConsentScreenName)) return;
        if (menus.IsScreenOpened(k_ConsentScreenName)) menus.CloseMenuScreen(k_ConsentScreenName);
        else menus.OpenMenuScreen(k_ConsentScreenName);
    }
}
