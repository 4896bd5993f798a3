/*
 * Plays the game without a window against a simulated remote configuration, and checks what the
 * game hears from it, when, and which values it ends up with. Each test writes the JSON file first
 * and then builds a Run, whose constructor reads the file and launches the game. RunFor then plays
 * the frames, and the test looks at Heard, Lines and the game's settings. The service's clock
 * moves only as frames end, so seconds in the file are seconds of play. The last two tests need no
 * Run: they check what Bind connects and how --remote is parsed.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Platform.RemoteConfig;

namespace QX.Desktop.Tests;

/// <summary>
/// The game's scene, without a window, with the simulated remote configuration bound as its cloud service on a clock
/// the test moves along with the game's frames.
/// </summary>
public sealed class CloudBindingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-cloud-{Guid.NewGuid():N}");

    public CloudBindingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One launch of the game on a data folder. A second Run on the same folder acts as a relaunch,
    /// because it finds the cache file the first one left there.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { FrameTime = 0.02f });
        public readonly ManualRemoteClock Clock;
        public readonly SimulatedRemoteConfig Service;
        public readonly List<string> Lines = [];
        public readonly List<(bool Updated, float At)> Heard = [];

        public Run(string i_Folder, IReadOnlyList<string> i_Options, TimeSpan i_LaunchedLater = default)
        {
            // A fixed start instant plus an offset puts a relaunch an hour later without any
            // waiting.
            Clock = new ManualRemoteClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero) + i_LaunchedLater);
            // The file is read here, so WriteConfig has to come before the Run is built.
            // Complaints about the file or the options land in Lines.
            Service = new SimulatedRemoteConfig(CloudBinding.ReadSettings(i_Folder, i_Options, 5, Lines.Add), i_Folder, Clock);
            GameScene.Build(Host.Scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            // Each frame moves the service's clock by 0.02 s, and WaitIdle must then report true
            // before the next frame runs. This keeps the times in Heard tied to frames and not to
            // the speed of the machine.
            Host.FrameEnded += () =>
            {
                Clock.Advance(Host.FrameTime);
                Assert.True(Service.WaitIdle());
            };
            Host.Launch();
            AnalyticsSdks.Cloud = new CloudBinding(Service);
            // Subscribed before Initialize, so an early answer cannot be missed. The time noted is
            // the scene's own, in seconds of play.
            RemoteSettingsManager.OnFirebaseRemotConfigUpdated += u => Heard.Add((u, Host.Scene.Time.TimeF));
            // what the analytics start-up does with the cloud service: its ready signal, on the main thread
            AnalyticsSdks.Cloud.Initialize(() => MainThreadDispatcher.Instance.Enqueue(AnalyticsManagerBase.RaiseFirebaseInitialized));
        }

        public int MaxContinueAmount => GameManager.Instance.MaxContinueAmount;

        public void Dispose()
        {
            // The host goes first, because its FrameEnded handler uses the service.
            Host.Dispose();
            Service.Dispose();
        }
    }

    private void WriteConfig(string json) => File.WriteAllText(Path.Combine(_dir, RemoteConfigReader.FileName), json);

    [Fact]
    public void ALaunchWithMaxContinueAmountTwoInTheFileHearsTheUpdateOnceWithTrueAndARelaunchAnswersFromTheCache()
    {
        WriteConfig("""{ "values": { "MaxContinueAmount": 2, "ConfigVersion": "0.2" }, "ready_after": 0.5, "latency": 0.3 }""");
        // The block ends the first game before the second is built, since both are reached through
        // the same static instances.
        using (var run = new Run(_dir, []))
        {
            Assert.Empty(run.Lines);
            run.Host.RunFor(6f);
            var (updated, at) = Assert.Single(run.Heard);
            Assert.True(updated);
            // Ready after 0.5 s plus 0.3 s of latency makes 0.8 s the earliest moment. The 0.2 s
            // on top leaves ten frames for the signals to pass through the main thread's queue.
            Assert.InRange(at, 0.8f, 1.0f);
            Assert.Equal((2, "0.2"), (run.MaxContinueAmount, RemoteSettingsManager.Instance.FirebaseRemoteConfig.ConfigVersion.Value));
        }
        Assert.True(File.Exists(Path.Combine(_dir, SimulatedRemoteConfig.CacheFileName)));

        // the console changes, the player relaunches within the six hours: the cache answers, with what was fetched
        WriteConfig("""{ "values": { "MaxContinueAmount": 3 }, "ready_after": 0.5, "latency": 0.3 }""");
        using var again = new Run(_dir, [], i_LaunchedLater: TimeSpan.FromHours(1));
        again.Host.RunFor(1f);
        Assert.Equal([true], again.Heard.Select(h => h.Updated));
        // The file now says 3, so a 2 can only have come from the cache.
        Assert.Equal(2, again.MaxContinueAmount);
    }

    [Fact]
    public void ALateServiceIsHeardOnceWithFalseAfterTheTimeOutAndItsAnswerChangesNothing()
    {
        WriteConfig("""{ "values": { "MaxContinueAmount": 2 }, "ready_after": 0.5, "late": true }""");
        using var run = new Run(_dir, []);
        // Eight seconds run well past the time-out, which leaves room for the late answer to
        // arrive and be ignored.
        run.Host.RunFor(8f);
        var (updated, at) = Assert.Single(run.Heard);
        Assert.False(updated);
        // The service is ready at 0.5 s and the game gives up from 3.5 s on, a wait of about 3 s.
        Assert.InRange(at, 3.5f, 3.7f);
        Assert.Equal(1, run.MaxContinueAmount);
        Assert.True(File.Exists(Path.Combine(_dir, SimulatedRemoteConfig.CacheFileName))); // the service did answer, late
    }

    [Fact]
    public void ABrokenFileIsOneLineNamingFileKeyAndReasonAndTheGameRunsOnItsDefaults()
    {
        // One bad key refuses the whole configuration: neither the valid 2 from the file nor the
        // banner option from the command line is served, as the last two checks show.
        WriteConfig("""{ "values": { "MaxContinueAmount": 2 }, "ready_after": 0.5, "fail_rate": "often" }""");
        using var run = new Run(_dir, ["IsBannerEnabled=true"]);
        Assert.Equal(["remote config: remote-config.json: fail_rate: expected a share 0..1, got the text \"often\" (nothing remote is served; the game keeps its stored values)"], run.Lines);
        run.Host.RunFor(5f);
        var (updated, at) = Assert.Single(run.Heard);
        Assert.False(updated);
        Assert.True(at < 3f, "a refused configuration answers at once, not at the time-out");
        Assert.Equal(1, run.MaxContinueAmount);
        Assert.False(RemoteSettingsManager.Instance.FirebaseRemoteConfig.IsBannerEnabled.Value);
    }

    [Fact]
    public void TheCommandLinesValueWinsOverTheFileAndAWrongValueIsRefusedByTheGameWithItsKey()
    {
        WriteConfig("""{ "values": { "MaxContinueAmount": 2, "InterstitialCoolDown": 20 }, "ready_after": 0.2, "latency": 0.1 }""");
        using var run = new Run(_dir, ["MaxContinueAmount=-1"]);
        var refusals = new List<string>();
        // Keeps only the lines about refusals, so other log output cannot upset the exact
        // comparison below. The answer is due at 0.2 + 0.1 = 0.3 s of play, after the sink is in
        // place.
        Action<LogLevel, string> sink = (_, line) => { if (line.Contains("refused", StringComparison.Ordinal)) refusals.Add(line); };
        Log.AddSink(sink, ignoresSwitch: true);
        try
        {
            run.Host.RunFor(1f);
        }
        finally
        {
            // The log is static, so a sink left in it would go on collecting during later tests.
            Log.RemoveSink(sink);
        }
        Assert.Equal([true], run.Heard.Select(h => h.Updated));
        // The -1 replaces the file's 2 before the game sees either, and the game then refuses it.
        // The result is the game's own 1, with no falling back to 2. The refusal is for that key
        // alone: the 20 below still arrives.
        Assert.Equal(1, run.MaxContinueAmount);
        Assert.Equal(20, RemoteSettingsManager.Instance.FirebaseRemoteConfig.InterstitialCoolDown.Value);
        Assert.Equal(["FirebaseRemoteConfig : Fetch() refused MaxContinueAmount = '-1': expected a whole number 0..10; it stays 1"], refusals);
    }

    [Fact]
    public void BindingPutsTheServiceOfTheDataFolderAndTheCommandLineBehindTheGamesCloudHolder()
    {
        WriteConfig("""{ "values": { "MaxContinueAmount": 2 } }""");
        using var binding = CloudBinding.Bind(new LaunchOptions { DataFolder = _dir, Remote = ["ConfigVersion=0.9"], Seed = 3 });
        try
        {
            Assert.Same(binding, AnalyticsSdks.Cloud);
            Assert.Equal(new Dictionary<string, string> { ["MaxContinueAmount"] = "2", ["ConfigVersion"] = "0.9" }, binding.Service.Settings.Values);
            Assert.Equal(3ul, binding.Service.Seed);
            Assert.Equal(Path.Combine(_dir, SimulatedRemoteConfig.CacheFileName), binding.Service.CacheFile);
        }
        finally
        {
            // The holder is static and would otherwise carry this binding, whose folder is about
            // to be deleted, into the next test.
            AnalyticsSdks.Cloud = null;
        }
    }

    /// <summary>
    /// The arguments are cut at '|', so a value may hold a space, as in 'bad key=1'. In
    /// 'ConfigVersion=a=b' the key ends at the first '=' and the rest belongs to the value.
    /// </summary>
    [Theory]
    [InlineData("--remote|MaxContinueAmount", 2, "qx-shooter: --remote: expected KEY=VALUE, got 'MaxContinueAmount'")]
    [InlineData("--remote|bad key=1", 2, "qx-shooter: --remote: 'bad key': a key is 1..256 letters, digits and _, not starting with a digit")]
    [InlineData("--remote", 2, "qx-shooter: --remote: needs a value")]
    [InlineData("--remote|MaxContinueAmount=2|--remote|ConfigVersion=a=b", 0, "")]
    public void TheCommandLineTakesRemoteValuesRepeatedAndRefusesABadOneByName(string args, int code, string error)
    {
        LaunchOptions? played = null;
        var root = CommandLine.Build(play: o => { played = o; return 0; }, simulate: _ => 0, validate: () => 0);
        var err = new StringWriter();
        Assert.Equal(code, CommandLine.Run(root, args.Split('|'), err));
        Assert.Equal(error, err.ToString().Trim());
        if (code == 0) Assert.Equal(["MaxContinueAmount=2", "ConfigVersion=a=b"], played!.Remote);
    }
}
