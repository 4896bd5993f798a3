/*
 * Checks how analytics events travel from a call through the service's worker thread into memory
 * and a line-based file. Tests move the clock in StreamFolder by hand, wait for the worker with
 * WaitUntilIdle, then compare the service's Events with what ReadBack finds on disk. They cover
 * start-up delay, buffering, shutdown, callbacks, file rotation, torn lines, failing disks and two
 * writers on one stream. Where the finished file matters after a run, the service is disposed
 * first, often by an inner using block.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using QX.Platform.Analytics;

namespace QX.Platform.Tests.Analytics;

public sealed class StreamDeliveryTests : IDisposable
{
    private readonly StreamFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Loop counters widen to long here, the type the tests cast e["n"] back to.
    /// </summary>
    private static Dictionary<string, object> N(long n) => new() { ["n"] = n };

    /// <summary>Moves the clock in steps until <paramref name="service"/> is ready (the worker looks at the clock on its own).</summary>
    private void AdvanceUntilReady(AnalyticsService service, double seconds)
    {
        // The whole amount is added in one jump. The assertion then holds the test until the
        // worker has caught up, and fails if that takes longer than StreamFolder.Wait.
        _folder.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.True(service.WaitUntilIdle(StreamFolder.Wait));
    }

    [Fact]
    public void WhatIsSentWhileTheServiceStartsWaitsAndArrivesInOrderWithTheTimeItWasSent()
    {
        // With a delay of 5, the three early events are sent at 0, 1 and 2 seconds. The loop
        // leaves the clock at 3, so the service is still starting when it is checked.
        using var social = new AppEventsService(_folder.Options(startupSeconds: 5));
        social.Init(null);
        for (int i = 0; i < 3; i++)
        {
            social.LogAppEvent("Early", null, N(i));
            _folder.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        // Real time, not the test clock: it gives the worker a chance to deliver too early, which
        // the next assertions would catch. WaitUntilIdle cannot serve here, as events are still
        // pending.
        Thread.Sleep(50);
        Assert.False(social.IsReady);
        Assert.Empty(social.Events);
        Assert.False(File.Exists(_folder.StreamFile(AppEventsService.ServiceName)));

        // 3 + 2 reaches the 5 seconds of start-up, so the held events are released and "Late" is
        // stamped 5.
        AdvanceUntilReady(social, 2);
        social.LogAppEvent("Late", null, N(3));
        Assert.True(social.WaitUntilIdle(StreamFolder.Wait));

        // Name, n and whole seconds since StreamFolder.Start. The early events must keep 0, 1 and
        // 2 although they were delivered at 5.
        var expected = new[] { ("Early", 0L, 0), ("Early", 1L, 1), ("Early", 2L, 2), ("Late", 3L, 5) };
        var seen = social.Events.Select(e => (e.Name, (long)e["n"]!, (int)(e.Time - StreamFolder.Start).TotalSeconds)).ToArray();
        Assert.Equal(expected, seen);
        // Memory and file must agree in order and content, not just in number.
        Assert.Equal(social.Events, _folder.ReadBack(AppEventsService.ServiceName), new EventComparer());
    }

    [Fact]
    public void AServiceStoppedBeforeItWasReadyStillWritesWhatItWasSent()
    {
        // No using here, because the test disposes the service midway and then goes on calling it.
        var metrics = new AppMetricsService(_folder.Options(startupSeconds: 60));
        metrics.ReportEvent("level_start", N(1));
        metrics.SendEventsBuffer();
        metrics.ReportEvent("level_finish", N(2)); // buffered, never flushed by the game
        // The clock never moves, so the 60 seconds of start-up are still open. Dispose has to
        // write both the event already flushed and the one still in the buffer.
        metrics.Dispose();

        Assert.Equal(["level_start", "level_finish"], _folder.ReadBack(AppMetricsService.ServiceName).Select(e => e.Name));
        metrics.ReportEvent("after", null);
        metrics.SendEventsBuffer();
        // The late report and the late flush together must count as one problem.
        Assert.Equal(1, metrics.ProblemCount(AnalyticsProblemKind.SentAfterShutdown));
    }

    [Fact]
    public void AppMetricsEventsWaitInTheBufferUntilAFlush()
    {
        using var metrics = new AppMetricsService(_folder.Options());
        metrics.ReportEvent("a", N(1));
        // The gap separates the time of reporting from the time of flushing. If events were
        // stamped at the flush, "a" would read 3 instead of 0.
        _folder.Clock.Advance(TimeSpan.FromSeconds(3));
        metrics.ReportEvent("b", N(2));
        Assert.True(metrics.WaitUntilIdle(StreamFolder.Wait));
        Assert.Empty(metrics.Events);
        // The service counts as idle although two events are buffered: only a flush turns them
        // into work for the worker.
        Assert.Equal(2, metrics.BufferedCount);

        metrics.SendEventsBuffer();
        Assert.True(metrics.WaitUntilIdle(StreamFolder.Wait));
        Assert.Equal([("a", 0.0), ("b", 3.0)], metrics.Events.Select(e => (e.Name, (e.Time - StreamFolder.Start).TotalSeconds)));
        Assert.Equal(0, metrics.BufferedCount);
    }

    [Fact]
    public void TheSocialServiceReportsReadyOnItsOwnThreadAfterTheDelay()
    {
        using var social = new AppEventsService(_folder.Options(startupSeconds: 2), ["111", "222"]);
        var threads = new ConcurrentQueue<(int Thread, bool Initialized)>();
        // The flag is read inside the callback, so the test proves that IsInitialized is already
        // true when the game is told, and not only some time later.
        social.Init(() => threads.Enqueue((Environment.CurrentManagedThreadId, social.IsInitialized)));
        // One of the two seconds. The pause gives a premature callback time to show up before the
        // queue is checked.
        _folder.Clock.Advance(TimeSpan.FromSeconds(1));
        Thread.Sleep(50);
        Assert.Empty(threads);
        Assert.False(social.IsInitialized);

        AdvanceUntilReady(social, 1);
        // Checks that there was one call, on the worker thread, with the flag set.
        Assert.Equal((social.WorkerThreadId, true), Assert.Single(threads));
        Assert.NotEqual(Environment.CurrentManagedThreadId, social.WorkerThreadId);

        social.Init(() => threads.Enqueue((Environment.CurrentManagedThreadId, true))); // a second call after ready still answers
        Assert.True(social.WaitUntilIdle(StreamFolder.Wait));
        Assert.Equal(2, threads.Count);
        Assert.Equal(["111", "222"], social.AppIds);
    }

    /// <summary>
    /// Records the listener calls with their text and thread. They arrive on the service's thread
    /// while the test reads on its own, hence the concurrent queue.
    /// </summary>
    private sealed class Listener : IConversionListener
    {
        public ConcurrentQueue<(string Call, string Text, int Thread)> Calls { get; } = new();
        public void ConversionDataSuccess(string conversionData) => Calls.Enqueue(("success", conversionData, Environment.CurrentManagedThreadId));
        public void ConversionDataFail(string error) => Calls.Enqueue(("fail", error, Environment.CurrentManagedThreadId));
        public void AppOpenAttribution(string attributionData) => Calls.Enqueue(("open", attributionData, Environment.CurrentManagedThreadId));
        public void AppOpenAttributionFailure(string error) => Calls.Enqueue(("open_fail", error, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void ConversionDataComesLaterOnTheServicesThreadAndTheKeyIsNeverWrittenInTheClear()
    {
        var listener = new Listener();
        // The block ends before the file is read, so the service has been disposed and its stream
        // is complete by then.
        using (var attribution = new AttributionService(_folder.Options(startupSeconds: 1)) { ConversionDelay = TimeSpan.FromSeconds(2) })
        {
            attribution.InitSdk("SECRET-dev-key-9876", listener);
            attribution.StartSdk();
            attribution.SendEvent("app_launch", new Dictionary<string, string> { ["GameLaunchCount"] = "1" });
            AdvanceUntilReady(attribution, 1);
            // At 1 second the service is ready, but the conversion delay of 2 is still running, so
            // the listener must have heard nothing.
            Assert.Empty(listener.Calls);

            _folder.Clock.Advance(TimeSpan.FromSeconds(2));
            // Waits for the call itself. The result of SpinUntil is not needed: after a timeout
            // the queue is empty and Assert.Single fails.
            SpinWait.SpinUntil(() => !listener.Calls.IsEmpty, StreamFolder.Wait);
            var (call, text, thread) = Assert.Single(listener.Calls);
            Assert.Equal(("success", attribution.WorkerThreadId), (call, thread));
            using var data = JsonDocument.Parse(text);
            Assert.Equal("Organic", data.RootElement.GetProperty("af_status").GetString());
            Assert.True(data.RootElement.GetProperty("is_first_launch").GetBoolean());
            // The listener may be called before the conversion event is written, so let the worker
            // finish before the service is closed.
            Assert.True(attribution.WaitUntilIdle(StreamFolder.Wait));
        }
        string stream = File.ReadAllText(_folder.StreamFile(AttributionService.ServiceName));
        // The key may appear only in shortened form: its beginning must be missing from the file,
        // while its last four digits must be there.
        Assert.DoesNotContain("SECRET", stream, StringComparison.Ordinal);
        Assert.Contains("9876", stream, StringComparison.Ordinal);
        Assert.Equal([AttributionService.StartEvent, "app_launch", AttributionService.ConversionEvent], _folder.ReadBack(AttributionService.ServiceName).Select(e => e.Name));

        // a second launch on the same folder is not the first, and a failing conversion says so
        var second = new Listener();
        // Built on the same folder, so what the first run left there is all that can tell this
        // service that it is not the first launch.
        using var again = new AttributionService(_folder.Options()) { ConversionDelay = TimeSpan.Zero };
        again.InitSdk("k2", second);
        again.StartSdk();
        SpinWait.SpinUntil(() => !second.Calls.IsEmpty, StreamFolder.Wait);
        using var data2 = JsonDocument.Parse(Assert.Single(second.Calls).Text);
        Assert.False(data2.RootElement.GetProperty("is_first_launch").GetBoolean());

        var failing = new Listener();
        // These options name no data folder and do not use the test clock; with both delays at
        // zero nothing has to be moved forward.
        using var refused = new AttributionService(new AnalyticsServiceOptions { StartupDelay = TimeSpan.Zero }) { ConversionDelay = TimeSpan.Zero, ConversionFailure = "network unreachable" };
        refused.InitSdk("k3", failing);
        refused.StartSdk();
        SpinWait.SpinUntil(() => !failing.Calls.IsEmpty, StreamFolder.Wait);
        // The "is var c" pattern always matches and only names the single call, so that its thread
        // can be left out of the comparison.
        Assert.Equal(("fail", "network unreachable"), Assert.Single(failing.Calls) is var c ? (c.Call, c.Text) : default);
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndTheStreamGoesOn()
    {
        using var social = new AppEventsService(_folder.Options());
        // Thrown on the worker thread, where an unhandled exception would end the worker and
        // "After" would never arrive.
        social.Init(() => throw new InvalidOperationException("handler broke"));
        social.LogAppEvent("After", null, null);
        Assert.True(social.WaitUntilIdle(StreamFolder.Wait));
        Assert.Contains("handler broke", Assert.Single(social.Problems).Detail, StringComparison.Ordinal);
        Assert.Equal("After", Assert.Single(social.Events).Name);
    }

    [Fact]
    public void AStreamPastItsLimitIsMovedAsideAndReadsBackWholeAndInOrder()
    {
        // Two rotated files plus the current one make three at most, so the 60 events push the
        // oldest lines out.
        var options = _folder.Options() with { MaxFileBytes = 1000, RotatedFilesKept = 2 };
        using (var metrics = new AppMetricsService(options))
        {
            for (int i = 0; i < 60; i++)
            {
                metrics.ReportEvent("e", N(i));
                metrics.SendEventsBuffer();
            }
            Assert.True(metrics.WaitUntilIdle(StreamFolder.Wait));
        }
        string current = _folder.StreamFile(AppMetricsService.ServiceName);
        var files = QX.Platform.Analytics.AnalyticsStreams.FilesOf(_folder.Path, AppMetricsService.ServiceName);
        // Oldest first: the highest number is the oldest file and the one without a number is
        // still being written. ReadBack depends on this order to return events as they were sent.
        Assert.Equal([current.Replace(".jsonl", ".2.jsonl", StringComparison.Ordinal), current.Replace(".jsonl", ".1.jsonl", StringComparison.Ordinal), current], files);
        Assert.False(File.Exists(current.Replace(".jsonl", ".3.jsonl", StringComparison.Ordinal)));
        // The limit holds for the finished files, so rotation has to happen before the line that
        // would go past 1000 bytes.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));

        var numbers = _folder.ReadBack(AppMetricsService.ServiceName).Select(e => (long)e["n"]!).ToList();
        Assert.Equal(59, numbers[^1]);
        // Where the numbers start depends on how many lines fit, so only the run is checked: if it
        // began at 30, there would have to be 30 entries, 30 to 59, without a gap.
        Assert.Equal(Enumerable.Range((int)numbers[0], numbers.Count).Select(i => (long)i), numbers);

        // a new run finds the full file and rotates before writing on
        using (var next = new AppMetricsService(options))
        {
            next.ReportEvent("e", N(60));
            next.SendEventsBuffer();
            Assert.True(next.WaitUntilIdle(StreamFolder.Wait));
        }
        // The new run must add to the end of the existing stream, so its 60 follows the 59 from
        // before.
        Assert.Equal(60, (long)_folder.ReadBack(AppMetricsService.ServiceName)[^1]["n"]!);
    }

    [Theory]
    [InlineData("{\"time\":\"2026-03-01T08:00:00Z\",\"service\":\"app-events\",\"name\":\"Old\",\"parameters\":{}}\n{\"time\":\"2026-03-01T08:0", 1)]
    [InlineData("{\"time\":\"2026-03-01T08:0", 0)]
    [InlineData("", 0)]
    public void ATornLastLineFromAnOlderCrashIsCutOffNeverGluedToTheNext(string before, int wholeLinesBefore)
    {
        string file = _folder.StreamFile(AppEventsService.ServiceName);
        // No service has run yet, so the folder for the prepared file may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, before);
        using (var social = new AppEventsService(_folder.Options()))
        {
            social.Init(null);
            social.LogAppEvent("New", null, N(1));
            Assert.True(social.WaitUntilIdle(StreamFolder.Wait));
            // A torn line is text without a closing line break. The first two rows end in one and
            // expect 1 problem; the empty file expects 0.
            Assert.Equal(before.EndsWith('\n') || before.Length == 0 ? 0 : 1, social.ProblemCount(AnalyticsProblemKind.TornLine));
        }
        var events = _folder.ReadBack(AppEventsService.ServiceName);
        // The torn piece does not count: the rows give 1 + 1, 0 + 1 and 0 + 1 events.
        Assert.Equal(wholeLinesBefore + 1, events.Count);
        Assert.Equal("New", events[^1].Name);
        Assert.EndsWith("\n", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("disk full")]
    public void ADiskThatFailsIsToldOnceAndTheStreamLivesInMemory(string failure)
    {
        var options = _folder.Options();
        if (failure == "folder is a file")
        {
            string notAFolder = Path.Combine(_folder.Path, "occupied");
            File.WriteAllText(notAFolder, "a file where the data folder should be");
            // The path exists but is a file, so no stream can be created below it.
            options = options with { DataFolder = notAFolder };
        }
        else
        {
            if (!File.Exists("/dev/full")) return; // a device that is always full: Linux only
            string file = _folder.StreamFile(AppEventsService.ServiceName);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The link takes the stream file's name, so the service opens the device in its place
            // and writing fails for lack of space.
            File.CreateSymbolicLink(file, "/dev/full");
        }
        using var social = new AppEventsService(options);
        social.Init(null);
        for (int i = 0; i < 3; i++) social.LogAppEvent("E", null, N(i));
        Assert.True(social.WaitUntilIdle(StreamFolder.Wait));

        // No event is lost to the failure, including the one whose write failed; three events
        // still make only one problem and one log line.
        Assert.Equal(3, social.Events.Count);
        Assert.True(social.IsMemoryOnly);
        Assert.Equal(AnalyticsProblemKind.Disk, Assert.Single(social.Problems).Kind);
        Assert.Single(_folder.Log);
    }

    [Fact]
    public void ASecondWriterOnTheSameStreamKeepsToMemoryAndTheFirstStaysWhole()
    {
        using var first = new AppEventsService(_folder.Options());
        // Same service name and same folder, so both want the same stream file.
        using var second = new AppEventsService(_folder.Options());
        first.Init(null);
        second.Init(null);
        for (int i = 0; i < 50; i++)
        {
            first.LogAppEvent("First", null, N(i));
            second.LogAppEvent("Second", null, N(i));
        }
        Assert.True(first.WaitUntilIdle(StreamFolder.Wait) && second.WaitUntilIdle(StreamFolder.Wait));

        // Which service gets the file depends on thread timing, so the roles are read from the
        // result. If both were in memory the next assertion would fail, and if neither were, the
        // one after it would.
        var (writer, other) = first.IsMemoryOnly ? (second, first) : (first, second);
        Assert.False(writer.IsMemoryOnly);
        Assert.True(other.IsMemoryOnly);
        Assert.Contains("another writer holds this stream", Assert.Single(other.Problems).Detail, StringComparison.Ordinal);
        Assert.Equal(50, other.Events.Count);
        // The names differ by service, so a line from the other one in the file would break this
        // comparison.
        Assert.Equal(writer.Events.Select(e => e.Name), _folder.ReadBack(AppEventsService.ServiceName).Select(e => e.Name));
    }

    [Fact]
    public void AnEventIsOneLineWhateverItsTextsHoldAndReadsBackTheSame()
    {
        // Keeping only two in memory drops "First" there while the file still holds all three.
        using var social = new AppEventsService(_folder.Options() with { EventsKeptInMemory = 2 });
        social.Init(null);
        social.LogAppEvent("First", null, null);
        social.LogAppEvent("Texts", 0.1f, new Dictionary<string, object>
        {
            ["line"] = "one\ntwo\r\nthree",
            ["quote"] = "say \"hi\" \\ ok",
            ["unicode"] = "größe ✓ 🙂",
            ["small"] = 0.1f,
            ["big"] = long.MaxValue,
            ["flag"] = true,
        });
        social.LogAppEvent("Last", null, null);
        Assert.True(social.WaitUntilIdle(StreamFolder.Wait));

        Assert.Equal(["Texts", "Last"], social.Events.Select(e => e.Name)); // the latest two are kept in memory
        // The "line" value holds two line breaks. Were they written unescaped, the split would
        // give 6 pieces instead of 4.
        string[] lines = File.ReadAllText(_folder.StreamFile(AppEventsService.ServiceName), Encoding.UTF8).Split('\n');
        Assert.Equal(4, lines.Length); // three lines and the empty rest after the last break
        // Index 1 in the file and index 0 in memory are the same event, because "First" is gone
        // from memory.
        var texts = _folder.ReadBack(AppEventsService.ServiceName)[1];
        Assert.Equal(social.Events[0], texts, new EventComparer());
        // Plainly widened, 0.1f becomes about 0.1000000015 as a double. Both floats must therefore
        // be stored by their short decimal form to equal 0.1 here.
        Assert.Equal((0.1, 0.1, "one\ntwo\r\nthree", long.MaxValue), ((double)texts["_valueToSum"]!, (double)texts["small"]!, (string)texts["line"]!, (long)texts["big"]!));
    }

    /// <summary>Events equal in time, service, name and parameters in order.</summary>
    private sealed class EventComparer : IEqualityComparer<AnalyticsEvent>
    {
        /// <summary>
        /// Null equals nothing here, not even another null. SequenceEqual makes the order of
        /// parameters count, so the same pairs in another order are a different event.
        /// </summary>
        public bool Equals(AnalyticsEvent? x, AnalyticsEvent? y) =>
            x is not null && y is not null && x.Time == y.Time && x.Service == y.Service && x.Name == y.Name && x.Parameters.SequenceEqual(y.Parameters);

        /// <summary>
        /// Equal events have equal names, so the name alone keeps the hash consistent with Equals;
        /// events that share a name merely collide.
        /// </summary>
        public int GetHashCode(AnalyticsEvent obj) => obj.Name.GetHashCode(StringComparison.Ordinal);
    }
}
