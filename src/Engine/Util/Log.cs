namespace QX.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>
/// The engine's log. Messages go to the registered sinks; <see cref="Enabled"/> switches all output off
/// (the game does this at start-up), <see cref="MinimumLevel"/> filters by level.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<(Action<LogLevel, string> Sink, bool IgnoresSwitch)> s_sinks = [];
    private static readonly HashSet<string> s_onceKeys = [];

    private static TextWriter? s_failureOutput;

    public static bool Enabled { get; set; } = true;

    /// <summary>Where the one line about a failing sink goes (the console's error stream unless set).</summary>
    public static TextWriter FailureOutput
    {
        get => s_failureOutput ?? Console.Error;
        set => s_failureOutput = value;
    }
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Adds an output. A sink that <paramref name="ignoresSwitch"/> (the log file) still receives messages while
    /// <see cref="Enabled"/> is off; the console does not.
    /// </summary>
    public static void AddSink(Action<LogLevel, string> sink, bool ignoresSwitch = false)
    {
        lock (s_lock) s_sinks.Add((sink, ignoresSwitch));
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (s_lock) s_sinks.RemoveAll(s => s.Sink == sink);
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
        if (level < MinimumLevel) return;
        (Action<LogLevel, string> Sink, bool IgnoresSwitch)[] sinks;
        lock (s_lock)
        {
            if (s_sinks.Count == 0) return;
            sinks = [.. s_sinks];
        }
        bool enabled = Enabled;
        foreach (var (sink, ignoresSwitch) in sinks)
        {
            if (!enabled && !ignoresSwitch) continue;
            try { sink(level, message); }
#pragma warning disable CA1031 // a broken sink must never break the caller: it is reported once and switched off
            catch (Exception ex)
#pragma warning restore CA1031
            {
                SwitchOff(sink, ex);
            }
        }
    }

    private static void SwitchOff(Action<LogLevel, string> sink, Exception ex)
    {
        lock (s_lock)
        {
            if (s_sinks.RemoveAll(s => s.Sink == sink) == 0) return;
        }
        try { FailureOutput.WriteLine($"log output failed and is switched off: {ex.Message}"); }
        catch (IOException) { /* the console itself is gone: nothing more to try */ }
    }
}
