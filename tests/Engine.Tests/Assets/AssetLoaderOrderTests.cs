/*
 * Pins down how the scene's asset loader delivers finished loads: in request order whatever the
 * workers' speed, and undisturbed by a failure handler that throws. The host is launched in the
 * constructor, and callbacks are collected in a list that is compared after stepping frames.
 */
using QX.Engine;

namespace QX.Engine.Tests.Assets;

public sealed class AssetLoaderOrderTests : IDisposable
{
    private readonly GameHost _host = new();
    public AssetLoaderOrderTests() => _host.Launch();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadsMadeInOneFrameCompleteInTheOrderTheyWereMadeWhateverTheWorkersDo()
    {
        var loader = _host.Scene.Assets;
        // The sleep makes this load finish well after "fast" on the workers, so delivery by
        // finishing time would put "fast" first.
        loader.Register("slow", () => { Thread.Sleep(150); return "slow"; });
        loader.Register("fast", () => "fast");
        var order = new List<string>();
        loader.Load<string>("slow", order.Add);
        loader.Load<string>("fast", order.Add);
        loader.Load<string>("slow", order.Add);
        var cancelled = loader.Load<string>("fast", order.Add);
        // Cancelled before any frame runs, so its callback must stay silent and it must not remain
        // in Pending.
        cancelled.Cancel();

        _host.Step();

        Assert.Equal(["slow", "fast", "slow"], order);
        Assert.Equal(0, loader.Pending);
    }

    [Fact]
    public void AThrowingFailureHandlerDoesNotBreakTheFrameOrTheOtherCompletions()
    {
        var loader = _host.Scene.Assets;
        loader.LoadFailed += (_, _) => throw new InvalidOperationException("handler bug");
        loader.Register("good", () => "good");
        var got = new List<string>();
        // Requested ahead of "good", so the throwing handler gets its chance to disturb a
        // completion that is still to come.
        loader.Load<string>("missing", got.Add);
        loader.Load<string>("good", got.Add);

        _host.Step();
        _host.Step();

        Assert.Equal(["good"], got);
        Assert.Equal(0, loader.Pending);
    }
}
