using System.Text.Json;
using System.Text.Json.Serialization;

namespace QX.Game.Data;

/// <summary>
/// Reads an enumeration member by its exact name and writes it the same way; a number or an unknown name is refused
/// with the names that are allowed, so a typo in content is told plainly.
/// </summary>
public sealed class NamedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private static readonly string s_Names = string.Join(", ", Enum.GetNames<T>());

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string? name = reader.GetString();
            if (name is not null && Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)) return Enum.Parse<T>(name);
            throw new JsonException($"{ContentProblem.Quote(name)} is not one of {s_Names}");
        }
        throw new JsonException($"is written as a name, one of {s_Names}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }
}
