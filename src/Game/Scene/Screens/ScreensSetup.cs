using System.Numerics;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The menu screens of the scene: the screen registry under the managers, one canvas of screens above the touch
/// area, and the full-screen fade above every screen (the pause screen alone lies higher).
/// </summary>
public static class ScreensSetup
{
    public const int k_ScreensSortOrder = 100;
    public const int k_FadeSortOrder = 5000;
    public static readonly Vector2 k_ReferenceResolution = new(1080, 1920);

    public static SceneObject Build(Scene i_Scene, SceneObject i_Registry)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Registry);
        new SceneObject(i_Scene, nameof(MenuManager), i_Registry.Transform).AddComponent<MenuManager>();

        var screens = NewCanvas(i_Scene, "ScreensCanvas", k_ScreensSortOrder);
        CrosshairView.Build(screens.Transform);
        InGameScreen.Build(screens.Transform);
        WelcomeScreen.Build(screens.Transform);
        StoreScreen.Build(screens.Transform);
        var win = EndScreens.BuildWin(screens.Transform);
        EndScreens.BuildFail(screens.Transform);
        SlotMachineSetup.Build(screens.Transform);
        // last, so the coin counter and the coins flying into it lie over every screen
        TopScreen.WireClaim(win, TopScreen.Build(screens.Transform));
        // the registry comes last, once every screen is under it
        var registry = screens.AddComponent<MenuScreensRefs>();
        ConsentScreenSetup.Build(i_Scene, registry);
        RateUsPopupSetup.Build(i_Scene, i_Registry);

        var fadeCanvas = NewCanvas(i_Scene, "FadeCanvas", k_FadeSortOrder);
        var fade = new SceneObject(i_Scene, nameof(CanvasFade), fadeCanvas.Transform, rectTransform: true);
        fade.RectTransform!.Stretch();
        // covering, it also keeps taps from the level being rebuilt beneath it
        fade.AddComponent<Image>().Color = Color.Black;
        fade.AddComponent<CanvasFade>();
        return screens;
    }

    public static SceneObject NewCanvas(Scene i_Scene, string i_Name, int i_SortOrder)
    {
        var canvasObject = new SceneObject(i_Scene, i_Name, null, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = i_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = k_ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<DynamicCanvasScaler>().m_CanvasScaler = scaler;
        return canvasObject;
    }
}
