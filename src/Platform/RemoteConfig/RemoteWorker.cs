using QX.Engine;

namespace QX.Platform.RemoteConfig;

/// <summary>
/// The service's own thread, started on first use: it runs posted work when it comes due on the service's clock,
/// earliest first (posting order among equals), as a cloud SDK's callback thread does.
/// </summary>
internal sealed class RemoteWorker : IDisposable
{
    private readonly RemoteClock _clock;
    private readonly PriorityQueue<Action, (double Due, long Order)> _queue = new();
    private readonly object _lock = new();
    private Thread? _thread;
    private long _order;
    private bool _running;
    private bool _stopped;

    public RemoteWorker(RemoteClock clock)
    {
        _clock = clock;
        _clock.Moved += Wake;
    }

    /// <summary>The managed id of the worker's thread, or 0 before anything was posted.</summary>
    public int ThreadId => _thread?.ManagedThreadId ?? 0;

    public void Post(double delay, Action work)
    {
        lock (_lock)
        {
            if (_stopped) return;
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "remote-config" };
                _thread.Start();
            }
            _queue.Enqueue(work, (_clock.Now + Math.Max(0, delay), _order++));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until no work that is due is queued or running; work due later stays queued.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (_running || (_queue.TryPeek(out _, out var at) && at.Due <= _clock.Now))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, TimeSpan.FromMilliseconds(Math.Min(50, left.TotalMilliseconds)));
            }
            return true;
        }
    }

    private void Wake()
    {
        lock (_lock) Monitor.PulseAll(_lock);
    }

    private void Loop()
    {
        while (NextDue() is { } work)
        {
            try
            {
                work();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // a caller's handler that throws must not stop the service's thread
                Log.Warning($"remote config: a callback handler failed: {ex.GetType().Name}: {ex.Message}");
            }
            lock (_lock)
            {
                _running = false;
                Monitor.PulseAll(_lock);
            }
        }
    }

    /// <summary>Waits for the next piece of work to come due; null once stopped.</summary>
    private Action? NextDue()
    {
        lock (_lock)
        {
            while (!_stopped)
            {
                if (!_queue.TryPeek(out _, out var at))
                {
                    Monitor.Wait(_lock);
                    continue;
                }
                double wait = at.Due - _clock.Now;
                if (wait <= 0)
                {
                    _running = true;
                    return _queue.Dequeue();
                }
                // a hand-moved clock wakes the thread when it moves; the timed wait is only a safety net
                Monitor.Wait(_lock, TimeSpan.FromSeconds(_clock.Runs ? Math.Min(wait, 0.25) : 0.25));
            }
            return null;
        }
    }

    public void Dispose()
    {
        _clock.Moved -= Wake;
        Thread? thread;
        lock (_lock)
        {
            _stopped = true;
            _queue.Clear();
            thread = _thread;
            Monitor.PulseAll(_lock);
        }
        if (thread is not null && Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(2));
    }
}
