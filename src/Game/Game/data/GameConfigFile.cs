using System.Text.Json;
using OmbrixSDKSlim;

namespace QX.Game.Data;

/// <summary>Reads and checks the content's config.json.</summary>
public static class GameConfigFile
{
    public const string FileName = "config.json";

    /// <summary>The content folder: beside the executable, or where <c>QX_CONTENT_DIR</c> points.</summary>
    public static string ContentRoot { get; set; } =
        Environment.GetEnvironmentVariable("QX_CONTENT_DIR") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Makes <see cref="GameConfig.Instance"/> load from the content folder on first use.</summary>
    public static void RegisterAsAsset() => ConfigurationAssets.Register<GameConfig>(static () =>
    {
        var (config, problems) = Load(Path.Combine(ContentRoot, FileName));
        foreach (var p in problems) QX.Engine.Log.Error(p.ToString());
        return config is null ? [] : [config];
    });

    /// <summary>Parses and checks the file; the configuration is null when it cannot be used at all.</summary>
    public static (GameConfig? Config, List<ContentProblem> Problems) Load(string i_Path)
    {
        var problems = new List<ContentProblem>();
        string text;
        try
        {
            text = File.ReadAllText(i_Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(i_Path, "$", "cannot be read: " + ex.Message));
            return (null, problems);
        }

        GameConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<GameConfig>(text, ContentJson.Options);
        }
        catch (JsonException ex)
        {
            var (path, message) = ContentJson.Describe(ex);
            problems.Add(new ContentProblem(i_Path, path, message));
            return (null, problems);
        }
        if (config is null)
        {
            problems.Add(new ContentProblem(i_Path, "$", "is empty"));
            return (null, problems);
        }
        Check(config, i_Path, problems);
        return (config, problems);
    }

    private static void Check(GameConfig c, string file, List<ContentProblem> problems)
    {
        void Fault(string path, string message) => problems.Add(new ContentProblem(file, path, message));

        var worlds = c.WorldsData;
        if (worlds.m_RandomLevelSize < 1) Fault("$.worlds.randomLevelSize", "must be at least 1");
        for (int w = 0; w < worlds.m_Worlds.Count; w++)
        {
            var levels = worlds.m_Worlds[w].m_LevelObjectDatas;
            if (levels.Length == 0) Fault($"$.worlds.worlds[{w}].levels", "a world needs at least one level");
            for (int l = 0; l < levels.Length; l++)
                CheckReference(levels[l].m_LevelObjectRef, $"$.worlds.worlds[{w}].levels[{l}].level", Fault);
        }
        var pool = worlds.m_RandomWorldData.m_LevelRefs;
        if (pool.Length == 0) Fault("$.worlds.randomWorld.pool", "the pool for generated worlds is empty");
        for (int i = 0; i < pool.Length; i++) CheckReference(pool[i], $"$.worlds.randomWorld.pool[{i}]", Fault);
        if (pool.Length > 0 && pool.All(r => c.LevelData.IsBossLevel(r)))
            Fault("$.worlds.randomWorld.pool", "the pool needs at least one non-boss level");
        if (worlds.m_RandomWorldData.m_Gift < 0 || worlds.m_RandomWorldData.m_Gift >= Math.Max(worlds.m_RandomLevelSize, 1))
            Fault("$.worlds.randomWorld.gift", $"must be an index inside a generated world (0 to {worlds.m_RandomLevelSize - 1})");

        var entries = c.LevelData.m_AddresableLevels.m_Levels;
        var seen = new HashSet<AssetReference>();
        for (int i = 0; i < entries.Count; i++)
        {
            CheckReference(entries[i].LevelObjectRef, $"$.levelData.levels.entries[{i}].level", Fault);
            if (entries[i].LevelObjectRef is { } r && !seen.Add(r)) Fault($"$.levelData.levels.entries[{i}].level", $"level {r} is listed twice");
        }

        if (c.SettingsData.HealthDefault < 1) Fault("$.settings.healthDefault", "must be at least 1");
        var schemes = c.GraphicData.ColorSchemesData;
        if (schemes.m_ColorSchemeDatas.Length == 0) Fault("$.graphic.colorSchemes.schemes", "needs at least one colour scheme");
        if (schemes.SplashAlpha is < 0f or > 1f) Fault("$.graphic.colorSchemes.splashAlpha", "must be between 0 and 1");
        if (c.FadeData.Time < 0f) Fault("$.fade.time", "must not be negative");
        if (c.FadeData.Alpha is < 0f or > 1f) Fault("$.fade.alpha", "must be between 0 and 1");
    }

    private static void CheckReference(AssetReference? r, string path, Action<string, string> fault)
    {
        if (r is null) fault(path, "missing level reference");
        else if (!r.RuntimeKeyIsValid()) fault(path, $"'{r.AssetGUID}' is not a GUID");
    }

    /// <summary>Every level the configuration refers to, with where it does.</summary>
    public static IEnumerable<(AssetReference Ref, string JsonPath)> ReferencedLevels(GameConfig c)
    {
        for (int w = 0; w < c.WorldsData.m_Worlds.Count; w++)
        {
            var levels = c.WorldsData.m_Worlds[w].m_LevelObjectDatas;
            for (int l = 0; l < levels.Length; l++)
                if (levels[l].m_LevelObjectRef is { } r) yield return (r, $"$.worlds.worlds[{w}].levels[{l}].level");
        }
        var pool = c.WorldsData.m_RandomWorldData.m_LevelRefs;
        for (int i = 0; i < pool.Length; i++) yield return (pool[i], $"$.worlds.randomWorld.pool[{i}]");
        var entries = c.LevelData.m_AddresableLevels.m_Levels;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].LevelObjectRef is { } r) yield return (r, $"$.levelData.levels.entries[{i}].level");
    }
}
