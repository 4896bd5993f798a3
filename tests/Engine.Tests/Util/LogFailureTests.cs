/*
 * Tests how logging copes with a failing sink. Prepare builds a target that should refuse writes,
 * a FileLogSink is opened on it with a StringWriter as its console, and the test counts what was
 * reported after several errors. The other test registers a throwing and a working delegate with
 * the static Log and checks that the second still gets both messages. Log is shared by the whole
 * process, so each test must undo what it sets there.
 */
using QX.Engine;

namespace QX.Engine.Tests.Util;

/// <summary>A log that cannot be written never stops the game: the sink says so once and switches itself off.</summary>
public sealed class LogFailureTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so cases cannot meet each other's files or
    /// permissions.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-log-" + Guid.NewGuid().ToString("N"));

    public LogFailureTests() => Directory.CreateDirectory(_dir);
    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) { Directory.Delete(_dir, recursive: true); return; }
        // Prepare may have taken write permission away; it is given back first so that the
        // recursive delete is not refused.
        foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> BrokenTargets => new() { "directory", "read-only file", "read-only folder", "full disk" };

    /// <summary>
    /// Unix file modes are not available on Windows, so the caller must return before reaching this
    /// method there.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string Prepare(string target)
    {
        string path = Path.Combine(_dir, "log.txt");
        switch (target)
        {
            case "directory": Directory.CreateDirectory(path); break;
            case "read-only file": File.WriteAllText(path, ""); File.SetUnixFileMode(path, UnixFileMode.UserRead); break;
            case "read-only folder":
                path = Path.Combine(_dir, "locked", "log.txt");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            // Opening this Linux device works but writes to it fail as if no space were left, so
            // the failure comes after opening.
            case "full disk": path = "/dev/full"; break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(BrokenTargets))]
    public void ALogFileThatCannotBeWrittenIsReportedOnceAndSwitchedOff(string target)
    {
        if (OperatingSystem.IsWindows()) return;
        var console = new StringWriter();
        var sink = new FileLogSink(Prepare(target), console);
        for (int i = 0; i < 5; i++) Log.Error("a line the log file cannot take " + i);
        sink.Dispose();

        // as root, permission bits do not stop writes: then the sink simply works
        string said = console.ToString();
        if (sink.IsWorking) Assert.Equal("", said);
        else
        {
            // Empty pieces are dropped so that the final line break does not count as a second
            // line.
            Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("log", said, StringComparison.Ordinal);
        }
        // These two targets fail even for root, so they may not pass through the working branch
        // above.
        if (target is "directory" or "full disk") Assert.False(sink.IsWorking);
    }

    [Fact]
    public void ASinkThatThrowsIsRemovedAfterOneLineAndTheOthersKeepGoing()
    {
        var got = new List<string>();
        int calls = 0;
        void Bad(LogLevel l, string m) { calls++; throw new InvalidOperationException("sink broke"); }
        void Good(LogLevel l, string m) => got.Add(m);
        var console = new StringWriter();
        var saved = Log.FailureOutput;
        Log.FailureOutput = console;
        Log.AddSink(Bad);
        Log.AddSink(Good);
        try
        {
            Log.Error("one");
            Log.Error("two");
        }
        finally
        {
            // Runs even when an assertion or a log call throws, so neither delegate stays
            // registered for later tests.
            Log.RemoveSink(Bad);
            Log.RemoveSink(Good);
            Log.FailureOutput = saved;
        }
        Assert.Equal(1, calls);
        Assert.Equal(["one", "two"], got);
        Assert.Contains("sink broke", console.ToString(), StringComparison.Ordinal);
    }
}
