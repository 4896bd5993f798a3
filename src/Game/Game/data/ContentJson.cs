/*
 * Holds the JSON rules for content: a source-generated context with the options, and the two
 * converters it names for colours and vectors. The serializer calls the converters while it builds
 * records; they report bad input by throwing JsonException, which Describe then turns into a path
 * and message for the caller. A record type read as a root has to be listed on the context, since
 * its type information is generated from those attributes.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.Data;

/// <summary>
/// The content records as the JSON source generator describes them, so reading content needs no reflection
/// warm-up: strict members, comments and trailing commas allowed, hex colours ("#RGB" to "#RRGGBBAA"), [x, y, z] vectors.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true,
    Converters = [typeof(ContentJson.ColorConverter), typeof(ContentJson.Vector3Converter)])]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(QX.Game.SceneContent.LevelFile))]
[JsonSerializable(typeof(QX.Game.Cameras.CameraShake.eEvent), TypeInfoPropertyName = "CameraShakeEvent")]
[JsonSerializable(typeof(QX.Game.UI.OneMoreController.eType), TypeInfoPropertyName = "OneMoreControllerType")]
public sealed partial class ContentJsonContext : JsonSerializerContext;

/// <summary>The JSON settings every content file is read with, and what a failure says.</summary>
public static class ContentJson
{
    /// <summary>
    /// These are the generated context's own options, so the attribute above is the one place to
    /// change a setting.
    /// </summary>
    public static JsonSerializerOptions Options => ContentJsonContext.Default.Options;

    /// <summary>Turns a System.Text.Json failure into the JSON path and a plain message.</summary>
    public static (string Path, string Message) Describe(JsonException ex)
    {
        // An exception without a path is reported at the root, "$".
        string path = string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path;
        string message = ex.Message;
        // The serializer appends the path and position to its message; they are cut off here
        // because the path is returned separately and the line is added below.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (ex.LineNumber is { } line) message += string.Create(CultureInfo.InvariantCulture, $" (line {line + 1})");
        return (path, message);
    }

    internal sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Any token but a string, and any string that does not parse as hex, falls through to
            // the throw, which quotes the text only when there was one.
            if (reader.TokenType == JsonTokenType.String && Color.TryParseHex(reader.GetString(), out var c)) return c;
            throw new JsonException(reader.TokenType == JsonTokenType.String
                ? $"\"{reader.GetString()}\" is not a colour; a colour is written {Color.HexForms}"
                : $"a colour is written {Color.HexForms}");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    internal sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // On entry the reader stands on the value's first token; on return it must stand on
            // the closing bracket, which is where the loop stops.
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is written [x, y, z]");
            Span<float> v = stackalloc float[3];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Tested before the store below, so a fourth number is refused instead of running
                // past the three-element span. A nested array or a string fails here too.
                if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("a vector is written [x, y, z]");
                float f = reader.GetSingle();
                // A number beyond float range, such as 1e39, can come back as infinity rather than
                // as an error.
                if (!float.IsFinite(f)) throw new JsonException("vector components must be finite");
                v[n++] = f;
            }
            // Catches arrays that end early, such as [1, 2].
            if (n != 3) throw new JsonException("a vector is written [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        /// <summary>
        /// Writes the same three-number array that Read accepts, so values survive a round trip.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }
}
