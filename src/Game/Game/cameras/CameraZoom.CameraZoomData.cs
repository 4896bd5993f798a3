using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.Cameras;

public partial class CameraZoom
{
    /// <summary>The run zoom: how far and how fast the camera pulls back while the player runs between zones.</summary>
    public sealed class CameraZoomData
    {
        [JsonInclude, JsonPropertyName("ease"), JsonConverter(typeof(JsonStringEnumConverter<Ease>))] public Ease Ease = Ease.OutSine;
        [JsonInclude, JsonPropertyName("playerRun")] public ZoomOneData PlayerRun = new();

        public sealed class ZoomOneData
        {
            [JsonInclude, JsonPropertyName("isWork")] public bool IsWork;
            [JsonInclude, JsonPropertyName("zoom")] public float Zoom;
            [JsonInclude, JsonPropertyName("velocityZoom")] public float VelocityZoom;
            [JsonInclude, JsonPropertyName("velocityBack")] public float VelocityBack;
        }
    }
}
