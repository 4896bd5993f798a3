using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Runs a scene's tweens once per frame in the tweens phase (after routines, before animation). Game-time tweens
/// advance by the scaled frame time and hold while the time scale is 0; real-time tweens advance by the unscaled
/// frame time. Tweens made during the phase start moving the next frame; kills take effect at once.
/// </summary>
public sealed class TweenManager
{
    private static readonly Ease s_initialDefaultEase = Ease.OutSine;
    private static Ease s_defaultEase = RegisterStaticReset();

    private readonly Scene _scene;
    private readonly List<Tween> _tweens = [];
    private readonly HashSet<int> _keptIds = [];
    private int _live;
    private bool _killingExcept;
    private bool _needsCompaction;

    internal TweenManager(Scene scene) => _scene = scene;

    /// <summary>The ease a new value tween starts with (out-sine).</summary>
    public static Ease DefaultEase
    {
        get => s_defaultEase;
        set => s_defaultEase = value;
    }

    private static Ease RegisterStaticReset()
    {
        StaticState.Register(static () => s_defaultEase = s_initialDefaultEase);
        return s_initialDefaultEase;
    }

    public Scene Scene => _scene;

    /// <summary>Top-level tweens that have not been killed (tweens inside sequences are not counted).</summary>
    public int Count => _live;

    // ---- making tweens ------------------------------------------------------------------------

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public ValueTween<float> Float(float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        // the start is given, so the getter is never read: one kept delegate stands in for it
        return Make(s_givenStart, setter, to, seconds, FloatKind.Instance).From(from);
    }

