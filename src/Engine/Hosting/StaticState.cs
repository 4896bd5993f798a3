namespace QX.Engine;

/// <summary>
/// Class-wide state that lives for the process (singleton instances, class-wide events). Owners register a reset
/// so a host's disposal can return the process to a clean state between headless runs.
/// </summary>
public static class StaticState
{
    private static readonly object s_lock = new();
    private static readonly List<Action> s_resets = [];

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
            if (!s_resets.Contains(reset)) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock) resets = [.. s_resets];
        foreach (var r in resets) r();
    }
}
