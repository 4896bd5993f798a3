/*
 * Checks that the game's analytics interfaces reach the simulated services behind them, both when
 * bound to a scene and when the binding is built directly. The first test sends events while the
 * services are still starting, closes the scene, and reads the stream files back from disk. The
 * second waits for callbacks and compares the thread they came on with the service's own worker
 * thread. Each test instance works in its own temporary folder, which is deleted afterwards.
 */
using System.Collections.Concurrent;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.Analytics;

namespace QX.Desktop.Tests;

public sealed class AnalyticsBindingTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-anbind-{Guid.NewGuid():N}");

    public AnalyticsBindingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads a service's files in the order FilesOf lists them and fails on any unreadable line, so
    /// callers can compare events without checking the files themselves.
    /// </summary>
    private List<AnalyticsEvent> ReadBack(string service)
    {
        var entries = new List<StreamEntry>();
        var problems = new List<StreamProblem>();
        foreach (string file in AnalyticsStreams.FilesOf(_dir, service)) AnalyticsStreams.Read(file, entries, problems);
        Assert.Empty(problems);
        return entries.ConvertAll(e => e.Event);
    }

    [Fact]
    public void TheGameTalksToTheStandInsThroughItsInterfacesAndWhatItSentEarlyIsWrittenWhenTheSceneCloses()
    {
        var scene = new Scene();
        var binding = AnalyticsBinding.Bind(scene, new LaunchOptions { DataFolder = _dir, Seed = 5 });
        try
        {
            // Binding publishes its services through the static AnalyticsSdks, which is where the
            // game's code looks them up; the same statics must be empty again once the scene is
            // gone.
            Assert.Same(binding.GameAnalytics, AnalyticsSdks.GameAnalytics);
            Assert.Same(binding.AppEvents, AnalyticsSdks.AppEvents);
            Assert.Same(binding.Attribution, AnalyticsSdks.Attribution);
            Assert.Same(binding.AppMetrics, AnalyticsSdks.AppMetrics);

            // the game's calls, right at launch: every service is still starting
            var game = AnalyticsSdks.GameAnalytics!;
            game.ConfigureAvailableCustomDimensions01(["ConfigVersion_0.1"]);
            game.Initialize();
            game.NewProgressionEvent(eProgressionStatus.Start, "01");
            game.NewDesignEvent("LevelStarted:LevelId:01", 0f);
            var social = new Dictionary<string, object> { ["LevelId"] = "01", ["CurrentScore"] = 0L };
            AnalyticsSdks.AppEvents!.Init(() => { });
            AnalyticsSdks.AppEvents.LogAppEvent("LevelStarted", null, social);
            social.Clear(); // the manager reuses its dictionary: the service must have read it during the call
            social["Version"] = "0.1";
            AnalyticsSdks.AppEvents.LogAppEvent("ConfigVersion", null, social);
            var metrics = new Dictionary<string, object> { ["level"] = 1 };
            AnalyticsSdks.AppMetrics!.ReportEvent("level_start", metrics);
            AnalyticsSdks.AppMetrics.SendEventsBuffer();
            // Proves the calls above really were early: if a service were ready by now, the test
            // would no longer show that waiting events survive.
            Assert.All(binding.Services, s => Assert.False(s.IsReady));
            scene.Step(1 / 60f); // the launch: the shut-down hook comes to life as the game's objects do
        }
        finally
        {
            // Destroying the scene runs the shut-down hook, which gets the waiting events written;
            // the files must therefore be read after this, not before.
            scene.DestroyAll();
        }

        Assert.Null(AnalyticsSdks.GameAnalytics);
        Assert.Null(AnalyticsSdks.AppMetrics);
        // Single also fails on a duplicate, so the early event must have been written exactly
        // once.
        var progression = ReadBack(GameAnalyticsService.ServiceName).Single(e => e.Name == "progression");
        Assert.Equal(("start", "01"), ((string)progression["status"]!, (string)progression["progression01"]!));
        Assert.Contains(ReadBack(GameAnalyticsService.ServiceName), e => e.Name == "LevelStarted:LevelId:01");
        var socialEvents = ReadBack(AppEventsService.ServiceName);
        // The order of the calls must be kept, and the first event must still have the keys it was
        // logged with although its dictionary was cleared and refilled straight after.
        Assert.Equal(["LevelStarted", "ConfigVersion"], socialEvents.Select(e => e.Name));
        Assert.Equal(["LevelId", "CurrentScore"], socialEvents[0].Parameters.Select(p => p.Key));
        // The level went in as an int and comes back from the file as a long, hence 1L.
        Assert.Equal(1L, Assert.Single(ReadBack(AppMetricsService.ServiceName))["level"]);
    }

    /// <summary>
    /// Notes which callback came and on which thread; the queue is concurrent because the services
    /// call in from their own threads while the test polls it.
    /// </summary>
    private sealed class GameListener : IAttributionConversionListener
    {
        public ConcurrentQueue<(string Call, int Thread)> Calls { get; } = new();
        public void onConversionDataSuccess(string i_ConversionData) => Calls.Enqueue(("success", Environment.CurrentManagedThreadId));
        public void onConversionDataFail(string i_Error) => Calls.Enqueue(("fail", Environment.CurrentManagedThreadId));
        public void onAppOpenAttribution(string i_AttributionData) => Calls.Enqueue(("open", Environment.CurrentManagedThreadId));
        public void onAppOpenAttributionFailure(string i_Error) => Calls.Enqueue(("open_fail", Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void TheGamesListenersHearTheServicesOnTheServicesThreads()
    {
        using var binding = new AnalyticsBinding(new AnalyticsServiceOptions { DataFolder = _dir }, ["42"], TimeSpan.Zero);
        var listener = new GameListener();
        IAttributionSdk attribution = binding.Attribution;
        attribution.SetIsDebug(false);
        // The listener is handed over here, before StartSdk, so it is in place when the conversion
        // answer comes.
        attribution.InitSdk("dev-key", listener);
        attribution.StartSdk();
        var ready = new ConcurrentQueue<int>();
        IAppEventsSdk social = binding.AppEvents;
        social.Init(() => ready.Enqueue(Environment.CurrentManagedThreadId));

        // Callbacks arrive in real time here, so both are waited for, and a false result after ten
        // seconds fails the test.
        Assert.True(SpinWait.SpinUntil(() => !listener.Calls.IsEmpty && !ready.IsEmpty, Wait));
        // Single demands one call in total, so a failure or app-open callback beside the success
        // would fail here too.
        Assert.Equal(("success", binding.Attribution.Service.WorkerThreadId), Assert.Single(listener.Calls));
        Assert.Equal(binding.AppEvents.Service.WorkerThreadId, Assert.Single(ready));
        Assert.True(social.IsInitialized);
        Assert.Equal(["42"], social.AppIds);
        // Set on the game-facing object and read from the service underneath, which shows that the
        // value is passed on.
        binding.GameAnalytics.MaxAllowedErrorEvents = 100;
        Assert.Equal(100, binding.GameAnalytics.Service.MaxAllowedErrorEvents);
    }
}
