/*
 * Drives the simulated remote config service on a hand-moved clock to check when it becomes ready,
 * when and how it answers, and when its cache file is used. Each test builds a harness, calls
 * Start and Fetch, then Run, which advances the clock in steps of at most 0.05 s and waits for the
 * service's thread to settle. Nothing falls due until the clock moves, so answers are read only
 * after Run. Tests that pass a folder involve the cache, and harnesses sharing a folder and clock
 * act as successive launches of one game.
 */
using QX.Platform.Ads;
using QX.Platform.RemoteConfig;

namespace QX.Platform.Tests.RemoteConfig;

public sealed class SimulatedRemoteConfigTests : IDisposable
{
    private static readonly TimeSpan SixHours = TimeSpan.FromHours(6);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-remote-svc-{Guid.NewGuid():N}");

    public SimulatedRemoteConfigTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Ready comes 1 s after Start and each answer takes a fixed latency, so with the default a
    /// fetch made at the start is answered at 1.0 + 0.5 = 1.5 s.
    /// </summary>
    private static RemoteConfigSettings Serving(string key, string value, double latency = 0.5) => new()
    {
        Values = new Dictionary<string, string> { [key] = value },
        ReadyAfter = 1.0,
        Latency = new SecondsRange(latency),
    };

    [Fact]
    public void ItBecomesReadyAfterItsTimeAndAnswersAfterTheLatencyBothOnItsOwnThread()
    {
        using var h = new RemoteConfigHarness(Serving("MaxContinueAmount", "2"));
        h.Start();
        h.Fetch(TimeSpan.Zero); // asked before ready: waits for it
        // The runs stop on either side of each event: 0.95 s is before ready and 1.05 s after it,
        // 1.45 s is before the answer and 1.55 s after it.
        h.Run(0.95);
        Assert.Empty(h.Log);
        h.Run(0.1);
        var ready = Assert.Single(h.Log);
        Assert.Equal("ready", ready.What);
        h.Run(0.4);
        Assert.Single(h.Log);
        h.Run(0.1);
        var answer = h.Log[1];
        // The time is read when the callback runs, which happens on a clock step, so the range
        // allows for a step around 1.5 s.
        Assert.InRange(answer.Time, 1.45, 1.6);
        // The answers hold separate dictionaries, which default equality would compare by
        // reference, hence the comparer.
        Assert.Equal(new RemoteFetchAnswer(true, new Dictionary<string, string> { ["MaxContinueAmount"] = "2" }, null, false), answer.Answer, AnswerComparer.Instance);
        Assert.All(h.Log, e => Assert.Equal(h.Service.CallbackThreadId, e.Thread));
        // Callbacks arrive on the service's thread, so a caller must not assume its own.
        Assert.NotEqual(Environment.CurrentManagedThreadId, h.Service.CallbackThreadId);

        h.Start(); // a second start after ready hears ready at once, and nothing starts over
        h.Run(0.05);
        Assert.Equal(["ready", "answer", "ready"], h.Log.Select(e => e.What));
    }

    [Fact]
    public void ALateServiceAnswersTwoSecondsAfterTheGamesTimeOut()
    {
        using var h = new RemoteConfigHarness(Serving("MaxContinueAmount", "2") with { Late = true, GameTimeout = 3 });
        h.Start();
        h.Run(1.0);
        h.Fetch(TimeSpan.Zero);
        // Asked at 1.0 s, the answer is due at 1 + 3 + 2 = 6.0 s. This run ends at 5.9 s and the
        // next at 6.1 s; the usual 0.5 s latency is not added on top.
        h.Run(4.9);
        Assert.Empty(h.Answers);
        h.Run(0.2);
        Assert.True(Assert.Single(h.Answers).Succeeded);
        Assert.InRange(h.Log[^1].Time, 5.95, 6.1);
    }

    /// <summary>
    /// The fail flag and a fail rate of 1 must lead to the same result by separate routes.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, 1.0)]
    public void AFailingServiceAnswersWithItsErrorAndKeepsNoCache(bool fail, double failRate)
    {
        // A cache folder is given so that the missing file at the end proves a failed fetch writes
        // nothing.
        using var h = new RemoteConfigHarness(Serving("MaxContinueAmount", "2") with { Fail = fail, FailRate = failRate, Error = "quota exceeded" }, _dir);
        h.Start();
        h.Fetch(SixHours);
        h.Run(2);
        var answer = Assert.Single(h.Answers);
        Assert.False(answer.Succeeded);
        Assert.Equal("quota exceeded", answer.Error);
        Assert.Empty(answer.Values);
        Assert.False(File.Exists(h.Service.CacheFile));
    }

    [Fact]
    public void AFailRateFailsItsShareAndTheSameSeedFailsTheSameFetches()
    {
        // Runs a complete service with one seed and returns each fetch's success in the order the
        // answers were heard.
        bool[] Outcomes(ulong seed)
        {
            using var h = new RemoteConfigHarness(Serving("A", "1") with { FailRate = 0.5, Seed = seed, Latency = new SecondsRange(0.1, 0.4) });
            h.Start();
            for (int i = 0; i < 40; i++) h.Fetch(TimeSpan.Zero);
            // Long enough even if the fetches ran one after another: 1 s to ready plus 40 × 0.4 s
            // is 17 s.
            h.Run(30);
            return [.. h.Answers.Select(a => a.Succeeded)];
        }
        var first = Outcomes(7);
        Assert.Equal(40, first.Length);
        // About 20 failures are expected at a rate of 0.5. The wide range rules out a rate that is
        // ignored without depending on the exact draws.
        Assert.InRange(first.Count(ok => !ok), 8, 32);
        Assert.Equal(first, Outcomes(7));
    }

