using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>The game: player data in the data folder, the log file, and the one scene of the game.</summary>
public sealed class GameEntry : IGameEntry
{
    private PreferenceStore? _prefs;
    private FileLogSink? _log;

    public string Title => "QX Shooter";

    public void Build(Scene scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        _log = new FileLogSink(Path.Combine(options.DataFolder, "log.txt"));
        _prefs = new PreferenceStore(options.DataFolder);
        _prefs.AttachTo(scene);
        if (_prefs.RecoveredFrom is { } aside) Console.Error.WriteLine($"qx-shooter: player data was damaged; kept as {aside}, starting from what could be read");
        GameScene.Build(scene, new GameScene.Options { DeveloperMode = options.Dev, StartLevel = options.Level, ShowSplash = options.Splash });
    }

    public void Shutdown(Scene scene)
    {
        _prefs?.Dispose();
        _log?.Dispose();
    }
}
