using QX.Engine;

namespace QX.Platform.Analytics;

/// <summary>
/// What the four stand-in services share: a start-up that ends some time after the start call, on the service's own
/// thread; events checked against the service's limits when they are sent (what is refused is reported, once per
/// kind), stamped with the time they were sent, queued while the service starts and then delivered in order to its
/// stream file and its in-memory list. Calls are accepted from any thread.
/// </summary>
public abstract class AnalyticsService : IDisposable
{
    private readonly AnalyticsWorker _worker;
    private readonly JsonLinesFile? _file;
    private readonly Queue<AnalyticsEvent> _events = new();
    private readonly List<AnalyticsProblem> _problems = [];
    private readonly object _lock = new();
    private bool _disposed;

    protected AnalyticsService(string name, AnalyticsServiceOptions? options)
    {
        Name = name;
        Options = options ?? new AnalyticsServiceOptions();
        Seed = Options.Seed ?? (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32;
        Random = new RandomSource(Seed ^ (ulong)name.Length * 0x9E3779B97F4A7C15UL);
        if (Options.StreamPath(name) is { } path) _file = new JsonLinesFile(path, Options.MaxFileBytes, Options.RotatedFilesKept, Report);
        _worker = new AnalyticsWorker("analytics-" + name, Options.Clock, ex => Report(AnalyticsProblemKind.CallbackFailed, $"a callback failed: {ex.GetType().Name}: {ex.Message}"));
    }

    /// <summary>The service's name in its stream: also the stream file's name.</summary>
    public string Name { get; }

    public AnalyticsServiceOptions Options { get; }

    /// <summary>The seed in use (drawn at start when the options name none).</summary>
    public ulong Seed { get; }

    protected RandomSource Random { get; }

    /// <summary>True once the start-up delay has passed on the service's thread.</summary>
    public bool IsReady => _worker.IsReady;

    /// <summary>The managed id of the service's own thread, which raises its callbacks and writes its stream.</summary>
    public int WorkerThreadId => _worker.ThreadId;

    /// <summary>The stream file, or null when the service keeps its stream in memory only.</summary>
    public string? StreamPath => _file?.Path;

    /// <summary>True when there is no stream file, or writing it has failed.</summary>
    public bool IsMemoryOnly => _file is null || _file.IsMemoryOnly;

    /// <summary>The events delivered so far, oldest first (the latest <see cref="AnalyticsServiceOptions.EventsKeptInMemory"/>).</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_lock) return [.. _events]; }
    }

    /// <summary>Every kind of problem met so far, in the order first met, with its count.</summary>
    public IReadOnlyList<AnalyticsProblem> Problems
    {
        get { lock (_lock) return [.. _problems]; }
    }

    /// <summary>How often problems of <paramref name="kind"/> have been met.</summary>
    public int ProblemCount(AnalyticsProblemKind kind)
    {
        lock (_lock)
        {
            foreach (var p in _problems)
                if (p.Kind == kind) return p.Count;
            return 0;
        }
    }

    /// <summary>Blocks until the service is ready and has delivered everything sent so far.</summary>
    public bool WaitUntilIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    /// <summary>Begins the start-up delay (only the first call counts).</summary>
    protected void BeginStartUp() => _worker.Start(Options.StartupDelay);

    /// <summary>Work to run on the service's thread once, the moment it is ready, before anything queued.</summary>
    protected Action? WhenReady
    {
        get => _worker.BecameReady;
        set => _worker.BecameReady = value;
    }

    /// <summary>Queues an event, stamped now, behind everything sent before it.</summary>
    protected void Send(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Send(new AnalyticsEvent(Options.Clock.UtcNow, Name, name, parameters));

    /// <summary>Queues an event stamped earlier (a buffered one) behind everything sent before it.</summary>
    protected void Send(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!_worker.Post(() => Deliver(e))) Report(AnalyticsProblemKind.SentAfterShutdown, $"'{e.Name}' was sent after the service shut down and is not kept");
    }

    /// <summary>Runs <paramref name="work"/> on the service's thread in order with the events.</summary>
    protected void RunInOrder(Action work)
    {
        if (!_worker.Post(work)) Report(AnalyticsProblemKind.SentAfterShutdown, "a call came after the service shut down and was ignored");
    }

    /// <summary>Runs <paramref name="work"/> on the service's thread <paramref name="delay"/> after it is ready.</summary>
    protected void RunAfterReady(TimeSpan delay, Action work) => _worker.PostAfterReady(delay, work);

    private void Deliver(AnalyticsEvent e)
    {
        lock (_lock)
        {
            _events.Enqueue(e);
            while (_events.Count > Math.Max(1, Options.EventsKeptInMemory)) _events.Dequeue();
        }
        _file?.Append(e.ToJsonLine());
    }

    /// <summary>Reports a problem: told to the log the first time its kind is met, counted every time.</summary>
    protected internal void Report(AnalyticsProblemKind kind, string detail)
    {
        bool first;
        lock (_lock)
        {
            int at = _problems.FindIndex(p => p.Kind == kind);
            first = at < 0;
            if (first) _problems.Add(new AnalyticsProblem(kind, detail, 1));
            else _problems[at] = _problems[at] with { Count = _problems[at].Count + 1 };
        }
        if (first) Options.Log($"analytics {Name}: {detail} (further problems of this kind are counted, not told)");
    }

    /// <summary>Delivers what is still queued (a service still starting becomes ready at once), then stops.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        BeforeShutdown();
        _worker.Dispose();
        _file?.Dispose();
    }

    /// <summary>A last chance to queue what the service still holds (a buffer) before it stops.</summary>
    protected virtual void BeforeShutdown() { }
}
