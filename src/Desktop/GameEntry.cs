using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>The game: player data in the data folder, the log file, and the one scene of the game.</summary>
public sealed class GameEntry : IGameEntry
{
    private static readonly TimeSpan ContentWarmUpWait = TimeSpan.FromSeconds(2);
    private readonly Task _contentWarmUp;
    private readonly Task _soundWarmUp;
    private PreferenceStore? _prefs;
    private FileLogSink? _log;

    public GameEntry()
    {
        LaunchTrace.Mark("main: started");
        // the game's own launches only: not its subcommands, nor a test host that builds the entry
        if (System.Reflection.Assembly.GetEntryAssembly() == typeof(GameEntry).Assembly && LaunchesTheGame()) JitProfile.Start("play");
        // the content reader's first use (the JSON metadata of every record type) costs about as much as opening the
        // window, which does not need it: read the content once on a worker meanwhile, so the real reads find it warm
        _contentWarmUp = Task.Run(WarmContentReader);
        // the music loop takes longer to synthesise than the window takes to open
        _soundWarmUp = Task.Run(WarmSounds);
    }

    public string Title => "QX Shooter";

    /// <summary>The simulated ad network the game's mediation adapter talks to.</summary>
    public AdsBinding? Ads { get; private set; }

    public void Build(Scene scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        LaunchTrace.Mark("game: building");
        _log = new FileLogSink(Path.Combine(options.DataFolder, "log.txt"));
        _prefs = new PreferenceStore(options.DataFolder);
        _prefs.AttachTo(scene);
        if (_prefs.RecoveredFrom is { } aside) Console.Error.WriteLine($"qx-shooter: player data was damaged; kept as {aside}, starting from what could be read");
        LaunchTrace.Mark("game: player data read");
        _contentWarmUp.Wait(ContentWarmUpWait);
        LaunchTrace.Mark("game: content reader warm");
        _soundWarmUp.Wait(ContentWarmUpWait);
        LaunchTrace.Mark("game: sounds synthesised");
        GameScene.Build(scene, new GameScene.Options { DeveloperMode = options.Dev, StartLevel = options.Level, ShowSplash = options.Splash });
        if (options.Autoplay) AutoplayBot.Build(scene);
        HapticsBinding.Bind(scene, showPulses: options.Dev);
        Ads = AdsBinding.Bind(scene, options);
        CloudBinding.Bind(options);
        AnalyticsBinding.Bind(scene, options);
        UrlBinding.Bind(); OmbrixSDKSlim.HttpService.Current ??= new HttpBinding();
        LaunchTrace.Mark("game: scene built");
    }

    /// <summary>True when the command line names no subcommand: the game itself is being launched.</summary>
    private static bool LaunchesTheGame()
    {
        string[] args = Environment.GetCommandLineArgs();
        return args.Length < 2 || args[1].StartsWith('-');
    }

    private static void WarmContentReader()
    {
        try
        {
            string root = GameConfigFile.ContentRoot;
            _ = GameConfigFile.Load(Path.Combine(root, GameConfigFile.FileName));
            if (LevelLibrary.LevelFiles(root) is [var first, ..]) _ = LevelFileReader.Read(first);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // only a warm-up: the real reads report whatever is wrong
        }
    }

    private static void WarmSounds()
    {
        try
        {
            GameSounds.WarmUp();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // only a warm-up: the scene's own use of the clips reports whatever is wrong
        }
    }

    public void Shutdown(Scene scene)
    {
        _prefs?.Dispose();
        _log?.Dispose();
        LaunchTrace.Mark("game: shut down");
    }
}
