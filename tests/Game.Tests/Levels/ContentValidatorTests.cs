/*
 * Pins down what the content validator reports: nothing for the shipped content, and the right
 * file, JSON path and message for content damaged on purpose. Most tests make a ContentCopy,
 * damage it, validate the whole folder and compare the problems, some also checking the exit code
 * and output of ValidateCommand. The theory over BrokenConfigurations writes a bad value with
 * SetAt and then starts the game on that folder, expecting a notice in place of a failure. That
 * start-up changes the static content root, which is put back afterwards.
 */
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Levels;

public class ContentValidatorTests
{
    [Fact]
    public void ShippedContentIsValid()
    {
        var problems = ContentValidator.Validate(TestContent.Root);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        var output = new StringWriter();
        Assert.Equal(0, ValidateCommand.Run(output, TestContent.Root));
        // The count is part of the expected text, so adding or removing a shipped level means
        // changing it here.
        Assert.Equal("All content is valid (15 levels).", output.ToString().Trim());
    }

    [Fact]
    public void BrokenReferenceInsideALevelNamesTheFileAndPath()
    {
        using var copy = new ContentCopy();
        string file = copy.LevelFile(3);
        // The file stays well-formed JSON with a wall name that resolves to nothing, so the
        // reference check is what has to catch it.
        copy.Edit(file, "\"wall\": \"wall2\"", "\"wall\": \"wall-nowhere\"");

        var output = new StringWriter();
        int code = ValidateCommand.Run(output, copy.Root);

        Assert.Equal(1, code);
        // Single also requires that one broken reference gives one problem, with no follow-up
        // reports elsewhere.
        var problem = Assert.Single(ContentValidator.Validate(copy.Root));
        Assert.Equal(file, problem.File);
        Assert.Equal("$.path[2].wall", problem.JsonPath);
        Assert.Contains("wall-nowhere", problem.Message, StringComparison.Ordinal);
        Assert.Contains($"{file}: $.path[2].wall: ", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("All content is valid", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ConfigReferenceToAMissingLevelIsReportedAtEveryPlaceItIsUsed()
    {
        using var copy = new ContentCopy();
        File.Delete(copy.LevelFile(2));

        var problems = ContentValidator.Validate(copy.Root);

        string config = System.IO.Path.Combine(copy.Root, "config.json");
        Assert.All(problems, p => Assert.Equal(config, p.File));
        // The comparison includes the order: worlds first, then the random pool, then the level
        // data. Indices count from zero, so pool[4] is the fifth entry.
        Assert.Equal(
            ["$.worlds.worlds[1].levels[0].level", "$.worlds.randomWorld.pool[4]", "$.levelData.levels.entries[5].level"],
            problems.Select(p => p.JsonPath));
        Assert.All(problems, p => Assert.Contains("ab1aaa16-5ee6-4621-8da1-aa0b8d4e1fa1", p.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void DuplicateGuidIsReportedOnTheSecondFile()
    {
        using var copy = new ContentCopy();
        // The copy keeps the GUID of level 4, and its name sorts after level4.json, in line with
        // the original being expected to count as the first file.
        string duplicate = System.IO.Path.Combine(copy.Root, LevelLibrary.FolderName, "level99.json");
        File.Copy(copy.LevelFile(4), duplicate);

        var problem = Assert.Single(ContentValidator.Validate(copy.Root));
        Assert.Equal(duplicate, problem.File);
        Assert.Equal("$.guid", problem.JsonPath);
        Assert.Contains(copy.LevelFile(4), problem.Message, StringComparison.Ordinal);

        // the running game keeps the first file for the GUID and reports the second
        var library = LevelLibrary.Scan(copy.Root);
        Assert.Equal(copy.LevelFile(4), library.FilesByGuid["72887d05-c834-4da0-8f21-a7681cc9df20"]);
        Assert.Equal(duplicate, Assert.Single(library.Problems).File);
    }

    [Fact]
    public void BossFlagOfConfigMustMatchTheLevel()
    {
        using var copy = new ContentCopy();
        // Changing the kind alone would not do: the boss's startHealth and skins are taken out and
        // a wallCover put in, so that the level is valid for its new kind and the flag in the
        // configuration is the one mismatch left.
        copy.Edit(copy.LevelFile(5), "\"kind\": \"Boss\"", "\"kind\": \"ShooterEnemy\"");
        copy.Edit(copy.LevelFile(5), "\"startHealth\": 12,", "");
        copy.Edit(copy.LevelFile(5), "\"skins\": [\"BossBrute\", \"Boss\"]", "\"wallCover\": \"wall1\"");

        var problem = Assert.Single(ContentValidator.Validate(copy.Root));
        Assert.Equal("$.levelData.levels.entries[4].isBoss", problem.JsonPath);
        Assert.Contains("holds no boss", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenConfigAndBrokenLevelAreBothReported()
    {
        using var copy = new ContentCopy();
        copy.Edit(System.IO.Path.Combine(copy.Root, "config.json"), "\"healthDefault\": 4", "\"healthDefault\": 0");
        copy.Edit(copy.LevelFile(7), "\"guid\"", "\"guidd\"");

        var problems = ContentValidator.Validate(copy.Root);

        Assert.Contains(problems, p => p.JsonPath == "$.settings.healthDefault");
        // Contains is used because a misspelt guid leaves the level without its identity, which
        // can bring further problems beside the unknown member.
        Assert.Contains(problems, p => p.File == copy.LevelFile(7) && p.JsonPath.Contains("guidd", StringComparison.Ordinal));
        Assert.Equal(1, ValidateCommand.Run(TextWriter.Null, copy.Root));
    }

    public static TheoryData<string, string, string> BrokenConfigurations => new()
    {
        // a JSON path set to a value (written as JSON), the path reported, a word of the message
        { "$.debug", "null", "null" },
        { "$.graphic.colorSchemes.schemes[1]", "null", "null" },
        { "$.graphic.colorSchemes", "null", "null" },
        { "$.worlds.randomWorld.pool[3]", "null", "null" },
        { "$.worlds.randomLevelSize", "2147483647", "between 1 and" },
        { "$.fade.time", "1e39", "too large" },
        { "$.fade.alpha", "-1e39", "too large" },
        { "$.worlds.worlds[0].levels[0].level", "\"\\uD800-5dc7-4d19-bda3-3efd1bf916fa\"", "lone surrogate" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void ABrokenConfigurationIsReportedAndTheGameStartsOnANotice(string i_Path, string i_Value, string i_Word)
    {
        using var copy = new ContentCopy();
        string config = System.IO.Path.Combine(copy.Root, "config.json");
        File.WriteAllText(config, SetAt(File.ReadAllText(config), i_Path, i_Value));

        var output = new StringWriter();
        Assert.Equal(1, ValidateCommand.Run(output, copy.Root));
        // Exactly one problem may carry this file and path; problems at other paths would not fail
        // the check.
        var problem = Assert.Single(ContentValidator.Validate(copy.Root), p => p.File == config && p.JsonPath == i_Path);
        Assert.Contains(i_Word, problem.Message, StringComparison.Ordinal);

        string data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-broken-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new QX.Engine.GameHost(new QX.Engine.GameHostOptions { DataFolder = data, Seed = 5 });
            var failures = new List<string>();
            host.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex}");
            GameScene.Build(host.Scene, new GameScene.Options { ContentRoot = copy.Root });
            host.Launch();
            host.Step(10);

            // The broken configuration must not surface as hook exceptions; the game has to come
            // up and show its notice within the ten steps.
            Assert.Empty(failures);
            Assert.True(LevelNotice.IsShown);
        }
        finally
        {
            // By now the host, which is scoped to the try, has been disposed, so its data folder
            // can go.
            Directory.Delete(data, recursive: true);
            QX.Game.Data.GameConfigFile.ContentRoot = TestContent.Root;
        }
    }

    /// <summary>The text with the value at a simple JSON path replaced by raw JSON text.</summary>
    private static string SetAt(string i_Json, string i_Path, string i_Value)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(i_Json)!;
        // Splits a path into names (group 1) and indices (group 2); the leading $ matches neither.
        // "$.graphic.colorSchemes.schemes[1]" gives graphic, colorSchemes, schemes and 1.
        var steps = System.Text.RegularExpressions.Regex.Matches(i_Path, @"\.(\w+)|\[(\d+)\]");
        // Includes the quotes that a JSON string is written with, so the final replacement removes
        // them too and the raw value stands bare.
        const string k_Marker = "\"@@value@@\"";
        System.Text.Json.Nodes.JsonNode node = root;
        for (int i = 0; i < steps.Count; i++)
        {
            var m = steps[i];
            bool last = i == steps.Count - 1;
            if (m.Groups[1].Success)
            {
                // Only the last step writes; earlier ones descend. The placeholder lets text such
                // as 1e39 or a lone surrogate escape reach the file exactly as given, without
                // passing through a JsonNode.
                if (last) node[m.Groups[1].Value] = "@@value@@";
                else node = node[m.Groups[1].Value]!;
            }
            else
            {
                int index = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                if (last) node[index] = "@@value@@";
                else node = node[index]!;
            }
        }
        return root.ToJsonString().Replace(k_Marker, i_Value, StringComparison.Ordinal);
    }
}
