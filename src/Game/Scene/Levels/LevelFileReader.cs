using System.Text.Json;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>Reads level files: parsing with the content's strict JSON settings, then <see cref="LevelFileChecker"/>.</summary>
public static class LevelFileReader
{
    /// <summary>The level and every problem found; the level is null when the file cannot be parsed at all.</summary>
    public static (LevelFile? Level, List<ContentProblem> Problems) Read(string i_File)
    {
        string text;
        try
        {
            text = File.ReadAllText(i_File);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, [new ContentProblem(i_File, "$", "cannot be read: " + ex.Message)]);
        }
        return Parse(text, i_File);
    }

    /// <summary>Parses <paramref name="i_Json"/>; <paramref name="i_File"/> names it in problems.</summary>
    public static (LevelFile? Level, List<ContentProblem> Problems) Parse(string i_Json, string i_File)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(i_Json, ContentJson.Options);
        }
        catch (JsonException ex)
        {
            var (path, message) = ContentJson.Describe(ex);
            return (null, [new ContentProblem(i_File, path, message)]);
        }
        if (level is null) return (null, [new ContentProblem(i_File, "$", "is empty (null)")]);
        return (level, LevelFileChecker.Check(level, i_File));
    }

    /// <summary>
    /// The template of a sound level file. A broken file throws <see cref="InvalidDataException"/> whose message names
    /// the file, the JSON path and the problem (the first few, when there are several).
    /// </summary>
    public static LevelTemplate LoadTemplate(string i_File)
    {
        var (level, problems) = Read(i_File);
        if (problems.Count > 0 || level is null) throw new InvalidDataException(Summarise(problems));
        return new LevelTemplate(level, i_File);
    }

    private static string Summarise(List<ContentProblem> i_Problems)
    {
        const int k_Shown = 3;
        var text = string.Join("; ", i_Problems.Take(k_Shown));
        return i_Problems.Count > k_Shown ? $"{text}; and {i_Problems.Count - k_Shown} more" : text;
    }
}
