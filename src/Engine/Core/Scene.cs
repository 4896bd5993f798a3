namespace QX.Engine;

/// <summary>
/// One scene: the object tree, the lifecycle of its components, time, routines and tweens, and the frame loop.
/// Everything runs on the thread that steps it.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly HookList _update = new(HookKind.Update);
    private readonly HookList _fixed = new(HookKind.FixedUpdate);
    private readonly HookList _late = new(HookKind.LateUpdate);
    private readonly List<Component> _awakeQueue = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private readonly Stack<List<Component>> _awakeBatches = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    // the destroy path works on copies (destroy steps may queue more); these are reused so destroying allocates nothing
    private readonly List<SceneObject> _destroyBatch = [];
    private readonly List<Component> _componentDestroyBatch = [];
    // the tree walks (switching on and off, reparenting, destroying) snapshot each object's components and children,
    // since hooks may change them; the snapshots are lists kept for reuse, one pair per depth of the walk
    private readonly Stack<(List<Transform> Children, List<Component> Components)> _walkScratch = [];
    private readonly List<ISceneSystem> _systems = [];
    private readonly Dictionary<long, List<string>> _reportedFailures = [];
    private long _nextSequence;
    private int _buildDepth;

    public Scene(string name = "Scene")
    {
        Name = name;
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        _buildDepth = 1; // the scene is being built until Launch()
    }

    public string Name { get; }
    public Time Time { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; } = new();

    /// <summary>The scene the running host steps; the game's class-wide lookups use it.</summary>
    public static Scene? Active { get; set; }

    public bool IsLaunched { get; private set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Raised when a hook throws: the object, component and hook are named once per component and hook.</summary>
    public event Action<Component, string, Exception>? HookFailed;

    /// <summary>Work the frame's phases hand to engine subsystems (physics, animation, rendering).</summary>
    public void AddSystem(ISceneSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        // after every system of the same order: a sort would be free to swap equals, so the order of the phases
        // would depend on how many systems happen to be installed
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].SystemOrder > system.SystemOrder) at--;
        _systems.Insert(at, system);
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- hierarchy bookkeeping --------------------------------------------------------------

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void RegisterComponent(SceneObject owner, Component c) => c.Attach(owner, _nextSequence++);

    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Builds objects without running creation steps until the outermost scope ends.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth == 0) FlushAwakeQueue();
    }

    public readonly struct BuildScope(Scene scene) : IDisposable
    {
        public void Dispose() => scene.EndBuild();
    }

    // ---- lifecycle ------------------------------------------------------------------------

    /// <summary>The launch pass: every creation step (each followed by its enable step), then every start step, in execution order.</summary>
    public void Launch()
    {
        if (IsLaunched) throw new InvalidOperationException("scene already launched");
        IsLaunched = true;
        _buildDepth--;
        FlushAwakeQueue();
        RunStarts();
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return; // creation waits for the first activation
        if (_buildDepth > 0) { QueueAwake(c); return; }
        AwakeAndEnable(c);
    }

    private void QueueAwake(Component c)
    {
        if (c.AwakeQueued || c.Awoken) return;
        c.AwakeQueued = true;
        _awakeQueue.Add(c);
    }

    private void FlushAwakeQueue()
    {
        while (_awakeQueue.Count > 0)
        {
            // an awake step that builds objects flushes again from inside this loop: each depth has its own batch
            var batch = _awakeBatches.Count > 0 ? _awakeBatches.Pop() : [];
            batch.AddRange(_awakeQueue);
            _awakeQueue.Clear();
            batch.Sort(OrderComparer.Comparison);
            foreach (var c in batch)
            {
                c.AwakeQueued = false;
                if (c.Destroyed || c.SceneObject.IsDestroyed) continue;
                if (c.SceneObject.ActiveInHierarchy) AwakeAndEnable(c);
                if (!c.EnableCalled && !c.Destroyed) PrepareSwitchedOff(c);
            }
            batch.Clear();
            _awakeBatches.Push(batch);
        }
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, HookKind.Awake);
        }
        if (c.Enabled && !c.Destroyed && c.SceneObject.ActiveInHierarchy && !c.EnableCalled) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        c.EnableCalled = true;
        Invoke(c, HookKind.OnEnable);
        if (!c.EnableCalled || c.Destroyed) return; // the enable step switched it off again
        if (c.Hooks.Update) _update.Add(c);
        if (c.Hooks.FixedUpdate) _fixed.Add(c);
        if (c.Hooks.LateUpdate) _late.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        Invoke(c, HookKind.OnDisable);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.Awoken) { if (_buildDepth == 0) AwakeAndEnable(c); return; }
            EnableComponent(c);
        }
        else DisableComponent(c);
    }

    /// <summary>Propagates an activation change through the subtree (creation on first activation, enable/disable, routine stops).</summary>
    internal void ApplyActivation(SceneObject root, bool active)
    {
        if (active) Activate(root);
        else Deactivate(root);
    }

    // Hooks run inside these walks may switch objects or move them; each step re-checks where the object now stands.
    private static bool ShouldBeActive(SceneObject o) =>
        o.ActiveSelf && !o.IsDestroyed && (o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    private void Activate(SceneObject o)
    {
        if (o.ActiveInHierarchy || !ShouldBeActive(o)) return;
        o.SetActiveInHierarchyFlag(true);
        var (children, comps) = RentWalk(o);
        foreach (var c in comps)
        {
            if (c.Destroyed || !o.ActiveInHierarchy) continue;
            if (!c.Awoken && _buildDepth > 0) { QueueAwake(c); continue; }
            AwakeAndEnable(c);
        }
        if (o.ActiveInHierarchy)
        {
            // the children as they stand after the enable steps
            children.Clear();
            o.Transform.AddChildrenTo(children);
            foreach (var child in children)
                Activate(child.SceneObject);
        }
        ReturnWalk(children, comps);
    }

    private (List<Transform> Children, List<Component> Components) RentWalk(SceneObject o)
    {
        var (children, comps) = _walkScratch.Count > 0 ? _walkScratch.Pop() : ([], []);
        comps.AddRange(o.Components);
        o.Transform.AddChildrenTo(children);
        return (children, comps);
    }

    private void ReturnWalk(List<Transform> children, List<Component> comps)
    {
        children.Clear();
        comps.Clear();
        _walkScratch.Push((children, comps));
    }

    private void Deactivate(SceneObject o)
    {
        if (!o.ActiveInHierarchy || ShouldBeActive(o)) return;
        o.SetActiveInHierarchyFlag(false);
        var (children, comps) = RentWalk(o);
        bool switchedOnAgain = false;
        foreach (var c in comps)
        {
            if (o.ActiveInHierarchy) { switchedOnAgain = true; break; } // switched on again by a disable step
            DisableComponent(c);
            if (c.RoutineCount > 0) Routines.StopAll(c);
        }
        if (!switchedOnAgain)
        {
            children.Clear();
            o.Transform.AddChildrenTo(children);
            foreach (var child in children)
                Deactivate(child.SceneObject);
        }
        ReturnWalk(children, comps);
    }

    internal void NotifyParentChanged(SceneObject o)
    {
        var (children, comps) = RentWalk(o);
        foreach (var c in comps)
            if (c.Awoken && !c.Destroyed) Invoke(c, HookKind.OnTransformParentChanged);
        children.Clear();
        o.Transform.AddChildrenTo(children);
        foreach (var child in children)
            NotifyParentChanged(child.SceneObject);
        ReturnWalk(children, comps);
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(OrderComparer.Comparison);
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed) continue;
                if (!c.IsActiveAndEnabled || !c.EnableCalled) continue; // queued again by its next enable step
                c.Started = true;
                Invoke(c, HookKind.Start);
            }
        }
        _startBatch.Clear();
    }

    // ---- destruction ------------------------------------------------------------------------

    /// <summary>Queues the object and its children for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyQueued) return;
        o.IsDestroyQueued = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Queues one component for removal at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.DestroyQueued || c is Transform) return;
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys every root object except those kept across rebuilds; used when a host shuts down.</summary>
    public void DestroyAll(bool includeKept = true)
    {
        foreach (var r in _roots.ToArray())
            if (includeKept || !r.DontDestroyOnLoad) Destroy(r);
        ProcessDestroyQueue();
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyBatch;
            comps.Clear();
            comps.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            comps.Clear();

            var objects = _destroyBatch;
            objects.Clear();
            objects.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in objects)
            {
                if (o.IsDestroyed) continue;
                // detach first so the disable steps see the object leaving
                DestroySubtree(o);
                var parent = o.Transform.Parent;
                if (parent is not null) parent.DetachChildForDestroy(o.Transform);
                else RemoveRoot(o);
            }
            objects.Clear();
        }
    }

    private void DestroySubtree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyQueued = true;
        // destroy steps may add children or components to the dying object; they go with it
        var (children, components) = _walkScratch.Count > 0 ? _walkScratch.Pop() : ([], []);
        bool more;
        do
        {
            more = false;
            children.Clear();
            o.Transform.AddChildrenTo(children);
            foreach (var child in children)
                if (!child.SceneObject.IsDestroyed) { DestroySubtree(child.SceneObject); more = true; }
            components.Clear();
            components.AddRange(o.Components);
            foreach (var c in components)
                if (!c.Destroyed) { DestroyComponentNow(c, removeEntry: false); more = true; }
        } while (more);
        ReturnWalk(children, components);
        o.SetActiveInHierarchyFlag(false);
        o.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c, bool removeEntry = true)
    {
        if (c.Destroyed) return;
        DisableComponent(c);
        if (c.RoutineCount > 0) Routines.StopAll(c);
        if (c.Awoken) Invoke(c, HookKind.OnDestroy);
        c.Destroyed = true;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        if (_reportedFailures.Count > 0) _reportedFailures.Remove(c.Sequence);
        if (removeEntry) c.SceneObject.RemoveComponentEntry(c);
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time, in the engine's phase order.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (!IsLaunched) Launch();
        DeliverApplicationSignals();
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        foreach (var s in _systems) s.BeginFrame(this);

        // a component made since the last frame starts before its first physics step, not only before its first update
        RunStarts();
        while (Time.TryTakeFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                _fixed.Run(this);
                foreach (var s in _systems) s.FixedStep(this, Time.FixedDeltaTime);
            }
            finally { Time.InFixedStep = false; }
        }

        RunStarts();
        _update.Run(this);
        Routines.RunFrame();
        Tweens.Update(Time.FrameDeltaTime, Time.FrameUnscaledDeltaTime);
        foreach (var s in _systems) s.Animate(this, Time.FrameDeltaTime);
        _late.Run(this);
        foreach (var s in _systems) s.Render(this);
        Routines.RunEndOfFrame();
        RunTimedDestroys();
        ProcessDestroyQueue();
        foreach (var s in _systems) s.EndFrame(this);
    }

    private static readonly string[] HookNames = Enum.GetNames<HookKind>();

    internal void Invoke(Component c, HookKind hook)
    {
        try
        {
            switch (hook)
            {
                case HookKind.Awake: c.Awake(); break;
                case HookKind.OnEnable: c.OnEnable(); break;
                case HookKind.Start: c.Start(); break;
                case HookKind.Update: c.Update(); break;
                case HookKind.FixedUpdate: c.FixedUpdate(); break;
                case HookKind.LateUpdate: c.LateUpdate(); break;
                case HookKind.OnDisable: c.OnDisable(); break;
                case HookKind.OnDestroy: c.OnDestroy(); break;
                case HookKind.OnTransformParentChanged: c.OnTransformParentChanged(); break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportFailure(c, HookNames[(int)hook], ex);
        }
    }

    /// <summary>Reports a failed hook once per component and hook; the frame goes on.</summary>
    public void ReportFailure(Component c, string hook, Exception ex)
    {
        if (!_reportedFailures.TryGetValue(c.Sequence, out var hooks)) _reportedFailures[c.Sequence] = hooks = [];
        if (hooks.Contains(hook)) return;
        hooks.Add(hook);
        Log.Error($"{c.SceneObject.Name} ({c.GetType().FullName}) {hook}: {ex.GetType().Name}: {ex.Message}");
        HookFailed?.Invoke(c, hook, ex);
    }

    // ---- searches ---------------------------------------------------------------------------

    /// <summary>The first component of type T in the scene, in tree order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyQueued) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots.ToArray())
            if (!r.IsDestroyQueued) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same search into a list the caller keeps (cleared first), for searches made often.</summary>
    public List<T> FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].IsDestroyQueued) _roots[i].GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && r.ActiveInHierarchy) return r;
            var t = r.Transform.FindDeep(name);
            if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    public List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectTagged(r, tag, list);
        return list;
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Transform.Children) CollectTagged(c.SceneObject, tag, list);
    }
}

/// <summary>An engine subsystem the frame calls in its phases.</summary>
public interface ISceneSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int SystemOrder => 0;
    void BeginFrame(Scene scene) { }
    void FixedStep(Scene scene, float dt) { }
    void Animate(Scene scene, float dt) { }
    void Render(Scene scene) { }
    void EndFrame(Scene scene) { }
}
