using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Knows whether a banner is on screen and how tall it is, so a layout can keep clear of it. The height follows the
/// ad networks' banner sizes for the screen: 90, 50 or 32 density-independent points.
/// </summary>
public sealed class BannerHelpManager : Singleton<BannerHelpManager>
{
    /// <summary>The screen's dots per inch; desktops report none that can be trusted, so the baseline density applies.</summary>
    public static float ScreenDpi { get; set; } = 160f;

    static BannerHelpManager() => StaticState.Register(static () => ScreenDpi = 160f);

    public bool IsBannerShown { get; private set; }

    protected override void OnEnable()
    {
        AdsManagerBase.OnBannerShown += onBannerShown;
        AdsManagerBase.OnBannerHidden += onBannerHidden;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AdsManagerBase.OnBannerShown -= onBannerShown;
        AdsManagerBase.OnBannerHidden -= onBannerHidden;
    }

    private void onBannerShown() => IsBannerShown = true;
    private void onBannerHidden() => IsBannerShown = false;

    /// <summary>The banner's height in the units of <paramref name="i_Canvas"/>; 0 while no banner is shown.</summary>
    public float GetBannerSize(RectTransform i_Canvas)
    {
        ArgumentNullException.ThrowIfNull(i_Canvas);
        if (!IsBannerShown) return 0f;
        float scale = i_Canvas.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return GetBannerHeightPixels(Scene.Input.ScreenSize.Y) / (scale > 0f ? scale : 1f);
    }

    /// <summary>The banner's height in pixels on a screen <paramref name="i_ScreenHeight"/> pixels tall.</summary>
    public static int GetBannerHeightPixels(float i_ScreenHeight)
    {
        float density = ScreenDpi / 160f;
        float points = i_ScreenHeight > 720f * density ? 90f : i_ScreenHeight > 400f * density ? 50f : 32f;
        return (int)MathF.Round(density * points, MidpointRounding.ToEven);
    }
}
