/*
 * Covers recording and replaying a game through the command line. FirstWorldRecording makes one
 * bot run and keeps its output and final hash; the tests replay that file as it is or write an
 * altered copy and expect a refusal with exit code 1. The shared recording must not be edited in
 * place, because the tests of a class all read it. The window tests compare drawn runs with
 * headless ones, and the kill test stops a run halfway to see what is left on disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QX.Desktop.Tests;

/// <summary>A bot run of the first world, recorded once by simulate for all the replay tests.</summary>
public sealed class FirstWorldRecording : IDisposable
{
    /// <summary>
    /// xUnit makes one instance for each test class that names this fixture, so the run happens
    /// once for ReplayCommandTests and once for ReplayWindowTests. If it fails, the exception fails
    /// every test of that class with the run's own error text. Folder is already set here, since
    /// property initialisers run before the constructor body.
    /// </summary>
    public FirstWorldRecording()
    {
        Directory.CreateDirectory(Folder);
        var (code, lines, error) = SimulateCommandTests.Launch("simulate", "--levels", "1-5", "--autoplay", "--json", "--seed", "3", "--record", File);
        if (code != 0) throw new InvalidOperationException($"the recording run failed: {error}");
        Lines = lines;
        // The last line of the JSON output is the summary, which carries the hash the replays must
        // reach.
        FinalHash = JsonDocument.Parse(lines[^1]).RootElement.GetProperty("finalHash").GetString()!;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"qx-replay-{Guid.NewGuid():N}");
    /// <summary>
    /// Inside this class the name File means this path and not System.IO.File.
    /// </summary>
    public string File => Path.Combine(Folder, "world1.jsonl");
    public string[] Lines { get; }
    public string FinalHash { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>replay, headless: the same state to the end, and every recording it must refuse refused with its reason.</summary>
public sealed class ReplayCommandTests(FirstWorldRecording recording) : IClassFixture<FirstWorldRecording>, IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so each one gets its own folder, removed by
    /// Dispose.
    /// </summary>
    private readonly string _tmp = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"qx-replay-t-{Guid.NewGuid():N}")).FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    private string[] RecordedLines() => File.ReadAllLines(recording.File);

    /// <summary>
    /// Puts an altered copy into the test's own folder and returns its path, leaving the shared
    /// recording untouched.
    /// </summary>
    private string Write(string name, IEnumerable<string> lines)
    {
        string path = Path.Combine(_tmp, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    private static JsonObject Obj(string line) => JsonNode.Parse(line)!.AsObject();

    [Fact]
    public void TheBotWinsTheFirstWorldAndItsRecordingReplaysToTheSameFinalState()
    {
        // One line for each of the five levels and then the summary.
        Assert.Equal(6, recording.Lines.Length);
        Assert.All(recording.Lines[..5], l => Assert.Contains("\"result\":\"won\"", l, StringComparison.Ordinal));
        var (code, lines, error) = SimulateCommandTests.Launch("replay", recording.File);
        Assert.True(code == 0, error);
        Assert.Single(lines);
        Assert.EndsWith($"final state {recording.FinalHash}", lines[0], StringComparison.Ordinal);
        // Two digits or more, so at least 10 states must have been compared; a replay that checked
        // almost nothing would not pass.
        Assert.Matches(@"^replay: \d+ frames, \d{2,} states matched", lines[0]);
    }

    [Fact]
    public void TheRecordingHoldsTheSeedFrameTimeContentAndAStateEverySecond()
    {
        var lines = RecordedLines();
        var header = Obj(lines[0]);
        Assert.Equal(3UL, header["seed"]!.GetValue<ulong>());
        // Compared exactly: the frame time has to survive the trip through JSON bit for bit, or a
        // replay would step by slightly different times.
        Assert.Equal(1f / 60f, header["frameTime"]!.GetValue<float>());
        Assert.Equal(64, header["contentHash"]!.GetValue<string>().Length);
        Assert.True(header["content"]!.AsObject().ContainsKey("config.json"));
        // Lines after the header are told apart by their keys: "hash" marks a state and "p" an
        // input.
        var states = lines.Skip(1).Select(Obj).Where(o => o.ContainsKey("hash")).ToList();
        var inputs = lines.Skip(1).Select(Obj).Where(o => o.ContainsKey("p")).ToList();
        Assert.Contains(inputs, o => o.ContainsKey("down"));
        Assert.Contains(inputs, o => o.ContainsKey("up"));
        // one state per second of 60-frame seconds, then the final one
        var frames = states.Select(o => o["f"]!.GetValue<long>()).ToList();
        // The final state is left out because a run can end on any frame, not just on a multiple
        // of 60.
        Assert.All(frames.Take(frames.Count - 1), f => Assert.Equal(0, f % 60));
        Assert.True(states[^1]["final"]!.GetValue<bool>());
    }

    [Fact]
    public void ARecordingMadeWithOtherContentIsRefusedWithTheFileThatChanged()
    {
        var lines = RecordedLines();
        var header = Obj(lines[0]);
        // The total hash and the entry of one file are both changed, so the refusal can name
        // config.json as the file that differs.
        header["contentHash"] = new string('0', 64);
        header["content"]!["config.json"] = new string('1', 64);
        lines[0] = header.ToJsonString();
        string path = Write("other-content.jsonl", lines);
        var (code, output, error) = SimulateCommandTests.Launch("replay", path);
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains("recorded with other content", error, StringComparison.Ordinal);
        Assert.Contains("config.json changed", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks the case in the switch of the test below, the second is the text its
    /// error must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "truncated" },
        { "garbage", "is not valid JSON" },
        { "no-frame", "has no frame number" },
        { "bad-key", "is not a key" },
        { "backwards", "comes after frame" },
        { "not-a-recording", "is not a recording's header" },
        { "empty", "is empty" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ATruncatedOrCorruptRecordingIsRefusedNamingTheFileAndTheLine(string damage, string problem)
    {
        var lines = RecordedLines().ToList();
        // The search starts at 1 to skip the header and finds the first press, an input line to
        // damage.
        int input = lines.FindIndex(1, l => l.Contains("\"down\"", StringComparison.Ordinal));
        int expectedLine = input + 1;
        switch (damage)
        {
            // The end of the file with its final state is cut off, so the error points at the last
            // line still there.
            case "truncated": lines.RemoveRange(lines.Count - 40, 40); expectedLine = lines.Count; break;
            case "garbage": lines[input] = lines[input][..(lines[input].Length / 2)]; break;
            case "no-frame": lines[input] = "{\"p\":[1,2]}"; break;
            case "bad-key": lines[input] = Obj(lines[input]).Also(o => o["keysDown"] = new JsonArray("NoSuchKey")).ToJsonString(); break;
            case "backwards": lines.Insert(input + 1, "{\"f\":0,\"p\":[1,2]}"); expectedLine = input + 2; break;
            case "not-a-recording": lines[0] = "{\"kind\":\"something else\"}"; expectedLine = 1; break;
            // An empty file has no line to name; 0 switches the line check off below.
            case "empty": lines.Clear(); expectedLine = 0; break;
        }
        string path = Write(damage + ".jsonl", lines);
        var (code, output, error) = SimulateCommandTests.Launch("replay", path);
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith($"qx-shooter replay: {path}: ", error, StringComparison.Ordinal);
        if (expectedLine > 0) Assert.Contains($"line {expectedLine}:", error, StringComparison.Ordinal);
        Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AStateThatDiffersNamesItsFrameAndWhatDiffers()
    {
        var lines = RecordedLines();
        // the fifth state of the run: it claims other coins than the run had
        int at = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains("\"hash\"", StringComparison.Ordinal)).Skip(4).First().i;
        var state = Obj(lines[at]);
        long frame = state["f"]!.GetValue<long>();
        // The hash is what no longer matches; the changed coins give the error a value to name.
        state["hash"] = "0000000000000000";
        state["state"]!["coins"] = "999999";
        lines[at] = state.ToJsonString();
        var (code, _, error) = SimulateCommandTests.Launch("replay", Write("differs.jsonl", lines));
        Assert.Equal(1, code);
        Assert.Contains($"frame {frame} differs from the recording: coins: recorded 999999, replayed ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ReplayedInputThatGoesAnotherWayIsCaughtAtTheNextState()
    {
        var lines = RecordedLines().ToList();
        // the first press of the run (the start tap) goes nowhere: the level never starts
        int press = lines.FindIndex(1, l => l.Contains("\"down\"", StringComparison.Ordinal));
        // Without the press the replay takes another course, and the states recorded later no
        // longer fit. The pattern leaves the frame open, since only the fact of a difference is
        // checked.
        lines.RemoveAt(press);
        var (code, _, error) = SimulateCommandTests.Launch("replay", Write("other-input.jsonl", lines));
        Assert.Equal(1, code);
        Assert.Matches(@"frame \d+ differs from the recording: ", error);
    }
}

internal static class JsonObjectExtensions
{
    /// <summary>
    /// Changes the object in place and returns the same one, so that parse, change and ToJsonString
    /// fit in one expression.
    /// </summary>
    public static JsonObject Also(this JsonObject o, Action<JsonObject> change)
    {
        change(o);
        return o;
    }
}

/// <summary>replay --window: the same recording, drawn in a real window at the recording's frame times, reaches the same state.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests(WindowFixture fixture, FirstWorldRecording recording) : IClassFixture<FirstWorldRecording>
{
    [WindowFact]
    public void TheFirstWorldReplayedInAWindowReachesTheSameFinalStateAsHeadless()
    {
        _ = fixture; // the display (a private Xvfb where there is none); raylib's one window per process is the child's
        // Runs the program as a separate process, since this one may already hold the fixture's
        // window.
        var (code, lines, error) = SimulateCommandTests.RunExecutable("replay", recording.File, "--window");
        Assert.True(code == 0, error);
        Assert.EndsWith($"final state {recording.FinalHash}", lines[^1], StringComparison.Ordinal);
    }

    [WindowFact]
    public void AGamePlayedByTheBotInTheWindowWithRecordReplaysHeadlessToTheSameState()
    {
        // Placed in the recording's folder, so the fixture's Dispose removes both files.
        string file = Path.Combine(recording.Folder, "window.jsonl");
        string shot = Path.Combine(recording.Folder, "window.png");
        var (code, _, error) = SimulateCommandTests.RunExecutable("--fresh", "--no-splash", "--autoplay", "--record", file, "--screenshot", shot, "--after", "8");
        Assert.True(code == 0, error);
        Assert.Contains("\"source\":\"window\"", File.ReadLines(file).First(), StringComparison.Ordinal);
        var replay = SimulateCommandTests.Launch("replay", file);
        Assert.True(replay.Code == 0, replay.Error);
        // Accepts 3 to 9 or any number of two digits or more, so at least 3 states must have
        // matched.
        Assert.Matches(@"^replay: \d+ frames, ([3-9]|\d{2,}) states matched", replay.Lines[0]);
    }
}

/// <summary>A recording run killed outright: the previous recording stays whole, and what was written so far is a readable prefix.</summary>
public sealed class RecordingKillTests : IDisposable
{
    private readonly string _tmp = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"qx-rec-kill-{Guid.NewGuid():N}")).FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    [Fact]
    public void AKilledRunLeavesThePreviousRecordingAndAPrefixOfWholeLines()
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string file = Path.Combine(_tmp, "run.jsonl");
        const string previous = "the previous recording\n";
        File.WriteAllText(file, previous);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qx-shooter.dll"));
        foreach (var a in new[] { "simulate", "--levels", "1-60", "--autoplay", "--record", file }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read in the background; left unread, a full pipe would block the child
        // and the file would stop growing.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        string partial = file + ".partial";
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60) && (!File.Exists(partial) || new FileInfo(partial).Length < 40_000)) Thread.Sleep(10);
        // A run that finished by itself would have proved nothing about being killed, so that case
        // fails the test here.
        Assert.False(p.HasExited, "the run ended before it could be killed");
        p.Kill();
        Assert.True(p.WaitForExit(10_000));

        // New lines go to the .partial file while the run lasts, so the earlier recording under
        // the real name is still whole.
        Assert.Equal(previous, File.ReadAllText(file));
        string text = File.ReadAllText(partial);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length > 10);
        foreach (var line in lines) using (JsonDocument.Parse(line)) { }
        // The kill can come at any moment, yet the text on disk must end with a complete state
        // line, not with inputs that no state follows.
        Assert.Contains("\"hash\"", lines[^1], StringComparison.Ordinal);

        // replay refuses the prefix as what it is
        var (code, _, error) = SimulateCommandTests.Launch("replay", partial);
        Assert.Equal(1, code);
        Assert.Contains("truncated", error, StringComparison.Ordinal);
    }
}
