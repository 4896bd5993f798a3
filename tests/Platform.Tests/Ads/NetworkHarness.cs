/*
 * Drives a SimulatedMediationNetwork by a hand-moved clock and keeps an ordered log of its
 * callbacks for tests to assert on. The constructor subscribes before the network is initialised,
 * Start brings it up and empties the log, and Run moves time and waits for the network's thread.
 * Names and Entries then read what Add recorded.
 */
using System.Collections.Concurrent;
using QX.Platform.Ads;

namespace QX.Platform.Tests.Ads;

/// <summary>A network on a hand-moved clock, with every callback recorded as "format.event[:detail]" with its thread and time.</summary>
internal sealed class NetworkHarness : IDisposable
{
    public const string Interstitial = "inter-unit";
    public const string Rewarded = "rewarded-unit";
    public const string Banner = "banner-unit";

    public readonly record struct Entry(string Name, int Thread, double Time);

    private readonly ConcurrentQueue<Entry> _log = new();

    public NetworkHarness(AdsSettings? settings = null, bool withScreen = false)
    {
        // Clock already exists here, because property initialisers run before the constructor
        // body.
        Network = new SimulatedMediationNetwork(settings ?? new AdsSettings { Seed = 1 }, Clock);
        Network.PlaysWithoutScreen = !withScreen;
        Network.Initialised += c => Add($"init:{c}");
        Network.Banners.Loaded += _ => Add("b.loaded");
        Network.Banners.LoadFailed += (_, code) => Add($"b.load_failed:{code}");
        Watch("i", Network.Interstitials);
        Watch("r", Network.Rewarded);
    }

    public ManualAdClock Clock { get; } = new();
    public SimulatedMediationNetwork Network { get; }
    public IReadOnlyList<Entry> Entries => [.. _log];
    public IReadOnlyList<string> Names => [.. _log.Select(e => e.Name)];

    public void Clear() => _log.Clear();

    /// <summary>Moves the clock and waits until the network's thread has run all that came due.</summary>
    public void Run(double seconds)
    {
        // in small steps, so work posted by work runs at its own time
        for (double left = seconds; left > 1e-9; left -= 0.01)
        {
            // Run(0.025) advances by 0.01, 0.01 and 0.005; the 1e-9 bound in the loop keeps a
            // rounding rest from adding another step.
            Clock.Advance(Math.Min(0.01, left));
            Assert.True(Network.WaitIdle(), "the network's thread did not settle");
        }
        // Run(0) skips the loop, so this wait alone lets work that was already posted finish.
        Assert.True(Network.WaitIdle());
    }

    public void Start()
    {
        Network.SetSdkKey("test-key");
        Network.Initialise();
        Run(2);
        // Drops the entries made while starting, so a test's log begins with its own calls.
        Clear();
    }

    private void Watch(string prefix, FullScreenAds ads)
    {
        ads.Loaded += _ => Add($"{prefix}.loaded");
        ads.LoadFailed += (_, code) => Add($"{prefix}.load_failed:{code}");
        ads.DisplayFailed += (_, code) => Add($"{prefix}.display_failed:{code}");
        ads.Displayed += _ => Add($"{prefix}.displayed");
        ads.Clicked += _ => Add($"{prefix}.clicked");
        ads.Hidden += _ => Add($"{prefix}.hidden");
        ads.RewardReceived += (_, _) => Add($"{prefix}.reward");
    }

    /// <summary>
    /// Runs on whichever thread raised the event, hence the concurrent queue and the recorded
    /// thread id.
    /// </summary>
    private void Add(string name) => _log.Enqueue(new Entry(name, Environment.CurrentManagedThreadId, Clock.Now));

    public void Dispose() => Network.Dispose();
}
