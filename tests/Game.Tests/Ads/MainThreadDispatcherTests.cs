/*
 * Checks that work queued on MainThreadDispatcher from any thread runs on the main thread, in
 * order, when the host steps a frame. The tests enqueue through MainThreadDispatcher.Instance,
 * step the AdsStage's host and then read what ran. A stage must exist before Instance is read,
 * because the stage's ads manager is what brings the dispatcher.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

public sealed class MainThreadDispatcherTests
{
    [Fact]
    public void CallbacksFromAWorkerThreadRunOnTheMainThreadInOrderAndAThrowingOneCostsNothingBehindIt()
    {
        using var stage = new AdsStage();
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock is enough, because only the queued callbacks write to it and
        // they are meant to run on the main thread alone.
        var ran = new List<(int Index, int Thread)>();
        var dispatcher = MainThreadDispatcher.Instance;

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The loop variable is shared by all the closures, so without this copy the
                // callbacks would read whatever value it held when they ran.
                int index = i;
                dispatcher.Enqueue(() =>
                {
                    if (index == 10) throw new InvalidOperationException("a handler that fails");
                    ran.Add((index, Environment.CurrentManagedThreadId));
                });
            }
        });
        worker.Start();
        // Joining first means that all 50 callbacks are queued before the empty list is checked
        // and the frame is run.
        worker.Join();
        Assert.Empty(ran); // nothing runs on the caller's thread, nothing before the next frame

        stage.Host.Step();
        Assert.Equal(Enumerable.Range(0, 50).Where(i => i != 10), ran.Select(r => r.Index));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.Equal(0, dispatcher.PendingCount);
    }

    /// <summary>
    /// Threads may interleave in any way, so the order is checked within each worker's own group
    /// only. The total of 1600 is 8 workers with 200 callbacks each.
    /// </summary>
    [Fact]
    public void ManyThreadsAtOnceLoseNothingAndEachThreadKeepsItsOrder()
    {
        using var stage = new AdsStage();
        var dispatcher = MainThreadDispatcher.Instance;
        var ran = new List<(int Worker, int Index)>();
        Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 200; i++)
            {
                int index = i;
                dispatcher.Enqueue(() => ran.Add((worker, index)));
            }
        });
        stage.Host.Step();
        Assert.Equal(1600, ran.Count);
        foreach (var group in ran.GroupBy(r => r.Worker)) Assert.Equal(Enumerable.Range(0, 200), group.Select(r => r.Index));
    }

    /// <summary>
    /// With a time scale of 0, game time does not advance, so "late" can run only if its delay
    /// counts real time. At frames of 0.02 s the checks fall at about 0.02 s, 0.08 s and 0.14 s, on
    /// both sides of the 0.1 s delay. It is queued first to show that waiting work does not hold up
    /// what is behind it.
    /// </summary>
    [Fact]
    public void DelayedWorkWaitsRealTimeEvenWhileTheGameStandsStill()
    {
        using var stage = new AdsStage();
        stage.Host.Scene.Time.TimeScale = 0f;
        var ran = new List<string>();
        MainThreadDispatcher.Instance.Enqueue(() => ran.Add("late"), 0.1f);
        MainThreadDispatcher.Instance.Enqueue(() => ran.Add("now"));
        stage.Host.Step();
        Assert.Equal(["now"], ran);
        stage.Host.RunFor(0.06f);
        Assert.Equal(["now"], ran);
        stage.Host.RunFor(0.06f);
        Assert.Equal(["now", "late"], ran);
    }

    [Fact]
    public void TheAdsManagerBringsItsOwnDispatcherAndWithoutOneTheLookupSaysWhatIsMissing()
    {
        // The block disposes the stage before the bare host is made, so the second lookup cannot
        // find the stage's dispatcher.
        using (var stage = new AdsStage())
        {
            Assert.Same(stage.Ads.GetComponent<MainThreadDispatcher>(), MainThreadDispatcher.Instance);
            Assert.Single(stage.Host.Scene.FindObjectsOfType<MainThreadDispatcher>());
        }
        using var bare = new GameHost();
        var error = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance);
        Assert.Contains("No MainThreadDispatcher object was found", error.Message, StringComparison.Ordinal);
        Assert.Contains("Add one", error.Message, StringComparison.Ordinal);
    }
}
