using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// Checks all content: config.json, every level file (schema, ranges, references inside the level), that every level
/// config.json names exists, that no GUID is used twice, and that config's boss flags match the levels.
/// </summary>
public static class ContentValidator
{
    public static List<ContentProblem> Validate(string i_ContentRoot)
    {
        var problems = new List<ContentProblem>();
        string configFile = System.IO.Path.Combine(i_ContentRoot, GameConfigFile.FileName);
        var (config, configProblems) = GameConfigFile.Load(configFile);
        problems.AddRange(configProblems);

        // the same scan the game registers its levels from
        var library = LevelLibrary.Scan(i_ContentRoot);
        problems.AddRange(library.AllProblems);

        if (config is not null) CheckReferences(config, configFile, library, problems);
        return problems;
    }

    private static void CheckReferences(GameConfig i_Config, string i_ConfigFile, LevelLibrary i_Levels, List<ContentProblem> o_Problems)
    {
        var bossChecked = new HashSet<AssetReference>();
        foreach (var (reference, jsonPath) in GameConfigFile.ReferencedLevels(i_Config))
        {
            if (!reference.RuntimeKeyIsValid()) continue; // reported by the config's own check
            if (!i_Levels.Entries.TryGetValue(reference.AssetGUID, out var found))
            {
                o_Problems.Add(new ContentProblem(i_ConfigFile, jsonPath,
                    $"refers to level {reference.AssetGUID}, but no file in {LevelLibrary.FolderName}/ has that GUID"));
                continue;
            }
            if (!bossChecked.Add(reference)) continue;
            bool fileHasBoss = found.Level.HasBoss;
            bool configSaysBoss = i_Config.LevelData.IsBossLevel(reference);
            if (fileHasBoss == configSaysBoss) continue;
            int entry = i_Config.LevelData.m_AddresableLevels.m_Levels.FindIndex(e => reference.Equals(e.LevelObjectRef));
            string path = entry >= 0 ? $"$.levelData.levels.entries[{entry}].isBoss" : "$.levelData.levels.entries";
            o_Problems.Add(new ContentProblem(i_ConfigFile, path, fileHasBoss
                ? $"level {reference.AssetGUID} ({found.File}) holds a boss but is not marked as a boss level"
                : $"level {reference.AssetGUID} ({found.File}) is marked as a boss level but holds no boss"));
        }
    }
}
