/*
 * Covers the edges of the preference stores: awkward keys, repeated names in the file, a folder
 * that vanishes, and whether the memory store answers as the disk store does. The disk tests write
 * through one store or straight into prefs.json, then open another on the same folder, where
 * RecoveredFrom is null only if the file was read without damage. The memory tests run the same
 * calls on both stores, and measure allocations on the memory store alone.
 */
using QX.Engine;

namespace QX.Engine.Tests.Storage;

public sealed class PreferenceStoreEdgeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-prefs-edge-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreEdgeTests() => Directory.CreateDirectory(_dir);
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void KeysWithQuotesBackslashesAndUnicodeRoundTrip()
    {
        // These need JSON escaping or lie outside ASCII, and they are used both as key and within
        // the value, so both sides of an entry are tested.
        string[] keys = ["say \"hi\"", "back\\slash", "ключ", "🎯 emoji", "tab\tnew\nline"];
        using (var p = new PreferenceStore(_dir))
            foreach (var k in keys) p.SetString(k, k + "=v");
        // The first store saved when its using ended, so this one reads from disk.
        using var q = new PreferenceStore(_dir);
        Assert.Null(q.RecoveredFrom);
        foreach (var k in keys) Assert.Equal(k + "=v", q.GetString(k));
    }

    [Fact]
    public void ARepeatedKeyInTheFileIsTreatedAsDamageNotACrash()
    {
        File.WriteAllText(PrefsFile, """{"int": {"coins": 1, "coins": 2}, "float": {"v": 0.5}, "string": {"s": "x"}}""");
        using (var p = new PreferenceStore(_dir))
        {
            Assert.NotNull(p.RecoveredFrom);
            Assert.Contains("coins", File.ReadAllText(p.RecoveredFrom!));
            // No backup exists here, so x and 0.5 can come only from the damaged file: a repeated
            // key in one section must not cost the others.
            Assert.Equal("x", p.GetString("s"));
            Assert.Equal(0.5f, p.GetFloat("v"));
        }
        // a repeated section name is damage too
        File.WriteAllText(PrefsFile, """{"string": {"s": "x"}, "string": {"s": "y"}}""");
        using var q = new PreferenceStore(_dir);
        Assert.NotNull(q.RecoveredFrom);
    }

    [Fact]
    public void AVanishedFolderIsMadeAgainOnTheNextFlush()
    {
        using var p = new PreferenceStore(_dir);
        // The folder goes while the store is already open, so it is the save, not the constructor,
        // that has to make it again.
        Directory.Delete(_dir, recursive: true);
        p.SetInt("coins", 5);
        Assert.True(p.Flush());
        Assert.Equal(5, new PreferenceStore(_dir).GetInt("coins"));
    }
}

public sealed class MemoryPreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-prefs-memory-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check is needed because nothing creates the folder up front, and the test that uses
        // only the memory store never makes it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_key_changes_kind_in_memory_as_it_does_on_disk()
    {
        using var disk = new PreferenceStore(_dir);
        var memory = new MemoryPreferenceStore();
        var answers = new List<string>[] { [], [] };
        IPreferenceStore[] stores = [disk, memory];
        for (int s = 0; s < 2; s++)
        {
            var p = stores[s];
            // Asks for the key as all three kinds with defaults that cannot be mistaken for stored
            // values, so each line shows which kind currently holds it.
            void Read() => answers[s].Add($"{p.HasKey("k")} {p.GetInt("k", -1)} {p.GetFloat("k", -1f)} {p.GetString("k", "none")}");
            p.SetString("k", "a"); Read();
            p.SetInt("k", 3); Read();
            p.SetFloat("k", 0.5f); Read();
            p.SetInt("k", 4); Read();
            p.DeleteKey("k"); Read();
            p.SetInt("k", 5);
            p.DeleteAll(); Read();
        }
        Assert.Equal(answers[0], answers[1]);
        // Index 3 is the read after SetInt 4 replaced a float: the float answer is back to its
        // default, so a key holds one kind at a time. This also guards against both stores being
        // wrong in the same way.
        Assert.Equal("True 4 -1 none", answers[1][3]);
    }

    [Fact]
    public void A_number_set_in_play_is_not_boxed()
    {
        var memory = new MemoryPreferenceStore();
        // The entry is made before measuring, so the cost of adding the key is not counted, only
        // that of overwriting it.
        memory.SetInt("CoinCount", 1);
        // The counter belongs to this thread, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) memory.SetInt("CoinCount", i + 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass has i at 99 and stores 101, which shows that the loop really wrote.
        Assert.Equal(101, memory.GetInt("CoinCount"));
    }
}
