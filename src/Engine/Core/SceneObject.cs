using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace QX.Engine;

/// <summary>A node of the scene: a name, a tag, a layer, an active switch, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private static int s_lastInstanceId;

    /// <summary>
    /// Creates an object at the scene root (or under <paramref name="parent"/>, keeping a zero local pose), on the
    /// default layer whatever its parent's layer: only what is placed on a layer answers that layer's queries.
    /// </summary>
    public SceneObject(Scene scene, string name, Transform? parent = null, bool rectTransform = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        InstanceId = Interlocked.Increment(ref s_lastInstanceId);
        Scene = scene;
        Name = name ?? "";
        Transform = rectTransform ? new RectTransform() : new Transform();
        scene.RegisterComponent(this, Transform);
        _components.Add(Transform);
        scene.AddRoot(this);
        ActiveInHierarchy = true;
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
    }

    /// <summary>
    /// A number no other object of this run has had (positive, in order of creation; never reused, also across
    /// scenes and rebuilds), for keys that must not collide, such as the ids of an object's own tweens.
    /// </summary>
    public int InstanceId { get; }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31, <see cref="Layers.Default"/> when new; a layer mask is a bit set with bit <c>1 &lt;&lt; Layer</c>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= 32) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            if (value == _layer) return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }
    private int _layer = Layers.Default;

    // counts every layer change of any object (never reset: readers compare it with what they saw), so the physics
    // world's lists of colliders by layer know when to look again
    private static int s_layerChanges;
    internal static int LayerChanges => Volatile.Read(ref s_layerChanges);

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Queued for destruction at the end of the frame (or already destroyed).</summary>
    public bool IsDestroyQueued { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene rebuilds (the registry of long-lived managers).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        Scene.ApplyActivation(this, parentActive && value);
    }

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    internal void OnParentChanged(bool wasActive)
    {
        bool now = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now != wasActive) Scene.ApplyActivation(this, now);
        Scene.NotifyParentChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere; it runs its creation step now unless the scene is still being built.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        Scene.RegisterComponent(this, component);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Self first, then descendants depth-first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        // by index: the children's list behind its read-only face would box an enumerator per call
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Destroys this object after <paramref name="seconds"/> of game time, whatever happens to it meanwhile (see <see cref="Scene.Destroy(SceneObject, float)"/>).</summary>
    public void Destroy(float seconds) => Scene.Destroy(this, seconds);

    /// <summary>Makes a child object with a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(Scene, name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => Name;
}
