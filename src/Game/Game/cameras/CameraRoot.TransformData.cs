/*
 * Holds one camera pose as JSON data or a capture of two live transforms, which CameraRoot applies
 * at once or tweens toward.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.Cameras;

public partial class CameraRoot
{
    /// <summary>One camera pose: the rotator's local angles and the hand's local offset.</summary>
    public sealed class TransformData
    {
        [JsonInclude, JsonPropertyName("rootRotation")] public Vector3 RootRotation;
        /// <summary>
        /// Mirrored aiming negates X on a copy, so this stored offset keeps its sign.
        /// </summary>
        [JsonInclude, JsonPropertyName("handPosition")] public Vector3 HandPosition;
        [JsonInclude, JsonPropertyName("name")] public string Name = "";

        /// <summary>
        /// Lets the JSON serializer create a pose without transforms.
        /// </summary>
        public TransformData() { }

        public TransformData(Transform i_Root, Transform i_Hand)
        {
            ArgumentNullException.ThrowIfNull(i_Root);
            ArgumentNullException.ThrowIfNull(i_Hand);
            RootRotation = i_Root.EulerAngles;
            HandPosition = i_Hand.LocalPosition;
        }
    }
}
