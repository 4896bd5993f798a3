namespace QX.Engine;

/// <summary>
/// Class-wide state that lives for the process (singleton instances, class-wide events). Owners register a reset
/// so a host's disposal can return the process to a clean state between headless runs.
/// </summary>
public static class StaticState
{
    private static readonly object s_lock = new();
    private static readonly List<Action> s_resets = [];
    private static readonly HashSet<Type> s_eventOwners = [];

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
            if (!s_resets.Contains(reset)) s_resets.Add(reset);
    }

    /// <summary>
    /// Registers every class-wide event <paramref name="owner"/> declares (<c>static event X Name = delegate { };</c>)
    /// to go back to the one empty handler it started with when a host shuts down, so subscribers left behind by a
    /// run never reach the next. Call it from the owner's static constructor; registering an owner again does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">An event starts without exactly one handler, has no field of its
    /// own, or the owner declares no class-wide event.</exception>
    public static void RegisterClassEvents(Type owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        lock (s_lock)
            if (s_eventOwners.Contains(owner)) return;
        var reset = ClassEvents.ResetFor(owner);
        lock (s_lock)
            if (s_eventOwners.Add(owner)) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock) resets = [.. s_resets];
        foreach (var r in resets) r();
    }
}