    [Fact]
    public void AFetchWithinTheIntervalAnswersFromTheCacheAcrossARelaunchAndOneAfterItFetchesAnew()
    {
        // One clock serves all three launches, so the age of the cache carries over from one to
        // the next.
        var clock = new ManualRemoteClock();
        using (var first = new RemoteConfigHarness(Serving("MaxContinueAmount", "2"), _dir, clock))
        {
            first.Start();
            first.Fetch(SixHours);
            first.Run(2);
            Assert.False(Assert.Single(first.Answers).FromCache);
        }
        // No temporary file may remain beside the cache once it has been written.
        Assert.False(File.Exists(Path.Combine(_dir, SimulatedRemoteConfig.CacheFileName + ".tmp")));

        // a relaunch an hour later, with the console changed meanwhile: the cache answers, at once, with what was fetched
        clock.AdvanceWall(TimeSpan.FromHours(1));
        // Each launch serves a different number, so the value in an answer tells whether it came
        // from the cache or from a new fetch.
        using (var second = new RemoteConfigHarness(Serving("MaxContinueAmount", "3"), _dir, clock))
        {
            second.Start();
            second.Run(1.0);
            second.Fetch(SixHours);
            // Only 0.05 s passes, well short of the 0.5 s latency, so a fetch that went out could
            // not have answered yet.
            second.Run(0.05);
            var cached = Assert.Single(second.Answers);
            Assert.True(cached.Succeeded && cached.FromCache);
            Assert.Equal("2", cached.Values["MaxContinueAmount"]);

            second.Fetch(TimeSpan.Zero); // an interval of 0 always goes out
            second.Run(1);
            Assert.Equal(("3", false), (second.Answers[1].Values["MaxContinueAmount"], second.Answers[1].FromCache));
        }

        // the cache now holds the second fetch; six hours after it, a fetch goes out again
        clock.AdvanceWall(SixHours);
        using var third = new RemoteConfigHarness(Serving("MaxContinueAmount", "4"), _dir, clock);
        third.Start();
        third.Fetch(SixHours);
        third.Run(2);
        Assert.Equal(("4", false), (third.Answers[0].Values["MaxContinueAmount"], third.Answers[0].FromCache));
    }

    /// <summary>
    /// The rows are broken JSON, an unreadable time, a value that is a number where the cache needs
    /// text, and a time still ahead of the clock.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{ "fetched_at": "yesterday", "values": {} }""")]
    [InlineData("""{ "fetched_at": "2026-01-01T11:00:00.0000000+00:00", "values": { "A": 1 } }""")]
    [InlineData("""{ "fetched_at": "2026-01-01T13:00:00.0000000+00:00", "values": { "A": "9" } }""")] // from the future: a clock set back
    public void ACacheThatCannotBeTrustedIsFetchedAnewAndReplaced(string cache)
    {
        string path = Path.Combine(_dir, SimulatedRemoteConfig.CacheFileName);
        File.WriteAllText(path, cache);
        using var h = new RemoteConfigHarness(Serving("A", "1"), _dir);
        h.Start();
        h.Fetch(SixHours);
        h.Run(2);
        var answer = Assert.Single(h.Answers);
        Assert.Equal(("1", false), (answer.Values["A"], answer.FromCache));
        // The bad file must be overwritten with the fetched value, stored as text, so that the
        // next launch can use it.
        Assert.Contains("\"A\": \"1\"", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void ARefusedConfigurationServesNothingAndSaysWhyEvenWithAFreshCache()
    {
        var clock = new ManualRemoteClock();
        // This launch leaves a fresh cache behind, which would satisfy the second fetch if a
        // refusal did not take precedence.
        using (var good = new RemoteConfigHarness(Serving("A", "1"), _dir, clock))
        {
            good.Start();
            good.Fetch(SixHours);
            good.Run(2);
        }
        using var h = new RemoteConfigHarness(new RemoteConfigSettings { Refusal = "remote-config.json: fail: expected true or false" }, _dir, clock);
        h.Start();
        h.Fetch(SixHours);
        h.Run(2);
        var answer = Assert.Single(h.Answers);
        Assert.False(answer.Succeeded);
        Assert.Empty(answer.Values);
        Assert.Equal("the configuration was refused: remote-config.json: fail: expected true or false", answer.Error);
    }

    [Fact]
    public void ACacheThatCannotBeWrittenStillAnswersTheFetch()
    {
        // A plain file stands where the cache folder should be, so nothing can be stored beneath
        // it; losing the cache must not turn a good fetch into a failure.
        string blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        using var h = new RemoteConfigHarness(Serving("A", "1"), blocked);
        h.Start();
        h.Fetch(SixHours);
        h.Run(2);
        Assert.True(Assert.Single(h.Answers).Succeeded);
    }

    private sealed class AnswerComparer : IEqualityComparer<RemoteFetchAnswer?>
    {
        public static readonly AnswerComparer Instance = new();

        /// <summary>
        /// Values are sorted by key first, so dictionary order does not matter. A null equals
        /// nothing, not even another null, so a missing answer cannot pass.
        /// </summary>
        public bool Equals(RemoteFetchAnswer? x, RemoteFetchAnswer? y) =>
            x is not null && y is not null && (x.Succeeded, x.Error, x.FromCache) == (y.Succeeded, y.Error, y.FromCache)
            && x.Values.OrderBy(p => p.Key).SequenceEqual(y.Values.OrderBy(p => p.Key));

        /// <summary>
        /// Equal answers must hash alike, and a constant guarantees that.
        /// </summary>
        public int GetHashCode(RemoteFetchAnswer? obj) => 0;
    }
}
