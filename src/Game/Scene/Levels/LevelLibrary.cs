using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The level files of a content folder, by GUID, read once through the same reader and checks as <c>validate</c>, so
/// what it accepts is what the game builds. Registering makes each GUID loadable through the scene's asset loader;
/// a level with problems fails its load with a message that names the file, the JSON path and the problem.
/// </summary>
public sealed class LevelLibrary
{
    public const string FolderName = "levels";

    /// <summary>A level file whose GUID could be read, with what is wrong in it (nothing, for a sound level).</summary>
    public sealed record Entry(string File, LevelFile Level, IReadOnlyList<ContentProblem> Problems)
    {
        public bool IsSound => Problems.Count == 0;
    }

    private readonly Dictionary<string, Entry> m_Entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> m_Files = new(StringComparer.OrdinalIgnoreCase);

    private LevelLibrary() { }

    /// <summary>Level file per GUID (any letter case).</summary>
    public IReadOnlyDictionary<string, string> FilesByGuid => m_Files;

    /// <summary>Every level with a GUID of its own, sound or not (any letter case).</summary>
    public IReadOnlyDictionary<string, Entry> Entries => m_Entries;

    /// <summary>Files that cannot take part: unreadable, without a GUID, or with a GUID an earlier file holds.</summary>
    public List<ContentProblem> Problems { get; } = [];

    /// <summary>Every problem of every file, in file order: what <c>validate</c> prints for the levels.</summary>
    public List<ContentProblem> AllProblems { get; } = [];

    public static string LevelsFolder(string i_ContentRoot) => System.IO.Path.Combine(i_ContentRoot, FolderName);

    /// <summary>The level files of <paramref name="i_ContentRoot"/>/levels, in name order.</summary>
    public static string[] LevelFiles(string i_ContentRoot)
    {
        string folder = LevelsFolder(i_ContentRoot);
        try
        {
            if (!Directory.Exists(folder)) return [];
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public static LevelLibrary Scan(string i_ContentRoot)
    {
        var library = new LevelLibrary();
        void Refuse(ContentProblem i_Problem)
        {
            library.Problems.Add(i_Problem);
            library.AllProblems.Add(i_Problem);
        }

        if (!Directory.Exists(LevelsFolder(i_ContentRoot)))
            Refuse(new ContentProblem(LevelsFolder(i_ContentRoot), "$", "the levels folder is missing"));
        foreach (var file in LevelFiles(i_ContentRoot))
        {
            var (level, problems) = LevelFileReader.Read(file);
            if (level?.Guid is not { } guid || !System.Guid.TryParse(guid, out _))
            {
                foreach (var p in problems) Refuse(p);
                continue;
            }
            library.AllProblems.AddRange(problems);
            if (library.m_Files.TryGetValue(guid, out var first))
            {
                Refuse(new ContentProblem(file, "$.guid", $"GUID {guid} is already used by {first}"));
                continue;
            }
            library.m_Files[guid] = file;
            library.m_Entries[guid] = new Entry(file, level, problems);
        }
        return library;
    }

    /// <summary>Registers a loader per GUID (as written and in its canonical lower-case form).</summary>
    public void RegisterWith(AssetLoader i_Assets)
    {
        ArgumentNullException.ThrowIfNull(i_Assets);
        foreach (var (guid, entry) in m_Entries)
        {
            var found = entry;
            Func<object> load = found.IsSound
                ? () => new LevelTemplate(found.Level, found.File)
                : () => throw new InvalidDataException(LevelFileReader.Summarise([.. found.Problems]));
            i_Assets.Register(guid, load);
            string canonical = System.Guid.Parse(guid).ToString("D");
            if (canonical != guid) i_Assets.Register(canonical, load);
        }
    }

    /// <summary>
    /// Scans the content folder and registers its levels with the scene; logs the files it had to leave out. A level
    /// with problems is reported when the game asks for it (once, by the asset loader).
    /// </summary>
    public static LevelLibrary RegisterAll(Scene i_Scene, string i_ContentRoot)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var library = Scan(i_ContentRoot);
        foreach (var p in library.Problems) Log.Error(p.ToString());
        library.RegisterWith(i_Scene.Assets);
        return library;
    }
}
