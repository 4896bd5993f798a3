using System.Text.Json.Serialization;

namespace QX.Game.Cameras;

public partial class CameraRoot
{
    /// <summary>How the rig's root follows its target: the switch, the allowed distances and the easing rates.</summary>
    public sealed class FollowData
    {
        /// <summary>The follow is running.</summary>
        [JsonInclude, JsonPropertyName("isWork")] public bool isWork;
        /// <summary>After each step the root is put exactly on the target's x and z.</summary>
        [JsonInclude, JsonPropertyName("playerPosition")] public bool playerPosition;
        /// <summary>Largest allowed vertical distance between root and target.</summary>
        [JsonInclude, JsonPropertyName("maxDeltaY")] public float maxDeltaY;
        /// <summary>Vertical easing rate per second.</summary>
        [JsonInclude, JsonPropertyName("dampingY")] public float dampingY;
        /// <summary>Largest allowed distance along each of x and z.</summary>
        [JsonInclude, JsonPropertyName("maxDeltaXZ")] public float maxDeltaXZ;
        /// <summary>Horizontal easing rate per second.</summary>
        [JsonInclude, JsonPropertyName("dampingXZ")] public float m_DampingXZ;

        [JsonIgnore] public float DampingXZ => m_DampingXZ;

        public void Clear()
        {
            playerPosition = false;
            isWork = true;
        }
    }
}
