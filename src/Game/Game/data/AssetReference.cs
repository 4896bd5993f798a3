using System.Text.Json.Serialization;

namespace QX.Game.Data;

/// <summary>A reference to a loadable asset by its identifier (a GUID string); references match by identifier.</summary>
public sealed class AssetReference : IEquatable<AssetReference>
{
    [JsonConstructor]
    public AssetReference(string assetGUID) => AssetGUID = assetGUID ?? "";

    [JsonPropertyName("guid")]
    public string AssetGUID { get; }

    public bool RuntimeKeyIsValid() => Guid.TryParse(AssetGUID, out _);

    public bool Equals(AssetReference? other) => other is not null && string.Equals(AssetGUID, other.AssetGUID, StringComparison.OrdinalIgnoreCase);
    public override bool Equals(object? obj) => obj is AssetReference r && Equals(r);
    public override int GetHashCode() => StringComparer.OrdinalIgnoreCase.GetHashCode(AssetGUID);
    public override string ToString() => AssetGUID;
}
