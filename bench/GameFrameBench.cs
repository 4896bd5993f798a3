using BenchmarkDotNet.Attributes;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Bench;

/// <summary>A headless frame of the real scene with a busy level built (level 8), and a full level rebuild.</summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { Seed = 3 });
        GameScene.Build(_host.Scene, new GameScene.Options { StartLevel = 8 });
        _host.Launch();
        if (!_host.RunUntil(() => LevelSpawner.Instance.LevelObject is not null, 10))
            throw new InvalidOperationException("level 8 did not build");
        _host.Step(120); // past the first frames' one-off work
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "headless frame, level 8 built")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "level rebuild (reset to built)")]
    public void Rebuild()
    {
        LevelSpawner.Instance.Spawn();
        _host.RunUntil(() => !LevelSpawner.Instance.IsBuilding, 5);
    }
}
