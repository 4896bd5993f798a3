using QX.Engine;

namespace QX.Platform.Services;

/// <summary>A simulated service's time in seconds, as its worker reads it: real time, or a clock a test moves by hand.</summary>
public abstract class ServiceClock
{
    public abstract double Now { get; }

    /// <summary>True when time moves by itself, so waiting for work due later is a timed wait.</summary>
    public abstract bool Runs { get; }

    /// <summary>Raised when a hand-moved clock moves, so a worker waiting on it looks again.</summary>
    internal event Action? Moved;

    protected void RaiseMoved() => Moved?.Invoke();
}

/// <summary>
/// A simulated service's own thread, as an SDK's callback thread: it runs posted work when it comes due on the
/// service's clock, earliest first (posting order among equals). A throwing piece of work is logged and the rest runs
/// on. The thread starts with the worker, or with the first post when <c>startOnFirstPost</c> is set.
/// </summary>
internal sealed class TimedWorker : IDisposable
{
    private readonly ServiceClock _clock;
    private readonly string _threadName;
    private readonly string _service;
    private readonly PriorityQueue<Action, (double Due, long Order)> _queue = new();
    private readonly object _lock = new();
    private Thread? _thread;
    private long _order;
    private bool _running;
    private bool _stopped;

    /// <param name="threadName">The thread's name.</param>
    /// <param name="service">The service as the log names it.</param>
    public TimedWorker(string threadName, string service, ServiceClock clock, bool startOnFirstPost = false)
    {
        _threadName = threadName;
        _service = service;
        _clock = clock;
        _clock.Moved += Wake;
        if (!startOnFirstPost) StartThread();
    }

    /// <summary>The managed id of the worker's thread, or 0 before it started.</summary>
    public int ThreadId => _thread?.ManagedThreadId ?? 0;

    public void Post(double delay, Action work)
    {
        lock (_lock)
        {
            if (_stopped) return;
            if (_thread is null) StartThread();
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

    private void StartThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = _threadName };
        _thread.Start();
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
                Log.Warning($"{_service}: a callback handler failed: {ex.GetType().Name}: {ex.Message}");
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
