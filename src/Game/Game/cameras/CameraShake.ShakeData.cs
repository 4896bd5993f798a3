using System.Text.Json.Serialization;

namespace QX.Game.Cameras;

public partial class CameraShake
{
    /// <summary>The game events that shake the camera.</summary>
    public enum eEvent
    {
        /// <summary>An exploding barrel went off.</summary>
        BarrelExplosion = 0,
        /// <summary>The player took a hit.</summary>
        PlayerHit = 1,
    }

    /// <summary>One kind of shake: how long, how far, and how it ranks against a shake already running.</summary>
    public sealed class ShakeData
    {
        [JsonInclude, JsonPropertyName("isWork")] public bool IsWork;
        [JsonInclude, JsonPropertyName("eventType"), JsonConverter(typeof(JsonStringEnumConverter<eEvent>))] public eEvent EventType;
        /// <summary>Seconds of real time.</summary>
        [JsonInclude, JsonPropertyName("shakeTime")] public float ShakeTime;
        /// <summary>Radius of the offset.</summary>
        [JsonInclude, JsonPropertyName("shakeAmount")] public float ShakeAmount = 0.7f;
        [JsonInclude, JsonPropertyName("priority")] public int Priority;
    }

    /// <summary>The shakes by event.</summary>
    public sealed class ShakesData
    {
        [JsonInclude, JsonPropertyName("shakes")] public List<ShakeData> m_ShakeDatas = [];

        /// <summary>The first shake for the event, or null.</summary>
        public ShakeData? GetShakeData(eEvent i_EventType)
        {
            foreach (var s in m_ShakeDatas)
                if (s.EventType == i_EventType) return s;
            return null;
        }
    }
}
