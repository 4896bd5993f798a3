using System.Numerics;
using System.Runtime.CompilerServices;

namespace QX.Engine;

/// <summary>Lets a pooled object say whether parts it lent out (effects left in the world) are back, and re-arm itself.</summary>
public interface IPoolReuse
{
    /// <summary>Whether the released object may be handed out again now.</summary>
    bool ReadyForReuse { get; }

    /// <summary>Called when a released object is handed out again, placed but still switched off.</summary>
    void OnReuse();
}

/// <summary>
/// Instances of one template kept for reuse: objects that were released are switched off and parked under the pool, and
/// handed out again in place of building a new tree. The pool is an object under the holder it is asked for (a level's
/// root), so it and all its instances go when the holder does. Timed releases are counted by the pool in game time, so
/// switching an instance off or stopping its routines does not stop them.
/// </summary>
public sealed class TemplatePool : Component
{
    private static readonly ConditionalWeakTable<Scene, TemplatePool.Holder> s_SceneHolders = [];

    private readonly List<PooledObject> _instances = [];
    private readonly List<(PooledObject Instance, int Generation, double Due)> _timed = [];

    public Template? Template { get; private set; }

    /// <summary>Instances made so far, free or in use (for tests and diagnostics).</summary>
    public int Count => _instances.Count;

    /// <summary>
    /// An instance of <paramref name="template"/> under <paramref name="parent"/> at a pose, switched on: a free one from
    /// the pool kept under <paramref name="holder"/> (the scene's own when null), or a new one.
    /// </summary>
    public static SceneObject Spawn(Template template, Scene scene, Transform? holder, Transform? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(scene);
        return For(template, scene, holder).Take(parent, position, rotation);
    }

    /// <summary>The pool of <paramref name="template"/> under <paramref name="holder"/> (a root object when null), made when missing.</summary>
    public static TemplatePool For(Template template, Scene scene, Transform? holder)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(scene);
        Holder? pools;
        if (holder is not null)
        {
            pools = holder.SceneObject.GetComponent<Holder>() ?? holder.SceneObject.AddComponent<Holder>();
        }
        else if (!s_SceneHolders.TryGetValue(scene, out pools) || !pools.IsAlive() || pools.SceneObject.IsDestroyQueued)
        {
            pools = new SceneObject(scene, "Pools").AddComponent<Holder>();
            s_SceneHolders.AddOrUpdate(scene, pools);
        }
        return pools.PoolOf(template);
    }

    /// <summary>Parks <paramref name="instance"/> in its pool, switched off; an object that no pool made is destroyed.</summary>
    public static void Release(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var pooled = instance.GetComponent<PooledObject>();
        if (pooled is null || !pooled.Pool.IsAlive()) { instance.Destroy(); return; }
        pooled.Pool.Park(pooled);
    }

    /// <summary>Releases <paramref name="instance"/> after <paramref name="seconds"/> of game time, unless it was released and handed out again by then.</summary>
    public static void ReleaseAfter(SceneObject instance, float seconds)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var pooled = instance.GetComponent<PooledObject>();
        if (pooled is null || !pooled.Pool.IsAlive()) { instance.Destroy(seconds); return; }
        var pool = pooled.Pool;
        pool._timed.Add((pooled, pooled.Generation, pool.Time.TimeSinceStart + seconds));
    }

    /// <summary>Whether <paramref name="instance"/> is parked in a pool.</summary>
    public static bool IsInPool(SceneObject instance) => instance?.GetComponent<PooledObject>() is { InPool: true };

    private SceneObject Take(Transform? parent, Vector3 position, Quaternion rotation)
    {
        foreach (var p in _instances)
        {
            if (!p.InPool || p.SceneObject.IsDestroyQueued || !(p.Reuse?.ReadyForReuse ?? true)) continue;
            var o = p.SceneObject;
            p.Snapshot?.Restore();
            o.Transform.SetParent(parent, false);
            o.Transform.SetPositionAndRotation(position, rotation);
            p.InPool = false;
            p.Generation++;
            p.Reuse?.OnReuse();
            o.SetActive(true);
            return o;
        }
        var made = Template!.Instantiate(Scene, parent, position, rotation);
        var pooled = made.AddComponent<PooledObject>();
        pooled.Pool = this;
        pooled.Reuse = made.GetComponent<IPoolReuse>();
        pooled.Snapshot = PoolSnapshot.Capture(made);
        _instances.Add(pooled);
        return made;
    }

    internal void Forget(PooledObject p) => _instances.Remove(p);

    private void Park(PooledObject p)
    {
        if (p.InPool) return;
        p.InPool = true;
        p.SceneObject.SetActive(false);
        p.Transform.SetParent(Transform, true);
        // tweens of the parked tree stop as they would if it had been destroyed
        Scene.Tweens.KillUnder(p.Transform);
    }

    protected internal override void Update()
    {
        if (_timed.Count == 0) return;
        // the scene's own timed destructions allow the same hair for float frame times adding up
        double now = Time.TimeSinceStart + 1e-5;
        int kept = 0;
        for (int i = 0; i < _timed.Count; i++)
        {
            var entry = _timed[i];
            var p = entry.Instance;
            if (!p.IsAlive() || p.Generation != entry.Generation || p.InPool) continue;
            if (now >= entry.Due) { Park(p); continue; }
            _timed[kept++] = entry;
        }
        _timed.RemoveRange(kept, _timed.Count - kept);
    }

    protected internal override void OnDestroy()
    {
        _instances.Clear();
        _timed.Clear();
    }

    /// <summary>The pools kept under one object, one per template.</summary>
    private sealed class Holder : Component
    {
        private readonly Dictionary<Template, TemplatePool> _pools = [];

        public TemplatePool PoolOf(Template template)
        {
            if (_pools.TryGetValue(template, out var pool) && pool.IsAlive() && !pool.SceneObject.IsDestroyQueued) return pool;
            var o = new SceneObject(Scene, "Pool " + template.Name, Transform);
            pool = o.AddComponent<TemplatePool>();
            pool.Template = template;
            _pools[template] = pool;
            return pool;
        }
    }
}

/// <summary>Marks an object a pool made, and whether it is parked.</summary>
public sealed class PooledObject : Component
{
    public TemplatePool Pool { get; internal set; } = null!;
    public bool InPool { get; internal set; }
    internal int Generation;
    internal IPoolReuse? Reuse;
    internal PoolSnapshot? Snapshot;

    // an instance destroyed while out (with a level it flew under, say) leaves its pool's list: a pool that outlives
    // many levels would otherwise keep walking and holding the dead
    protected internal override void OnDestroy()
    {
        if (Pool.IsAlive()) Pool.Forget(this);
    }
}
