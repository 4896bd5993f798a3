using System.Diagnostics.CodeAnalysis;

namespace QX.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle hooks you need; the engine only calls per-frame,
/// physics-step and after-frame hooks on classes that override them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public Time Time => SceneObject.Scene.Time;
    public string Name => SceneObject.Name;

    /// <summary>Order of this component's class in every pass (from <see cref="ExecutionOrderAttribute"/>).</summary>
    public int ExecutionOrder { get; private set; }

    internal long Sequence { get; private set; }
    internal HookSet Hooks { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnableCalled { get; set; }
    internal bool Destroyed { get; set; }
    internal bool DestroyQueued { get; set; }
    internal bool AwakeQueued { get; set; }
    internal bool InUpdate, InFixed, InLate;
    internal bool ListedUpdate, ListedFixed, ListedLate;
    internal int RoutineCount;

    /// <summary>The component's own switch; an enabled component on an inactive object still gets no hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform) return;
            _enabled = value;
            _sceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !Destroyed;

    /// <summary>False once the component or its object has been destroyed (from the end of the frame of the call).</summary>
    public bool Exists => !Destroyed && _sceneObject is not null && !_sceneObject.IsDestroyed;

    internal void Attach(SceneObject owner, long sequence)
    {
        _sceneObject = owner;
        Sequence = sequence;
        Hooks = HookSet.For(GetType());
        ExecutionOrder = Hooks.Order;
    }

    // lifecycle hooks
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>The application was paused (true: sent to the background, minimised, unfocused) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>The application lost (false) or regained (true) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // contacts, raised by the physics layer after each physics step
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // lookups
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // routines
    public Routine StartRoutine(IEnumerator<object?> routine) => Scene.Routines.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, cancellable by <paramref name="name"/>.</summary>
    public void Invoke(string name, float seconds, Action action) => Scene.Routines.Invoke(this, name, seconds, action);
    public void CancelInvoke(string name) => Scene.Routines.CancelInvoke(this, name);
    public bool IsInvoking(string name) => Scene.Routines.IsInvoking(this, name);

    public void Destroy(SceneObject? target) => target?.Destroy();

    /// <summary>Destroys <paramref name="target"/> after <paramref name="seconds"/> of game time; only its destruction cancels it.</summary>
    public void Destroy(SceneObject? target, float seconds) => target?.Destroy(seconds);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}

public static class ExistenceExtensions
{
    /// <summary>True when the reference is set and the object behind it still exists.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && component.Exists;

    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
