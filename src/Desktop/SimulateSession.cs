using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Platform.Ads;
using QX.Platform.RemoteConfig;

namespace QX.Desktop;

/// <summary>
/// The real game scene run without pacing on a fixed frame time and a seed, the way simulate and replay run it.
/// The simulated ad network and remote configuration run on clocks this session moves by each frame's time, and
/// after every frame it waits until their worker threads have done all that has come due: their answers reach the
/// game through its dispatcher at the same frame in every run. The wall clock the game reads is a manual clock moved
/// the same way, and the analytics services read it too. URLs are not opened and there is no HTTP.
/// </summary>
internal sealed class SimulateSession : IDisposable
{
    /// <summary>Where a run of the game starts.</summary>
    public sealed record Setup
    {
        public ulong Seed { get; init; } = 1;
        public float FrameTime { get; init; } = 1f / 60f;
        public required string DataFolder { get; init; }
        public int? StartLevel { get; init; }
        public bool Autoplay { get; init; }
        public bool Splash { get; init; }
        public bool Dev { get; init; }
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;
    }

    /// <summary>The wall clock's start in every headless run.</summary>
    public static readonly DateTime ClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly ManualClock _clock = new(ClockStart, TimeSpan.Zero);
    private readonly ManualAdClock _adClock = new();
    private readonly ManualRemoteClock _remoteClock = new();
    private readonly AdsBinding _ads;
    private readonly CloudBinding _cloud;
    private readonly SimulateAnalyticsBinding _analytics;

    public SimulateSession(Setup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Options = setup;
        Host = new GameHost(new GameHostOptions
        {
            Seed = setup.Seed,
            FrameTime = setup.FrameTime,
            DataFolder = setup.DataFolder,
            Clock = _clock,
            ScreenSize = new Vector2(setup.Width, setup.Height),
        });
        GameScene.Build(Host.Scene, new GameScene.Options { StartLevel = setup.StartLevel, ShowSplash = setup.Splash, DeveloperMode = setup.Dev });
        if (setup.Autoplay) Bot = AutoplayBot.Build(Host.Scene);
        HapticsBinding.Bind(Host.Scene, showPulses: false);
        // the services' knobs are their defaults on the run's seed, never a data folder's files: a replay must meet the same services
        var services = new LaunchOptions { Seed = setup.Seed, DataFolder = "" };
        _ads = AdsBinding.Bind(Host.Scene, services, _adClock);
        _cloud = CloudBinding.Bind(services, _remoteClock);
        _analytics = SimulateAnalyticsBinding.Bind(setup.DataFolder, setup.Seed, _clock);
        Recorder = new InputRecorder(Host.Scene, setup.FrameTime);
    }

    public Setup Options { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public AutoplayBot? Bot { get; }
    public InputRecorder Recorder { get; }

    /// <summary>Steps the scene one frame by <paramref name="step"/> (a window's draw-and-present, say) or headless.</summary>
    public Action<Scene, float>? Stepper { get; set; }

    public void Launch()
    {
        Host.Launch();
        _analytics.Opened();
    }

    public void Step(float seconds)
    {
        if (Stepper is { } step)
        {
            Scene.Active = Scene;
            step(Scene, seconds);
        }
        else Host.StepOnce(seconds);
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        _adClock.Advance(seconds);
        _remoteClock.Advance(seconds);
        _ads.Network.WaitIdle(TimeSpan.FromSeconds(10));
        _cloud.Service.WaitIdle(TimeSpan.FromSeconds(10));
        _analytics.WaitIdle();
    }

    /// <summary>Leaves the lost level behind: the next one is loaded as the developer's next-level switch loads it.</summary>
    public static void JumpToLevel(int level)
    {
        if (StorageManager.IsInstanceNull || GameManager.IsInstanceNull) return;
        StorageManager.Instance.CurrentLevel = level;
        GameManager.Instance.ResetGame();
    }

    public StateHash.Snapshot State() => StateHash.Take(Scene);

    public void Dispose()
    {
        Recorder.Dispose();
        Host.Dispose();
        _analytics.Dispose();
        _cloud.Dispose();
        _ads.Network.Dispose();
    }
}
