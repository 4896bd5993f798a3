/*
 * Checks how PreferenceStore writes: the backup made by each save, the retries after a failed one,
 * and the values it refuses. Failures are forced through WriteStageHook, which the store calls
 * with the name of each write stage and which may throw there. ManualTime replaces the clock, so
 * the back-off is tested without waiting. The log is shared by the process, so the constructor
 * resets its once state and adds a sink, and Dispose takes the sink away.
 */
using QX.Engine;

namespace QX.Engine.Tests.Storage;

/// <summary>Saving: the backup generation, failed saves retried with back-off and reported, and setters that never throw.</summary>
public sealed class PreferenceSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-prefs-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    public PreferenceSaveTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ResetOnce();
        Log.AddSink(Sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private void Sink(LogLevel level, string message) => _log.Add(message);
    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    /// <summary>Time in sixtieths of a second, so that frames add up exactly.</summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;
        /// <summary>
        /// One tick is one frame at 60 per second. Advance(1 / 60.0) adds exactly 1 and
        /// Advance(1.5) adds 90, so hundreds of frames build up no rounding error.
        /// </summary>
        public override long TimestampFrequency => 60;
        public override long GetTimestamp() => _ticks;
        public void Advance(double seconds) => _ticks += (long)Math.Round(seconds * 60);
    }

    [Fact]
    public void EachSaveKeepsThePreviousGenerationAsTheBackup()
    {
        using var p = new PreferenceStore(_dir);
        p.SetInt("CoinCount", 1);
        p.Flush();
        // The first save has no earlier file to keep. The second then keeps value 1 as the backup,
        // and the third replaces that with 2.
        Assert.False(File.Exists(PreferenceStore.BackupPath(PrefsFile)));
        p.SetInt("CoinCount", 2);
        p.Flush();
        p.SetInt("CoinCount", 3);
        p.Flush();
        Assert.Contains("\"CoinCount\": 2", File.ReadAllText(PreferenceStore.BackupPath(PrefsFile)));
        Assert.Contains("\"CoinCount\": 3", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void AFailingSaveIsReportedOnceRetriedWithBackOffAndClearedWhenASaveSucceeds()
    {
        var time = new ManualTime();
        using var p = new PreferenceStore(_dir) { Time = time };
        int attempts = 0, changes = 0;
        bool full = true;
        p.WriteStageHook = s =>
        {
            // Only the opening of the temporary file is counted, so attempts is the number of
            // saves tried, not of stages passed.
            if (s != "temp-open") return;
            attempts++;
            if (full) throw new IOException("No space left on device", 28);
        };
        p.SaveStatusChanged += () => changes++;

        p.SetInt("CoinCount", 5);
        // The first try comes at once, at time 0, and its failure starts the back-off.
        p.FlushWhenDue();
        Assert.Equal(SaveStatus.Retrying, p.SaveStatus);
        Assert.Equal("Progress can't be saved: the disk is full. Retrying…", p.SaveProblem);
        Assert.Equal(1, changes);

        // frames keep ending; a retry comes after 1 s, then 2 s, then 4 s of failures, never every frame
        var retriesAt = new List<double>();
        // This covers 480 frames, or 8 s. With gaps of 1, 2 and 4 s the retries fall at 1, 3 and 7
        // s; the next gap of 8 s would end at 15 s, outside the loop.
        for (int frame = 1; frame <= 60 * 8; frame++)
        {
            time.Advance(1 / 60.0);
            int before = attempts;
            p.FlushWhenDue();
            if (attempts != before) retriesAt.Add(frame / 60.0);
        }
        Assert.Equal([1.0, 3.0, 7.0], retriesAt);
        // Repeated failures keep the status at Retrying, so neither the event nor the log line
        // comes again.
        Assert.Equal(1, changes);
        Assert.Single(_log, m => m.Contains("cannot save", StringComparison.Ordinal));

        // the back-off is capped at a minute
        for (int i = 0; i < 10; i++) { time.Advance(61); p.FlushWhenDue(); }
        int capped = attempts;
        time.Advance(59);
        p.FlushWhenDue();
        Assert.Equal(capped, attempts);

        full = false;
        time.Advance(1.5);
        p.FlushWhenDue();
        Assert.Equal(SaveStatus.Saved, p.SaveStatus);
        Assert.Null(p.SaveProblem);
        // The two changes are the one to Retrying and the one back to Saved.
        Assert.Equal(2, changes);
        Assert.Equal(5, new PreferenceStore(_dir).GetInt("CoinCount"));
    }

    [Fact]
    public void AnExplicitSaveAndTheSaveAtExitDoNotWaitForTheBackOff()
    {
        var time = new ManualTime();
        var p = new PreferenceStore(_dir) { Time = time };
        bool fail = true;
        // Fails at a later stage than the test above, when the temporary file already exists, so a
        // leftover .tmp is possible and is checked for at the end.
        p.WriteStageHook = s => { if (fail && s == "temp-flushed") throw new IOException("read-only file system", 30); };
        p.SetInt("CoinCount", 5);
        p.FlushWhenDue();
        Assert.Equal("Progress can't be saved: the disk is read-only. Retrying…", p.SaveProblem);
        fail = false;
        // The clock has not moved since the failure, so a retry is not due yet; the save on
        // closing must go ahead all the same.
        p.Dispose();
        Assert.Equal(5, new PreferenceStore(_dir).GetInt("CoinCount"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void ASaveOverAFolderInThePlaceOfTheTemporaryFileFailsPlainly()
    {
        Directory.CreateDirectory(PrefsFile + ".tmp");
        using var p = new PreferenceStore(_dir);
        p.SetInt("CoinCount", 5);
        Assert.False(p.Flush());
        // Retrying and not NotSaving: prefs.json itself is no obstacle, so a later save may still
        // succeed.
        Assert.Equal(SaveStatus.Retrying, p.SaveStatus);
        Assert.StartsWith("Progress can't be saved", p.SaveProblem, StringComparison.Ordinal);
    }

    public static TheoryData<float> NotFinite => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void ANonFiniteFloatIsLoggedAndTheOldValueKept(float value)
    {
        using var disk = new PreferenceStore(_dir);
        // Both stores must refuse in the same way. The list and the once state are cleared for
        // each, so the line found comes from the store under test.
        foreach (IPreferenceStore p in new IPreferenceStore[] { disk, new MemoryPreferenceStore() })
        {
            _log.Clear();
            Log.ResetOnce();
            p.SetFloat("Volume", 0.5f);
            p.SetFloat("Volume", value);
            Assert.Equal(0.5f, p.GetFloat("Volume"));
            Assert.Contains(_log, m => m.Contains("'Volume'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ALoneSurrogateIsRefusedWithTheKeyNamedAndTheSavedFileStaysReadable()
    {
        using (var p = new PreferenceStore(_dir))
        {
            p.SetString("Name", "Zoë 🎯");
            // A lone surrogate has no UTF-8 form. A refused value leaves the key as it was: Name
            // keeps its old text, and Skin, which was never set, stays absent.
            p.SetString("Name", "bad \ud800 name");
            p.SetString("Skin", "\udc00");
            // Here the key itself is broken. It must neither throw nor spoil the file, which the
            // successful Flush and the clean reopening below confirm.
            p.SetInt("key \ud800", 1);
            Assert.Equal("Zoë 🎯", p.GetString("Name"));
            Assert.False(p.HasKey("Skin"));
            Assert.True(p.Flush());
        }
        Assert.Contains(_log, m => m.Contains("'Name'", StringComparison.Ordinal));
        Assert.Contains(_log, m => m.Contains("'Skin'", StringComparison.Ordinal));
        using var q = new PreferenceStore(_dir);
        Assert.Null(q.RecoveredFrom);
        Assert.Equal("Zoë 🎯", q.GetString("Name"));
    }
}
