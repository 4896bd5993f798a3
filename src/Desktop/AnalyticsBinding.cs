using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.Analytics;

namespace QX.Desktop;

/// <summary>
/// Starts the desktop's four analytics stand-ins on the data folder and hands them to the game. Each becomes ready
/// some time after launch, as the real services do; what the game sends meanwhile waits and arrives in order. They
/// shut down, writing what is still queued, when the scene is torn down.
/// </summary>
public sealed class AnalyticsBinding : IDisposable
{
    public static readonly TimeSpan GameAnalyticsStartupDelay = TimeSpan.FromSeconds(0.5);
    public static readonly TimeSpan AppEventsStartupDelay = TimeSpan.FromSeconds(1.5);
    public static readonly TimeSpan AttributionStartupDelay = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan AppMetricsStartupDelay = TimeSpan.FromSeconds(1);

    /// <summary>Services on <paramref name="options"/>; each starts after its own delay unless <paramref name="startupDelay"/> names one for all.</summary>
    public AnalyticsBinding(AnalyticsServiceOptions options, IReadOnlyList<string>? appIds = null, TimeSpan? startupDelay = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        GameAnalytics = new GameAnalyticsAdapter(new GameAnalyticsService(options with { StartupDelay = startupDelay ?? GameAnalyticsStartupDelay }));
        AppEvents = new AppEventsAdapter(new AppEventsService(options with { StartupDelay = startupDelay ?? AppEventsStartupDelay }, appIds));
        Attribution = new AttributionAdapter(new AttributionService(options with { StartupDelay = startupDelay ?? AttributionStartupDelay }));
        AppMetrics = new AppMetricsAdapter(new AppMetricsService(options with { StartupDelay = startupDelay ?? AppMetricsStartupDelay }));
    }

    private EventHandler? _onExit;

    public GameAnalyticsAdapter GameAnalytics { get; }
    public AppEventsAdapter AppEvents { get; }
    public AttributionAdapter Attribution { get; }
    public AppMetricsAdapter AppMetrics { get; }

    public IReadOnlyList<AnalyticsService> Services => [GameAnalytics.Service, AppEvents.Service, Attribution.Service, AppMetrics.Service];

    /// <summary>Makes these the services the game's analytics manager talks to.</summary>
    public void Install()
    {
        AnalyticsSdks.GameAnalytics = GameAnalytics;
        AnalyticsSdks.AppEvents = AppEvents;
        AnalyticsSdks.Attribution = Attribution;
        AnalyticsSdks.AppMetrics = AppMetrics;
    }

    /// <summary>Binds services on the launch's data folder, seed and log; they shut down with <paramref name="scene"/>.</summary>
    public static AnalyticsBinding Bind(Scene scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var binding = new AnalyticsBinding(new AnalyticsServiceOptions
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            Log = Log.Warning,
        }, GameSettings.Current.FacebookAppIds);
        binding.Install();
        new SceneObject(scene, "Analytics services") { DontDestroyOnLoad = true }.AddComponent<ShutdownWithScene>().Binding = binding;
        // a launch that ends without tearing its scene down still writes what the services hold
        binding._onExit = (_, _) => binding.Dispose();
        AppDomain.CurrentDomain.ProcessExit += binding._onExit;
        return binding;
    }

    /// <summary>Unbinds what this binding installed and shuts the services down, writing what they still hold.</summary>
    public void Dispose()
    {
        if (_onExit is not null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
        if (AnalyticsSdks.GameAnalytics == GameAnalytics) AnalyticsSdks.GameAnalytics = null;
        if (AnalyticsSdks.AppEvents == AppEvents) AnalyticsSdks.AppEvents = null;
        if (AnalyticsSdks.Attribution == Attribution) AnalyticsSdks.Attribution = null;
        if (AnalyticsSdks.AppMetrics == AppMetrics) AnalyticsSdks.AppMetrics = null;
        foreach (var service in Services) service.Dispose();
    }

    private sealed class ShutdownWithScene : Component
    {
        public AnalyticsBinding? Binding { get; set; }

        protected override void OnDestroy() => Binding?.Dispose();
    }
}
