using System.Collections;

namespace QX.Engine;

/// <summary>Runs a scene's routines in the frame's routine phase and at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = [];
    private readonly Dictionary<(Component, string), Routine> _invokes = [];
    private bool _dirty;

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, owner, body);
        if (owner is not null && (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            // refused, not thrown: a routine started from an event handler must not break the other handlers;
            // a destroyed owner would never stop it
            string why = owner.Destroyed ? "the component is destroyed" : "the object is inactive";
            _scene.ReportFailure(owner, "StartRoutine", new InvalidOperationException("routine not started: " + why));
            r.Refuse();
            return r;
        }
        if (owner is not null) owner.RoutineCount++;
        _routines.Add(r);
        Step(r);
        return r;
    }

    public Routine Start(Component? owner, IEnumerator<object?> body) => Start(owner, (IEnumerator)body);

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
            var r = _routines[i];
            if (r.Owner == owner && r.IsRunning) { r.Finish(); _dirty = true; }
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
            var r = _routines[i];
            if (!r.IsRunning) { _dirty = true; continue; }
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
            if (_routines[i].IsRunning) _routines[w++] = _routines[i];
        _routines.RemoveRange(w, _routines.Count - w);
        _dirty = false;
    }
}
