/*
 * Feeds damaged copies of the shipped configuration and of single level files to the validate
 * command, then to the game's own readers and builders, and fails when the two disagree. Both
 * tests overwrite one file in a ContentCopy with each mutant's bytes; ValidateAccepts runs the
 * command, and the mutants it accepts go on to BuildEveryLevel, which builds levels in a headless
 * scene. The configuration test also starts the whole game on a sample of them through
 * StartTheGame. AssertEveryPathWasMutated checks that the mutants themselves covered the file.
 * GameConfig's instance and GameConfigFile.ContentRoot are static state shared with other tests.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Levels;

/// <summary>
/// The shipped content damaged in every way a hand or a tool might: <c>validate</c> never throws, and whatever it
/// accepts the game builds, every level, without an exception.
/// </summary>
public class ContentMutationTests
{
    // start-ups of the whole scene are the slow part; every accepted mutant builds every level, a fixed sample starts up
    private const int k_StartUpSample = 24;
    // a level file has some 350 values: the rarer kinds (a second wrong type, huge lists, repeated members) go to a third
    private const int k_LevelSampleOneIn = 3;

    [Fact]
    public void EveryMutantOfTheConfigurationIsRefusedOrTheGameBuildsWithIt()
    {
        using var copy = new ContentCopy();
        string file = System.IO.Path.Combine(copy.Root, GameConfigFile.FileName);
        string shipped = File.ReadAllText(file);
        // This test leaves the level files alone, so one scan serves all mutants. Its empty
        // problem list shows that the levels were sound before the configuration was damaged.
        var library = LevelLibrary.Scan(copy.Root);
        Assert.Empty(library.AllProblems);
        var accepted = new List<ContentMutants.Mutant>();
        var mutants = ContentMutants.Of(shipped).ToList();

        foreach (var mutant in mutants)
        {
            // Bytes are written instead of text because some kinds of mutant concern the encoding
            // itself, such as a UTF-8 mark, and a text write would choose its own.
            File.WriteAllBytes(file, mutant.Bytes);
            if (!ValidateAccepts(copy.Root, mutant)) continue;
            accepted.Add(mutant);
            var (config, problems) = GameConfigFile.Load(file);
            Assert.True(problems.Count == 0 && config is not null, $"{mutant}: validate accepted what the game's reader refuses");
            BuildEveryLevel(config, library, mutant);
        }

        // The fixed seed gives each run the same shuffle, so a failing start-up can be repeated.
        // With fewer accepted mutants than the sample size, Take simply starts them all.
        var random = new Random(17);
        foreach (var mutant in accepted.OrderBy(_ => random.Next()).Take(k_StartUpSample))
        {
            File.WriteAllBytes(file, mutant.Bytes);
            StartTheGame(copy.Root, mutant);
        }

        AssertEveryPathWasMutated(shipped, mutants);
        // harmless changes pass (a default taken, the same value twice refused): the build side is exercised
        Assert.Contains(accepted, m => m.Kind == "delete" && m.Path == "$.debug");
        Assert.DoesNotContain(accepted, m => m.Kind.StartsWith("repeated", StringComparison.Ordinal));
        // Unlike a deleted member, which may fall back to a default, an explicit null is expected
        // to be refused wherever it stands in the configuration.
        Assert.DoesNotContain(accepted, m => m.Kind == "null");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void EveryMutantOfALevelFileIsRefusedOrTheGameBuildsIt(int i_Level)
    {
        using var copy = new ContentCopy();
        string file = copy.LevelFile(i_Level);
        string shipped = File.ReadAllText(file);
        // Has to run before the configuration is loaded, because it rewrites config.json. The
        // level's own file is not changed by it, so the text read above still matches the disk.
        KeepOnly(copy, i_Level);
        var (config, configProblems) = GameConfigFile.Load(System.IO.Path.Combine(copy.Root, GameConfigFile.FileName));
        Assert.Empty(configProblems);
        var accepted = new List<ContentMutants.Mutant>();
        var mutants = ContentMutants.Of(shipped, k_LevelSampleOneIn).ToList();

        foreach (var mutant in mutants)
        {
            File.WriteAllBytes(file, mutant.Bytes);
            if (!ValidateAccepts(copy.Root, mutant)) continue;
            accepted.Add(mutant);
            // Scanned anew for each mutant, as here the level file itself changes.
            var library = LevelLibrary.Scan(copy.Root);
            // The second half matters because All is true for an empty library: a mutant that the
            // scan dropped altogether would otherwise pass.
            Assert.True(library.Entries.Values.All(e => e.IsSound) && library.Entries.Values.Any(e => e.File == file),
                $"{mutant}: validate accepted what the game's library leaves out");
            BuildEveryLevel(config, library, mutant, file);
        }

        // Holds despite the one-in-three sampling, so the kinds this check asks for must be
        // produced for each path and not be thinned out.
        AssertEveryPathWasMutated(shipped, mutants);
        Assert.Contains(accepted, m => m.Kind == "UTF-8 with mark");
        Assert.Contains(accepted, m => m.Kind == "delete");
        // Proves that the sample did contain a repeated member; without that, the refusal checked
        // on the next line could pass with nothing tested.
        Assert.Contains(mutants, m => m.Kind == "repeated");
        Assert.DoesNotContain(accepted, m => m.Kind.StartsWith("repeated", StringComparison.Ordinal) || m.Kind.StartsWith("UTF-16", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reduces the copy to the configuration and one level (every reference in config.json points at it), so that
    /// each mutant is validated as a whole folder without reading the untouched levels thousands of times.
    /// </summary>
    private static void KeepOnly(ContentCopy i_Copy, int i_Level)
    {
        string keep = i_Copy.LevelFile(i_Level);
        string guid = ContentMutants.Parse(File.ReadAllText(keep))["guid"]!.GetValue<string>();
        foreach (var other in Directory.GetFiles(System.IO.Path.Combine(i_Copy.Root, LevelLibrary.FolderName)))
            if (other != keep) File.Delete(other);
        string configFile = System.IO.Path.Combine(i_Copy.Root, GameConfigFile.FileName);
        var config = ContentMutants.Parse(File.ReadAllText(configFile));
        // In a raw string with two dollar signs only doubled braces interpolate, so the single
        // ones stay literal JSON.
        config["worlds"]!["worlds"] = System.Text.Json.Nodes.JsonNode.Parse($$"""[ { "levels": [ { "level": "{{guid}}", "isGift": false } ] } ]""");
        config["worlds"]!["randomWorld"]!["pool"] = System.Text.Json.Nodes.JsonNode.Parse($$"""[ "{{guid}}" ]""");
        config["levelData"]!["levels"]!["entries"] = System.Text.Json.Nodes.JsonNode.Parse($$"""[ { "level": "{{guid}}", "isBoss": false } ]""");
        File.WriteAllText(configFile, config.ToJsonString());
        // The reduced folder must be valid before it is damaged, or validate would refuse each
        // mutant for a reason that has nothing to do with the mutation.
        Assert.Empty(ContentValidator.Validate(i_Copy.Root));
    }

    /// <summary>
    /// Turns the exit code into an answer: 0 is accepted, 1 is refused, and any other code or an
    /// exception fails the test with the mutant named.
    /// </summary>
    private static bool ValidateAccepts(string i_Root, ContentMutants.Mutant i_Mutant)
    {
        var output = new StringWriter();
        int code;
        try
        {
            code = ValidateCommand.Run(output, i_Root);
        }
        catch (Exception ex)
        {
            Assert.Fail($"{i_Mutant}: validate threw {ex}");
            // Not reached, since Assert.Fail throws; the compiler needs it to see that code is
            // assigned on each way out of the try.
            throw;
        }
        Assert.True(code is 0 or 1, $"{i_Mutant}: validate answered {code}");
        return code == 0;
    }

    private static void AssertEveryPathWasMutated(string i_Shipped, List<ContentMutants.Mutant> i_Mutants)
    {
        // Collects the set of kinds tried per path. If $.debug had received only null and delete,
        // the loop below would fail for it at "wrong type".
        var byPath = i_Mutants.GroupBy(m => m.Path).ToDictionary(g => g.Key, g => g.Select(m => m.Kind).ToHashSet());
        foreach (var path in ContentMutants.Paths(i_Shipped))
            foreach (var kind in new[] { "null", "delete", "wrong type", "huge int", "huge float" })
                Assert.True(byPath.TryGetValue(path, out var kinds) && kinds.Contains(kind), $"{path} was never given {kind}");
    }

    /// <summary>Builds the given levels (or every sound level) with the configuration in a headless scene.</summary>
    private static void BuildEveryLevel(GameConfig? i_Config, LevelLibrary i_Library, ContentMutants.Mutant i_Mutant, string? i_OnlyFile = null)
    {
        using var host = new GameHost();
        var failures = new List<string>();
        // Exceptions from component hooks are reported through this event, so the catch below is
        // not enough; the collected list is checked at the end as a second channel.
        host.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex.GetType().Name}: {ex.Message}");
        // Set before the managers are added and the host is launched, so that hooks which read the
        // configuration find the mutant's values.
        GameConfig.SetInstance(i_Config);
        var managers = new SceneObject(host.Scene, "Managers");
        managers.AddComponent<OmbrixSDKSlim.Managers>();
        managers.CreateChild("StorageManager").AddComponent<StorageManager>();
        managers.CreateChild("GameManager").AddComponent<GameManager>();
        var parent = new SceneObject(host.Scene, "Levels");
        host.Launch();
        try
        {
            foreach (var entry in i_Library.Entries.Values)
            {
                if (i_OnlyFile is not null && entry.File != i_OnlyFile) continue;
                new LevelTemplate(entry.Level, entry.File).Instantiate(host.Scene, parent.Transform, Vector3.Zero, Quaternion.Identity);
            }
            // Stepping runs the frame hooks of the freshly built objects, so a failure that shows
            // only after creation counts too.
            host.Step(2);
        }
        catch (Exception ex)
        {
            Assert.Fail($"{i_Mutant}: building the levels threw {ex}");
        }
        Assert.True(failures.Count == 0, $"{i_Mutant}: {string.Join("\n", failures)}");
    }

    private static void StartTheGame(string i_Root, ContentMutants.Mutant i_Mutant)
    {
        // A folder of its own for each start keeps data saved under one mutant from influencing
        // the next.
        string data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-mutant-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var failures = new List<string>();
        try
        {
            using var host = new GameHost(new GameHostOptions { DataFolder = data, Seed = 5 });
            host.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex.GetType().Name}: {ex.Message}");
            GameScene.Build(host.Scene, new GameScene.Options { ContentRoot = i_Root });
            host.Launch();
            host.Step(10);
            Assert.NotNull(LevelSpawner.Instance.LevelObject);
        }
        catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
        {
            // The filter lets assertion failures through, so a missing level object keeps its own
            // message; other exceptions are reported here with the mutant that caused them.
            Assert.Fail($"{i_Mutant}: the game's start-up threw {ex}");
        }
        finally
        {
            // The host is declared inside the try, so it is already disposed when its data folder
            // is deleted. The static content root is then pointed back at the shipped content for
            // the tests that follow.
            Directory.Delete(data, recursive: true);
            GameConfigFile.ContentRoot = TestContent.Root;
        }
        Assert.True(failures.Count == 0, $"{i_Mutant}: {string.Join("\n", failures)}");
    }
}
