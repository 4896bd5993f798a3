namespace QX.Platform.RemoteConfig;

/// <summary>What a fetch brought: the values as raw text, or why none came.</summary>
public sealed record RemoteFetchAnswer(bool Succeeded, IReadOnlyDictionary<string, string> Values, string? Error, bool FromCache)
{
    public static RemoteFetchAnswer Failed(string error) => new(false, new Dictionary<string, string>(), error, false);
}

/// <summary>
/// A stand-in for a cloud remote-configuration service, behaving as a real one does: started, it reports ready some
/// time later; a fetch answers after a latency with the values it holds, as raw text, or fails; a fetch within the
/// minimum interval of the last good one answers from a cache that outlives the launch. Every callback comes on the
/// service's own thread; calls are accepted from any thread.
/// </summary>
public sealed class SimulatedRemoteConfig : IDisposable
{
    public const string CacheFileName = RemoteConfigCache.FileName;

    private readonly object _lock = new();
    private readonly Services.TimedWorker _worker;
    private readonly RemoteConfigCache _cache;
    private readonly Random _random;
    private readonly List<Action> _waitingForReady = [];
    private bool _started;
    private double _readyAt;

    /// <param name="cacheFolder">Where the cache lives (the data folder); null keeps no cache, so every fetch goes out.</param>
    public SimulatedRemoteConfig(RemoteConfigSettings? settings = null, string? cacheFolder = null, RemoteClock? clock = null)
    {
        Settings = settings ?? new RemoteConfigSettings();
        Clock = clock ?? RemoteClock.Real();
        Seed = Settings.Seed ?? (ulong)Random.Shared.NextInt64();
        _random = new Random(unchecked((int)(Seed ^ (Seed >> 32))));
        _worker = new Services.TimedWorker("remote-config", "remote config", Clock, startOnFirstPost: true);
        _cache = new RemoteConfigCache(cacheFolder);
    }

    public RemoteConfigSettings Settings { get; }
    public RemoteClock Clock { get; }
    public ulong Seed { get; }
    public string? CacheFile => _cache.FilePath;

    /// <summary>The managed id of the thread that raises every callback (0 until the service is used).</summary>
    public int CallbackThreadId => _worker.ThreadId;

    public bool IsReady { get; private set; }

    /// <summary>Starts the service; <paramref name="onReady"/> is called once it is ready (at once, on its thread, when it already is).</summary>
    public void Start(Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        lock (_lock)
        {
            if (!_started)
            {
                _started = true;
                _readyAt = Clock.Now + Settings.ReadyAfter;
                _worker.Post(Settings.ReadyAfter, BecomeReady);
            }
            if (!IsReady)
            {
                _waitingForReady.Add(onReady);
                return;
            }
        }
        _worker.Post(0, onReady);
    }

    /// <summary>
    /// Fetches the values (a fetch asked before the service is ready waits for it); a fetch within
    /// <paramref name="minimumInterval"/> of the last good one answers from the cache. <paramref name="onDone"/> is
    /// called once, on the service's thread.
    /// </summary>
    public void Fetch(TimeSpan minimumInterval, Action<RemoteFetchAnswer> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        double wait;
        lock (_lock) wait = _started ? Math.Max(0, _readyAt - Clock.Now) : Settings.ReadyAfter;
        _worker.Post(wait, () => Begin(minimumInterval, onDone));
    }

    /// <summary>Blocks until the service's thread has run everything that is due.</summary>
    public bool WaitIdle(TimeSpan? timeout = null) => _worker.WaitIdle(timeout ?? TimeSpan.FromSeconds(5));

    private void BecomeReady()
    {
        Action[] handlers;
        lock (_lock)
        {
            IsReady = true;
            handlers = [.. _waitingForReady];
            _waitingForReady.Clear();
        }
        foreach (var handler in handlers) handler();
    }

    private void Begin(TimeSpan minimumInterval, Action<RemoteFetchAnswer> onDone)
    {
        if (Settings.Refusal is { } refusal)
        {
            Answer(Settings.Late ? Settings.DrawNetworkDelay(_random) : 0, RemoteFetchAnswer.Failed($"the configuration was refused: {refusal}"), onDone);
            return;
        }
        if (FreshCache(minimumInterval) is { } cached)
        {
            Answer(Settings.Late ? Settings.DrawNetworkDelay(_random) : 0, new RemoteFetchAnswer(true, cached.Values, null, FromCache: true), onDone);
            return;
        }
        double delay = Settings.DrawNetworkDelay(_random);
        bool fails = Settings.Fail || (Settings.FailRate > 0 && _random.NextDouble() < Settings.FailRate);
        _worker.Post(delay, () =>
        {
            if (fails)
            {
                onDone(RemoteFetchAnswer.Failed(Settings.Error));
                return;
            }
            var values = new Dictionary<string, string>(Settings.Values, StringComparer.Ordinal);
            _cache.Write(new RemoteConfigCache.Entry(Clock.UtcNow, values));
            onDone(new RemoteFetchAnswer(true, values, null, FromCache: false));
        });
    }

    private void Answer(double delay, RemoteFetchAnswer answer, Action<RemoteFetchAnswer> onDone)
    {
        if (delay <= 0) onDone(answer);
        else _worker.Post(delay, () => onDone(answer));
    }

    /// <summary>The cache when its fetch lies within the interval; a cache stamped in the future (a clock set back) is stale.</summary>
    private RemoteConfigCache.Entry? FreshCache(TimeSpan minimumInterval)
    {
        if (minimumInterval <= TimeSpan.Zero || _cache.Read() is not { } entry) return null;
        var now = Clock.UtcNow;
        return entry.FetchedAt <= now && now - entry.FetchedAt < minimumInterval ? entry : null;
    }

    public void Dispose() => _worker.Dispose();
}
