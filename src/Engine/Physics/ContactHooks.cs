using System.Collections.Concurrent;
using System.Reflection;

namespace QX.Engine;

/// <summary>Which contact hooks a component class overrides, so the physics world calls only those.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
    CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
}

internal static class ContactHookCache
{
    private static readonly ConcurrentDictionary<Type, ContactHooks> s_cache = new();

    public static ContactHooks For(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var hooks = ContactHooks.None;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) hooks |= ContactHooks.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) hooks |= ContactHooks.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) hooks |= ContactHooks.TriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) hooks |= ContactHooks.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision))) hooks |= ContactHooks.CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) hooks |= ContactHooks.CollisionExit;
        return hooks;
    });

    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The contact hooks of one object's components, worked out again only when its component list changed (a component
/// is only ever added at the end, so the count and the last one tell).
/// </summary>
internal struct HookCache
{
    private int _count;
    private Component? _last;
    private ContactHooks _hooks;

    public ContactHooks Get(SceneObject o)
    {
        var comps = o.Components;
        int n = comps.Count;
        Component? last = n > 0 ? comps[n - 1] : null;
        if (n == _count && ReferenceEquals(last, _last)) return _hooks;
        var hooks = ContactHooks.None;
        for (int i = 0; i < n; i++) hooks |= ContactHookCache.For(comps[i].GetType());
        _count = n;
        _last = last;
        _hooks = hooks;
        return hooks;
    }
}
