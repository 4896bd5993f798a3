namespace QX.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>
/// The engine's log. Messages go to the registered sinks; <see cref="Enabled"/> switches all output off
/// (the game does this at start-up), <see cref="MinimumLevel"/> filters by level.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<Action<LogLevel, string>> s_sinks = [];
    private static readonly HashSet<string> s_onceKeys = [];

    public static bool Enabled { get; set; } = true;
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Sinks see messages even while <see cref="Enabled"/> is false when they ask for it (the log file).</summary>
    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (s_lock) s_sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (s_lock) s_sinks.Remove(sink);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a message only the first time its key is seen in this process (until <see cref="ResetOnce"/>).</summary>
    public static void ErrorOnce(string key, string message)
    {
        bool first;
        lock (s_lock) first = s_onceKeys.Add(key);
        if (first) Write(LogLevel.Error, message);
    }

    public static void WarningOnce(string key, string message)
    {
        bool first;
        lock (s_lock) first = s_onceKeys.Add(key);
        if (first) Write(LogLevel.Warning, message);
    }

    public static void ResetOnce()
    {
        lock (s_lock) s_onceKeys.Clear();
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        Action<LogLevel, string>[] sinks;
        lock (s_lock) sinks = [.. s_sinks];
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch (IOException) { /* a broken sink must not break the caller */ }
        }
    }
}
