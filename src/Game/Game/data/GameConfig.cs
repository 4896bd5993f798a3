/*
 * Gathers every settings section of the game into one object, filled from JSON and reached through
 * GameConfig.Instance. Sections hold their defaults from construction, so one left out of the JSON
 * keeps them. Init prepares the run-time state kept inside the sections, and InitNewGame is its
 * repeatable part.
 */
using System.Text.Json.Serialization;
using OmbrixSDKSlim;

namespace QX.Game.Data;

/// <summary>The game's configuration asset, loaded once from the content's config.json.</summary>
public class GameConfigBase : SingletonScriptableObject<GameConfig>;

public sealed class GameConfig : GameConfigBase
{
    /// <summary>The schema an editor checks config.json against; the game ignores it.</summary>
    [JsonInclude, JsonPropertyName("$schema")] public string? Schema;
    [JsonInclude, JsonPropertyName("camera")] public CameraData CameraData = new();
    [JsonInclude, JsonPropertyName("worlds")] public WorldsData WorldsData = new();
    [JsonInclude, JsonPropertyName("characters")] public CharactersData CharactersData = new();
    [JsonInclude, JsonPropertyName("skins")] public SkinsData SkinsData = new();
    [JsonInclude, JsonPropertyName("settings")] public SettingsData SettingsData = new();
    [JsonInclude, JsonPropertyName("graphic")] public GraphicData GraphicData = new();
    [JsonInclude, JsonPropertyName("objects")] public ObjectsData ObjectsData = new();
    [JsonInclude, JsonPropertyName("levelData")] public LevelData LevelData = new();
    [JsonInclude, JsonPropertyName("input")] public InputData InputData = new();
    [JsonInclude, JsonPropertyName("fade")] public FadeData FadeData = new();
    [JsonInclude, JsonPropertyName("debug")] public DebugVariablesEditor Debug = new();
    [JsonInclude, JsonPropertyName("menus")] public MenusData Menus = new();
    [JsonInclude, JsonPropertyName("ads")] public AdsMediation AdsMediation = new();
    [JsonInclude, JsonPropertyName("sdkSettings")] public GameSettings GameSettings = new();

    public void Init()
    {
        // Comes before InitNewGame: it settles the level number, from the highest level reached or
        // the start override, and drops cached level templates, so the sections reset afterwards
        // already see the right level.
        LevelData.Init();
        InitNewGame();
    }

    /// <summary>
    /// Leaves the level number and the template cache alone; those change only in Init.
    /// </summary>
    public void InitNewGame()
    {
        GraphicData.ColorSchemesData.InitNewGame();
        LevelData.InitNewGame();
        SkinsData.InitNewGame(true);
    }
}
