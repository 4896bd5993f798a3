/*
 * Uses reflection to find a component class's execution order and overridden hooks, caching the
 * answer per type. Component.Attach stores the result on each instance, where the scene reads it
 * to choose who receives focus and pause signals.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace QX.Engine;

/// <summary>Which hooks a component class overrides, and its execution order, found once per class.</summary>
internal readonly record struct HookSet(int Order, bool Update, bool FixedUpdate, bool LateUpdate, bool ApplicationPause = false, bool ApplicationFocus = false)
{
    private static readonly ConcurrentDictionary<Type, HookSet> s_cache = new();

    public static HookSet For(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        // A class without the attribute, its own or inherited, gets order 0.
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new HookSet(order, Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.FixedUpdate)), Overrides(t, nameof(Component.LateUpdate)),
            Overrides(t, nameof(Component.OnApplicationPause), typeof(bool)), Overrides(t, nameof(Component.OnApplicationFocus), typeof(bool)));
    });

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override in an intermediate base class counts too, because only Component's own empty
        // version is ruled out.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
