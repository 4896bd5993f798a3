using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Hands work from any thread to the main thread: actions queued behind a lock run, in the order they were queued,
/// on a later frame (after a delay of real time when one is given). An action that throws is logged and the rest of
/// the queue still runs.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    public const string k_MissingMessage =
        "No MainThreadDispatcher object was found in the scene. Add one (a MainThreadDispatcher component) to the scene.";

    private static volatile MainThreadDispatcher? s_Instance;

    static MainThreadDispatcher() => StaticState.Register(static () => s_Instance = null);

    private readonly object m_Lock = new();
    private List<(Action Action, float Delay)> m_Queued = [];
    private List<(Action Action, float Delay)> m_Draining = [];
    // delayed work waits here, on the main thread only, until the engine's real-time clock reaches its due time
    private readonly List<(Action Action, double Due, long Order)> m_Delayed = [];
    private long m_DelayedOrder;

    /// <summary>The registered dispatcher; there must be one in the scene.</summary>
    /// <exception cref="InvalidOperationException">No dispatcher has been created.</exception>
    public static MainThreadDispatcher Instance =>
        s_Instance is { } found && found.Exists ? found : throw new InvalidOperationException(k_MissingMessage);

    public static bool IsRegistered => s_Instance is { } found && found.Exists;

    protected override void Awake()
    {
        if (s_Instance is { } other && other.Exists && other != this) return;
        s_Instance = this;
        if (Transform.Parent is null) SceneObject.DontDestroyOnLoad = true;
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    /// <summary>Runs <paramref name="i_Action"/> on the main thread on a later frame; safe from any thread.</summary>
    public void Enqueue(Action i_Action) => Enqueue(i_Action, 0f);

    /// <summary>Runs <paramref name="i_Action"/> on the main thread once <paramref name="i_Delay"/> seconds of real time have passed.</summary>
    public void Enqueue(Action i_Action, float i_Delay)
    {
        ArgumentNullException.ThrowIfNull(i_Action);
        lock (m_Lock) m_Queued.Add((i_Action, i_Delay));
    }

    /// <summary>How many actions wait, queued or delayed (main thread).</summary>
    public int PendingCount
    {
        get
        {
            lock (m_Lock) return m_Queued.Count + m_Delayed.Count;
        }
    }

    protected override void Update()
    {
        // the queue is swapped under the lock and run outside it, so an action may queue more work (it runs next
        // frame) and a worker thread never waits on game code
        lock (m_Lock) (m_Queued, m_Draining) = (m_Draining, m_Queued);
        double now = Time.UnscaledTimeSinceStart;
        foreach (var (action, delay) in m_Draining)
        {
            if (delay > 0f) m_Delayed.Add((action, now + delay, m_DelayedOrder++));
            else run(action);
        }
        m_Draining.Clear();
        runDueDelayed(now);
    }

    private void runDueDelayed(double i_Now)
    {
        if (m_Delayed.Count == 0) return;
        List<(Action Action, double Due, long Order)>? due = null;
        for (int i = m_Delayed.Count - 1; i >= 0; i--)
        {
            if (m_Delayed[i].Due > i_Now) continue;
            (due ??= []).Add(m_Delayed[i]);
            m_Delayed.RemoveAt(i);
        }
        if (due is null) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var entry in due) run(entry.Action);
    }

    private static void run(Action i_Action)
    {
        try
        {
            i_Action();
        }
#pragma warning disable CA1031 // one failing callback must not cost the callbacks queued behind it
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"MainThreadDispatcher : Update() a queued action failed: {ex}");
        }
    }
}
