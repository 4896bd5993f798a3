using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.SceneContent;

/// <summary>
/// Builds the one scene of the game: the managers registry with the SDK managers as its children, and the level
/// root. Everything is built before the launch pass runs, so the start-up order decides who is created first.
/// </summary>
public static class GameScene
{
    public sealed record Options
    {
        /// <summary>The content folder (config.json, levels/); null keeps the current one.</summary>
        public string? ContentRoot { get; init; }
        public bool DeveloperMode { get; init; }
    }

    public static SceneObject Build(Scene i_Scene, Options? i_Options = null)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var options = i_Options ?? new Options();
        if (options.ContentRoot is not null) GameConfigFile.ContentRoot = options.ContentRoot;
        GameConfigFile.RegisterAsAsset();
        DeveloperSettings.DebugMode = options.DeveloperMode || (GameConfig.Instance?.Debug.DebugMode ?? false);

        using (i_Scene.BeginBuild())
        {
            var registry = new SceneObject(i_Scene, "Managers");
            registry.AddComponent<OmbrixSDKSlim.Managers>();
            AddManager<SplashScreenManager>(registry);
            AddManager<StorageManager>(registry);
            AddManager<AnalyticsManager>(registry);
            AddManager<AdsManager>(registry);
            AddManager<RemoteSettingsManager>(registry);
            AddManager<GameManager>(registry);
            AddManager<HapticManager>(registry);
            AddManager<InteractionManager>(registry);

            var levelRoot = new SceneObject(i_Scene, "LevelRoot");
            levelRoot.AddComponent<LevelSpawner>();
            return registry;
        }
    }

    private static void AddManager<T>(SceneObject i_Registry) where T : Component, new() =>
        new SceneObject(i_Registry.Scene, typeof(T).Name, i_Registry.Transform).AddComponent<T>();
}
