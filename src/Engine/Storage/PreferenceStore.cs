using System.Text.Json;

namespace QX.Engine;

/// <summary>
/// The player's preferences in one JSON file, <c>{"int": {...}, "float": {...}, "string": {...}}</c>.
/// Values live in memory; changes are written at the end of each frame and at exit, atomically: a temporary file is
/// written and flushed to disk, then it replaces the file while the previous generation becomes prefs.json.bak.
/// A damaged file is kept aside under a new name; the store restores the backup generation and salvages every
/// entry of the damaged file that still reads. A file that exists but cannot be read is never written over: the
/// session runs in memory and <see cref="SaveStatus"/> says so. A failed save is retried with growing pauses.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IPreferenceSaveStatus, IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    private const double FirstRetrySeconds = 1, LongestRetrySeconds = 60;

    private readonly PreferenceMaps _maps = new();
    private bool _dirty;
    private bool _disposed;
    // true while the file on disk is a good generation, the only kind ever rotated into the backup
    private bool _diskFileIsGood;
    // a damaged file that could not yet be copied aside; it is not written over until it is
    private bool _asidePending;
    private long _retryAt;
    private double _retryDelay;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public bool IsDirty => _dirty;

    /// <summary>Where the last good generation of <paramref name="filePath"/> is kept.</summary>
    public static string BackupPath(string filePath) => filePath + BackupSuffix;

    /// <summary>Set when the file on disk was damaged at start; names where the damaged copy was kept.</summary>
    public string? RecoveredFrom { get; private set; }

    public SaveStatus SaveStatus { get; private set; }
    public string? SaveProblem { get; private set; }
    public event Action? SaveStatusChanged;

    /// <summary>Test seam: called at each stage of a write ("temp-open", "temp-written", "temp-flushed", "renamed").</summary>
    internal Action<string>? WriteStageHook { get; set; }

    /// <summary>The clock of the retry pauses.</summary>
    internal TimeProvider Time { get; set; } = TimeProvider.System;

    // ---- reads and writes -------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) => _maps.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _maps.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _maps.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Put(_maps.Ints, key, value);

    /// <summary>A value that is not a finite number is refused with a log line; the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.WarningOnce($"prefs-float:{key}", $"preference '{key}': {value} is not a finite number; the old value is kept");
            return;
        }
        Put(_maps.Floats, key, value);
    }

    /// <summary>A string with a lone surrogate could not be written as UTF-8: it is refused with a log line, the old value stays.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!PreferenceMaps.IsWellFormed(value))
        {
            Log.WarningOnce($"prefs-utf16:{key}", $"preference '{key}': the text holds a lone surrogate and cannot be saved; the old value is kept");
            return;
        }
        Put(_maps.Strings, key, value);
    }

    private void Put<T>(Dictionary<string, T> map, string key, T value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("preference key must not be empty", nameof(key));
        if (!PreferenceMaps.IsWellFormed(key))
        {
            Log.WarningOnce($"prefs-key:{key}", $"preference key '{key}' holds a lone surrogate and cannot be saved; it is ignored");
            return;
        }
        if (_maps.Put(map, key, value)) _dirty = true;
    }

    public bool HasKey(string key) => _maps.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_maps.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_maps.Count == 0) return;
        _maps.Clear();
        _dirty = true;
    }

    // ---- saving -------------------------------------------------------------------------------

    public void Save() => Flush();

    /// <summary>Writes the file now if anything changed; false when it could not be written (reported, retried later).</summary>
    public bool Flush()
    {
        if (SaveStatus == SaveStatus.NotSaving) return false;
        if (!_dirty) return true;
        try
        {
            WriteAtomically();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(FilePath + ".tmp"); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            _retryDelay = _retryDelay <= 0 ? FirstRetrySeconds : Math.Min(_retryDelay * 2, LongestRetrySeconds);
            _retryAt = Time.GetTimestamp() + (long)(_retryDelay * Time.TimestampFrequency);
            string problem = $"Progress can't be saved: {Reason(ex)}. Retrying…";
            if (problem != SaveProblem) Log.Error($"{FilePath}: cannot save preferences: {ex.Message}; retrying with growing pauses");
            SetStatus(SaveStatus.Retrying, problem);
            return false;
        }
        _dirty = false;
        _retryDelay = 0;
        if (SaveStatus == SaveStatus.Retrying)
        {
            Log.Info($"{FilePath}: preferences are saved again");
            SetStatus(SaveStatus.Saved, null);
        }
        return true;
    }

    /// <summary>The end-of-frame save: after a failure it waits out the pause (1 s, 2 s, 4 s … up to a minute).</summary>
    public bool FlushWhenDue()
    {
        if (SaveStatus == SaveStatus.Retrying && _dirty && Time.GetTimestamp() < _retryAt) return false;
        return Flush();
    }

    private void SetStatus(SaveStatus status, string? problem)
    {
        if (status == SaveStatus && problem == SaveProblem) return;
        SaveStatus = status;
        SaveProblem = problem;
        SaveStatusChanged?.Invoke();
    }

    /// <summary>The failure in words a player understands.</summary>
    private static string Reason(Exception ex) => ex.HResult switch
    {
        28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) => "the disk is full",
        30 => "the disk is read-only",
        _ => "the data folder can't be written to",
    };

    private void WriteAtomically()
    {
        if (_asidePending) KeepAside(throwOnFailure: true);
        Directory.CreateDirectory(Folder);
        string temp = FilePath + ".tmp";
        WriteStageHook?.Invoke("temp-open");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteMap(writer, PreferenceFileReader.IntSection, _maps.Ints, static (w, v) => w.WriteNumberValue(v));
                WriteMap(writer, PreferenceFileReader.FloatSection, _maps.Floats, static (w, v) => w.WriteNumberValue(v));
                WriteMap(writer, PreferenceFileReader.StringSection, _maps.Strings, static (w, v) => w.WriteStringValue(v));
                writer.WriteEndObject();
            }
            WriteStageHook?.Invoke("temp-written");
            stream.Flush(flushToDisk: true);
        }
        WriteStageHook?.Invoke("temp-flushed");
        // the old file becomes the backup in the same step, so a good generation is on disk at every moment
        if (_diskFileIsGood && File.Exists(FilePath)) File.Replace(temp, FilePath, BackupPath(FilePath), ignoreMetadataErrors: true);
        else File.Move(temp, FilePath, overwrite: true);
        _diskFileIsGood = true;
        WriteStageHook?.Invoke("renamed");
    }

    private static void WriteMap<T>(Utf8JsonWriter w, string name, Dictionary<string, T> map, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (var key in map.Keys.Order(StringComparer.Ordinal))
        {
            w.WritePropertyName(key);
            write(w, map[key]);
        }
        w.WriteEndObject();
    }

    // ---- loading ------------------------------------------------------------------------------

    private void Load()
    {
        switch (PreferenceFileAccess.TryRead(FilePath, out byte[] bytes, out string unreadable))
        {
            case PreferenceFileAccess.Outcome.Missing:
                RestoreMissingFromBackup();
                return;
            case PreferenceFileAccess.Outcome.Unreadable:
                SaveStatus = SaveStatus.NotSaving;
                SaveProblem = $"Progress is not being saved: {FileName} can't be read.";
                // the player plays on from the last good generation, if there is one; it stays as it is on disk too
                string fromBackup = RestoreBackup(_maps);
                Log.Error($"{FilePath}: cannot read preferences ({unreadable}); the file is left as it is and this session's progress is kept in memory only, not saved; {fromBackup}");
                return;
        }

        var problems = new List<string>();
        if (PreferenceFileReader.TryReadClean(bytes, _maps, problems))
        {
            _diskFileIsGood = true;
            return;
        }

        _maps.Clear();
        string restored = RestoreBackup(_maps);
        var salvage = new PreferenceMaps();
        var (salvaged, lost) = PreferenceSalvage.Scan(bytes, salvage);
        _maps.PutAll(salvage);
        RecoveredFrom = KeepAside(throwOnFailure: false);
        _dirty = true; // a clean file with what survived
        Log.Error($"{FilePath}: preferences were damaged ({string.Join("; ", problems.Take(5))}); the file was kept as {Path.GetFileName(RecoveredFrom)}; "
            + $"{restored}; salvaged {salvaged} entries of the damaged file{Names(salvage)}"
            + (lost > 0 ? $", {lost} could not be read" : ""));
    }

    /// <summary>A file missing beside its backup is a save cut off between its two renames, or a file lost: the backup returns.</summary>
    private void RestoreMissingFromBackup()
    {
        if (!File.Exists(BackupPath(FilePath)) && !Directory.Exists(BackupPath(FilePath))) return;
        string restored = RestoreBackup(_maps);
        if (_maps.Count == 0) return;
        _dirty = true;
        Log.Warning($"{FilePath}: the file is missing; {restored}");
    }

    /// <summary>Reads the backup generation into <paramref name="into"/>; says in words what it restored.</summary>
    private string RestoreBackup(PreferenceMaps into)
    {
        string backup = BackupPath(FilePath);
        switch (PreferenceFileAccess.TryRead(backup, out byte[] bytes, out string unreadable))
        {
            case PreferenceFileAccess.Outcome.Missing: return $"no backup generation ({Path.GetFileName(backup)}) to restore";
            case PreferenceFileAccess.Outcome.Unreadable: return $"the backup {Path.GetFileName(backup)} cannot be read ({unreadable})";
        }
        if (PreferenceFileReader.TryReadClean(bytes, into, []))
            return $"restored {into.Count} entries from {Path.GetFileName(backup)}";
        into.Clear();
        var (salvaged, _) = PreferenceSalvage.Scan(bytes, into);
        return $"the backup {Path.GetFileName(backup)} is damaged too; salvaged {salvaged} entries of it";
    }

    private static string Names(PreferenceMaps maps)
    {
        const int shown = 8;
        var keys = maps.Keys.Order(StringComparer.Ordinal).Take(shown + 1).ToList();
        if (keys.Count == 0) return "";
        string list = string.Join(", ", keys.Take(shown));
        return keys.Count > shown ? $" ({list}, …)" : $" ({list})";
    }

    /// <summary>Copies the damaged file aside under a new name; until that succeeds the file is not written over.</summary>
    private string KeepAside(bool throwOnFailure)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = Path.Combine(Folder, $"prefs.corrupt-{stamp}.json");
        for (int n = 1; File.Exists(aside); n++) aside = Path.Combine(Folder, $"prefs.corrupt-{stamp}-{n}.json");
        try
        {
            File.Copy(FilePath, aside);
            _asidePending = false;
        }
        catch (Exception ex) when (!throwOnFailure && ex is IOException or UnauthorizedAccessException)
        {
            _asidePending = true;
            Log.Error($"{FilePath}: could not keep the damaged file aside ({ex.Message}); it is not written over until it can be");
        }
        return aside;
    }

    /// <summary>Makes <paramref name="scene"/> read and write this store and save it at the end of every frame.</summary>
    public void AttachTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Preferences = this;
        scene.DataFolderPath ??= Folder;
        if (scene.GetSystem<FlushAtFrameEnd>() is null) scene.AddSystem(new FlushAtFrameEnd(this));
    }

    private sealed class FlushAtFrameEnd(PreferenceStore store) : ISceneSystem
    {
        public int SystemOrder => 1000;
        public void EndFrame(Scene scene) => store.FlushWhenDue();
    }

    /// <summary>The save at exit: it does not wait out a retry pause.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Flush();
    }
}
