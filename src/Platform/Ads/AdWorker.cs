/*
 * Runs delayed actions one at a time on a background thread, timed by an AdClock rather than the
 * system clock. Post queues work, Loop sleeps on the shared monitor until the head of the queue is
 * due and runs it outside the lock, and WaitIdle lets another thread wait for that to settle. One
 * lock guards the queue, the order counter and both flags, and a change a waiter may be watching
 * for is followed by a pulse. After Dispose, posts are dropped.
 */
using QX.Engine;

namespace QX.Platform.Ads;

/// <summary>
/// The network's own thread: runs posted work in due-time order (posting order among equals), as an SDK's callback
/// thread does. A throwing piece of work is logged and the rest runs on.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    private readonly AdClock _clock;
    /// <summary>
    /// PriorityQueue promises no order among equal priorities, so the counter breaks ties: two
    /// posts due at 5.0 with orders 7 and 8 leave as 7, then 8.
    /// </summary>
    private readonly PriorityQueue<Action, (double Due, long Order)> _queue = new();
    private readonly object _lock = new();
    private readonly Thread _thread;
    private long _order;
    private bool _busy;
    private bool _stopped;

    public AdWorker(AdClock clock)
    {
        _clock = clock;
        _clock.Moved += Wake;
        _thread = new Thread(Loop) { IsBackground = true, Name = "ad-network" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public void Post(double delay, Action work)
    {
        lock (_lock)
        {
            if (_stopped) return;
            _queue.Enqueue(work, (_clock.Now + Math.Max(0, delay), _order++));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until nothing due is queued or running (work due later stays queued).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // The deadline runs on system time, so a clock that stands still cannot keep the caller
        // here past its timeout.
        var until = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (_busy || (_queue.TryPeek(out _, out var at) && at.Due <= _clock.Now))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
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
        while (true)
        {
            Action work;
            lock (_lock)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_queue.TryPeek(out _, out var at))
                    {
                        double wait = at.Due - _clock.Now;
                        if (wait <= 0) break;
                        // Sleeps at most 0.25 s before looking again, as the clock may have moved
                        // meanwhile; a pulse from Wake or Post ends the sleep sooner.
                        Monitor.Wait(_lock, _clock.Runs ? TimeSpan.FromSeconds(Math.Min(wait, 0.25)) : TimeSpan.FromMilliseconds(250));
                    }
                    else Monitor.Wait(_lock);
                }
                work = _queue.Dequeue();
                // Set in the same lock hold as the dequeue, so WaitIdle cannot mistake taken but
                // unfinished work for idleness.
                _busy = true;
            }
            try
            {
                work();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"ad network: a callback handler failed: {ex.GetType().Name}: {ex.Message}");
            }
            lock (_lock)
            {
                _busy = false;
                Monitor.PulseAll(_lock);
            }
        }
    }

    public void Dispose()
    {
        _clock.Moved -= Wake;
        lock (_lock)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_lock);
        }
        // Work that disposes its own worker runs on this thread, and joining itself would only
        // wait out the two seconds.
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
