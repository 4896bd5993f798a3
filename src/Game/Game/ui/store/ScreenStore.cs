using OmbrixSDKSlim.MenuManagerV1;

namespace QX.Game.UI;

/// <summary>
/// The store: opened from the menu by name, closed by its back button, by the level's start and by every reset.
/// </summary>
public class ScreenStore : MenuScreenBaseV2
{
    public static void OpenStore() => MenuManager.Instance.OpenMenuScreen(nameof(ScreenStore));

    public static void CloseStore() => MenuManager.Instance.CloseMenuScreen(nameof(ScreenStore));
}
