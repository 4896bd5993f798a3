/*
 * Exercises the preference store against real files: values put under string keys stay in memory
 * until a flush or a dispose writes them to prefs.json, and the next store opened on that folder
 * reads them back. Most tests follow that path, closing one store and opening another to see what
 * reached the disk. Others plant a damaged file or break off a write midway and check what loads.
 * The last test covers how the data folder is chosen.
 */
using QX.Engine;

namespace QX.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own folder and no
    /// prefs.json leaks from one test to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void ValuesSurviveAHostRestart()
    {
        using (var host = new GameHost(new GameHostOptions { DataFolder = _dir }))
        {
            host.Launch();
            host.Scene.Preferences.SetInt("GameLaunchCount", host.Scene.Preferences.GetInt("GameLaunchCount") + 1);
            host.Scene.Preferences.SetFloat("Volume", 0.25f);
            host.Scene.Preferences.SetString("Skin", "ninja \"blue\" ✓");
            host.Step();
        }
        using (var host = new GameHost(new GameHostOptions { DataFolder = _dir }))
        {
            // This host is not launched or stepped, so the stored values must be readable from
            // construction on, and disposal alone must save the new count.
            var p = host.Scene.Preferences;
            p.SetInt("GameLaunchCount", p.GetInt("GameLaunchCount") + 1);
            Assert.Equal(0.25f, p.GetFloat("Volume"));
            Assert.Equal("ninja \"blue\" ✓", p.GetString("Skin"));
        }
        // Opened after both hosts are disposed: the count went 0 + 1 in the first and 1 + 1 in the
        // second, hence 2.
        using var again = new PreferenceStore(_dir);
        Assert.Equal(2, again.GetInt("GameLaunchCount"));
        Assert.Contains("\"GameLaunchCount\": 2", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void AKeyHoldsOneKindAndDeletesWork()
    {
        using var p = new PreferenceStore(_dir);
        p.SetInt("k", 3);
        p.SetString("k", "x");
        // Storing a string under "k" removed the int 3, so the int lookup falls back to its
        // default of 0.
        Assert.Equal(0, p.GetInt("k"));
        Assert.Equal("x", p.GetString("k"));
        Assert.True(p.HasKey("k"));
        p.DeleteKey("k");
        Assert.False(p.HasKey("k"));
        p.SetFloat("f", 1.5f);
        p.DeleteAll();
        Assert.False(p.HasKey("f"));
        Assert.Throws<ArgumentException>(() => p.SetInt("", 1));
    }

    [Fact]
    public void NothingIsWrittenUntilAFlushAndFloatsRoundTrip()
    {
        using (var p = new PreferenceStore(_dir))
        {
            p.SetFloat("third", 1f / 3f);
            p.SetFloat("big", 123456.789f);
            Assert.False(File.Exists(PrefsFile));
        }
        using var q = new PreferenceStore(_dir);
        // Compared without a tolerance, so the text in the file must carry enough digits to
        // restore the same float bits.
        Assert.Equal(1f / 3f, q.GetFloat("third"));
        Assert.Equal(123456.789f, q.GetFloat("big"));
    }

    /// <summary>
    /// Each name must match one the store passes to WriteStageHook. With an unmatched name the hook
    /// would not throw, Flush would succeed and the test would fail.
    /// </summary>
    public static TheoryData<string> Stages => new() { "temp-open", "temp-written", "temp-flushed", "renamed" };

    [Theory]
    [MemberData(nameof(Stages))]
    public void AWriteInterruptedAtAnyStageLeavesTheOldOrTheNewFile(string stage)
    {
        using (var p = new PreferenceStore(_dir)) { p.SetInt("coins", 10); p.SetString("name", "old"); }

        var store = new PreferenceStore(_dir);
        store.SetInt("coins", 99);
        store.SetString("name", "new");
        store.WriteStageHook = s => { if (s == stage) throw new IOException("power cut at " + s); };
        // The IOException from the hook must come back as a false result, not escape to the
        // caller.
        Assert.False(store.Flush());
        store.WriteStageHook = null;

        using var reread = new PreferenceStore(_dir);
        // Whatever the broken write left in the folder must not be taken for a damaged preference
        // file.
        Assert.Null(reread.RecoveredFrom);
        var pair = (reread.GetInt("coins"), reread.GetString("name"));
        Assert.True(pair == (10, "old") || pair == (99, "new"), $"{stage}: {pair}");
        // Up to the rename the old file is untouched, so only (10, "old") is right. After it, the
        // check above accepts either complete pair, but no mix such as (99, "old").
        if (stage != "renamed") Assert.Equal((10, "old"), pair);

        // the next flush succeeds and lands the new values
        Assert.True(store.Flush());
        // A failed flush must leave the changes pending. If they were marked as saved, the retry
        // would write nothing and a reader could still find 10.
        using var final = new PreferenceStore(_dir);
        Assert.Equal(99, final.GetInt("coins"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ACorruptFileIsKeptAsideAndDefaultsLoad(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var p = new PreferenceStore(_dir);
        // RecoveredFrom is the path of the copy set aside. Valid JSON with an array as its root
        // counts as damaged too, and so does an empty file.
        Assert.NotNull(p.RecoveredFrom);
        Assert.Equal(content, File.ReadAllText(p.RecoveredFrom!));
        Assert.Equal(7, p.GetInt("coins", 7));
        p.SetInt("coins", 1);
        p.Flush();
        Assert.Equal(1, new PreferenceStore(_dir).GetInt("coins"));
    }

    [Fact]
    public void BadEntriesAreDroppedAndTheGoodOnesKept()
    {
        // Three entries don't fit their section: "x" and 1.5 are not ints, and 3 is not a string.
        // They are dropped one by one, yet RecoveredFrom is still set.
        File.WriteAllText(PrefsFile, """{"int": {"coins": 12, "bad": "x", "frac": 1.5}, "float": {"v": 0.5}, "string": {"s": 3}}""");
        using var p = new PreferenceStore(_dir);
        Assert.NotNull(p.RecoveredFrom);
        Assert.Equal(12, p.GetInt("coins"));
        Assert.Equal(0.5f, p.GetFloat("v"));
        Assert.False(p.HasKey("bad"));
        Assert.False(p.HasKey("frac"));
        Assert.False(p.HasKey("s"));
    }

    [Fact]
    public void DataFolderPrefersTheOptionThenTheEnvironment()
    {
        string env = Path.Combine(_dir, "from-env");
        string opt = Path.Combine(_dir, "from-option");
        // The variable belongs to the whole process, so the finally block puts the old value back
        // even when an assertion fails.
        string? saved = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env);
            Assert.Equal(opt, DataFolder.Resolve(opt));
            Assert.Equal(env, DataFolder.Resolve(null));
            string fresh = DataFolder.Resolve(opt, fresh: true);
            Assert.NotEqual(opt, fresh);
            Assert.True(Directory.Exists(fresh));
            // Without the recursive flag this delete throws on a folder with content, so it also
            // shows that the fresh folder starts empty.
            Directory.Delete(fresh);
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved); }
    }
}
