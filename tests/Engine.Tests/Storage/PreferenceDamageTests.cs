/*
 * Checks how PreferenceStore opens a folder whose prefs.json is damaged, missing or impossible to
 * read. Most tests first save two good generations, so that prefs.json and its backup both exist,
 * then spoil prefs.json and open a new store. Damage to the text leads to recovery: the damaged
 * file is kept under RecoveredFrom, and its readable entries are laid over the backup's. A path
 * that cannot be read as a file leads to SaveStatus.NotSaving instead, where values live in memory
 * and the disk stays as it was. Stores save when disposed, so where each using ends matters.
 */
using QX.Engine;

namespace QX.Engine.Tests.Storage;

/// <summary>Damaged and unreadable player data: nothing that can still be read is lost, nothing unreadable is written over.</summary>
public sealed class PreferenceDamageTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so tests that run side by side do not meet in one folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-prefs-damage-" + Guid.NewGuid().ToString("N"));

    public PreferenceDamageTests() => Directory.CreateDirectory(_dir);
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    /// <summary>Two launches' good generations on disk: level 7, 300 coins, a skin, a volume; the first is the backup.</summary>
    private void SaveGoodGenerations()
    {
        SaveGoodGeneration(1);
        // Closing the second store moves the file of the first into the backup. The two differ
        // only in GameLaunchCount, so the other values read the same from either one.
        SaveGoodGeneration(2);
    }

    private void SaveGoodGeneration(int launch)
    {
        // There is no Flush: the store writes when this using ends, on leaving the method. The
        // five entries set here are the five that the recovery log line counts as restored.
        using var p = new PreferenceStore(_dir);
        p.SetInt("GameLaunchCount", launch);
        p.SetInt("HighScoreLevel", 7);
        p.SetInt("CoinCount", 300);
        p.SetString("Skin", "ninja");
        p.SetFloat("Volume", 0.5f);
    }

    /// <summary>
    /// The values 9, 450, 0.25 and pirate differ from the saved 7, 300, 0.5 and ninja, so each
    /// check can tell whether a value came from the damaged file or the backup. For the repeated
    /// key the later value, 450, is expected.
    /// </summary>
    public static TheoryData<string, string> SyntaxDamage => new()
    {
        { "trailing comma", """{"int": {"HighScoreLevel": 9, "CoinCount": 450,}, "float": {"Volume": 0.25}, "string": {"Skin": "pirate"}}""" },
        { "comment", "{\"int\": {\"HighScoreLevel\": 9, // the level\n  /* coins */ \"CoinCount\": 450}, \"float\": {\"Volume\": 0.25}, \"string\": {\"Skin\": \"pirate\"}}" },
        { "bare NaN", """{"int": {"HighScoreLevel": 9, "CoinCount": 450}, "float": {"Volume": 0.25, "Bad": NaN}, "string": {"Skin": "pirate"}}""" },
        { "repeated key", """{"int": {"HighScoreLevel": 9, "CoinCount": 1, "CoinCount": 450}, "float": {"Volume": 0.25}, "string": {"Skin": "pirate"}}""" },
        { "truncated tail", "{\n  \"float\": {\n    \"Volume\": 0.25\n  },\n  \"int\": {\n    \"CoinCount\": 450,\n    \"HighScoreLevel\": 9,\n    \"Level\": 1" },
    };

    [Theory]
    [MemberData(nameof(SyntaxDamage))]
    public void SyntaxDamageRestoresTheLastGoodGenerationAndSalvagesWhatStillReads(string damage, string text)
    {
        SaveGoodGenerations();
        File.WriteAllText(PrefsFile, text);

        using var p = new PreferenceStore(_dir);
        Assert.True(p.RecoveredFrom is not null, damage);
        // RecoveredFrom is the path of the set-aside copy, which must hold the damaged text
        // unchanged.
        Assert.Equal(text, File.ReadAllText(p.RecoveredFrom!));
        // salvaged from the damaged file, winning over the older generation
        Assert.Equal(9, p.GetInt("HighScoreLevel"));
        Assert.Equal(450, p.GetInt("CoinCount"));
        Assert.Equal(0.25f, p.GetFloat("Volume"));
        // the old generation fills in what the damaged file lost
        if (damage == "truncated tail")
        {
            // The text breaks off before any string section, so Skin can come only from the
            // backup. Level ends with the text at 1, which might have been the start of 12, so it
            // is dropped.
            Assert.Equal("ninja", p.GetString("Skin"));
            Assert.False(p.HasKey("Level"), "a number cut off by the end of the file may be cut short");
        }
        else Assert.Equal("pirate", p.GetString("Skin"));
        Assert.False(p.HasKey("Bad"));
    }

    [Fact]
    public void ALoneSurrogateOrInvalidUtf8IsDamageNotACrashAndIsKeptAside()
    {
        SaveGoodGenerations();
        // In a raw string the backslash stays, so the file holds the JSON escape itself. Its
        // syntax is valid, but half a surrogate pair is not a character, so this one entry cannot
        // be read.
        File.WriteAllText(PrefsFile, """{"int": {"CoinCount": 450}, "float": {}, "string": {"Skin": "pirate", "Broken": "a\ud800b"}}""");
        var log = new List<string>();
        void Sink(LogLevel level, string message) => log.Add(message);
        Log.AddSink(Sink);
        try
        {
            using var p = new PreferenceStore(_dir);
            Assert.NotNull(p.RecoveredFrom);
            Assert.Equal(450, p.GetInt("CoinCount"));
            Assert.Equal("pirate", p.GetString("Skin"));
            // The damaged file has no HighScoreLevel, so 7 comes from the backup.
            Assert.Equal(7, p.GetInt("HighScoreLevel"));
            Assert.False(p.HasKey("Broken"));
            // the log says where the damaged file went, what came back from the backup and what was salvaged
            string said = Assert.Single(log, m => m.Contains("damaged", StringComparison.Ordinal));
            Assert.Contains(Path.GetFileName(p.RecoveredFrom!), said, StringComparison.Ordinal);
            // The backup gives all five entries; CoinCount and Skin then replace two of them, and
            // Broken is the one that could not be read.
            Assert.Contains("restored 5 entries from prefs.json.bak", said, StringComparison.Ordinal);
            Assert.Contains("salvaged 2 entries of the damaged file (CoinCount, Skin), 1 could not be read", said, StringComparison.Ordinal);
        }
        finally { Log.RemoveSink(Sink); }

        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so the file is built as bytes. The
        // first store was closed at the end of the try block, so its save cannot overwrite this
        // new damage.
        byte[] bytes = [.. "{\"int\": {\"CoinCount\": 451}, \"string\": {\"Name\": \"ab"u8, 0xFF, 0xFE, .. "\", \"Skin\": \"knight\"}}"u8];
        File.WriteAllBytes(PrefsFile, bytes);
        using var q = new PreferenceStore(_dir);
        Assert.NotNull(q.RecoveredFrom);
        // Compared as bytes, because reading as text would replace the invalid ones and hide a
        // change.
        Assert.Equal(bytes, File.ReadAllBytes(q.RecoveredFrom!));
        Assert.Equal(451, q.GetInt("CoinCount"));
        Assert.Equal("knight", q.GetString("Skin"));
        Assert.False(q.HasKey("Name"));
    }

    [Fact]
    public void ADamagedFileIsNeverRotatedIntoTheBackup()
    {
        SaveGoodGenerations();
        File.WriteAllText(PrefsFile, """{"int": {"CoinCount": 450,}}""");
        // This is the save that could go wrong: moving the damaged prefs.json into the backup
        // would lose the only good copy of HighScoreLevel and Skin.
        using (var p = new PreferenceStore(_dir)) p.Flush();
        // damage again: the backup must still be a good generation, not the damaged text
        File.WriteAllText(PrefsFile, "{");
        // A lone brace holds nothing to salvage, so both values below must come from the backup.
        using var q = new PreferenceStore(_dir);
        Assert.Equal(7, q.GetInt("HighScoreLevel"));
        Assert.Equal("ninja", q.GetString("Skin"));
    }

    [Fact]
    public void AMissingFileWithABackupIsRestoredFromTheBackup()
    {
        SaveGoodGenerations();
        File.Delete(PrefsFile); // a crash between the two renames of a save
        using var p = new PreferenceStore(_dir);
        Assert.Equal(300, p.GetInt("CoinCount"));
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsNeverWrittenOverAndTheStoreRunsInMemory()
    {
        // A folder under the file's name makes reading fail without any damaged text to recover.
        Directory.CreateDirectory(PrefsFile);
        File.WriteAllText(Path.Combine(PrefsFile, "inside.txt"), "keep");
        using (var p = new PreferenceStore(_dir))
        {
            Assert.Equal(SaveStatus.NotSaving, p.SaveStatus);
            Assert.Contains("prefs.json", p.SaveProblem);
            p.SetInt("CoinCount", 5);
            Assert.Equal(5, p.GetInt("CoinCount"));
            // Flush answers false rather than throwing, and the value set above stays readable in
            // memory.
            Assert.False(p.Flush());
        }
        Assert.True(Directory.Exists(PrefsFile));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(PrefsFile, "inside.txt")));
        // GetFiles lists files only, and prefs.json is a folder here, so an empty result means
        // that no temporary, backup or set-aside file was made.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void AnUnreadableFilePlaysOnFromTheLastGoodGenerationWithoutTouchingIt()
    {
        SaveGoodGenerations();
        File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);
        string backup = File.ReadAllText(PreferenceStore.BackupPath(PrefsFile));
        using (var p = new PreferenceStore(_dir))
        {
            Assert.Equal(SaveStatus.NotSaving, p.SaveStatus);
            Assert.Equal(300, p.GetInt("CoinCount"));
            Assert.Equal("ninja", p.GetString("Skin"));
            // Gives the store a change that it would normally save on closing. The backup is
            // compared after that, against the text read before the store was opened.
            p.SetInt("CoinCount", 301);
        }
        Assert.True(Directory.Exists(PrefsFile));
        Assert.Equal(backup, File.ReadAllText(PreferenceStore.BackupPath(PrefsFile)));
    }

    [Fact]
    public async Task ANamedPipeInThePlaceOfTheFileDoesNotHangAndIsLeftAlone()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var mk = System.Diagnostics.Process.Start("mkfifo", PrefsFile)) await mk.WaitForExitAsync();
        // Opening a pipe for reading can block until somebody writes to it. The store is opened on
        // another thread and raced against ten seconds, so a hang fails the test instead of
        // freezing the run.
        var open = Task.Run(() => new PreferenceStore(_dir));
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        using var p = await open;
        Assert.Equal(SaveStatus.NotSaving, p.SaveStatus);
        p.SetInt("CoinCount", 5);
        // Closed early so that a save on closing would show in the checks below; the using then
        // disposes it a second time, which must do no harm. The single entry left is the pipe
        // itself.
        p.Dispose();
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void AFileWithoutReadPermissionIsNeverWrittenOver()
    {
        if (OperatingSystem.IsWindows()) return;
        SaveGoodGeneration(1);
        File.SetUnixFileMode(PrefsFile, UnixFileMode.None);
        try
        {
            // Reading is tried for real, since the mode bits alone do not tell whether this user
            // is held back by them.
            bool stillReadable;
            try { File.ReadAllBytes(PrefsFile); stillReadable = true; }
            catch (UnauthorizedAccessException) { stillReadable = false; }
            if (stillReadable) return; // running as root: permission bits do not stop reads

            using (var p = new PreferenceStore(_dir))
            {
                Assert.Equal(SaveStatus.NotSaving, p.SaveStatus);
                p.SetInt("CoinCount", 1);
            }
            File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // Reading 300 and not 1 shows that the value set while the file was locked never
            // reached the disk.
            Assert.Equal(300, new PreferenceStore(_dir).GetInt("CoinCount"));
        }
        finally { File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    [Fact]
    public void AFileTooLargeToBePreferencesIsLeftAlone()
    {
        // a character device that never ends stands in for a runaway file
        if (!File.Exists("/dev/zero")) return;
        // Reading the device to its end would never finish, so the store has to give up by itself.
        // Where there is no such device the test passes without checking anything.
        File.CreateSymbolicLink(PrefsFile, "/dev/zero");
        using var p = new PreferenceStore(_dir);
        Assert.Equal(SaveStatus.NotSaving, p.SaveStatus);
    }
}
