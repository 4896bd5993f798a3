/*
 * Holds the schema files and the game's own content validator to the same verdicts. One test
 * generates each schema's text and compares it with the shipped file, and another runs all shipped
 * content through both checks. The remaining theories take an edit from a data table, apply it to
 * the parsed JSON of a temporary content copy, write that back and expect both checks to refuse
 * it. The schemas are loaded from the shipped root throughout, even when the content comes from a
 * copy.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Content;

/// <summary>
/// The shipped JSON Schemas against <c>validate</c>: made from the reader's records, named by every content file,
/// passing all shipped content, and refusing the same broken copies <c>validate</c> refuses.
/// </summary>
public sealed class ContentSchemaTests
{
    /// <summary>
    /// The parser's defaults reject comments and trailing commas. Every parse in this class uses
    /// these options, so a content file with either can still be read.
    /// </summary>
    private static readonly JsonDocumentOptions s_Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string SchemaFile(string i_Root, string i_Name) => System.IO.Path.Combine(i_Root, ContentSchema.FolderName, i_Name);

    private static JsonSchema Load(string i_Name) => JsonSchema.FromText(File.ReadAllText(SchemaFile(TestContent.Root, i_Name)));

    /// <summary>
    /// The list format gives a flat set of details, which is the shape Errors walks. A nested
    /// format would hide deeper messages from it.
    /// </summary>
    private static EvaluationResults Evaluate(JsonSchema i_Schema, string i_Text) =>
        i_Schema.Evaluate(Parse(i_Text), new EvaluationOptions { OutputFormat = OutputFormat.List });

    private static JsonElement Parse(string i_Text)
    {
        using var document = JsonDocument.Parse(i_Text, s_Json);
        // An element is a view into its document and becomes unusable when that is disposed at the
        // end of this method. The clone has its own data and can be returned.
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Joins only the details that carry errors into one line, each as its place in the content and
    /// its messages, such as "/walls/0/id: ...". Missing details give an empty string.
    /// </summary>
    private static string Errors(EvaluationResults i_Results) =>
        string.Join("; ", (i_Results.Details ?? []).Where(d => d.Errors is { Count: > 0 }).Select(d => $"{d.InstanceLocation}: {string.Join(", ", d.Errors!.Values)}"));

    /// <summary>The source folder of the content, for rewriting the schemas with QX_WRITE_SCHEMA=1.</summary>
    private static string? SourceContent()
    {
        // Climbs from the folder of the test binaries towards the drive's root and takes the first
        // ancestor that contains src/Game/Content. The result is null when the tests run outside
        // the source tree, and then nothing is rewritten.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "src", "Game", "Content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    [Theory]
    [InlineData(ContentSchema.LevelFileName)]
    [InlineData(ContentSchema.ConfigFileName)]
    public void TheShippedSchemaIsTheOneTheReadersRecordsMake(string i_Name)
    {
        string made = ContentSchema.Text(i_Name == ContentSchema.LevelFileName ? ContentSchema.Level() : ContentSchema.Config());
        // Rewriting needs both the variable set to "1" and a source tree that is found. It writes
        // to the source folder, while the comparison below reads the file under TestContent.Root.
        if (Environment.GetEnvironmentVariable("QX_WRITE_SCHEMA") == "1" && SourceContent() is { } source)
        {
            Directory.CreateDirectory(System.IO.Path.Combine(source, ContentSchema.FolderName));
            File.WriteAllText(SchemaFile(source, i_Name), made);
        }
        string shipped = File.ReadAllText(SchemaFile(TestContent.Root, i_Name));
        // Compares the whole text, so a difference in spacing or line endings fails as much as a
        // changed rule.
        Assert.True(made == shipped, $"{i_Name} is out of date with the content records; run the tests once with QX_WRITE_SCHEMA=1 to rewrite it");
    }

    [Fact]
    public void EveryShippedFileNamesItsSchemaAndPassesBothItAndValidate()
    {
        Assert.Empty(ContentValidator.Validate(TestContent.Root));
        var files = new List<(string File, string Schema)> { (System.IO.Path.Combine(TestContent.Root, GameConfigFile.FileName), ContentSchema.ConfigFileName) };
        files.AddRange(LevelLibrary.LevelFiles(TestContent.Root).Select(f => (f, ContentSchema.LevelFileName)));
        // Keeps the loop from passing on an empty or partial listing: 16 files are the
        // configuration and at least 15 levels.
        Assert.True(files.Count >= 16);
        foreach (var (file, schemaName) in files)
        {
            string text = File.ReadAllText(file);
            string? named = JsonNode.Parse(text, documentOptions: s_Json)!["$schema"]?.GetValue<string>();
            Assert.NotNull(named);
            // The name is relative to the folder of the file that holds it. GetFullPath removes
            // any ".." steps on both sides, so two spellings of one place compare as equal
            // strings.
            string resolved = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(file)!, named));
            Assert.Equal(System.IO.Path.GetFullPath(SchemaFile(TestContent.Root, schemaName)), resolved);
            var results = Evaluate(Load(schemaName), text);
            Assert.True(results.IsValid, $"{file}: {Errors(results)}");
        }
    }

    /// <summary>
    /// Each edit breaks one rule and leaves the JSON well formed, so a refusal points at that rule
    /// and not at the parser. The edits index into the first level, which must therefore keep a
    /// wall, a light, a scenery piece and at least two characters; without them the edit itself
    /// throws. A new content rule that both checks enforce deserves a row here.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>> BrokenLevels => new()
    {
        { "an unknown member", l => l["walls"]![0]!["heigth"] = 2 },
        { "a misspelt kind", l => l["characters"]![1]!["kind"] = "Shooter" },
        { "a vector of two numbers", l => l["walls"]![0]!["position"] = new JsonArray(1, 2) },
        { "a colour without its hash", l => l["lights"]![0]!["color"] = "FFFFFF" },
        { "no guid", l => l.AsObject().Remove("guid") },
        { "a guid that is none", l => l["guid"] = "level-one" },
        { "a null", l => l["name"] = null },
        { "a number for a list", l => l["gems"] = 3 },
        { "a character without a position", l => l["characters"]![1]!.AsObject().Remove("position") },
        { "an unknown scenery kind", l => l["scenery"]![0]!["kind"] = "Castle" },
        { "a scenery piece without a kind", l => l["scenery"]![0]!.AsObject().Remove("kind") },
        { "an id with a space", l => l["walls"]![0]!["id"] = "wall one" },
        { "a text for a number", l => l["playerHealthStart"] = "5" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelIsRefusedByTheSchemaAndByValidate(string i_What, Action<JsonNode> i_Edit)
    {
        using var copy = new ContentCopy();
        string file = copy.LevelFile(1);
        var level = JsonNode.Parse(File.ReadAllText(file), documentOptions: s_Json)!;
        i_Edit(level);
        // One string feeds both checks: the schema evaluates it in memory and the validator reads
        // it back from the copy.
        string text = level.ToJsonString();
        File.WriteAllText(file, text);

        Assert.False(Evaluate(Load(ContentSchema.LevelFileName), text).IsValid, $"{i_What}: the schema accepts it");
        // Requires a problem for the edited file but does not look at its path or message, so the
        // two checks may word or place the fault differently.
        Assert.Contains(ContentValidator.Validate(copy.Root), p => p.File == file);
    }

    /// <summary>
    /// Same pattern for the configuration: one broken rule per row. The rows need a world with a
    /// level, a colour scheme and a second player skin, as the price edit goes to index 1.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>> BrokenConfigs => new()
    {
        { "an unknown section", c => c["worldz"] = new JsonObject() },
        { "a level reference that is no GUID", c => c["worlds"]!["worlds"]![0]!["levels"]![0]!["level"] = "first" },
        { "a gift flag as text", c => c["worlds"]!["worlds"]![0]!["levels"]![0]!["isGift"] = "yes" },
        { "a colour scheme colour without its hash", c => c["graphic"]!["colorSchemes"]!["schemes"]![0]!["ground"] = "8CC063" },
        { "a price as text", c => c["skins"]!["player"]!["skins"]![1]!["price"] = "400" },
        { "an unknown member of a scheme", c => c["graphic"]!["colorSchemes"]!["schemes"]![0]!["sky"] = "#FFFFFF" },
        { "a null", c => c["debug"] = null },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void ABrokenConfigurationIsRefusedByTheSchemaAndByValidate(string i_What, Action<JsonNode> i_Edit)
    {
        using var copy = new ContentCopy();
        string file = System.IO.Path.Combine(copy.Root, GameConfigFile.FileName);
        var config = JsonNode.Parse(File.ReadAllText(file), documentOptions: s_Json)!;
        i_Edit(config);
        string text = config.ToJsonString();
        File.WriteAllText(file, text);

        Assert.False(Evaluate(Load(ContentSchema.ConfigFileName), text).IsValid, $"{i_What}: the schema accepts it");
        // The validator gets the root of the copy, not the file, so it finds the configuration by
        // its fixed name as it does for shipped content.
        Assert.Contains(ContentValidator.Validate(copy.Root), p => p.File == file);
    }
}
