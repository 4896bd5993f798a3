/*
 * Covers the life of a single asset request: the registered function runs on another thread, the
 * callback arrives on the main thread in a later frame, and a failure ends the request without a
 * callback. The tests register a function under an id, call Load, then run frames until the
 * request or the loader's Pending count says the work is over.
 */
using QX.Engine;

namespace QX.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly GameHost _host = new();
    public AssetLoaderTests() => _host.Launch();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void ALoadCompletesOnTheMainThreadOnALaterFrame()
    {
        var loader = _host.Scene.Assets;
        int mainThread = Environment.CurrentManagedThreadId;
        int loadThread = 0, doneThread = 0;
        long doneFrame = -1;
        loader.Register("level-1", () => { loadThread = Environment.CurrentManagedThreadId; return "payload"; });
        long requested = _host.Scene.Time.FrameCount;
        string? got = null;
        var request = loader.Load<string>("level-1", s => { got = s; doneThread = Environment.CurrentManagedThreadId; doneFrame = _host.Scene.Time.FrameCount; });
        // Load must not call back before it returns, even if the worker is already finished.
        Assert.Null(got);
        Assert.True(_host.RunUntil(() => request.IsDone, 5));
        Assert.Equal("payload", got);
        Assert.Equal(mainThread, doneThread);
        Assert.NotEqual(mainThread, loadThread);
        Assert.True(doneFrame > requested);
    }

    [Fact]
    public void UnknownIdsAndFailedLoadsReportOnceAndNeverComplete()
    {
        var loader = _host.Scene.Assets;
        var failures = new List<string>();
        loader.LoadFailed += (id, _) => failures.Add(id);
        loader.Register("broken", () => throw new InvalidDataException("bad level"));
        int completions = 0;
        // Three rounds of two ids make six failing requests, yet each id may be reported only
        // once.
        for (int i = 0; i < 3; i++)
        {
            loader.Load<string>("missing", _ => completions++);
            loader.Load<string>("broken", _ => completions++);
        }
        Assert.True(_host.RunUntil(() => loader.Pending == 0, 5));
        // Extra frames give a late callback or a repeated report time to show up.
        _host.Step(3);
        Assert.Equal(0, completions);
        // Sorted before comparing, so the test does not depend on which id fails first.
        Assert.Equal(["broken", "missing"], failures.Order());
    }

    [Fact]
    public void AWrongAssetTypeIsAFailure()
    {
        var loader = _host.Scene.Assets;
        // The function itself succeeds; the failure comes from asking for a string and getting a
        // plain object.
        loader.Register("n", () => new object());
        var r = loader.Load<string>("n", _ => { });
        Assert.True(_host.RunUntil(() => loader.Pending == 0, 5));
        Assert.True(r.Failed);
        // IsDone stays false on a failed request, which is why the wait above watches Pending;
        // waiting for IsDone would never succeed.
        Assert.False(r.IsDone);
    }
}