    private static readonly Func<float> s_givenStart = static () => 0f;

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float seconds) =>
        Make(getter, setter, to, seconds, FloatKind.Instance);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds) =>
        Make(getter, setter, to, seconds, Vector2Kind.Instance);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds) =>
        Make(getter, setter, to, seconds, Vector3Kind.Instance);

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float seconds) =>
        Make(getter, setter, to, seconds, ColorKind.Instance);

    /// <summary>Tweens a rotation along the shorter arc.</summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float seconds) =>
        Make(getter, setter, to, seconds, RotationKind.Instance);

    // ---- tweens of a target's property through static readers and writers: no closure per tween ----------------

    /// <summary>
    /// Tweens a float property of <paramref name="target"/>, read and written by <paramref name="getter"/> and
    /// <paramref name="setter"/>, which take the target; written as static lambdas they are made once, so starting
    /// the tween allocates no closure. The target becomes the tween's target.
    /// </summary>
    public ValueTween<float> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float seconds)
        where TTarget : class => MakeOf(target, getter, setter, to, seconds, FloatKind.Instance);

    public ValueTween<Vector2> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 to, float seconds)
        where TTarget : class => MakeOf(target, getter, setter, to, seconds, Vector2Kind.Instance);

    public ValueTween<Vector3> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 to, float seconds)
        where TTarget : class => MakeOf(target, getter, setter, to, seconds, Vector3Kind.Instance);

    public ValueTween<Color> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color to, float seconds)
        where TTarget : class => MakeOf(target, getter, setter, to, seconds, ColorKind.Instance);

    /// <summary>Tweens a rotation of <paramref name="target"/> along the shorter arc (see the float overload).</summary>
    public ValueTween<Quaternion> To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion to, float seconds)
        where TTarget : class => MakeOf(target, getter, setter, to, seconds, RotationKind.Instance);

    private ValueTween<T> MakeOf<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T to, float seconds, ValueKind<T> kind)
        where TTarget : class where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Make(TargetAccessor<TTarget, T>.Instance, target, to, seconds, kind, getter, setter);
    }

    private ValueTween<T> Make<T>(Func<T> getter, Action<T> setter, T to, float seconds, ValueKind<T> kind) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var free = FreeList(kind);
        if (free.Count == 0) return Register(new ValueTween<T>(this, getter, setter, to, seconds, kind));
        ValueTween<T>.CheckDuration(seconds);
        var tween = free.Pop();
        tween.ResetForReuse();
        tween.Init(getter, setter, null, null, null, null, to, seconds);
        return Register(tween);
    }

    /// <summary>A tween of a property an accessor reads and writes on <paramref name="target"/>, which becomes its target.</summary>
    internal ValueTween<T> Make<T>(ValueAccessor<T> accessor, object target, T to, float seconds, ValueKind<T> kind,
        Delegate? get = null, Delegate? set = null) where T : struct
    {
        var free = FreeList(kind);
        ValueTween<T> tween;
        if (free.Count == 0) tween = new ValueTween<T>(this, accessor, target, get, set, to, seconds, kind);
        else
        {
            ValueTween<T>.CheckDuration(seconds);
            tween = free.Pop();
            tween.ResetForReuse();
            tween.Init(null, null, accessor, target, get, set, to, seconds);
        }
        tween.SetTargetObject(target);
        return Register(tween);
    }

    // killed tweens that were marked recyclable, one stack per kind of value
    private readonly object?[] _freeLists = new object?[ValueKindSlots.Count];

    private Stack<ValueTween<T>> FreeList<T>(ValueKind<T> kind) where T : struct =>
        (Stack<ValueTween<T>>)(_freeLists[kind.Slot] ??= new Stack<ValueTween<T>>());

    /// <summary>Killed tweens parked for reuse (for tests and diagnostics).</summary>
    internal int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var list in _freeLists)
                if (list is System.Collections.ICollection c) n += c.Count;
            return n + _freeSequences.Count;
        }
    }

    internal void Recycle<T>(ValueTween<T> tween) where T : struct
    {
        tween.DropReferences();
        tween.Parked = true;
        FreeList(tween.Kind).Push(tween);
    }

    /// <summary>An empty sequence; fill it in the same frame (it starts in the next tweens phase).</summary>
    public Sequence Sequence()
    {
        if (_freeSequences.Count == 0) return Register(new Sequence(this));
        var sequence = _freeSequences.Pop();
        sequence.ResetForReuse();
        sequence.EaseKind = Ease.Linear;
        return Register(sequence);
    }

    private readonly Stack<Sequence> _freeSequences = [];

    internal void Recycle(Sequence sequence)
    {
        sequence.DropReferences();
        sequence.Parked = true;
        _freeSequences.Push(sequence);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public DelayedCall DelayedCall(float seconds, Action action, bool realTime = false)
    {
        var call = new DelayedCall(this, seconds, action) { UseRealTime = realTime };
        return Register(call);
    }

    private T Register<T>(T tween) where T : Tween
    {
        tween.Registered = true;
        _tweens.Add(tween);
        _live++;
        return tween;
    }

    // ---- stopping and asking ------------------------------------------------------------------

    /// <summary>Kills the tweens with <paramref name="id"/>; returns how many.</summary>
    public int Kill(int id, bool complete = false)
    {
        int n = _tweens.Count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t) || t.Id != id) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills the tweens with the text id <paramref name="id"/> (compared ordinally); returns how many.</summary>
    public int Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = _tweens.Count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t) || !string.Equals(t.TextId, id, StringComparison.Ordinal)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = _tweens.Count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t) || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills, without completing, the tweens whose target is an object or component at or below <paramref name="root"/>.</summary>
    internal int KillUnder(Transform root)
    {
        int n = _tweens.Count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t)) continue;
            var under = t.Target switch
            {
                Component c => c.Exists && c.Transform.IsChildOf(root),
                SceneObject o => !o.IsDestroyed && o.Transform.IsChildOf(root),
                _ => false,
            };
            if (!under) continue;
            t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = _tweens.Count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills, without completing, every tween whose number id is not in <paramref name="keepIds"/> (tweens without one too).</summary>
    public int KillAllExcept(IReadOnlyCollection<int> keepIds)
    {
        ArgumentNullException.ThrowIfNull(keepIds);
        // a kill callback may call this again: that call gets its own set, so this one keeps its list
        bool outermost = !_killingExcept;
        var kept = outermost ? _keptIds : new HashSet<int>();
        kept.Clear();
        foreach (int id in keepIds) kept.Add(id);
        _killingExcept = true;
        try
        {
            int n = _tweens.Count, killed = 0;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!IsLive(t) || (t.Id is int id && kept.Contains(id))) continue;
                t.Kill();
                killed++;
            }
            return killed;
        }
        finally
        {
            if (outermost) _killingExcept = false;
        }
    }

    public bool IsTweening(int id)
    {
        foreach (var t in _tweens)
            if (IsLive(t) && t.Id == id) return true;
        return false;
    }

    public bool IsTweening(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        foreach (var t in _tweens)
            if (IsLive(t) && string.Equals(t.TextId, id, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
            if (IsLive(t) && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    private static bool IsLive(Tween t) => t.Registered && !t.IsKilled;

    // ---- the frame ----------------------------------------------------------------------------

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count; // tweens made during the pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t)) continue;
            if (!t.TargetAlive)
            {
                t.Kill();
                continue;
            }
            if (t.IsPaused) continue;
            try
            {
                t.Tick(t.UseRealTime ? unscaledDelta : scaledDelta);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // a setter that throws would throw every frame: the tween stops
                Report(t, ex);
                t.Kill();
            }
        }
        if (_needsCompaction) Compact();
    }

    internal void OnKilled(Tween t)
    {
        t.Registered = false;
        _live--;
        _needsCompaction = true;
    }

    /// <summary>Takes a tween out of the frame's list because a sequence now drives it.</summary>
    internal void Detach(Tween t)
    {
        if (!t.Registered) return;
        OnKilled(t);
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Registered) _tweens[w++] = t;
            // out of the list only now, so a tween killed during the frame's pass is never handed out while listed
            else if (t.Recyclable && t.IsKilled && t.Parent is null && !t.Parked) t.Recycle();
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _needsCompaction = false;
    }

    internal void Report(Tween t, Exception ex)
    {
        if (t.Target is Component c && c.Exists) _scene.ReportFailure(c, "tween", ex);
        else Log.Error($"tween{(t.Id is int id ? $" {id}" : t.TextId is { } text ? $" '{text}'" : "")}: {ex.GetType().Name}: {ex.Message}");
    }
}
