/*
 * Turns config.json into a GameConfig and a list of problems. Load and Parse differ only in where
 * the JSON comes from: both hand it to ContentReader and then let Check add rule violations to the
 * same list. RegisterAsAsset hooks Load into the asset system and passes on a configuration only
 * when that list is empty. ReferencedLevels walks a configuration separately, naming levels by the
 * same JSON paths that Check uses.
 */
using System.Globalization;
using OmbrixSDKSlim;

namespace QX.Game.Data;

/// <summary>Reads and checks the content's config.json.</summary>
public static class GameConfigFile
{
    public const string FileName = "config.json";

    /// <summary>The content folder: beside the executable, or where <c>QX_CONTENT_DIR</c> points.</summary>
    public static string ContentRoot { get; set; } =
        Environment.GetEnvironmentVariable("QX_CONTENT_DIR") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// Makes <see cref="GameConfig.Instance"/> load from the content folder on first use. The file is read once:
    /// its problems are logged once, and a configuration with problems is not used (the game then shows a notice in
    /// place of a level rather than run on content <c>validate</c> refuses).
    /// </summary>
    public static void RegisterAsAsset()
    {
        // These two locals are captured by the registered loader and outlive this method: together
        // they remember the outcome of the single read. Another call to RegisterAsAsset makes a
        // fresh pair.
        GameConfig? loaded = null;
        bool done = false;
        ConfigurationAssets.Register<GameConfig>(() =>
        {
            if (!done)
            {
                // Set before the read, so a load that throws is not tried again; later calls then
                // find nothing loaded and return an empty list.
                done = true;
                string file = Path.Combine(ContentRoot, FileName);
                var (config, problems) = Load(file);
                foreach (var p in problems) QX.Engine.Log.Error(p.ToString());
                // Said only when the JSON produced an object that is then turned down; with a null
                // configuration the problems logged above already tell the whole story.
                if (problems.Count > 0 && config is not null)
                    QX.Engine.Log.Error($"{file}: the configuration has problems and is not used (run 'validate')");
                // One problem of any kind is enough to drop the whole configuration; there is no
                // partial use.
                loaded = problems.Count == 0 ? config : null;
            }
            return loaded is null ? [] : [loaded];
        });
    }

    /// <summary>Parses and checks the file; the configuration is null when it cannot be used at all.</summary>
    public static (GameConfig? Config, List<ContentProblem> Problems) Load(string i_Path)
    {
        var (config, problems) = ContentReader.ReadFile(i_Path, ContentJsonContext.Default.GameConfig);
        // Check needs an object to look at, so unreadable JSON reports just the reader's problems.
        // Otherwise its faults are appended behind them in the same list.
        if (config is not null) Check(config, i_Path, problems);
        return (config, problems);
    }

    /// <summary>Parses and checks configuration text held in memory; <paramref name="i_File"/> names it in problems.</summary>
    public static (GameConfig? Config, List<ContentProblem> Problems) Parse(ReadOnlySpan<byte> i_Json, string i_File)
    {
        // Nothing is opened here: the name serves only as the label in each problem.
        var (config, problems) = ContentReader.Parse(i_Json, i_File, ContentJsonContext.Default.GameConfig);
        if (config is not null) Check(config, i_File, problems);
        return (config, problems);
    }

    // caps keep every count the game allocates or loops over sane; the content README lists them
    public const int k_MaxWorlds = 100;
    public const int k_MaxLevelsPerWorld = 100;
    public const int k_MaxRandomLevelSize = 100;
    public const int k_MaxPoolLevels = 1000;
    public const int k_MaxLevelEntries = 1000;
    public const int k_MaxHealthDefault = 99;
    public const int k_MaxColorSchemes = 64;
    public const float k_MaxFadeTime = 10f;

