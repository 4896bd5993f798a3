using QX.Engine;

namespace QX.Platform.Analytics;

/// <summary>
/// A service's own thread, the only one that touches its stream: work posted before the service is ready waits in
/// posting order and runs once the start-up delay has passed; timed work runs at its moment after that. The start-up
/// delay is measured on the service's clock, so a test moving a manual clock decides exactly when it ends.
/// </summary>
internal sealed class AnalyticsWorker : IDisposable
{
    // a manual clock raises no event when it moves, so waits for a moment on it look again this often
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    private readonly IClock _clock;
    private readonly Action<Exception> _failed;
    private readonly Queue<Action> _queue = new();
    private readonly PriorityQueue<Action, (DateTime Due, long Order)> _timed = new();
    private readonly object _lock = new();
    private readonly Thread _thread;
    private DateTime? _readyAt;
    private long _order;
    private bool _ready;
    private bool _busy;
    private bool _draining;
    private bool _stopped;

    public AnalyticsWorker(string name, IClock clock, Action<Exception> failed)
    {
        _clock = clock;
        _failed = failed;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public bool IsReady
    {
        get { lock (_lock) return _ready; }
    }

    /// <summary>Raised on the worker once, when the start-up delay has passed, before any queued work runs.</summary>
    public Action? BecameReady { get; set; }

    /// <summary>Starts the start-up delay; only the first call counts.</summary>
    public void Start(TimeSpan delay)
    {
        lock (_lock)
        {
            if (_readyAt is not null) return;
            _readyAt = _clock.UtcNow + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Queues work behind everything posted before it. Returns false once the worker has stopped.</summary>
    public bool Post(Action work)
    {
        lock (_lock)
        {
            if (_stopped || _draining) return false;
            _queue.Enqueue(work);
            Monitor.PulseAll(_lock);
            return true;
        }
    }

    /// <summary>Runs <paramref name="work"/> once the service is ready and <paramref name="delay"/> more has passed.</summary>
    public void PostAfterReady(TimeSpan delay, Action work)
    {
        lock (_lock)
        {
            if (_stopped || _draining) return;
            // the moment is fixed when the service is ready: until then keep the delay itself as the key
            _timed.Enqueue(work, (DateTime.MinValue + delay, _order++));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until the service is ready and nothing queued is waiting or running (timed work due later may wait).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (!_ready || _busy || _queue.Count > 0 || HasDueTimedWork())
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left < PollInterval ? left : PollInterval);
            }
            return true;
        }
    }

    private bool HasDueTimedWork() => _ready && _readyAt is { } at && _timed.TryPeek(out _, out var key) && at + (key.Due - DateTime.MinValue) <= _clock.UtcNow;

    private void Loop()
    {
        while (true)
        {
            Action? work = null;
            bool becameReady = false;
            lock (_lock)
            {
                while (work is null && !becameReady)
                {
                    if (_stopped) return;
                    if (!_ready)
                    {
                        if (_readyAt is { } at && (_draining || _clock.UtcNow >= at))
                        {
                            _ready = true;
                            becameReady = true;
                            break;
                        }
                        Monitor.Wait(_lock, _readyAt is null ? Timeout.InfiniteTimeSpan : PollInterval);
                        continue;
                    }
                    if (_queue.Count > 0) work = _queue.Dequeue();
                    else if (HasDueTimedWork()) work = _timed.Dequeue();
                    else if (_draining) return;
                    else Monitor.Wait(_lock, _timed.Count > 0 ? PollInterval : Timeout.InfiniteTimeSpan);
                }
                _busy = true;
            }
            Run(becameReady ? BecameReady : work);
            lock (_lock)
            {
                _busy = false;
                Monitor.PulseAll(_lock);
            }
        }
    }

    private void Run(Action? work)
    {
        if (work is null) return;
        try
        {
            work();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _failed(ex);
        }
    }

    /// <summary>
    /// Delivers everything already queued (a service still starting becomes ready at once, so nothing sent is lost),
    /// drops timed work, and stops the thread.
    /// </summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_draining || _stopped) return;
            _draining = true;
            _readyAt ??= _clock.UtcNow;
            Monitor.PulseAll(_lock);
        }
        if (Thread.CurrentThread != _thread && !_thread.Join(TimeSpan.FromSeconds(5)))
            Log.Warning($"{_thread.Name}: events still queued after 5 s at shut-down were not written");
        lock (_lock)
        {
            _stopped = true;
            _queue.Clear();
            _timed.Clear();
            Monitor.PulseAll(_lock);
        }
    }
}
