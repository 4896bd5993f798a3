using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Where the ad network draws its banner, as the network reports it: a screen rectangle in pixels (bottom-left
/// origin), or null while no banner is on screen. Bound by the platform; unbound means no banner is known.
/// </summary>
public static class BannerLayout
{
    public static Func<Rect?> ScreenRect { get; set; } = static () => null;

    static BannerLayout() => StaticState.Register(static () => ScreenRect = static () => null);
}
