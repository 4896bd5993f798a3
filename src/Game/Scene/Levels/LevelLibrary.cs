using System.Text.Json;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The level files of a content folder, by GUID. Registering makes each GUID loadable through the scene's asset
/// loader; the file is parsed on the loader's worker, and a broken file fails its load with a message that names the
/// file, the JSON path and the problem.
/// </summary>
public sealed class LevelLibrary
{
    public const string FolderName = "levels";

    private readonly Dictionary<string, string> m_Files = new(StringComparer.OrdinalIgnoreCase);

    private LevelLibrary() { }

    /// <summary>Level file per GUID (any letter case).</summary>
    public IReadOnlyDictionary<string, string> FilesByGuid => m_Files;

    /// <summary>Files whose GUID could not be read, and GUIDs used twice (the first file in name order keeps it).</summary>
    public List<ContentProblem> Problems { get; } = [];

    public static string LevelsFolder(string i_ContentRoot) => System.IO.Path.Combine(i_ContentRoot, FolderName);

    /// <summary>The level files of <paramref name="i_ContentRoot"/>/levels, in name order.</summary>
    public static string[] LevelFiles(string i_ContentRoot)
    {
        string folder = LevelsFolder(i_ContentRoot);
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public static LevelLibrary Scan(string i_ContentRoot)
    {
        var library = new LevelLibrary();
        if (!Directory.Exists(LevelsFolder(i_ContentRoot)))
            library.Problems.Add(new ContentProblem(LevelsFolder(i_ContentRoot), "$", "the levels folder is missing"));
        foreach (var file in LevelFiles(i_ContentRoot))
        {
            if (!TryReadGuid(file, out var guid, out var problem))
            {
                library.Problems.Add(problem!);
                continue;
            }
            if (library.m_Files.TryGetValue(guid!, out var first))
            {
                library.Problems.Add(new ContentProblem(file, "$.guid", $"GUID {guid} is already used by {first}"));
                continue;
            }
            library.m_Files[guid!] = file;
        }
        return library;
    }

    /// <summary>Registers a loader per GUID (as written and in its canonical lower-case form).</summary>
    public void RegisterWith(AssetLoader i_Assets)
    {
        ArgumentNullException.ThrowIfNull(i_Assets);
        foreach (var (guid, file) in m_Files)
        {
            string path = file;
            Func<object> load = () => LevelFileReader.LoadTemplate(path);
            i_Assets.Register(guid, load);
            string canonical = System.Guid.Parse(guid).ToString("D");
            if (canonical != guid) i_Assets.Register(canonical, load);
        }
    }

    /// <summary>Scans the content folder and registers its levels with the scene; logs what it had to skip.</summary>
    public static LevelLibrary RegisterAll(Scene i_Scene, string i_ContentRoot)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var library = Scan(i_ContentRoot);
        foreach (var p in library.Problems) Log.Error(p.ToString());
        library.RegisterWith(i_Scene.Assets);
        return library;
    }

    /// <summary>Reads only the top-level "guid" of a level file, so a scan does not parse whole levels.</summary>
    public static bool TryReadGuid(string i_File, out string? o_Guid, out ContentProblem? o_Problem)
    {
        o_Guid = null;
        o_Problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(i_File);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            o_Problem = new ContentProblem(i_File, "$", "cannot be read: " + ex.Message);
            return false;
        }
        try
        {
            // the level reader takes files with a byte-order mark, so the scan must too
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                o_Problem = new ContentProblem(i_File, "$", "a level file holds one JSON object");
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isGuid = reader.ValueTextEquals("guid"u8);
                reader.Read();
                if (isGuid)
                {
                    string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                    if (text is null || !System.Guid.TryParse(text, out _))
                    {
                        o_Problem = new ContentProblem(i_File, "$.guid", text is null ? "must be a GUID string" : $"'{text}' is not a GUID");
                        return false;
                    }
                    o_Guid = text;
                    return true;
                }
                reader.Skip();
            }
        }
        catch (JsonException ex)
        {
            o_Problem = new ContentProblem(i_File, "$", $"is not valid JSON before its guid: {ex.Message}");
            return false;
        }
        o_Problem = new ContentProblem(i_File, "$.guid", "is missing: every level needs a GUID (config.json refers to it)");
        return false;
    }

}
