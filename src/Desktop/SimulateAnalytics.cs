using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.Analytics;

namespace QX.Desktop;

/// <summary>
/// The hook for the analytics streams: once they are bound in simulate, <see cref="CheckCoins"/> compares the final
/// coin balance with the coins the streams say were earned and spent, and returns what it found ("ok: …" or
/// "mismatch: …"). Unset, the summary says the check was not made.
/// </summary>
public static class SimulateAnalytics
{
    /// <summary>How a check that found the balance and the streams at odds begins; such a run fails.</summary>
    public const string MismatchPrefix = "mismatch: ";

    public static Func<int, string>? CheckCoins { get; set; }

    /// <summary>Whether <paramref name="verdict"/> is the word of a check that found a difference.</summary>
    public static bool IsMismatch(string? verdict) => verdict?.StartsWith(MismatchPrefix, StringComparison.Ordinal) == true;
}

/// <summary>
/// The desktop's analytics services in a headless run: the same four stand-ins the window binds, on the data folder
/// and the run's seed, but reading the session's manual clock, so their start-up delays pass in game time. While
/// bound they answer <see cref="SimulateAnalytics.CheckCoins"/> from the app-metrics stream.
/// </summary>
internal sealed class SimulateAnalyticsBinding : IDisposable
{
    /// <summary>How long a frame waits at most for a ready service to deliver what the game sent during it.</summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(10);

    private readonly AnalyticsBinding _binding;
    private int _opening;

    private SimulateAnalyticsBinding(AnalyticsBinding binding) => _binding = binding;

    public AnalyticsBinding Services => _binding;

    /// <summary>Binds the services on <paramref name="clock"/> and installs the coin check.</summary>
    public static SimulateAnalyticsBinding Bind(string dataFolder, ulong seed, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var binding = new AnalyticsBinding(new AnalyticsServiceOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            Clock = clock,
            Log = Log.Warning,
        }, GameSettings.Current.FacebookAppIds);
        binding.Install();
        var bound = new SimulateAnalyticsBinding(binding);
        SimulateAnalytics.CheckCoins = bound.Check;
        return bound;
    }

    /// <summary>Notes the balance the run starts from (a given data folder may bring one).</summary>
    public void Opened() => _opening = StorageManager.IsInstanceNull ? 0 : StorageManager.Instance.CoinCount;

    /// <summary>
    /// After a frame: every service that is ready has delivered what it was sent, so its stream and its answers
    /// (which reach the game through its dispatcher) stand at the same frame in every run.
    /// </summary>
    public void WaitIdle()
    {
        foreach (var service in _binding.Services)
            if (service.IsReady) service.WaitUntilIdle(FrameWait);
    }

    private string Check(int balance)
    {
        var metrics = _binding.AppMetrics.Service;
        if (!metrics.IsReady) return "not checked: the app-metrics service had not started when the run ended";
        if (!metrics.WaitUntilIdle(FrameWait)) return "not checked: the app-metrics service did not deliver its events in time";
        var events = metrics.Events;
        if (events.Count >= metrics.Options.EventsKeptInMemory)
            return $"not checked: the app-metrics stream kept in memory is full ({events.Count} events) and its oldest are gone";
        return CoinLedger.Read(events, _opening).Verdict(balance);
    }

    public void Dispose()
    {
        if (SimulateAnalytics.CheckCoins == Check) SimulateAnalytics.CheckCoins = null;
        _binding.Dispose();
    }
}
