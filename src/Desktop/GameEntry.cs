using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>The game: player data in the data folder, the log file, and the one scene of the game.</summary>
public sealed class GameEntry : IGameEntry
{
    private PreferenceStore? _prefs;
    private FileLogSink? _log;

    public GameEntry() => LaunchTrace.Mark("main: started");

    public string Title => "QX Shooter";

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
        GameScene.Build(scene, new GameScene.Options { DeveloperMode = options.Dev, StartLevel = options.Level });
        LaunchTrace.Mark("game: scene built");
    }

    public void Shutdown(Scene scene)
    {
        _prefs?.Dispose();
        _log?.Dispose();
        LaunchTrace.Mark("game: shut down");
    }
}
