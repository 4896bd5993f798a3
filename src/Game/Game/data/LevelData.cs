using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Data;

/// <summary>
/// The level catalogue's cache of level templates, loaded on demand through their asset references, and the level
/// number being played (kept by the storage manager).
/// </summary>
public sealed class LevelData
{
    [JsonPropertyName("levels")]
    public AddresableLevelsData m_AddresableLevels { get; set; } = new();

    /// <summary>The level being played, 1-based.</summary>
    [JsonIgnore]
    public int Level
    {
        get => StorageManager.Instance.CurrentLevel;
        set => StorageManager.Instance.CurrentLevel = Math.Max(value, 1);
    }

    /// <summary>The highest level reached, which survives restarts.</summary>
    [JsonIgnore]
    public int MaxLevel => StorageManager.Instance.HighScoreLevel;

    /// <summary>A level asked for on the command line; played instead of the highest level reached.</summary>
    public static int? StartLevelOverride { get; set; }

    static LevelData() => StaticState.Register(static () => StartLevelOverride = null);

    public void Init()
    {
        Level = Level;
        Level = MaxLevel;
        if (StartLevelOverride is { } start) Level = start;
        foreach (var entry in m_AddresableLevels.m_Levels)
        {
            entry.m_LevelObject = null;
            entry.m_Loading = false;
            entry.m_Request = null;
            entry.m_IsBroken = false;
        }
    }

    public void InitNewGame() { }

    /// <summary>The template of the current level, or null while it loads.</summary>
    public LevelTemplate? GetLevel()
    {
        var entry = GameConfig.Instance?.WorldsData.CurrentLevel;
        return entry?.LevelObjectRef is null ? null : GetLevelObject(entry.LevelObjectRef);
    }

    /// <summary>True when the current level's template failed to load or to build, so it will never come.</summary>
    [JsonIgnore]
    public bool IsCurrentLevelBroken =>
        GameConfig.Instance?.WorldsData.CurrentLevel.LevelObjectRef is not { } reference || m_AddresableLevels.Find(reference).IsBroken;

    /// <summary>Marks the current level's template as one that cannot be built (its build threw).</summary>
    public void MarkCurrentLevelBroken()
    {
        if (GameConfig.Instance?.WorldsData.CurrentLevel.LevelObjectRef is { } reference) m_AddresableLevels.Find(reference).m_IsBroken = true;
    }

    public LevelTemplate? GetLevelObject(AssetReference i_LevelObjectRef) => m_AddresableLevels.GetLevelObject(i_LevelObjectRef);

    public bool IsBossLevel(AssetReference i_LevelObjectRef) => m_AddresableLevels.IsBossLevel(i_LevelObjectRef);

    public sealed class AddresableLevelsData
    {
        [JsonInclude, JsonPropertyName("entries")]
        public List<AddresableLevelData> m_Levels = [];

        /// <summary>Loads started, for diagnostics (one per entry until the next <see cref="LevelData.Init"/>).</summary>
        [JsonIgnore]
        public int LoadsStarted { get; private set; }

        public AddresableLevelData Find(AssetReference i_Ref)
        {
            foreach (var e in m_Levels)
                if (e.LevelObjectRef?.Equals(i_Ref) == true) return e;
            var added = new AddresableLevelData { LevelObjectRef = i_Ref };
            m_Levels.Add(added);
            return added;
        }

        public LevelTemplate? GetLevelObject(AssetReference i_Ref)
        {
            var entry = Find(i_Ref);
            if (entry.m_LevelObject is not null || entry.m_Loading) return entry.m_LevelObject;
            entry.m_Loading = true;
            LoadsStarted++;
            var scene = Scene.Active ?? throw new InvalidOperationException("no running scene to load levels in");
            // references match by GUID in any letter case; the level library registers each GUID in its canonical form too
            string id = Guid.TryParse(i_Ref.AssetGUID, out var guid) ? guid.ToString("D") : i_Ref.AssetGUID;
            entry.m_Request = scene.Assets.Load<LevelTemplate>(id, template =>
            {
                if (entry.m_Loading) entry.m_LevelObject = template;
            });
            return null;
        }

        public bool IsBossLevel(AssetReference i_Ref)
        {
            foreach (var e in m_Levels)
                if (e.LevelObjectRef?.Equals(i_Ref) == true) return e.IsBoss;
            return false;
        }
    }

    public sealed class AddresableLevelData
    {
        [JsonPropertyName("level")]
        public AssetReference? LevelObjectRef { get; set; }

        [JsonInclude, JsonPropertyName("isBoss")]
        public bool m_IsBoss;

        [JsonIgnore] public LevelTemplate? m_LevelObject;
        [JsonIgnore] public bool m_Loading;
        [JsonIgnore] public AssetRequest? m_Request;
        [JsonIgnore] public bool m_IsBroken;

        /// <summary>The load failed or the template could not be built: it will not come until the next start.</summary>
        [JsonIgnore] public bool IsBroken => m_IsBroken || m_Request?.Failed == true;

        [JsonIgnore] public bool IsBoss => m_IsBoss;
    }
}
