using System.Collections.Concurrent;

namespace QX.Engine;

/// <summary>
/// Loads assets by reference id off the main thread and completes each request on the main thread on a later frame.
/// An unknown id or a failed load is reported once per id and the request never completes.
/// </summary>
public sealed class AssetLoader : ISceneSystem
{
    private readonly Dictionary<string, Func<object>> _sources = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Completion> _done = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<Completion> _notYet = [];
    private readonly List<Completion> _due = [];
    private long _nextRequest;
    private int _inFlight;
    private long _frame;

    private readonly record struct Completion(AssetRequest Request, object? Asset, Exception? Error, long RequestedFrame);

    public int SystemOrder => -1000;

    /// <summary>
    /// When set (headless runs), each frame first waits for loads still running on workers, so a request always
    /// completes on the frame after it was made and a seeded run repeats exactly. A window never blocks on loads.
    /// </summary>
    public bool CompleteByNextFrame { get; set; }

    /// <summary>Longest a frame waits for workers when <see cref="CompleteByNextFrame"/> is set.</summary>
    public TimeSpan WorkerWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Requests waiting for a load or for their completion frame.</summary>
    public int Pending => Volatile.Read(ref _inFlight);

    /// <summary>Requests made so far.</summary>
    public long Requested => _nextRequest;

    /// <summary>Requests delivered so far (completed, failed or dropped as cancelled), on the main thread.</summary>
    public long Delivered { get; private set; }

    /// <summary>Raised on the main thread the first time an id fails (unknown or load error).</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>Makes <paramref name="id"/> loadable; <paramref name="load"/> runs on a worker thread.</summary>
    public void Register(string id, Func<object> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(load);
        lock (_sources) _sources[id] = load;
    }

    public bool IsKnown(string id)
    {
        lock (_sources) return _sources.ContainsKey(id);
    }

    /// <summary>Starts a load; <paramref name="onLoaded"/> runs on the main thread, never in this call.</summary>
    public AssetRequest Load<T>(string id, Action<T> onLoaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var request = new AssetRequest(id ?? "", a => onLoaded((T)a), typeof(T)) { Sequence = _nextRequest++ };
        Func<object>? source;
        lock (_sources) _sources.TryGetValue(request.Id, out source);
        long frame = _frame;
        Interlocked.Increment(ref _inFlight);
        if (source is null)
        {
            _done.Enqueue(new Completion(request, null, new KeyNotFoundException($"no asset with reference '{request.Id}'"), frame));
            return request;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                object asset = source() ?? throw new InvalidOperationException("the loader returned nothing");
                if (!typeof(T).IsInstanceOfType(asset))
                    throw new InvalidCastException($"asset is a {asset.GetType().Name}, not a {typeof(T).Name}");
                _done.Enqueue(new Completion(request, asset, null, frame));
            }
            catch (Exception ex)
            {
                _done.Enqueue(new Completion(request, null, ex, frame));
            }
        }, null);
        return request;
    }

    /// <summary>Delivers finished loads; requests made this frame wait for the next.</summary>
    public void BeginFrame(Scene scene)
    {
        _frame++;
        if (CompleteByNextFrame && !WaitForWorkers(WorkerWaitLimit))
            Log.WarningOnce("asset-wait", "asset loads are taking longer than the frame wait limit");
        for (int i = _notYet.Count - 1; i >= 0; i--)
        {
            var c = _notYet[i];
            _notYet.RemoveAt(i);
            _done.Enqueue(c);
        }
        int n = _done.Count;
        while (n-- > 0 && _done.TryDequeue(out var c))
        {
            if (c.RequestedFrame >= _frame) _notYet.Add(c);
            else _due.Add(c);
        }
        // workers finish in any order; completing in request order keeps a seeded run repeatable
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Request.Sequence.CompareTo(b.Request.Sequence));
        for (int i = 0; i < _due.Count; i++)
        {
            var c = _due[i];
            Interlocked.Decrement(ref _inFlight);
            Delivered++;
            if (c.Request.IsCancelled) continue;
            if (c.Error is not null)
            {
                c.Request.Failed = true;
                if (_reported.Add(c.Request.Id))
                {
                    string reason = $"{c.Error.GetType().Name}: {c.Error.Message}";
                    Log.Error($"asset '{c.Request.Id}' failed to load: {reason}");
                    try { LoadFailed?.Invoke(c.Request.Id, reason); }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        Log.Error($"asset '{c.Request.Id}': failure handler failed: {ex.GetType().Name}: {ex.Message}");
                    }
                }
                continue;
            }
            try { c.Request.Complete(c.Asset!); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"asset '{c.Request.Id}': completion callback failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        _due.Clear();
    }

    /// <summary>Waits (off the frame loop) until nothing is loading on a worker; for shutdown and tests.</summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (_done.Count + _notYet.Count < Pending)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}

/// <summary>One asset request; cancel it to drop the completion.</summary>
public sealed class AssetRequest
{
    private readonly Action<object> _onLoaded;

    internal AssetRequest(string id, Action<object> onLoaded, Type type)
    {
        Id = id;
        _onLoaded = onLoaded;
        AssetType = type;
    }

    public string Id { get; }
    public Type AssetType { get; }
    internal long Sequence { get; init; }
    public bool IsDone { get; private set; }
    public bool Failed { get; internal set; }
    public bool IsCancelled { get; private set; }
    public object? Asset { get; private set; }

    public void Cancel() => IsCancelled = true;

    internal void Complete(object asset)
    {
        Asset = asset;
        IsDone = true;
        _onLoaded(asset);
    }
}
