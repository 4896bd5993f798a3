using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace QX.Platform.Analytics;

/// <summary>
/// One event of a service's stream: when the game sent it, which service, its name, and its parameters in the order
/// given. Parameter values are text, 64-bit integers, doubles, booleans or null.
/// </summary>
public sealed record AnalyticsEvent(DateTime Time, string Service, string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)
{
    /// <summary>The value of parameter <paramref name="key"/>, or null when the event has none.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var p in Parameters)
                if (p.Key == key) return p.Value;
            return null;
        }
    }

    public bool Has(string key)
    {
        foreach (var p in Parameters)
            if (p.Key == key) return true;
        return false;
    }

    /// <summary>The event as one JSON object on one line, line break included.</summary>
    public byte[] ToJsonLine()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", Time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", Service);
            json.WriteString("name", Name);
            json.WriteStartObject("parameters");
            foreach (var p in Parameters)
            {
                json.WritePropertyName(p.Key);
                WriteValue(json, p.Value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case long l: json.WriteNumberValue(l); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case double d: json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// A value as the stream keeps it: whole numbers as 64-bit integers, fractions as doubles (a float keeps the
    /// digits it shows, 0.1f stays 0.1), text and booleans as they are; anything else is not a value (false).
    /// </summary>
    public static bool TryNormalise(object? value, out object? normalised)
    {
        normalised = value switch
        {
            string or bool or long or double => value,
            int i => (long)i,
            short s => (long)s,
            byte b => (long)b,
            sbyte sb => (long)sb,
            ushort us => (long)us,
            uint ui => (long)ui,
            float f => double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
            decimal m => (double)m,
            _ => null,
        };
        return normalised is not null;
    }

    /// <summary>A line of a stream back as an event; null with <paramref name="problem"/> when it is not one.</summary>
    public static AnalyticsEvent? Parse(string line, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            if (!TryText(root, "time", out string time, ref problem) || !TryText(root, "service", out string service, ref problem)
                || !TryText(root, "name", out string name, ref problem)) return null;
            if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            {
                problem = $"\"time\": not a date and time: '{time}'";
                return null;
            }
            if (!root.TryGetProperty("parameters", out var ps) || ps.ValueKind != JsonValueKind.Object)
            {
                problem = "\"parameters\": missing or not an object";
                return null;
            }
            var list = new List<KeyValuePair<string, object?>>();
            foreach (var p in ps.EnumerateObject()) list.Add(new(p.Name, ReadValue(p.Value)));
            return new AnalyticsEvent(at, service, name, list);
        }
        catch (JsonException ex)
        {
            problem = $"not a whole JSON object ({ex.Message})";
            return null;
        }
    }

    private static bool TryText(JsonElement root, string field, out string text, ref string problem)
    {
        text = "";
        if (root.TryGetProperty(field, out var e) && e.ValueKind == JsonValueKind.String)
        {
            text = e.GetString()!;
            return true;
        }
        problem = $"\"{field}\": missing or not text";
        return false;
    }

    private static object? ReadValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        JsonValueKind.Number when e.TryGetInt64(out long l) => l,
        JsonValueKind.Number => e.GetDouble(),
        _ => e.GetRawText(),
    };
}
