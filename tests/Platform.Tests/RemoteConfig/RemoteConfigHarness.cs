using System.Collections.Concurrent;
using QX.Platform.RemoteConfig;

namespace QX.Platform.Tests.RemoteConfig;

/// <summary>A service on a hand-moved clock whose ready signal and answers are recorded with their thread and time.</summary>
internal sealed class RemoteConfigHarness : IDisposable
{
    public readonly record struct Heard(string What, RemoteFetchAnswer? Answer, int Thread, double Time);

    private readonly ConcurrentQueue<Heard> _heard = new();

    public RemoteConfigHarness(RemoteConfigSettings settings, string? cacheFolder = null, ManualRemoteClock? clock = null)
    {
        Clock = clock ?? new ManualRemoteClock();
        Service = new SimulatedRemoteConfig(settings with { Seed = settings.Seed ?? 1 }, cacheFolder, Clock);
    }

    public ManualRemoteClock Clock { get; }
    public SimulatedRemoteConfig Service { get; }
    public IReadOnlyList<Heard> Log => [.. _heard];
    public IReadOnlyList<RemoteFetchAnswer> Answers => [.. _heard.Where(h => h.Answer is not null).Select(h => h.Answer!)];

    public void Start() => Service.Start(() => _heard.Enqueue(new("ready", null, Environment.CurrentManagedThreadId, Clock.Now)));

    public void Fetch(TimeSpan interval) =>
        Service.Fetch(interval, a => _heard.Enqueue(new("answer", a, Environment.CurrentManagedThreadId, Clock.Now)));

    /// <summary>Moves the clock in small steps, waiting each time until the service's thread has run what came due.</summary>
    public void Run(double seconds)
    {
        for (double left = seconds; left > 1e-9; left -= 0.05)
        {
            Clock.Advance(Math.Min(0.05, left));
            Assert.True(Service.WaitIdle(), "the service's thread did not settle");
        }
    }

    public void Dispose() => Service.Dispose();
}
