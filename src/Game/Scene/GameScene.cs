using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Cameras;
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
        /// <summary>Play this level instead of resuming at the highest level reached.</summary>
        public int? StartLevel { get; init; }
        /// <summary>Shows the studio splash at launch; off for runs that must see the level at once.</summary>
        public bool ShowSplash { get; init; } = true;
    }

    public static SceneObject Build(Scene i_Scene, Options? i_Options = null)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var options = i_Options ?? new Options();
        if (options.ContentRoot is not null) GameConfigFile.ContentRoot = options.ContentRoot;
        GameConfigFile.RegisterAsAsset();
        var config = GameConfig.Instance;
        // a development build runs with the developer switch on; a normal build ignores the configuration's switches
        DeveloperSettings.IsDevelopmentBuild = options.DeveloperMode;
        if (options.DeveloperMode && config is not null) config.Debug.m_DebugMode = true;
        DeveloperSettings.DebugMode = config?.Debug.DebugMode ?? options.DeveloperMode;
        LevelData.StartLevelOverride = options.StartLevel;
        LevelLibrary.RegisterAll(i_Scene, GameConfigFile.ContentRoot);
        DefineLayers();
        CharacterSkins.Install();
        SkinsData.GunSkins = WeaponTemplates.PlayerGun;

        using (i_Scene.BeginBuild())
        {
            var registry = new SceneObject(i_Scene, "Managers");
            registry.AddComponent<OmbrixSDKSlim.Managers>();
            DeveloperPanelsSetup.Install(config, registry);
            StudioSplash.Build(registry, options.ShowSplash);
            AddManager<StorageManager>(registry);
            AddManager<AnalyticsManager>(registry).IsCurrentLevelZeroBased = false; // stored levels count from 1
            var adsManager = AddManager<AdsManager>(registry);
            AdsPreviewOverlay.Build(adsManager);
            AdsSetup.Build(adsManager);
            TestAdsSetup.Build(adsManager);
            AddManager<RemoteSettingsManager>(registry);
            AddManager<GameManager>(registry).m_PlayerTemplate.CharacterPlayer = PlayerTemplate.Template;
            AddManager<HapticManager>(registry);
            SoundSetup.Build(registry);
            AddManager<InteractionManager>(registry);
            SlotMachineSetup.BuildManager(registry);

            InputSetup.Build(i_Scene, registry);
            ScreensSetup.Build(i_Scene, registry);
            CrossPromoSetup.Build(i_Scene);
            CameraRigSetup.Build(i_Scene, config);

            new SceneObject(i_Scene, nameof(SaveProblemNotice)).AddComponent<SaveProblemNotice>();
            new SceneObject(i_Scene, nameof(PauseScreen)).AddComponent<PauseScreen>();
            CombatEffectsSetup.Build(i_Scene);
            IconsSetup.Build(i_Scene);

            var levelRoot = new SceneObject(i_Scene, "LevelRoot");
            levelRoot.AddComponent<LevelSpawner>();
            return registry;
        }
    }

    /// <summary>Names the game's layers on their own numbers (see <see cref="SceneNames"/>); naming them again is harmless.</summary>
    public static void DefineLayers()
    {
        foreach (var layer in Enum.GetValues<eLayers>())
            Layers.Define(SceneNames.FirstLayerNumber + (int)layer, SceneNames.LayerName(layer));
    }

    private static T AddManager<T>(SceneObject i_Registry) where T : Component, new() =>
        new SceneObject(i_Registry.Scene, typeof(T).Name, i_Registry.Transform).AddComponent<T>();
}
