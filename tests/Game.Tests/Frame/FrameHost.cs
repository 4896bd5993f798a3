/*
 * Builds the game's scene inside a GameHost with a fixed seed and launches it, unless told not to,
 * so that tests can drive it frame by frame. Managers are reached through their static Instance
 * properties, while scene and preferences come from the host.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Frame;

/// <summary>A headless run of the real scene on a data folder of its own (or a given one, to relaunch on it).</summary>
public sealed class FrameHost : IDisposable
{
    public FrameHost(string? dataFolder = null, bool launch = true, Action<Scene>? beforeLaunch = null, bool developer = false)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "qx-game-" + Guid.NewGuid().ToString("N"));
        // A folder passed in stays the caller's to delete, which lets a test prepare files or
        // relaunch on them.
        OwnsFolder = dataFolder is null;
        Directory.CreateDirectory(DataFolder);
        Host = new GameHost(new GameHostOptions { DataFolder = DataFolder, Seed = 5 });
        GameScene.Build(Host.Scene, new GameScene.Options { DeveloperMode = developer });
        // Runs after the scene is built but before launch, the moment to swap settings or add
        // objects.
        beforeLaunch?.Invoke(Host.Scene);
        if (launch) Host.Launch();
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public string DataFolder { get; }
    private bool OwnsFolder { get; }

    public IPreferenceStore Prefs => Scene.Preferences;
    public GameManager Game => GameManager.Instance;
    public StorageManager Storage => StorageManager.Instance;

    public void Dispose()
    {
        // The host goes first because its data lives in the folder removed next.
        Host.Dispose();
        if (OwnsFolder) Directory.Delete(DataFolder, recursive: true);
    }
}
