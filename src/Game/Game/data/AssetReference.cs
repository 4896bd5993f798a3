/*
 * Wraps an asset identifier as a value that compares without regard to case, with a converter that
 * maps it to and from a plain JSON string. The constructor turns null into "", so equality,
 * hashing and text output never meet a null.
 */
using System.Text.Json.Serialization;

namespace QX.Game.Data;

/// <summary>A reference to a loadable asset by its identifier (a GUID string); references match by identifier.
/// In content files it is written as the GUID string itself.</summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public sealed class AssetReference : IEquatable<AssetReference>
{
    public AssetReference(string assetGUID) => AssetGUID = assetGUID ?? "";

    public string AssetGUID { get; }

    /// <summary>
    /// Only tests that the text parses as a GUID. The constructor accepts any text, so call this
    /// before relying on the format.
    /// </summary>
    public bool RuntimeKeyIsValid() => Guid.TryParse(AssetGUID, out _);

    public bool Equals(AssetReference? other) => other is not null && string.Equals(AssetGUID, other.AssetGUID, StringComparison.OrdinalIgnoreCase);
    public override bool Equals(object? obj) => obj is AssetReference r && Equals(r);
    /// <summary>
    /// Must ignore case as Equals does: "AB12" and "ab12" are equal, so they need the same hash.
    /// </summary>
    public override int GetHashCode() => StringComparer.OrdinalIgnoreCase.GetHashCode(AssetGUID);
    public override string ToString() => AssetGUID;
}

public sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    public override AssetReference Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
        reader.TokenType == System.Text.Json.JsonTokenType.String
            ? new AssetReference(reader.GetString()!)
            : throw new System.Text.Json.JsonException("a level reference is written as its GUID string");

    public override void Write(System.Text.Json.Utf8JsonWriter writer, AssetReference value, System.Text.Json.JsonSerializerOptions options) =>
        writer.WriteStringValue(value.AssetGUID);
}
