using System.Globalization;
using System.Text.Json;
using QX.Engine;

namespace QX.Platform.RemoteConfig;

/// <summary>
/// The values of the last good fetch and when it was made, kept in a file so that a relaunch within the minimum
/// fetch interval answers from it. Written whole or not at all: a temporary file, flushed, then renamed over the old.
/// </summary>
internal sealed class RemoteConfigCache(string? folder)
{
    public const string FileName = "remote-config.cache.json";
    private const long MaxFileBytes = 1 << 20;

    public sealed record Entry(DateTimeOffset FetchedAt, IReadOnlyDictionary<string, string> Values);

    public string? FilePath { get; } = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);

    /// <summary>The last good fetch, or null when there is none or the file cannot be used (it is then fetched anew).</summary>
    public Entry? Read()
    {
        if (FilePath is null || !File.Exists(FilePath)) return null;
        try
        {
            if (new FileInfo(FilePath).Length > MaxFileBytes) return Unusable("it is larger than 1 MB");
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("fetched_at", out var at) || at.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParseExact(at.GetString(), "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var fetchedAt)
                || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return Unusable("expected {\"fetched_at\": time, \"values\": {...}}");
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return Unusable($"values.{p.Name}: expected a text");
                read[p.Name] = p.Value.GetString()!;
            }
            return new Entry(fetchedAt, read);
        }
        catch (JsonException ex)
        {
            return Unusable($"not valid JSON: {ex.Message.Split('.')[0]}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unusable($"cannot be read: {ex.Message}");
        }
    }

    /// <summary>Keeps <paramref name="entry"/>; false (and one log line) when the file cannot be written.</summary>
    public bool Write(Entry entry)
    {
        if (FilePath is null) return false;
        string temporary = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                json.WriteStartObject();
                json.WriteString("fetched_at", entry.FetchedAt.ToString("O", CultureInfo.InvariantCulture));
                json.WriteStartObject("values");
                foreach (var (key, value) in entry.Values) json.WriteString(key, value);
                json.WriteEndObject();
                json.WriteEndObject();
                json.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote config: {FileName} cannot be written ({ex.Message}); the next launch fetches again");
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* nothing more to try */ }
            return false;
        }
    }

    private static Entry? Unusable(string why)
    {
        Log.Warning($"remote config: {FileName}: {why}; fetching anew");
        return null;
    }
}
