using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The outside services behind the analytics manager and the remote configuration, bound by the platform at
/// start-up. A service left unbound receives nothing.
/// </summary>
public static class AnalyticsSdks
{
    public static IGameAnalyticsSdk? GameAnalytics { get; set; }
    public static IAppEventsSdk? AppEvents { get; set; }
    public static IAttributionSdk? Attribution { get; set; }
    public static IAppMetricsSdk? AppMetrics { get; set; }
    public static ICloudSdk? Cloud { get; set; }

    static AnalyticsSdks() => StaticState.Register(static () =>
    {
        GameAnalytics = null;
        AppEvents = null;
        Attribution = null;
        AppMetrics = null;
        Cloud = null;
    });
}
