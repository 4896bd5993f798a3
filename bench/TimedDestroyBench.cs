using BenchmarkDotNet.Attributes;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// The end-of-frame countdown of timed destructions: a frame of 1,000 objects, all waiting on a destruction far
/// ahead, beside the same frame with nothing waiting. The goal is 0 B per frame and a small scan cost.
/// </summary>
[MemoryDiagnoser]
public class TimedDestroyBench
{
    private const float FrameTime = 1f / 60f;
    private const int Objects = 1000;

    private Scene _waiting = null!, _idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _waiting = Build(withCountdowns: true);
        _idle = Build(withCountdowns: false);
    }

    private static Scene Build(bool withCountdowns)
    {
        var scene = new Scene("bench");
        for (int i = 0; i < Objects; i++)
        {
            var o = scene.CreateObject($"bullet{i}");
            if (withCountdowns) o.Destroy(1e6f);
        }
        scene.Launch();
        for (int i = 0; i < 60; i++) scene.Step(FrameTime);
        return scene;
    }

    [Benchmark(Baseline = true, Description = "frame: 1,000 objects, nothing waiting")]
    public void Idle() => _idle.Step(FrameTime);

    [Benchmark(Description = "frame: 1,000 objects waiting on a timed destruction")]
    public void Waiting() => _waiting.Step(FrameTime);
}
