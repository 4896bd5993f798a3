using System.Text.Json.Serialization;

namespace QX.Game.Data;

/// <summary>The menu settings of the game configuration: the consent record.</summary>
public sealed class MenusData
{
    [JsonInclude, JsonPropertyName("gdpr")] public GDPRData GDPRData = new();
}
