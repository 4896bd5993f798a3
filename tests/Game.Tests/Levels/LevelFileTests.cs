/*
 * Checks how level JSON is read, from text in memory up to whole content folders. The lowest layer
 * is LevelFileReader.Parse, which hands back problems with a file, a JSON path and a message,
 * while LoadTemplate reads from disk and throws an InvalidDataException built from the same parts.
 * Above them, LevelLibrary.Scan and ContentValidator.Validate work on a content root and have to
 * agree on which level files are refused. The in-memory cases break one valid fixture by text
 * replacement; the disk cases write to a temp path or edit a ContentCopy, so the real content
 * stays untouched.
 */
using QX.Game.SceneContent;

namespace QX.Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Parse receives the text itself, so this name is only a label that has to come back unchanged
    /// in each problem's File.
    /// </summary>
    private const string k_File = "levels/fixture.json";

    /// <summary>A small valid level; the cases below break one thing each.</summary>
    internal const string k_Valid = """
    {
      "guid": "11111111-2222-3333-4444-555555555555",
      "name": "Fixture",
      "ground": { "size": [12, 1, 40] },
      "walls": [ { "id": "w1", "position": [0, 0, 10], "size": [3, 1.6, 0.4] } ],
      "path": [
        { "id": "start", "position": [0, 0, 0] },
        { "id": "zone1", "position": [0, 0, 9], "wall": "w1", "enemies": ["e1", "hostage", "taker"], "targets": ["t1"] }
      ],
      "characters": [
        { "id": "player", "kind": "Player", "position": [0, 0, 0] },
        { "id": "e1", "kind": "ShooterEnemy", "position": [2, 0, 20], "rotation": [0, 180, 0], "wallCover": "w1" },
        { "id": "hostage", "kind": "Hostage", "position": [0, 0, 20] },
        { "id": "taker", "kind": "ShooterHostage", "position": [1, 0, 20], "hostage": "hostage" }
      ],
      "targets": [ { "id": "t1", "kind": "Target", "position": [-2, 0, 18], "needToKill": true } ],
      "triggers": [ { "position": [0, 1, 5], "enables": "e1" } ]
    }
    """;

    /// <summary>
    /// Baseline for the broken cases: if the fixture had a problem of its own, a case could pass
    /// because of that and not because of its replacement.
    /// </summary>
    [Fact]
    public void FixtureIsValid()
    {
        var (level, problems) = LevelFileReader.Parse(k_Valid, k_File);
        Assert.NotNull(level);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string, string, string, string> BrokenCases => new()
    {
        // what is replaced, by what, the JSON path reported, a word of the message
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\" \"x\": 1,", "$.name", "(line 3," },
        // what the records cannot hold is refused by the reader, with the path of the value
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"guid\": \"99999999-2222-3333-4444-555555555555\",", "$.guid", "twice" },
        { "\"name\": \"Fixture\",", "\"name\": null,", "$.name", "null" },
        { "\"size\": [12, 1, 40]", "\"size\": null", "$.ground.size", "null" },
        { "{ \"id\": \"start\", \"position\": [0, 0, 0] },", "null,", "$.path[0]", "null" },
        { "\"position\": [-2, 0, 18]", "\"position\": [-2, 0, 1e39]", "$.targets[0].position[2]", "too large" },
        { "\"guid\": \"11111111-2222-3333-4444-555555555555\",", "\"guid\": \"\\uD800-2222\",", "$.guid", "lone surrogate" },
        { "\"name\": \"Fixture\",", "\"nmae\": \"Fixture\",", "$.nmae", "nmae" },
        { "\"size\": [12, 1, 40]", "\"size\": [12, 1]", "$.ground.size", "[x, y, z]" },
        { "\"guid\": \"11111111-2222-3333-4444-555555555555\",", "", "$.guid", "missing" },
        { "\"guid\": \"11111111-2222-3333-4444-555555555555\"", "\"guid\": \"level-one\"", "$.guid", "not a GUID" },
        { "\"ground\": { \"size\": [12, 1, 40] },", "", "$.ground", "needs a ground" },
        { "\"wall\": \"w1\"", "\"wall\": \"w2\"", "$.path[1].wall", "'w2'" },
        { "\"wall\": \"w1\"", "\"wall\": \"e1\"", "$.path[1].wall", "is a character" },
        { "\"enemies\": [\"e1\", \"hostage\", \"taker\"]", "\"enemies\": [\"e1\", \"hostage\", \"taker\", \"player\"]", "$.path[1].enemies[3]", "is the player" },
        { "\"enemies\": [\"e1\", \"hostage\", \"taker\"]", "\"enemies\": [\"hostage\", \"taker\"]", "$.characters[1]", "not listed by any path point" },
        { "\"targets\": [\"t1\"]", "\"targets\": []", "$.targets[0]", "not listed by any path point" },
        { "\"kind\": \"Player\"", "\"kind\": \"Hero\"", "$.characters[0].kind", "one of: Player, ShooterEnemy" },
        { "\"kind\": \"Player\"", "\"kind\": \"ShooterEnemy\"", "$.characters", "needs a player" },
        { "\"hostage\": \"hostage\"", "\"hostage\": \"e1\"", "$.characters[3].hostage", "not a Hostage" },
        { "\"wallCover\": \"w1\"", "\"startHealth\": 5", "$.characters[1].startHealth", "applies only to Boss" },
        { "\"id\": \"w1\"", "\"id\": \"start\"", "$.path[0].id", "already used at $.walls[0].id" },
        { "\"needToKill\": true", "\"needToKill\": true, \"health\": 0", "$.targets[0].health", "between 1 and 999" },
        { "\"enables\": \"e1\"", "\"enables\": \"ghost\"", "$.triggers[0].enables", "'ghost'" },
        { "\"position\": [-2, 0, 18]", "\"position\": [-2, 0, 5000]", "$.targets[0].position", "outside the world" },
        { "{ \"id\": \"start\", \"position\": [0, 0, 0] },", "{ \"id\": \"start\" },", "$.path[0].position", "missing" },
        // a look the character skins cannot show would dress the hostage as the first store skin
        { "\"kind\": \"Hostage\", \"position\": [0, 0, 20]", "\"kind\": \"Hostage\", \"position\": [0, 0, 20], \"skins\": [\"Hostage\", \"Captain\"]", "$.characters[2].skins[1]", "no look of the character skins" },
    };

    /// <summary>
    /// Applies one replacement, parses the result and looks for the problem at the expected path.
    /// The message is matched by a fragment only, so its wording can change around that word.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void ProblemsNameTheFileAndJsonPath(string i_Old, string i_New, string i_Path, string i_Word)
    {
        // Without this check, an edit to the fixture could turn the Replace below into a no-op,
        // and the failure would seem to lie in the reader.
        Assert.Contains(i_Old, k_Valid, StringComparison.Ordinal);
        var (_, problems) = LevelFileReader.Parse(k_Valid.Replace(i_Old, i_New, StringComparison.Ordinal), k_File);

        // Filtered by path because one break can cause others: renaming wall w1 also leaves
        // "wall": "w1" pointing at nothing. At the expected path there must still be exactly one
        // problem.
        var problem = Assert.Single(problems, p => p.JsonPath == i_Path);
        Assert.Equal(k_File, problem.File);
        Assert.Contains(i_Word, problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Here the problem list is not filtered, so the missing path must be the only complaint. That
    /// also pins what may be left out: the name, the ground's size, the walls, the targets and the
    /// player's id.
    /// </summary>
    [Fact]
    public void LevelWithoutPathPointsIsRejected()
    {
        const string level = """
        { "guid": "11111111-2222-3333-4444-555555555555", "ground": {},
          "characters": [ { "kind": "Player", "position": [0, 0, 0] } ] }
        """;
        var (_, problems) = LevelFileReader.Parse(level, k_File);
        var problem = Assert.Single(problems);
        Assert.Equal("$.path", problem.JsonPath);
    }

    [Fact]
    public void LoadingABrokenFileThrowsWithFileAndPath()
    {
        // The random part keeps test runs that share the temp folder from writing to the same
        // file.
        string file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"qx-level-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, k_Valid.Replace("\"wall\": \"w1\"", "\"wall\": \"w9\"", StringComparison.Ordinal));
        try
        {
            // LoadTemplate has no problem list to return, so the file and the JSON path must reach
            // the caller through the exception message, in the form "file: path: text".
            var ex = Assert.Throws<InvalidDataException>(() => LevelFileReader.LoadTemplate(file));
            Assert.StartsWith($"{file}: $.path[1].wall: ", ex.Message, StringComparison.Ordinal);

            // The same path is loaded again with valid text, which shows that a failed load is not
            // remembered for that file.
            File.WriteAllText(file, k_Valid);
            var template = LevelFileReader.LoadTemplate(file);
            Assert.Equal("11111111-2222-3333-4444-555555555555", template.Guid);
            Assert.Equal("Fixture", template.Name);
        }
        finally
        {
            // Also runs when an assertion fails, so no temp file stays behind.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Four files fail in different ways: no guid, a guid of the wrong type, broken syntax, and
    /// syntax that breaks only after a good guid. None may be mapped, and each must show up among
    /// the problems.
    /// </summary>
    [Fact]
    public void TheScanLeavesOutEveryFileTheReaderRefusesAndNamesIt()
    {
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"qx-scan-{Guid.NewGuid():N}");
        // Scan is given the parent folder and looks in this subfolder, so the files have to be
        // written here to be found.
        string levels = System.IO.Path.Combine(folder, LevelLibrary.FolderName);
        Directory.CreateDirectory(levels);
        try
        {
            File.WriteAllText(System.IO.Path.Combine(levels, "a.json"), "{ \"name\": \"no guid\" }");
            File.WriteAllText(System.IO.Path.Combine(levels, "b.json"), "{ \"guid\": 12 }");
            File.WriteAllText(System.IO.Path.Combine(levels, "c.json"), "{ \"ground\": [ , }");
            // broken after its guid: the game used to map it by a guid read ahead of the rest
            File.WriteAllText(System.IO.Path.Combine(levels, "d.json"), "{ \"guid\": \"11111111-2222-3333-4444-555555555555\", \"oops\": ");

            var library = LevelLibrary.Scan(folder);

            Assert.Empty(library.FilesByGuid);
            // Distinct allows a file to have several problems. The comparison is by sequence, so
            // the problems must also come in file name order.
            Assert.Equal(["a.json", "b.json", "c.json", "d.json"],
                library.Problems.Select(p => System.IO.Path.GetFileName(p.File)).Distinct());
            // The path is checked for a.json and b.json alone, since those two are well-formed
            // JSON whose fault lies at the guid itself.
            Assert.Contains(library.Problems, p => p.File.EndsWith("a.json", StringComparison.Ordinal) && p.JsonPath == "$.guid");
            Assert.Contains(library.Problems, p => p.File.EndsWith("b.json", StringComparison.Ordinal) && p.JsonPath == "$.guid");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs the duplicate guid through both folder-level entry points, so that a level the
    /// validator refuses is not one the game would still load.
    /// </summary>
    [Fact]
    public void ALevelWithItsGuidGivenTwiceIsRefusedByValidateAndLeftOutByTheGame()
    {
        using var copy = new Support.ContentCopy();
        string file = copy.LevelFile(2);
        // The level file already has its own guid, so inserting another in front of the name gives
        // the key twice.
        copy.Edit(file, "\"name\"", "\"guid\": \"0b7d3c55-6c1e-4d8a-9f0e-3d2a1c9b8e71\", \"name\"");

        var problems = ContentValidator.Validate(copy.Root);

        // Validate covers the whole root, and refusing a level may cause complaints elsewhere, so
        // only this file's problems are counted.
        var repeated = Assert.Single(problems, p => p.File == file);
        Assert.Equal("$.guid", repeated.JsonPath);
        Assert.Contains("twice", repeated.Message, StringComparison.Ordinal);
        // Paths are compared as whole strings. The byte order mark test below finds a LevelFile
        // path among these values, which shows that both sides write paths the same way.
        Assert.DoesNotContain(file, LevelLibrary.Scan(copy.Root).FilesByGuid.Values);
    }

    /// <summary>
    /// The first value is a key of Encode, the second a fragment of the expected message. With a
    /// byte order mark the encoding can be named; without one, ASCII text in UTF-16 or UTF-32 shows
    /// itself by its zero bytes. The UTF-32 little-endian mark FF FE 00 00 begins with the UTF-16
    /// one, FF FE, so the row for it fails if the shorter mark is tested first.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "utf-16le-bom", "UTF-16 (little-endian)" },
        { "utf-16be-bom", "UTF-16 (big-endian)" },
        { "utf-16le", "NUL byte" },
        { "utf-32le-bom", "UTF-32 (little-endian)" },
        { "utf-32be", "NUL byte" },
        { "latin-1", "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void ALevelInAnotherEncodingIsRefusedByValidateAndLeftOutByTheGame(string i_Encoding, string i_Word)
    {
        using var copy = new Support.ContentCopy();
        string file = copy.LevelFile(1);
        // The è matters for the Latin-1 row: it becomes the single byte E8, which in UTF-8 must be
        // followed by continuation bytes, but here an "r" follows. Plain ASCII text would be the
        // same bytes in both encodings and would not be refused.
        string text = File.ReadAllText(file).Replace("First Steps", "Première", StringComparison.Ordinal);
        File.WriteAllBytes(file, Encode(text, i_Encoding));

        var problems = ContentValidator.Validate(copy.Root);

        var refused = Assert.Single(problems, p => p.File == file);
        // The bytes are refused before there is any JSON to point into, so the path is the
        // document root.
        Assert.Equal("$", refused.JsonPath);
        Assert.Contains(i_Word, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(file, LevelLibrary.Scan(copy.Root).FilesByGuid.Values);
    }

    /// <summary>
    /// GetBytes does not write a byte order mark, so the "-bom" variants put the preamble in front
    /// themselves. A name without an arm throws, so a typo in the Encodings table cannot pass
    /// unnoticed.
    /// </summary>
    public static byte[] Encode(string i_Text, string i_Encoding) => i_Encoding switch
    {
        "utf-16le-bom" => [.. new System.Text.UnicodeEncoding(false, true).GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(i_Text)],
        "utf-16be-bom" => [.. new System.Text.UnicodeEncoding(true, true).GetPreamble(), .. System.Text.Encoding.BigEndianUnicode.GetBytes(i_Text)],
        "utf-16le" => System.Text.Encoding.Unicode.GetBytes(i_Text),
        "utf-32le-bom" => [.. System.Text.Encoding.UTF32.GetPreamble(), .. System.Text.Encoding.UTF32.GetBytes(i_Text)],
        "utf-32be" => new System.Text.UTF32Encoding(true, false).GetBytes(i_Text),
        "latin-1" => System.Text.Encoding.Latin1.GetBytes(i_Text),
        _ => throw new ArgumentOutOfRangeException(nameof(i_Encoding)),
    };

    /// <summary>
    /// Counterpart to the refused encodings: a UTF-8 byte order mark is accepted. Validator and
    /// scan must both cope with it, or a level could validate and still be missing in the game.
    /// </summary>
    [Fact]
    public void ALevelSavedWithAByteOrderMarkIsFoundByItsGuidAsTheValidatorReadsIt()
    {
        using var copy = new Support.ContentCopy();
        string file = copy.LevelFile(1);
        string text = File.ReadAllText(file);
        File.WriteAllText(file, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Empty(ContentValidator.Validate(copy.Root));
        var library = LevelLibrary.Scan(copy.Root);
        Assert.Empty(library.Problems);
        Assert.Contains(file, library.FilesByGuid.Values);
    }

    /// <summary>
    /// Keeps the documented example in step with the reader: a rule change that breaks the README's
    /// level fails here.
    /// </summary>
    [Fact]
    public void ReadmeExampleIsAValidLevel()
    {
        string readme = File.ReadAllText(System.IO.Path.Combine(Support.TestContent.Root, "README.md"));
        // Start lies just past the opening fence, so the search for the closing fence cannot match
        // the opening one again. The newline left at the front is whitespace to JSON.
        int start = readme.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);

        var (level, problems) = LevelFileReader.Parse(readme[start..end], "README.md");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal("Tutorial Alley", level!.Name);
    }
}
