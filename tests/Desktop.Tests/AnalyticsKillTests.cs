using System.Diagnostics;
using QX.Platform.Analytics;

namespace QX.Desktop.Tests;

/// <summary>A process writing the four streams as fast as it can is killed outright, again and again: every line of every stream stays whole.</summary>
public sealed class AnalyticsKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-ankill-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The size of the streams so far (a file moved aside while it is measured counts as nothing).</summary>
    private long StreamBytes()
    {
        if (!Directory.Exists(AnalyticsStreams.Folder(_dir))) return 0;
        long total = 0;
        foreach (var f in new DirectoryInfo(AnalyticsStreams.Folder(_dir)).EnumerateFiles())
        {
            try { total += f.Length; }
            catch (FileNotFoundException) { }
        }
        return total;
    }

    private const int LastRound = 9;

    private static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void KillWhileWriting(int round)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "qx-shooter.dll"), "analytics-soak", "--data-dir", _dir, "--max-bytes", "400000" })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        Assert.Equal("writing", child.StandardOutput.ReadLine());
        // let it write a good deal before the kill lands, at a different moment each round; on a busy machine the
        // writer starts slowly, so the amount is waited for rather than a time, and the last round waits for a rotation
        Assert.True(WaitFor(() => StreamBytes() > 40_000), "the soak writer wrote next to nothing in 30 s");
        if (round == LastRound) Assert.True(WaitFor(() => File.Exists(Path.Combine(AnalyticsStreams.Folder(_dir), "app-events.1.jsonl"))), "no rotation in 30 s");
        Thread.Sleep(37 * round);
        child.Kill(); // SIGKILL: no handler, no flush, no shut-down of the services
        Assert.True(child.WaitForExit(10_000));
    }

    private (int Events, List<StreamProblem> Problems) ReadAll()
    {
        var entries = new List<StreamEntry>();
        var problems = new List<StreamProblem>();
        foreach (string service in AnalyticsStreams.KnownServices)
            foreach (string file in AnalyticsStreams.FilesOf(_dir, service))
                AnalyticsStreams.Read(file, entries, problems);
        return (entries.Count, problems);
    }

    [Fact]
    public void AKillMidWriteLeavesEveryLineOfEveryStreamWhole()
    {
        for (int round = 0; round <= LastRound; round++)
        {
            KillWhileWriting(round);
            var (events, problems) = ReadAll();
            Assert.Empty(problems);
            Assert.True(events > 100, $"round {round}: only {events} events");
        }
        Assert.Equal(AnalyticsStreams.KnownServices.Order(StringComparer.Ordinal), AnalyticsStreams.ServicesIn(_dir));
        Assert.True(File.Exists(Path.Combine(AnalyticsStreams.Folder(_dir), "app-events.1.jsonl")), "the streams were rotated during the run");
    }
}
