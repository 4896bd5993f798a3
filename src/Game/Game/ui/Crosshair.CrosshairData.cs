using System.Text.Json;
using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.UI;

public partial class Crosshair
{
    /// <summary>The crosshair's look: its size, and its tint and picture with and without something hittable under it.</summary>
    public sealed class CrosshairData
    {
        /// <summary>Width and height of the crosshair image in canvas units.</summary>
        [JsonInclude, JsonPropertyName("size")] public float Size;
        [JsonInclude, JsonPropertyName("normalColor")] public Color NormalColor;
        [JsonInclude, JsonPropertyName("hit")] public Color Hit;
        [JsonInclude, JsonPropertyName("normalSprite"), JsonConverter(typeof(SpriteNameConverter))] public Sprite? NormalSprite;
        [JsonInclude, JsonPropertyName("hitSprite"), JsonConverter(typeof(SpriteNameConverter))] public Sprite? HitSprite;
    }
}

/// <summary>A sprite written by the name of one of the interface's drawn pictures ("crosshair", "circle", ...).</summary>
public sealed class SpriteNameConverter : JsonConverter<Sprite>
{
    public override Sprite Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a sprite is written as the name of a drawn picture");
        string name = reader.GetString() ?? "";
        if (!ProceduralSprites.Names.Contains(name))
            throw new JsonException($"no sprite '{name}'; known: {string.Join(", ", ProceduralSprites.Names)}");
        return ProceduralSprites.Get(name);
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        writer.WriteStringValue(value.Name);
    }
}
