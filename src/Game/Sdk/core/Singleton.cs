using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>Scene component base with an empty creation hook.</summary>
public abstract class SingletonBase<T> : Component where T : Component
{
    protected override void Awake() { }
}

/// <summary>
/// A long-lived scene component with one registered instance per type: found or created on first lookup;
/// a duplicate removes its own object in its creation step.
/// </summary>
public abstract class Singleton<T> : SingletonBase<T> where T : Singleton<T>
{
    /// <summary>Survives scene rebuilds; detached to the root in the creation step.</summary>
    public bool DontDestroyLoad;

    protected static T? s_Instance;

    static Singleton() => StaticState.Register(static () => s_Instance = null);

    public static bool IsInstanceNull => !s_Instance.IsAlive();

    public static T Instance
    {
        get
        {
            if (s_Instance.IsAlive()) return s_Instance;
            var scene = Scene.Active ?? throw new InvalidOperationException($"no running scene to find {typeof(T).FullName} in");
            var found = scene.FindObjectOfType<T>();
            if (found is not null)
            {
                s_Instance = found;
                return found;
            }
            var o = new SceneObject(scene, "[Singleton] " + typeof(T).FullName);
            s_Instance = null;
            var created = (T)o.AddComponent(Activator.CreateInstance<T>());
            s_Instance ??= created;
            return s_Instance;
        }
    }

    protected sealed override void Awake()
    {
        if (!s_Instance.IsAlive()) s_Instance = (T)this;
        else if (s_Instance != this)
        {
            // the object goes at the end of the frame; switched off, the duplicate's enable and start steps never run
            Enabled = false;
            SceneObject.Destroy();
            return;
        }
        if (DontDestroyLoad) setDontDestroyOnLoad();
        OnAwakeEvent();
    }

    /// <summary>The creation work of subclasses; overrides call the base first.</summary>
    protected virtual void OnAwakeEvent() { }

    protected override void Start() { }
    protected override void OnDisable() { }
    protected override void OnDestroy() { }

    protected void setDontDestroyOnLoad()
    {
        DontDestroyLoad = true;
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorldPose: true);
        SceneObject.DontDestroyOnLoad = true;
    }
}
