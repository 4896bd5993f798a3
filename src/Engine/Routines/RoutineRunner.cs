using System.Collections;

namespace QX.Engine;

/// <summary>Runs a scene's routines in the frame's routine phase and at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    // in start order; a routine armed again is added at the end like a fresh one, and the entry of its earlier run,
    // left in its old place, is dead (its generation is old) until the list is compacted after a walk
    private readonly List<Entry> _routines = [];
    private readonly Dictionary<(Component, string), Routine> _invokes = [];
    private bool _dirty;

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    private readonly record struct Entry(Routine Routine, int Generation)
    {
        public bool IsLive => Routine.IsRunning && Routine.Generation == Generation;
    }

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (Refuses(owner)) return Refused(owner, body);
        return Launch(new Routine(this, owner, body));
    }

    public Routine Start(Component? owner, IEnumerator<object?> body) => Start(owner, (IEnumerator)body);

    /// <summary>
    /// Starts <paramref name="body"/> as <see cref="Start(Component?, IEnumerator)"/> does, in <paramref name="kept"/>
    /// when it may be used again: it has ended, none of its steps is running, and it never ran or ran for this owner in
    /// this scene. Otherwise (or with no kept routine) a new routine is made: a kept handle never stops another owner's
    /// routine or a later run of its own. Either way the run takes a fresh routine's place at the end of the run order.
    /// </summary>
    public Routine Restart(Routine? kept, Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (kept is null || !kept.CanRearm(this, owner)) return Start(owner, body);
        if (Refuses(owner)) return ReportRefused(owner!, kept);
        kept.Arm(this, owner, body, null, 0f, false);
        return Launch(kept);
    }

    /// <summary>
    /// A routine that waits <paramref name="seconds"/> of game time (not at all when not positive: then it runs within
    /// this call), then calls <paramref name="then"/> with its owner; in <paramref name="kept"/> as
    /// <see cref="Restart"/> decides. A component re-arming it with a static <paramref name="then"/> makes nothing.
    /// </summary>
    public Routine RestartAfterSeconds(Routine? kept, Component owner, float seconds, Action<Component> then) =>
        Arm(kept, owner, then, seconds, atEndOfFrame: false);

    /// <summary>Like <see cref="RestartAfterSeconds"/>, waiting until the end of the frame (after it is rendered).</summary>
    public Routine RestartAtEndOfFrame(Routine? kept, Component owner, Action<Component> then) =>
        Arm(kept, owner, then, 0f, atEndOfFrame: true);

    private Routine Arm(Routine? kept, Component owner, Action<Component> then, float seconds, bool atEndOfFrame)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(then);
        var r = kept is not null && kept.CanRearm(this, owner) ? kept : new Routine();
        if (Refuses(owner)) return ReportRefused(owner, r);
        r.Arm(this, owner, null, then, seconds, atEndOfFrame);
        return Launch(r);
    }

    // refused, not thrown: a routine started from an event handler must not break the other handlers; a destroyed
    // owner would never stop it
    private static bool Refuses(Component? owner) =>
        owner is not null && (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy);

    private Routine Refused(Component? owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        r.Refuse();
        return ReportRefused(owner!, r);
    }

    private Routine ReportRefused(Component owner, Routine r)
    {
        string why = owner.Destroyed ? "the component is destroyed" : "the object is inactive";
        _scene.ReportFailure(owner, "StartRoutine", new InvalidOperationException("routine not started: " + why));
        return r;
    }

    private Routine Launch(Routine r)
    {
        if (r.Owner is not null) r.Owner.RoutineCount++;
        _routines.Add(new Entry(r, r.Generation));
        Step(r);
        return r;
    }

    /// <summary>Calls <paramref name="action"/> after game-time seconds; a second call by the same name replaces the first.</summary>
    public void Invoke(Component owner, string name, float seconds, Action action)
    {
        CancelInvoke(owner, name);
        var r = Start(owner, InvokeBody(owner, name, seconds, action));
        if (r.IsRunning) _invokes[(owner, name)] = r;
    }

    private IEnumerator InvokeBody(Component owner, string name, float seconds, Action action)
    {
        if (seconds > 0f) yield return new WaitSeconds(seconds);
        else yield return null;
        _invokes.Remove((owner, name));
        action();
    }

    public void CancelInvoke(Component owner, string name)
    {
        if (_invokes.Remove((owner, name), out var r)) r.Stop();
    }

    public bool IsInvoking(Component owner, string name) => _invokes.TryGetValue((owner, name), out var r) && r.IsRunning;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var e = _routines[i];
            if (e.IsLive && e.Routine.Owner == owner) { e.Routine.Finish(); _dirty = true; }
        }
        if (_invokes.Count > 0)
        {
            List<(Component, string)>? gone = null;
            foreach (var kv in _invokes)
                if (kv.Key.Item1 == owner) (gone ??= []).Add(kv.Key);
            if (gone is not null) foreach (var k in gone) _invokes.Remove(k);
        }
    }

    internal void OnStopped(Routine r) => _dirty = true;

    internal void RunFrame() => Run(endOfFrame: false);
    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int count = _routines.Count; // routines started now wait for their next phase
        for (int i = 0; i < count; i++)
        {
            var e = _routines[i];
            if (!e.IsLive) { _dirty = true; continue; }
            var r = e.Routine;
            if (!r.IsDue(_scene.Time, endOfFrame)) continue;
            Step(r);
        }
        if (_dirty) Compact();
    }

    private void Step(Routine r)
    {
        bool running;
        try { running = r.Advance(_scene.Time); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            running = false;
            ReportFailure(r, ex);
        }
        if (!running && r.IsRunning) { r.Finish(); _dirty = true; }
    }

    internal void ReportFailure(Routine r, Exception ex)
    {
        if (r.Owner is not null) _scene.ReportFailure(r.Owner, "routine", ex);
        else Log.Error($"routine: {ex.GetType().Name}: {ex.Message}");
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].IsLive) _routines[w++] = _routines[i];
        _routines.RemoveRange(w, _routines.Count - w);
        _dirty = false;
    }
}
