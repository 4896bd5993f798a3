using System.Text.Json;
using System.Text.Unicode;

namespace QX.Engine;

/// <summary>
/// Reads a preference file strictly: UTF-8, plain JSON, three known sections, each key once, each value of its
/// section's kind. Anything else is damage, and the caller salvages what it can with <see cref="PreferenceSalvage"/>.
/// </summary>
internal static class PreferenceFileReader
{
    public const string IntSection = "int";
    public const string FloatSection = "float";
    public const string StringSection = "string";

    /// <summary>True when the whole file is clean; its values are then in <paramref name="into"/>.</summary>
    public static bool TryReadClean(byte[] bytes, PreferenceMaps into, List<string> problems)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (!Utf8.IsValid(text.Span))
        {
            problems.Add("not valid UTF-8");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("$: not a JSON object");
                return false;
            }
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                string name = section.Name;
                if (!sections.Add(name)) problems.Add($"$.{name}: repeated section");
                else if (name is IntSection or FloatSection or StringSection) ReadSection(section.Value, name, into, problems);
                else problems.Add($"$.{name}: unknown section");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a name or string holding a lone surrogate escape
            problems.Add($"not valid JSON ({ex.Message})");
        }
        return problems.Count == 0;
    }

    private static void ReadSection(JsonElement node, string section, PreferenceMaps into, List<string> problems)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"$.{section}: not an object");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node.EnumerateObject())
        {
            string key = entry.Name;
            var v = entry.Value;
            bool ok = key.Length > 0 && seen.Add(key) && section switch
            {
                IntSection => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && Put(into.Ints, key, i),
                FloatSection => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d) && Put(into.Floats, key, (float)d),
                _ => v.ValueKind == JsonValueKind.String && Put(into.Strings, key, v.GetString()!),
            };
            if (!ok) problems.Add($"$.{section}.{key}: not a readable {section} entry");
        }

        bool Put<T>(Dictionary<string, T> map, string key, T value)
        {
            into.Put(map, key, value);
            return true;
        }
    }
}
