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
        string[] keys = ["say \"hi\"", "back\\slash", "ключ", "🎯 emoji", "tab\tnew\nline"];
        using (var p = new PreferenceStore(_dir))
            foreach (var k in keys) p.SetString(k, k + "=v");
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
        Directory.Delete(_dir, recursive: true);
        p.SetInt("coins", 5);
        Assert.True(p.Flush());
        Assert.Equal(5, new PreferenceStore(_dir).GetInt("coins"));
    }
}
