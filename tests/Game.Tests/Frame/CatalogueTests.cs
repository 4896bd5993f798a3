/*
 * Checks how a level number becomes content: its world and that world's bounds, the level object
 * in it and the colour scheme. Levels 1 to 10 come from two authored worlds of five, later ones
 * from worlds generated out of a shuffled pool. Further tests cover the saved level across two
 * launches, the start of a level load and the faults reported for a JSON configuration.
 * GameConfig's instance is static, so a test that needs its own puts it in place after opening the
 * FrameHost.
 */
using QX.Game.Data;

namespace QX.Game.Tests.Frame;

public sealed class CatalogueTests
{
    private static WorldsData Worlds(int size = 4, int gift = 1, int poolSize = 3, params bool[] bossInPool)
    {
        // The number fills the last group of the GUID. Authored levels use 0 to 9 and the pool
        // counts from 100, so a reference tells where a level came from and the two sets never
        // overlap.
        AssetReference Ref(int i) => new($"00000000-0000-4000-8000-{i:D12}");
        var w = new WorldsData { m_RandomLevelSize = size };
        for (int world = 0; world < 2; world++)
        {
            var levels = new WorldsData.WorldData.LevelObjectData[5];
            for (int l = 0; l < 5; l++) levels[l] = new() { m_LevelObjectRef = Ref(world * 5 + l) };
            w.m_Worlds.Add(new WorldsData.WorldData { m_LevelObjectDatas = levels });
        }
        w.m_RandomWorldData.m_Gift = gift;
        w.m_RandomWorldData.m_LevelRefs = [.. Enumerable.Range(100, poolSize).Select(Ref)];
        return w;
    }

    /// <summary>
    /// Rows take the first and last level of a world, where an error by one would show. After level
    /// 10 each world holds 4 levels, so level 23 is in generated world (23 − 11) / 4 = 3, index 5
    /// overall, starting at 11 + 3 × 4 = 23.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 5)]
    [InlineData(5, 0, 1, 5)]
    [InlineData(6, 1, 6, 10)]
    [InlineData(10, 1, 6, 10)]
    [InlineData(11, 2, 11, 14)]
    [InlineData(14, 2, 11, 14)]
    [InlineData(15, 3, 15, 18)]
    [InlineData(23, 5, 23, 26)]
    public void WorldIndexAndBoundsFollowTheAuthoredThenGeneratedWorlds(int level, int world, int start, int finish)
    {
        var w = Worlds();
        Assert.Equal(world, w.getWorldIndex(level));
        Assert.Equal(start, w.getWorldLevelStart(level));
        Assert.Equal(finish, w.getWorldLevelFinish(level));
    }

    [Fact]
    public void AuthoredLevelsComeFromTheirWorldsAndGeneratedWorldsMarkTheGift()
    {
        using var f = new FrameHost(); // a config instance for the boss lookups
        GameConfig.SetInstance(new GameConfig());
        var w = Worlds();
        // The second world starts at level 6, so level 8 has index 2 in it.
        Assert.Same(w.m_Worlds[1].m_LevelObjectDatas[2], w.GetLevel(8));
        var generated = w.GetWorld(11);
        Assert.Equal(4, generated.LevelCount);
        // The gift setting is an index within the world: 1 marks the second level, which is level
        // 12.
        Assert.Equal([false, true, false, false], generated.m_LevelObjectDatas.Select(l => l.IsGift));
        Assert.Same(generated, w.GetWorld(14)); // the held world answers for its own range
        Assert.Same(generated.m_LevelObjectDatas[1], w.GetLevel(12));
    }

    [Fact]
    public void TheShuffledPoolCyclesFromItsSecondElementAcrossWorlds()
    {
        using var f = new FrameHost();
        GameConfig.SetInstance(new GameConfig());
        var w = Worlds(poolSize: 3);
        var first = w.GetWorld(11).m_LevelObjectDatas.Select(l => l.LevelObjectRef!).ToList();
        var order = w.m_RandomWorldData.m_SimpleIndex!.m_Indexes;
        Assert.Equal(3, order.Distinct().Count());
        // Four slots draw on three entries, starting at position 1 and wrapping: 1, 2, 0, 1. The
        // next world goes on at 2 in the same order instead of starting over, which gives 2, 0, 1,
        // 2.
        var expected = new[] { 1, 2, 0, 1 }.Select(i => w.m_RandomWorldData.m_LevelRefs[order[i]]);
        Assert.Equal(expected, first);
        var next = w.GetWorld(15).m_LevelObjectDatas.Select(l => l.LevelObjectRef!);
        Assert.Equal(new[] { 2, 0, 1, 2 }.Select(i => w.m_RandomWorldData.m_LevelRefs[order[i]]), next);
    }

