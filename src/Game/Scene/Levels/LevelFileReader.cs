using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>Reads level files through the content reader, then checks them with <see cref="LevelFileChecker"/>.</summary>
public static class LevelFileReader
{
    /// <summary>The level and every problem found; the level is null when the file cannot be parsed at all.</summary>
    public static (LevelFile? Level, List<ContentProblem> Problems) Read(string i_File)
    {
        var (level, problems) = ContentReader.ReadFile(i_File, ContentJsonContext.Default.LevelFile);
        if (level is not null) problems.AddRange(LevelFileChecker.Check(level, i_File));
        return (level, problems);
    }

    /// <summary>Parses <paramref name="i_Json"/>; <paramref name="i_File"/> names it in problems.</summary>
    public static (LevelFile? Level, List<ContentProblem> Problems) Parse(string i_Json, string i_File)
    {
        var (level, problems) = ContentReader.Parse(i_Json, i_File, ContentJsonContext.Default.LevelFile);
        if (level is not null) problems.AddRange(LevelFileChecker.Check(level, i_File));
        return (level, problems);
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

    public static string Summarise(List<ContentProblem> i_Problems)
    {
        ArgumentNullException.ThrowIfNull(i_Problems);
        const int k_Shown = 3;
        var text = string.Join("; ", i_Problems.Take(k_Shown));
        return i_Problems.Count > k_Shown ? $"{text}; and {i_Problems.Count - k_Shown} more" : text;
    }
}