    /// <summary>
    /// Collects faults instead of stopping at the first, so one run shows them all. Later rules
    /// therefore have to cope with values that earlier rules already refused.
    /// </summary>
    private static void Check(GameConfig c, string file, List<ContentProblem> problems)
    {
        // Captures the file name and the list, so the sections' own Check methods only supply a
        // JSON path and a message.
        void Fault(string path, string message) => problems.Add(new ContentProblem(file, path, message));
        void AtMost(int count, int max, string path, string what)
        {
            // The cap itself is allowed: 100 worlds pass, 101 are reported.
            if (count > max) Fault(path, string.Create(CultureInfo.InvariantCulture, $"at most {max} {what}, not {count}"));
        }

        var worlds = c.WorldsData;
        if (worlds.m_RandomLevelSize is < 1 or > k_MaxRandomLevelSize)
            Fault("$.worlds.randomLevelSize", $"must be between 1 and {k_MaxRandomLevelSize}");
        AtMost(worlds.m_Worlds.Count, k_MaxWorlds, "$.worlds.worlds", "worlds");
        for (int w = 0; w < worlds.m_Worlds.Count; w++)
        {
            var levels = worlds.m_Worlds[w].m_LevelObjectDatas;
            if (levels.Length == 0) Fault($"$.worlds.worlds[{w}].levels", "a world needs at least one level");
            AtMost(levels.Length, k_MaxLevelsPerWorld, $"$.worlds.worlds[{w}].levels", "levels in a world");
            for (int l = 0; l < levels.Length; l++)
                CheckReference(levels[l].m_LevelObjectRef, $"$.worlds.worlds[{w}].levels[{l}].level", Fault);
        }
        // The pool holds bare references, while a world's levels wrap theirs in a record; hence
        // the paths here have no ".level" at the end.
        var pool = worlds.m_RandomWorldData.m_LevelRefs;
        if (pool.Length == 0) Fault("$.worlds.randomWorld.pool", "the pool for generated worlds is empty");
        AtMost(pool.Length, k_MaxPoolLevels, "$.worlds.randomWorld.pool", "levels in the pool");
        for (int i = 0; i < pool.Length; i++) CheckReference(pool[i], $"$.worlds.randomWorld.pool[{i}]", Fault);
        // All is true for an empty array, so the length test keeps an empty pool from being
        // reported twice. A level absent from the catalogue counts as non-boss. IsBossLevel only
        // looks, whereas Find would add an entry and change the count checked below.
        if (pool.Length > 0 && pool.All(r => c.LevelData.IsBossLevel(r)))
            Fault("$.worlds.randomWorld.pool", "the pool needs at least one non-boss level");
        // The gift is a zero-based index: with a size of 5, 0 to 4 pass. The size may itself be
        // out of range and already reported, so it is clamped first; a size of 0 is treated as 1,
        // and the message reads "0 to 0" rather than "0 to -1".
        if (worlds.m_RandomWorldData.m_Gift < 0 || worlds.m_RandomWorldData.m_Gift >= Math.Clamp(worlds.m_RandomLevelSize, 1, k_MaxRandomLevelSize))
            Fault("$.worlds.randomWorld.gift", $"must be an index inside a generated world (0 to {Math.Clamp(worlds.m_RandomLevelSize, 1, k_MaxRandomLevelSize) - 1})");

        var entries = c.LevelData.m_AddresableLevels.m_Levels;
        AtMost(entries.Count, k_MaxLevelEntries, "$.levelData.levels.entries", "level entries");
        // Lookups in the catalogue stop at the first matching entry, so a second entry for the
        // same level would have its isBoss flag ignored.
        var seen = new HashSet<AssetReference>();
        for (int i = 0; i < entries.Count; i++)
        {
            CheckReference(entries[i].LevelObjectRef, $"$.levelData.levels.entries[{i}].level", Fault);
            // Add returns false for a reference already in the set. A null one was reported just
            // above and is kept out of the set.
            if (entries[i].LevelObjectRef is { } r && !seen.Add(r)) Fault($"$.levelData.levels.entries[{i}].level", $"level {r} is listed twice");
        }

        // Each section checks itself and extends the path given here: InputData, for example,
        // turns "$.input" into "$.input.holdFire.fireRate". These literals must match the
        // JsonPropertyName values along the way.
        c.SkinsData.Check("$.skins", Fault);
        c.CharactersData.ShooterEnemy.Check("$.characters.shooterEnemy", Fault);
        c.CharactersData.SimpleBoss.Check("$.characters.simpleBoss", Fault);
        c.CharactersData.ShooterHostage.Check("$.characters.shooterHostage", Fault);
        c.CharactersData.CharacterAxe.Check("$.characters.characterAxe", Fault);
        c.CharactersData.CharacterPlayer.Check("$.characters.characterPlayer", Fault);
        c.CameraData.Check("$.camera", Fault);
        c.InputData.Check("$.input", Fault);
        c.SettingsData.Haptic.Check("$.settings.haptic", Fault);
        c.SettingsData.Revive.Check("$.settings.revive", Fault);
        c.SettingsData.Shop.Check("$.settings.shop", Fault);
        c.SettingsData.CoinCheat.Check("$.settings.coinCheat", Fault);
        c.SettingsData.ClaimAnimationV4.Check("$.settings.claimAnimationV4", Fault);
        c.SettingsData.SlotMachine.Check("$.settings.slotMachine", Fault);
        if (c.SettingsData.HealthDefault is < 1 or > k_MaxHealthDefault) Fault("$.settings.healthDefault", $"must be between 1 and {k_MaxHealthDefault}");
        var schemes = c.GraphicData.ColorSchemesData;
        if (schemes.m_ColorSchemeDatas.Length == 0) Fault("$.graphic.colorSchemes.schemes", "needs at least one colour scheme");
        AtMost(schemes.m_ColorSchemeDatas.Length, k_MaxColorSchemes, "$.graphic.colorSchemes.schemes", "colour schemes");
        // Written as a negated range so that NaN is caught too: every comparison with NaN is
        // false, so a test for "below 0 or above 1" would let it through. The other float rules
        // here do the same.
        if (!(schemes.SplashAlpha is >= 0f and <= 1f)) Fault("$.graphic.colorSchemes.splashAlpha", "must be between 0 and 1");
        for (int i = 0; i < schemes.m_ColorSchemeDatas.Length; i++)
            if (schemes.m_ColorSchemeDatas[i] is { } scheme && !(scheme.FogDensity is >= 0f and <= 0.2f))
                Fault($"$.graphic.colorSchemes.schemes[{i}].fogDensity", "must be between 0 and 0.2");
        // a blast or a coin burst beyond these sizes breaks the physics or floods the scene
        if (!(c.ObjectsData.Barrel.ExplosionRadius is > 0f and <= 50f)) Fault("$.objects.barrel.explosionRadius", "must be above 0 and at most 50");
        // Zero is accepted for both coin box values, unlike the barrel's radius, which must be
        // above it.
        if (c.ObjectsData.CoinBox.Count is < 0 or > 100) Fault("$.objects.coinBox.count", "must be between 0 and 100");
        if (c.ObjectsData.CoinBox.OneGrant is < 0 or > 1000000) Fault("$.objects.coinBox.oneGrant", "must be between 0 and 1000000");
        if (!(c.FadeData.Time is >= 0f and <= k_MaxFadeTime)) Fault("$.fade.time", $"must be between 0 and {k_MaxFadeTime.ToString(CultureInfo.InvariantCulture)} seconds");
        if (!(c.FadeData.Alpha is >= 0f and <= 1f)) Fault("$.fade.alpha", "must be between 0 and 1");
    }

    /// <summary>
    /// Reports at most one fault per reference: absent, or present with a key that is not valid.
    /// Whether a level with that GUID exists is not looked at.
    /// </summary>
    private static void CheckReference(AssetReference? r, string path, Action<string, string> fault)
    {
        if (r is null) fault(path, "missing level reference");
        else if (!r.RuntimeKeyIsValid()) fault(path, $"{ContentProblem.Quote(r.AssetGUID)} is not a GUID");
    }

    /// <summary>Every level the configuration refers to, with where it does.</summary>
    public static IEnumerable<(AssetReference Ref, string JsonPath)> ReferencedLevels(GameConfig c)
    {
        // Runs lazily, as the caller enumerates. A level used in a world, in the pool and in the
        // catalogue is returned once for each place, so callers wanting distinct levels must
        // filter.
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