    [Fact]
    public void BossLevelsNeverEnterGeneratedWorlds()
    {
        using var f = new FrameHost();
        var config = new GameConfig();
        var w = Worlds(poolSize: 3);
        config.WorldsData = w;
        // Whether a level is a boss is recorded in the level table, not in the pool. Two worlds
        // fill eight slots, and a cycle of three would bring this entry up at least twice if it
        // were not left out.
        config.LevelData.m_AddresableLevels.m_Levels.Add(new LevelData.AddresableLevelData { LevelObjectRef = w.m_RandomWorldData.m_LevelRefs[1], m_IsBoss = true });
        GameConfig.SetInstance(config);
        var refs = w.GetWorld(11).m_LevelObjectDatas.Concat(w.GetWorld(15).m_LevelObjectDatas).Select(l => l.LevelObjectRef);
        Assert.DoesNotContain(w.m_RandomWorldData.m_LevelRefs[1], refs);
    }

    /// <summary>
    /// The scheme index is (level − 1) modulo 6: level 6 takes the last scheme and level 7 starts
    /// again at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 5)]
    [InlineData(7, 0)]
    [InlineData(11, 4)]
    public void ColourSchemesCycleWithTheLevel(int level, int scheme)
    {
        using var f = new FrameHost();
        var config = GameConfig.Instance!;
        var schemes = config.GraphicData.ColorSchemesData;
        Assert.Equal(6, schemes.m_ColorSchemeDatas.Length);
        f.Storage.CurrentLevel = level;
        Assert.Same(schemes.m_ColorSchemeDatas[scheme], schemes.CurrentColorScheme);
    }

    [Fact]
    public void AFreshInstallPlaysLevelOneAndResumesAtTheHighestLevelReached()
    {
        // A directory of its own makes the first launch a fresh install. The first host is closed
        // before the second opens the same directory, so level 4 can only come from what was
        // saved.
        string dir = Path.Combine(Path.GetTempPath(), "qx-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new FrameHost(dir))
            {
                Assert.Equal(1, GameConfig.Instance!.LevelData.Level);
                f.Storage.CurrentLevel = 4;
                f.Host.Step();
            }
            using (var f = new FrameHost(dir))
            {
                Assert.Equal(4, GameConfig.Instance!.LevelData.Level);
                Assert.Equal(0, f.Storage.CurrentLevelAttempts);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AskingTwiceBeforeTheLevelLoadsStartsOneLoadAndBothGetNull()
    {
        using var f = new FrameHost();
        var data = GameConfig.Instance!.LevelData;
        var r = new AssetReference("11111111-2222-4333-8444-555555555555");
        // No step lies between the two calls, so the load begun by the first is still pending at
        // the second, which must find the existing entry instead of adding another.
        Assert.Null(data.GetLevelObject(r));
        Assert.Null(data.GetLevelObject(r));
        Assert.Equal(1, data.m_AddresableLevels.m_Levels.Count(e => e.LevelObjectRef!.Equals(r)));
        Assert.True(data.m_AddresableLevels.m_Levels.Single(e => e.LevelObjectRef!.Equals(r)).m_Loading);
    }

    [Fact]
    public void TheShippedConfigurationLoadsWithoutProblems()
    {
        var (config, problems) = GameConfigFile.Load(Path.Combine(GameConfigFile.ContentRoot, GameConfigFile.FileName));
        Assert.Empty(problems);
        Assert.Equal(3, config!.WorldsData.m_Worlds.Count);
        Assert.True(config.LevelData.IsBossLevel(config.WorldsData.GetLevel(5).LevelObjectRef!));
    }

    /// <summary>
    /// The rows cover a value out of range, a malformed GUID, a wrong type, an unknown key and a
    /// bad colour. The unknown key is reported at the object that holds it, hence the shorter path.
    /// </summary>
    [Theory]
    [InlineData("""{"worlds": {"randomLevelSize": 0}}""", "$.worlds.randomLevelSize")]
    [InlineData("""{"worlds": {"worlds": [{"levels": [{"level": "not-a-guid"}]}]}}""", "$.worlds.worlds[0].levels[0].level")]
    [InlineData("""{"settings": {"healthDefault": "four"}}""", "$.settings.healthDefault")]
    [InlineData("""{"settings": {"healtDefault": 3}}""", "$.settings")]
    [InlineData("""{"graphic": {"colorSchemes": {"enemy": "red"}}}""", "$.graphic.colorSchemes.enemy")]
    public void ConfigurationFaultsNameTheirJsonPath(string json, string path)
    {
        string file = Path.Combine(Path.GetTempPath(), "qx-config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try
        {
            var (_, problems) = GameConfigFile.Load(file);
            // Faults come back as a list instead of an exception. Matching by prefix accepts a
            // report that points deeper than the expected path.
            Assert.Contains(problems, p => p.File == file && p.JsonPath.StartsWith(path, StringComparison.Ordinal));
        }
        finally { File.Delete(file); }
    }
}
