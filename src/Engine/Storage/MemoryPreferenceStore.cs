namespace QX.Engine;

/// <summary>A preference store that keeps nothing on disk (headless runs without a data folder).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // the disk store's maps: one per kind, so a number kept in play is not boxed, and a key holds one kind at a time
    private readonly PreferenceMaps _maps = new();

    public int GetInt(string key, int defaultValue = 0) => _maps.Ints.TryGetValue(key, out int i) ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _maps.Floats.TryGetValue(key, out float f) ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _maps.Strings.TryGetValue(key, out var s) ? s : defaultValue;
    public void SetInt(string key, int value) => _maps.Put(_maps.Ints, key, value);

    /// <summary>As on disk, a value that is not a finite number is refused with a log line and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value)) _maps.Put(_maps.Floats, key, value);
        else Log.WarningOnce($"prefs-float:{key}", $"preference '{key}': {value} is not a finite number; the old value is kept");
    }

    public void SetString(string key, string value) => _maps.Put(_maps.Strings, key, value ?? throw new ArgumentNullException(nameof(value)));
    public bool HasKey(string key) => _maps.ContainsKey(key);
    public void DeleteKey(string key) => _maps.Remove(key);
    public void DeleteAll() => _maps.Clear();
    public void Save() { }
}
