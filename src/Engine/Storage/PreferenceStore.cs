using System.Text.Json;
using System.Text.Json.Nodes;

namespace QX.Engine;

/// <summary>
/// The player's preferences in one JSON file, <c>{"int": {...}, "float": {...}, "string": {...}}</c>.
/// Values live in memory; changes are written when <see cref="Flush"/> runs (the end of each frame and at exit),
/// atomically: a temporary file is written and flushed to disk, then renamed over the old one. A file that cannot
/// be read is kept aside under a new name and the store starts from what could be saved of it.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _disposed;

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

    /// <summary>Set when the file on disk could not be read at start; names where the unreadable copy was kept.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>Test seam: called at each stage of a write ("temp-open", "temp-written", "temp-flushed", "renamed").</summary>
    internal Action<string>? WriteStageHook { get; set; }

    // ---- reads and writes -------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Put(_ints, key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"preference '{key}' must be a finite number");
        Put(_floats, key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(_strings, key, value);
    }

    /// <summary>Stores a value under its kind's map; a key holds one kind, so the other maps drop it.</summary>
    private void Put<T>(Dictionary<string, T> map, string key, T value)
    {
        ValidateKey(key);
        if (map.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
        if (!ReferenceEquals(map, _ints)) _ints.Remove(key);
        if (!ReferenceEquals(map, _floats)) _floats.Remove(key);
        if (!ReferenceEquals(map, _strings)) _strings.Remove(key);
        map[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    private static void ValidateKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("preference key must not be empty", nameof(key));
    }

    // ---- the file -----------------------------------------------------------------------------

    public void Save() => Flush();

    /// <summary>Writes the file if anything changed; a failed write is reported and retried at the next flush.</summary>
    public bool Flush()
    {
        if (!_dirty) return true;
        try
        {
            WriteAtomically();
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.ErrorOnce($"prefs-write:{FilePath}:{ex.GetType().Name}", $"{FilePath}: cannot save preferences: {ex.Message}");
            return false;
        }
    }

    private void WriteAtomically()
    {
        Directory.CreateDirectory(Folder);
        string temp = FilePath + ".tmp";
        WriteStageHook?.Invoke("temp-open");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteMap(writer, "int", _ints, static (w, v) => w.WriteNumberValue(v));
                WriteMap(writer, "float", _floats, static (w, v) => w.WriteNumberValue(v));
                WriteMap(writer, "string", _strings, static (w, v) => w.WriteStringValue(v));
                writer.WriteEndObject();
            }
            WriteStageHook?.Invoke("temp-written");
            stream.Flush(flushToDisk: true);
        }
        WriteStageHook?.Invoke("temp-flushed");
        File.Move(temp, FilePath, overwrite: true);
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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: cannot read preferences: {ex.Message}; starting from defaults");
            RecoveredFrom = FilePath;
            return;
        }

        var problems = new List<string>();
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false }) as JsonObject;
            if (root is null) problems.Add("$: not a JSON object");
            else
            {
                foreach (var (name, node) in root)
                {
                    switch (name)
                    {
                        case "int": ReadMap(node, name, problems, static n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out int i) ? (true, i) : (false, 0), _ints); break;
                        case "float": ReadMap(node, name, problems, static n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out double d) && float.IsFinite((float)d) ? (true, (float)d) : (false, 0f), _floats); break;
                        case "string": ReadMap(node, name, problems, static n => n.GetValueKind() == JsonValueKind.String ? (true, n.GetValue<string>()) : (false, ""), _strings); break;
                        default: problems.Add($"$.{name}: unknown section"); break;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            // ArgumentException: a name repeated in one object, found when the object is first read
            problems.Add($"not valid JSON ({ex.Message})");
            _ints.Clear(); _floats.Clear(); _strings.Clear();
        }

        if (problems.Count == 0) return;
        string aside = KeepAside();
        RecoveredFrom = aside;
        Log.Error($"{FilePath}: preferences were damaged ({string.Join("; ", problems.Take(5))}); the file was kept as {Path.GetFileName(aside)} and readable values were kept");
        _dirty = true; // write a clean file with what survived
    }

    private static void ReadMap<T>(JsonNode? node, string section, List<string> problems, Func<JsonNode, (bool Ok, T Value)> read, Dictionary<string, T> into)
    {
        if (node is not JsonObject obj)
        {
            problems.Add($"$.{section}: not an object");
            return;
        }
        try
        {
            foreach (var (key, value) in obj)
            {
                var (ok, v) = value is null ? (false, default!) : read(value);
                if (!ok || key.Length == 0) problems.Add($"$.{section}.{key}: not a valid {section}");
                else into[key] = v;
            }
        }
        catch (ArgumentException ex)
        {
            // a key repeated in this section; the other sections still load
            problems.Add($"$.{section}: {ex.Message}");
        }
    }

    private string KeepAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = Path.Combine(Folder, $"prefs.corrupt-{stamp}.json");
        for (int n = 1; File.Exists(aside); n++) aside = Path.Combine(Folder, $"prefs.corrupt-{stamp}-{n}.json");
        try { File.Copy(FilePath, aside); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: could not keep the damaged file aside: {ex.Message}");
        }
        return aside;
    }

    /// <summary>Makes <paramref name="scene"/> read and write this store and flush it at the end of every frame.</summary>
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
        public void EndFrame(Scene scene) => store.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Flush();
    }
}
