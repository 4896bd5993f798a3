/*
 * Runs the launcher's analytics command inside the test process against hand-written stream files,
 * and checks its exit code, its table on the output and its complaints on the error writer. Line
 * and Write make the files, and Run captures the three results. The outcomes covered are exit code
 * 0 for a listing, even with bad lines or no streams at all, 1 for a missing data folder and 2 for
 * an unknown service.
 */
using QX.Engine;

namespace QX.Desktop.Tests;

public sealed class AnalyticsCommandTests : IDisposable
{
    /// <summary>
    /// The launcher needs a game to be given; this one throws when built, so a command that fell
    /// through to launching would not pass unnoticed.
    /// </summary>
    private sealed class NoGame : IGameEntry
    {
        public string Title => "test";
        public void Build(Scene scene, LaunchOptions options) => throw new InvalidOperationException("the command must not launch the game");
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-ancmd-{Guid.NewGuid():N}");

    public AnalyticsCommandTests() => Directory.CreateDirectory(Path.Combine(_dir, "analytics"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The closing newline is part of the line, since a last line without one counts as torn.
    /// </summary>
    private static string Line(string time, string service, string name, string parameters) =>
        $"{{\"time\":\"2026-03-01T{time}Z\",\"service\":\"{service}\",\"name\":\"{name}\",\"parameters\":{parameters}}}\n";

    /// <summary>
    /// Joins the pieces with nothing between them, so a caller can leave out a newline or write
    /// broken text on purpose.
    /// </summary>
    private void Write(string file, params string[] lines) => File.WriteAllText(Path.Combine(_dir, "analytics", file), string.Concat(lines));

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameLauncher.Launch(args, new NoGame(), error, output);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheTableShowsEveryStreamInTimeOrderWithMovedAsideFilesAndNamesEachBadLine()
    {
        // The higher the number, the older the file: .2 was moved aside before .1, and the plain
        // name is the current one. The times interleave with the other service's, so listing file
        // by file would give the wrong order.
        Write("app-events.2.jsonl", Line("10:00:00", "app-events", "Oldest", "{\"LevelId\":\"01\"}"));
        Write("app-events.1.jsonl", Line("10:00:02", "app-events", "Older", "{}"));
        Write("app-events.jsonl", Line("10:00:04", "app-events", "LevelStarted", "{\"LevelId\":\"01\",\"CurrentScore\":3,\"Skin\":\"Ninja Cat\"}"));
        Write("game-analytics.jsonl",
            Line("10:00:01", "game-analytics", "progression", "{\"status\":\"start\",\"progression01\":\"01\"}"),
            "not json at all\n",
            Line("10:00:03", "game-analytics", "ad_show:rewardVideo:RV_Revive", "{\"value\":0}"),
            "{\"time\":\"2026-03-01T10:0");

        var (code, output, error) = Run("analytics", "--data-dir", _dir);

        Assert.Equal(0, code);
        string[] rows = output.TrimEnd().Split('\n');
        Assert.StartsWith("time (UTC)", rows[0], StringComparison.Ordinal);
        // Drops the heading and the closing count, then splits each row on double spaces; the time
        // holds just a single space, so it stays one piece and the event name is the third, at
        // index 2.
        Assert.Equal(["Oldest", "progression", "Older", "ad_show:rewardVideo:RV_Revive", "LevelStarted"],
            rows[1..^1].Select(r => r.Split("  ", StringSplitOptions.RemoveEmptyEntries)[2].Trim()));
        Assert.Contains("2026-03-01 10:00:04.000  app-events", rows[5], StringComparison.Ordinal);
        // The value with a space in it is quoted, while 01 and 3 are shown bare.
        Assert.EndsWith("LevelId=01, CurrentScore=3, Skin=\"Ninja Cat\"", rows[5], StringComparison.Ordinal);
        // Seven lines were written, three for app-events and four for game-analytics; the two bad
        // ones go to the error writer and are not counted.
        Assert.Equal("5 events", rows[^1]);
        string[] problems = error.TrimEnd().Split('\n');
        Assert.Equal(2, problems.Length);
        Assert.Contains($"analytics{Path.DirectorySeparatorChar}game-analytics.jsonl:2: not a whole JSON object", problems[0], StringComparison.Ordinal);
        Assert.Contains("game-analytics.jsonl:4: torn last line", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void OneServiceOnlyAndAnUnknownOneIsNamedWithTheOnesThatExist()
    {
        Write("app-events.jsonl", Line("10:00:00", "app-events", "A", "{}"));
        Write("attribution.jsonl", Line("10:00:01", "attribution", "app_launch", "{\"GameLaunchCount\":\"1\"}"));

        var (code, output, _) = Run("analytics", "--data-dir", _dir, "--service", "attribution");
        Assert.Equal(0, code);
        Assert.DoesNotContain(" A ", output, StringComparison.Ordinal);
        Assert.Contains("app_launch", output, StringComparison.Ordinal);

        // One letter short of a known service name: a near miss must be refused, and the message
        // lists the streams that have files in this folder.
        var unknown = Run("analytics", "--data-dir", _dir, "--service", "game-analytic");
        Assert.Equal(2, unknown.Code);
        Assert.Equal($"qx-shooter analytics: --service: no stream 'game-analytic' in {Path.Combine(_dir, "analytics")}; streams there: app-events, attribution", unknown.Err.Trim());
    }

    [Fact]
    public void NoDataFolderIsOneClearLineAndAnEmptyOneSaysSo()
    {
        // The path is never created, and the later check makes sure that looking for streams does
        // not create it either.
        string missing = Path.Combine(_dir, "nowhere");
        var (code, output, error) = Run("analytics", "--data-dir", missing);
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Equal($"qx-shooter analytics: no data folder at {missing} (launch the game once, or name one with --data-dir)", error.Trim());
        Assert.False(Directory.Exists(missing));

        // Now the data folder exists but its analytics folder does not, which is a normal state:
        // exit code 0, with the message on the output.
        Directory.Delete(Path.Combine(_dir, "analytics"));
        var empty = Run("analytics", "--data-dir", _dir);
        Assert.Equal(0, empty.Code);
        Assert.Equal($"no analytics streams in {Path.Combine(_dir, "analytics")} yet", empty.Out.Trim());
    }
}
