using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The splash manager of the game's scene with its layer: a full-screen backdrop and the studio logo centred on
/// it, over every other canvas. Short timings: the logo holds for under a second and the whole splash is gone
/// in two.
/// </summary>
public static class StudioSplash
{
    /// <summary>Above every screen of the game.</summary>
    public const int k_SortOrder = 1000;

    public static SplashScreenManager Build(SceneObject i_Registry, bool i_Show)
    {
        ArgumentNullException.ThrowIfNull(i_Registry);
        var scene = i_Registry.Scene;
        var manager = new SceneObject(scene, nameof(SplashScreenManager), i_Registry.Transform);

        var canvasObject = new SceneObject(scene, "SplashCanvas", manager.Transform, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        var backdrop = new SceneObject(scene, "SplashBackground", canvasObject.Transform, rectTransform: true);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = StudioLogo.Backdrop;
        backdrop.AddComponent<CanvasGroup>();

        var logo = new SceneObject(scene, "SplashLogo", canvasObject.Transform, rectTransform: true);
        logo.RectTransform!.SizeDelta = new Vector2(StudioLogo.Width, StudioLogo.Height) * 1.6f;
        var image = logo.AddComponent<Image>();
        // painted only when it will be shown: a run without the splash pays nothing for it at start-up
        if (i_Show) image.Sprite = StudioLogo.Sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        logo.AddComponent<CanvasGroup>();

        // off until the manager switches it on, so a scene without the splash never draws it
        canvasObject.SetActive(false);
        var splash = new SplashScreenManager
        {
            ShowSplash = i_Show,
            LogoFadeDelay = 0.8f,
            LogoFadeDuration = 0.6f,
            BackdropFadeDelay = 0f,
            BackdropFadeDuration = 0.6f,
        };
        manager.AddComponent(splash);
        return splash;
    }
}
