using System.Diagnostics;
using QX.Engine;

namespace QX.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Launch asks for a game entry, but validate has no scene to show, so this one builds nothing.
    /// </summary>
    private sealed class Recorder : IGameEntry
    {
        public string Title => "test";
        public void Build(Scene scene, LaunchOptions options) { }
    }

    /// <summary>A folder holding a file "afile", for paths that exist, are files, or are missing.</summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), $"qx-cli-{Guid.NewGuid():N}");

    /// <summary>
    /// The folder and the file must really exist, because the path options are checked against the
    /// disk.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(_tmp);
        File.WriteAllText(Path.Combine(_tmp, "afile"), "x");
    }

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    /// <summary>
    /// Played and SheetFolder stay null when their command was never reached, which is how a test
    /// sees that a refusal came before anything ran.
    /// </summary>
    private sealed record Outcome(int Code, string Error, LaunchOptions? Played, string? SheetFolder);

    /// <summary>Parses and runs a command line with stand-ins for the game, so nothing opens a window.</summary>
    private Outcome Parse(string args)
    {
        LaunchOptions? played = null;
        string? sheet = null;
        var root = CommandLine.Build(
            play: o => { played = o; return 0; },
            simulate: _ => 0,
            validate: () => 0,
            poseSheet: (folder, _, _) => { sheet = folder; return 0; });
        var err = new StringWriter();
        // Attribute arguments must be constants, so {tmp} is filled in here. An empty text has to
        // give no arguments, where Split would give one empty argument. A trailing '|' does give
        // an empty value: "--level|" is --level with "", while "--level" has no value at all.
        string[] argv = args.Length == 0 ? [] : args.Replace("{tmp}", _tmp, StringComparison.Ordinal).Split('|');
        int code = CommandLine.Run(root, argv, err);
        return new Outcome(code, err.ToString().Trim(), played, sheet);
    }

    /// <summary>
    /// The second column is the start of the message after the program's name, so for --ads it can
    /// go on to name the knob. Some values are refused for less obvious reasons: 1e39 is too large
    /// for a float, 99999999999 for an int, /proc exists but takes no new files, --after needs
    /// --screenshot, and --fresh excludes --data-dir.
    /// </summary>
    [Theory]
    [InlineData("--screenshot|", "--screenshot")]
    [InlineData("--screenshot|{tmp}/missing/s.png", "--screenshot")]
    [InlineData("--screenshot|{tmp}/afile/s.png", "--screenshot")]
    [InlineData("--screenshot|{tmp}", "--screenshot")]
    [InlineData("--screenshot|{tmp}/s.bmp", "--screenshot")]
    [InlineData("--screenshot|/proc/s.png", "--screenshot")]
    [InlineData("--screenshot|a.png|--screenshot|b.png", "--screenshot")]
    [InlineData("pose-sheet|--out|{tmp}/afile", "--out")]
    [InlineData("pose-sheet|--out|{tmp}/afile/deeper", "--out")]
    [InlineData("pose-sheet|--out|", "--out")]
    [InlineData("pose-sheet|--out|/proc/sheets", "--out")]
    [InlineData("pose-sheet", "--out")]
    [InlineData("pose-sheet|--out|{tmp}|--samples|abc", "--samples")]
    [InlineData("pose-sheet|--out|{tmp}|--samples|0", "--samples")]
    [InlineData("pose-sheet|--out|{tmp}|--samples|9", "--samples")]
    [InlineData("pose-sheet|--out|{tmp}|--clip|3", "--clip")]
    [InlineData("pose-sheet|--out|{tmp}|--clip|", "--clip")]
    [InlineData("--dev=abc", "--dev")]
    [InlineData("--autoplay|maybe", "--autoplay")]
    [InlineData("--fresh=1", "--fresh")]
    [InlineData("simulate|--levels|1-2|--json|yes", "--json")]
    [InlineData("--size|0x0", "--size")]
    [InlineData("--size|99999x99999", "--size")]
    [InlineData("--size|12x", "--size")]
    [InlineData("--size|540x", "--size")]
    [InlineData("--size|200x200|--size|300x300", "--size")]
    [InlineData("--screenshot|{tmp}/s.png|--after|-1", "--after")]
    [InlineData("--screenshot|{tmp}/s.png|--after|NaN", "--after")]
    [InlineData("--screenshot|{tmp}/s.png|--after|1e39", "--after")]
    [InlineData("--screenshot|{tmp}/s.png|--after|soon", "--after")]
    [InlineData("--screenshot|{tmp}/s.png|--after|", "--after")]
    [InlineData("--after|2", "--after")]
    [InlineData("--level|0", "--level")]
    [InlineData("--level|-3", "--level")]
    [InlineData("--level|99999999999", "--level")]
    [InlineData("--level|abc", "--level")]
    [InlineData("--level|", "--level")]
    [InlineData("--level|2|--level|3", "--level")]
    [InlineData("--seed|abc", "--seed")]
    [InlineData("--seed|-3", "--seed")]
    [InlineData("--data-dir|", "--data-dir")]
    [InlineData("--data-dir|{tmp}/afile", "--data-dir")]
    [InlineData("--fresh|--data-dir|/tmp/x", "--data-dir")]
    [InlineData("--level", "--level")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("pose-sheet|--out|{tmp}|--clip", "--clip")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--levle|3", "--levle")]
    [InlineData("simulate|--levels|5-2", "--levels")]
    [InlineData("simulate", "--levels")]
    [InlineData("--ads", "--ads")]
    [InlineData("--ads|fill", "--ads")]
    [InlineData("--ads|=1", "--ads")]
    [InlineData("--ads|fill=1.5", "--ads: fill")]
    [InlineData("--ads|fill=abc", "--ads: fill")]
    [InlineData("--ads|bogus=1", "--ads: bogus")]
    [InlineData("--ads|load_latency=3-1", "--ads: load_latency")]
    [InlineData("--ads|consent=maybe", "--ads: consent")]
    [InlineData("--ads|twice=hidden,sometimes", "--ads: twice")]
    [InlineData("--ads|fill=1|--ads|never_ends=yes", "--ads: never_ends")]
    public void BadValuesGiveOneLineNamingTheOptionAndCodeTwo(string args, string option)
    {
        var outcome = Parse(args);
        Assert.Equal(2, outcome.Code);
        // Splitting a one-line text gives one piece, so usage help or a second message printed
        // after the error would fail here.
        Assert.Single(outcome.Error.Split('\n'));
        Assert.StartsWith($"qx-shooter: {option}", outcome.Error, StringComparison.Ordinal);
        Assert.Null(outcome.Played);
        Assert.Null(outcome.SheetFolder);
    }

    [Fact]
    public void ArgumentsStartingWithAtAreValuesNotResponseFiles()
    {
        // read as a response file, this would turn into --level 0 and be refused
        File.WriteAllText(Path.Combine(_tmp, "args"), "--level 0");
        var outcome = Parse("--data-dir|@{tmp}/args");
        Assert.Equal(0, outcome.Code);
        // The value arrives as typed, with its '@' in front.
        Assert.Equal($"@{_tmp}/args", outcome.Played!.DataDir);

        // /dev/zero has no end, so a parser that opened it as a response file would hang here
        // instead of failing.
        var stray = Parse("@/dev/zero");
        Assert.Equal(2, stray.Code);
        Assert.Equal("qx-shooter: '@/dev/zero': unexpected argument (see --help)", stray.Error);
    }

    [Fact]
    public void GoodCommandLinesReachTheGame()
    {
        var played = Parse("--dev=false|--autoplay|--no-splash|--screenshot|{tmp}/s.png|--after|0.5|--size|300x400|--level|3|--seed|7").Played!;
        // Splash is the reverse of the --no-splash switch, hence false here and true for the empty
        // command line below.
        Assert.Equal((false, true, false), (played.Dev, played.Autoplay, played.Splash));
        Assert.Equal((Path.Combine(_tmp, "s.png"), 0.5f, 300, 400, 3, 7ul),
            (played.ScreenshotPath, played.ScreenshotAfter, played.Width, played.Height, played.Level, played.Seed));
        Assert.True(Parse("").Played!.Splash);
        Assert.Empty(Parse("").Played!.Ads);
        // --ads repeats, and the knobs reach the game in the order given
        Assert.Equal(["fill=0", "reward_timing=after_hidden", "fill=0.5"], Parse("--ads|fill=0|--ads|reward_timing=after_hidden|--ads|fill=0.5").Played!.Ads);
        // a missing output folder is made later, so only the nearest folder above it has to take writes
        Assert.Equal(Path.Combine(_tmp, "new", "deeper"), Parse("pose-sheet|--out|{tmp}/new/deeper|--clip|idle|--samples|8").SheetFolder);
        // Testing whether a folder takes writes must leave no probe file in the nearest existing
        // folder, here _tmp.
        Assert.Empty(Directory.GetFiles(_tmp, ".qx-write-probe-*"));
    }

    [Fact]
    public void ValidateChecksTheShippedContent()
    {
        var output = new StringWriter();
        // Only the last writer is read. This runs on the real content, so a mistake in a content
        // file fails this test as well as a broken command.
        int code = GameLauncher.Launch(["validate"], new Recorder(), new StringWriter(), output);
        Assert.Equal(0, code);
        Assert.StartsWith("All content is valid", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void RangesParse()
    {
        Assert.True(CommandLine.TryRange("2-7", out int a, out int b));
        Assert.Equal((2, 7), (a, b));
        // Levels count from 1, so a range from 0 is refused. A single number is not a range
        // either.
        Assert.False(CommandLine.TryRange("0-3", out _, out _));
        Assert.False(CommandLine.TryRange("3", out _, out _));
    }
}

/// <summary>The temporary folder of --fresh, seen from outside: the game runs as a child process on a private temp folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class FreshDataFolderTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), $"qx-fresh-{Guid.NewGuid():N}");
    /// <summary>
    /// Kept outside _tmp, and by the time of Dispose it may have become a file.
    /// </summary>
    private readonly string _shots;

    // the fixture provides the display (a private Xvfb where there is none); its window is not used
    public FreshDataFolderTests(WindowFixture fixture)
    {
        _ = fixture;
        Directory.CreateDirectory(_tmp);
        _shots = Path.Combine(Path.GetTempPath(), $"qx-fresh-shots-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        Directory.Delete(_tmp, recursive: true);
        // One test swaps this folder for a file, and Directory.Delete throws on a file, so the
        // kind has to be asked first.
        if (File.Exists(_shots)) File.Delete(_shots);
        else Directory.Delete(_shots, recursive: true);
    }

    private Process Start(params string[] args)
    {
        // Redirected output and a changed environment both need UseShellExecute to be off.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qx-shooter.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // On Unix the temporary path comes from TMPDIR, so the child makes its fresh folder inside
        // _tmp, where no other run's folders can be mistaken for it.
        psi.Environment["TMPDIR"] = _tmp;
        return Process.Start(psi)!;
    }

    private static (int Code, string Error) Finish(Process p)
    {
        // Both streams are drained while the process runs. A child that fills an unread pipe would
        // block, and the wait would last its full 60 s.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        return (p.ExitCode, stderr.Result);
    }

    private string[] FreshFolders() => Directory.GetDirectories(_tmp, "qx-shooter-*");

    [WindowFact]
    public void ARunWithFreshLeavesNoFolderBehind()
    {
        using var p = Start("--fresh", "--no-splash", "--screenshot", Path.Combine(_shots, "s.png"), "--after", "0");
        var (code, error) = Finish(p);
        Assert.True(code == 0, error);
        // The picture shows that the game really ran, without which an empty folder list would
        // prove nothing.
        Assert.True(File.Exists(Path.Combine(_shots, "s.png")));
        Assert.Empty(FreshFolders());
    }

    [WindowFact]
    public void AScreenshotThatFailsLateIsOneLineCodeOneAndTheFreshFolderStillGoes()
    {
        // The 1.5 s leave time to swap the screenshot folder after the options were accepted and
        // before the picture is written.
        using var p = Start("--fresh", "--no-splash", "--screenshot", Path.Combine(_shots, "s.png"), "--after", "1.5");
        // once the game has made its folder, the command line was accepted: now the screenshot folder turns into a file
        var sw = Stopwatch.StartNew();
        while (FreshFolders().Length == 0 && !p.HasExited && sw.ElapsedMilliseconds < 30_000) Thread.Sleep(20);
        // The loop also ends when the game exits early or 30 s pass, so the folder has to be asked
        // for again.
        Assert.NotEmpty(FreshFolders());
        // This delete is not recursive: if the picture were already written it would throw, and
        // the test could not pass without having caused the failure.
        Directory.Delete(_shots);
        File.WriteAllText(_shots, "in the way");

        var (code, error) = Finish(p);
        Assert.Equal(1, code);
        // Only lines with the program's own prefix are counted, since libraries may write to the
        // error stream too. A stack trace from anywhere is ruled out by the next check but one.
        string[] ours = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("qx-shooter:", StringComparison.Ordinal)).ToArray();
        Assert.Single(ours);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Empty(FreshFolders());
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a process cannot handle, so SIGTERM has to be sent
    /// through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [WindowFact]
    public void AGameStoppedByASignalStillRemovesItsFreshFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var p = Start("--fresh", "--no-splash");
        // the game has started once it writes into its folder (the log, the player data)
        bool Started() => FreshFolders().Any(f => Directory.EnumerateFileSystemEntries(f).Any());
        var sw = Stopwatch.StartNew();
        while (!Started() && !p.HasExited && sw.ElapsedMilliseconds < 30_000) Thread.Sleep(20);
        Assert.True(Started());
        // 15 is SIGTERM, and kill returns 0 when the signal was sent.
        Assert.Equal(0, kill(p.Id, 15));
        Finish(p);
        Assert.Empty(FreshFolders());
    }

    [WindowFact]
    public void AGameStoppedByASignalClosesLikeItsWindowAndSavesThePlayersData()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(_tmp, "data");
        // A named data folder is kept after the run, unlike a fresh one, so its contents can be
        // read once the game has gone.
        using var p = Start("--data-dir", data, "--no-splash");
        string prefs = Path.Combine(data, "prefs.json");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(prefs) && !p.HasExited && sw.ElapsedMilliseconds < 30_000) Thread.Sleep(20);
        Assert.True(File.Exists(prefs));
        Assert.Equal(0, kill(p.Id, 15));
        // the signal's usual end would be code 143 with nothing saved after it
        var (code, error) = Finish(p);
        // Death by the signal itself would show as 128 + 15 = 143, so 0 means the game closed in
        // its own way.
        Assert.True(code == 0, error);
        // Read after the exit, so this is the last state saved. The folder was new, which makes
        // this launch the first.
        Assert.Contains("\"GameLaunchCount\": 1", File.ReadAllText(prefs), StringComparison.Ordinal);
    }
}
