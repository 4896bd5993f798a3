/*
 * Tests the simulate command from its arguments to its exit code, printed lines and the files it
 * leaves. Most cases go through the launcher in this process; those that need another process or
 * their own environment start the built program with dotnet. Code 0 stands for a completed run
 * even if levels were lost, 1 for a run in which something failed, and 2 for bad input. The second
 * class calls the command directly, so that it can plant failing or losing parts in the scene
 * before play starts.
 */
using System.Diagnostics;
using System.Text.Json;
using QX.Engine;

namespace QX.Desktop.Tests;

/// <summary>simulate end to end, in this process and as the executable: exit codes, the lines it prints, repeatability.</summary>
public sealed class SimulateCommandTests
{
    /// <summary>
    /// Build throws, so a simulate run that tried to open the game's window would fail the test
    /// instead of showing one.
    /// </summary>
    private sealed class NoGame : IGameEntry
    {
        public string Title => "test";
        public void Build(Scene scene, LaunchOptions options) => throw new InvalidOperationException("simulate must not open the game's window");
    }

    /// <summary>
    /// Runs the launcher as the program's entry point would, but with captured writers. The lines
    /// are trimmed and empty ones dropped, so the tests can count them.
    /// </summary>
    internal static (int Code, string[] Lines, string Error) Launch(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameLauncher.Launch(args, new NoGame(), error, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), error.ToString());
    }

    internal static (int Code, string[] Lines, string Error) RunExecutable(params string[] args) => RunExecutable(new Dictionary<string, string>(), args);

    internal static (int Code, string[] Lines, string Error) RunExecutable(Dictionary<string, string> environment, params string[] args)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The program is taken from the tests' own output folder. ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qx-shooter.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If one stream were left unread, the child could fill
        // its pipe, block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Ten minutes in milliseconds, an upper bound so that a hung game fails the test and
        // doesn't stall the whole run.
        Assert.True(p.WaitForExit(600_000), "the game did not exit");
        return (p.ExitCode, stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.Result);
    }

    /// <summary>The level lines, and the summary without its real-time figures (the only part that may change from run to run).</summary>
    internal static string[] Repeatable(string[] lines) => lines.Select(l =>
    {
        using var doc = JsonDocument.Parse(l);
        // A level line comes back untouched and so must match to the character. The summary is
        // rebuilt as name=value pairs without the two timing fields: "won":2,"speed":40 leaves
        // "won=2". The input has to be JSON, so the runs compared here pass --json.
        if (!doc.RootElement.TryGetProperty("summary", out _)) return l;
        return string.Join(",", doc.RootElement.EnumerateObject().Where(p => p.Name is not ("realSeconds" or "speed")).Select(p => $"{p.Name}={p.Value}"));
    }).ToArray();

    [Fact]
    public void TheBotPlaysTwoLevelsAndEachGetsAJsonLineThenASummary()
    {
        var (code, lines, error) = Launch("simulate", "--levels", "1-2", "--autoplay", "--json");
        Assert.True(code == 0, error);
        Assert.Equal(3, lines.Length);
        // The coins field is the balance so far, not the pay for one level. It must therefore grow
        // with each win, and the summary has to repeat the last value.
        int coins = 0;
        for (int i = 0; i < 2; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var o = doc.RootElement;
            Assert.Equal(i + 1, o.GetProperty("level").GetInt32());
            Assert.Equal("won", o.GetProperty("result").GetString());
            Assert.InRange(o.GetProperty("seconds").GetDouble(), 1, 600);
            int shots = o.GetProperty("shots").GetInt32();
            // At least one headshot is expected from the bot, and never more of them than shots.
            Assert.InRange(o.GetProperty("headshots").GetInt32(), 1, shots);
            Assert.True(o.GetProperty("coins").GetInt32() > coins, "a won level pays coins");
            coins = o.GetProperty("coins").GetInt32();
            Assert.True(o.GetProperty("frames").GetInt64() > 60);
        }
        using var summary = JsonDocument.Parse(lines[2]);
        var s = summary.RootElement;
        Assert.Equal(2, s.GetProperty("levels").GetInt32());
        Assert.Equal(2, s.GetProperty("won").GetInt32());
        Assert.Equal(0, s.GetProperty("exceptions").GetInt32());
        Assert.Equal(coins, s.GetProperty("coins").GetInt32());
        Assert.True(s.GetProperty("speed").GetDouble() > 0);
    }

    [Fact]
    public void TheSameSeedGivesTheSameLinesInThisProcessAndInAnother()
    {
        // The second run shows that nothing left over in this process changes the result, and the
        // third that a fresh process doesn't either.
        var first = Launch("simulate", "--levels", "2-3", "--autoplay", "--json", "--seed", "11");
        var again = Launch("simulate", "--levels", "2-3", "--autoplay", "--json", "--seed", "11");
        var apart = RunExecutable("simulate", "--levels", "2-3", "--autoplay", "--json", "--seed", "11");
        Assert.True(first.Code == 0 && again.Code == 0 && apart.Code == 0, first.Error + again.Error + apart.Error);
        Assert.Equal(Repeatable(first.Lines), Repeatable(again.Lines));
        Assert.Equal(Repeatable(first.Lines), Repeatable(apart.Lines));
    }

    [Fact]
    public void WithoutTheBotNobodyPlaysTheLevelIsLostAndTheRunStillSucceeds()
    {
        // Neither --autoplay nor --json is given, so the level runs out unplayed and the lines are
        // plain text. A lost level is a result and not an error, hence code 0.
        var (code, lines, error) = Launch("simulate", "--levels", "1-2");
        Assert.True(code == 0, error);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("level 1: lost", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("level 2: lost", lines[1], StringComparison.Ordinal);
        Assert.Contains("0 shots", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("2 levels: 0 won, 2 lost", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void ItNeverTouchesTheDataFolderOfThePlayerAndLeavesNoTemporaryFolderBehind()
    {
        string tmp = Path.Combine(Path.GetTempPath(), $"qx-sim-tmp-{Guid.NewGuid():N}");
        Directory.CreateDirectory(tmp);
        try
        {
            // The variables point the temporary folder and the user's data folder into a directory
            // of the test's own. They are given to a separate process because setting them here
            // would affect other tests.
            var (code, _, error) = RunExecutable(new Dictionary<string, string> { ["TMPDIR"] = tmp, ["XDG_DATA_HOME"] = Path.Combine(tmp, "xdg") },
                "simulate", "--levels", "1-1", "--autoplay");
            Assert.True(code == 0, error);
            // The test never creates this folder itself, so its existence would mean that the
            // program did.
            Assert.False(Directory.Exists(Path.Combine(tmp, "xdg")), "the player's data folder was made");
            Assert.Empty(Directory.GetDirectories(tmp, "qx-simulate-*"));
        }
        finally { Directory.Delete(tmp, recursive: true); }
    }

    [Fact]
    public void AGivenDataFolderKeepsTheCoinsForTheNextRun()
    {
        string data = Path.Combine(Path.GetTempPath(), $"qx-sim-data-{Guid.NewGuid():N}");
        try
        {
            var first = Launch("simulate", "--levels", "1-1", "--autoplay", "--json", "--data-dir", data);
            // Kept inside the data folder, so the cleanup below removes it too. The first run has
            // already made the folder by the time the second one records.
            string recording = Path.Combine(data, "second.jsonl");
            var second = Launch("simulate", "--levels", "2-2", "--autoplay", "--json", "--data-dir", data, "--record", recording);
            Assert.True(first.Code == 0 && second.Code == 0, first.Error + second.Error);
            int Coins(string line) => JsonDocument.Parse(line).RootElement.GetProperty("coins").GetInt32();
            // The second run plays level 2 alone, so a higher balance than after level 1 shows
            // that the earlier coins were kept and added to.
            Assert.True(Coins(second.Lines[0]) > Coins(first.Lines[0]));
            Assert.True(File.Exists(Path.Combine(data, PreferenceStore.FileName)));
            // the recording carries the player data it started from, so it replays on a fresh folder
            var replay = Launch("replay", recording);
            // No data folder is passed here: the replay has to manage with what the recording
            // holds.
            Assert.True(replay.Code == 0, replay.Error);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// The bar separates arguments, so "1-2|--seed|-1" becomes simulate --levels 1-2 --seed -1.
    /// Rows without a bar are bad level ranges: one starting at zero, a reversed one, words, and
    /// open or oversized ones. The record path lies under /proc, where no folder can be made.
    /// </summary>
    [Theory]
    [InlineData("0-2", "--levels")]
    [InlineData("3-1", "--levels")]
    [InlineData("abc", "--levels")]
    [InlineData("1-", "--levels")]
    [InlineData("-3", "--levels")]
    [InlineData("1-10001", "--levels")]
    [InlineData("1-2|--seed|-1", "--seed")]
    [InlineData("1-2|--seed|x", "--seed")]
    [InlineData("1-2|--json|maybe", "--json")]
    [InlineData("1-2|--record|/proc/nowhere/r.jsonl", "--record")]
    public void BadInputIsOneLineNamingTheOptionAndCodeTwo(string args, string option)
    {
        var (code, lines, error) = Launch(["simulate", "--levels", .. args.Split('|')]);
        Assert.Equal(2, code);
        // The complaint goes to the error stream alone, so a script reading the output gets
        // nothing to misparse.
        Assert.Empty(lines);
        Assert.StartsWith($"qx-shooter: {option}", error.Trim(), StringComparison.Ordinal);
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public void HelpSaysWhatHappensWithoutTheBot()
    {
        var (code, lines, _) = RunExecutable("simulate", "--help");
        Assert.Equal(0, code);
        string help = string.Join("\n", lines);
        Assert.Contains("nobody plays", help, StringComparison.Ordinal);
        Assert.Contains("--seed", help, StringComparison.Ordinal);
        Assert.Contains("--record", help, StringComparison.Ordinal);
    }
}

/// <summary>simulate when something goes wrong inside the frame: said, counted, and the run fails.</summary>
public sealed class SimulateFailureTests
{
    /// <summary>Throws from its per-frame step once the run is a few seconds in.</summary>
    private sealed class Faulty : Component
    {
        protected override void Update()
        {
            // Tested for equality, so it throws in one frame and the summary can be checked for
            // exactly one exception.
            if (Time.FrameCount == 200) throw new InvalidOperationException("a part failed");
        }
    }

    /// <summary>A system whose failure is not a component's: it leaves the frame loop itself.</summary>
    private sealed class FaultySystem : ISceneSystem
    {
        public void EndFrame(Scene scene)
        {
            // Reads the time from the scene it is handed, since a system is not a component.
            // EndFrame runs outside the component hooks, so the exception isn't caught and counted
            // as a hook failure.
            if (scene.Time.FrameCount == 150) throw new InvalidOperationException("the frame broke");
        }
    }

    /// <summary>Ends the first level as lost, as a fall with no continue left does, once the player is under way.</summary>
    private sealed class LoseTheFirstLevel : Component
    {
        private bool m_Done;
        protected override void Update()
        {
            var game = OmbrixSDKSlim.GameManager.Instance;
            // Waits for a level in play and for frame 300. The flag limits this to one loss, which
            // leaves level 2 for the bot to win.
            if (m_Done || game.GameState != OmbrixSDKSlim.eGameState.Playing || Time.FrameCount < 300) return;
            m_Done = true;
            game.GameOver(true);
        }
    }

    [Fact]
    public void ALostLevelIsAResultAndTheRunGoesOnToTheNextLevel()
    {
        var (code, output, error) = Run(scene => new SceneObject(scene, "lose").AddComponent<LoseTheFirstLevel>());
        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        // Matched against the raw text, so the order of the fields and the lack of spaces are part
        // of the check.
        Assert.Contains("\"level\":1,\"result\":\"lost\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"level\":2,\"result\":\"won\"", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the command itself and not the launcher, because the arrange callback can't be given
    /// on a command line. The output stays one string, so a test can also check that nothing was
    /// printed.
    /// </summary>
    private static (int Code, string Output, string Error) Run(Action<Scene> arrange)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulateCommand.Run(new SimulateOptions { From = 1, To = 2, Autoplay = true, Json = true }, output, error, arrange);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void AnExceptionInAHookIsNamedWithItsLevelAndFrameTheRunGoesOnAndFails()
    {
        var (code, output, error) = Run(scene => new SceneObject(scene, "faulty").AddComponent<Faulty>());
        Assert.Equal(1, code);
        // The message gives the object's name, then the component and hook, so the failing part
        // can be found from the log alone.
        Assert.Contains("level 1, frame 200: exception in faulty/Faulty.Update: InvalidOperationException: a part failed", error, StringComparison.Ordinal);
        Assert.Contains("1 exception(s) reached the frame loop", error, StringComparison.Ordinal);
        // both levels still ran, and the summary counts it
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The run fails with code 1 even so: playing to the end doesn't make up for an exception.
        Assert.Equal(3, lines.Length);
        Assert.Equal(1, System.Text.Json.JsonDocument.Parse(lines[^1]).RootElement.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void AnExceptionOutOfTheFrameItselfEndsTheRunWithOneLine()
    {
        var (code, output, error) = Run(scene => scene.AddSystem(new FaultySystem()));
        Assert.Equal(1, code);
        Assert.Equal("qx-shooter simulate: level 1, frame 150: InvalidOperationException: the frame broke", error.Trim());
        // Frame 150 falls within level 1, so no level has finished, and a run that breaks off
        // prints no summary either.
        Assert.Empty(output);
    }
}
