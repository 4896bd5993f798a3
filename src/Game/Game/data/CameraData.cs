using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Cameras;

namespace QX.Game.Data;

/// <summary>The camera rig's poses: the start, game, aim, win and fail views with their transitions, and the run zoom.</summary>
public sealed class CameraData
{
    [JsonInclude, JsonPropertyName("zoom")] public CameraZoom.CameraZoomData Zoom = new();
    [JsonInclude, JsonPropertyName("startCamera")] public StartCameraData StartCamera = new();
    [JsonInclude, JsonPropertyName("winCamera")] public CameraAnimationData WinCamera = new();
    [JsonInclude, JsonPropertyName("failCamera")] public CameraAnimationData FailCamera = new();
    [JsonInclude, JsonPropertyName("gameTransform")] public CameraAnimationData m_GameTransform = new();
    [JsonInclude, JsonPropertyName("aimCamera")] public AimCameraData m_AimCamera = new();

    [JsonIgnore] public CameraAnimationData GameTransform => m_GameTransform;

    /// <summary>The aim pose of the stored aim view.</summary>
    [JsonIgnore]
    public CameraAnimationData AimCamera =>
        (GameConfig.Instance?.InputData.AimType ?? InputData.eAimType.ThirdPerson) == InputData.eAimType.FirstPerson
            ? m_AimCamera.FirstPerson
            : m_AimCamera.ThirdPerson;

    /// <summary>A list of poses with one selected.</summary>
    public sealed class TransformDatas
    {
        [JsonInclude, JsonPropertyName("transformDatas")] public List<CameraRoot.TransformData> m_TransformDatas = [];
        [JsonInclude, JsonPropertyName("cameraIndex")] public int m_CameraIndex;

        /// <summary>The selected pose; the index is clamped into the list and kept clamped. The list must not be empty.</summary>
        [JsonIgnore]
        public CameraRoot.TransformData TransformData
        {
            get
            {
                if (m_TransformDatas.Count == 0) throw new InvalidOperationException("a camera pose list is empty");
                m_CameraIndex = Math.Clamp(m_CameraIndex, 0, m_TransformDatas.Count - 1);
                return m_TransformDatas[m_CameraIndex];
            }
        }

        [JsonIgnore] public string cameraName => TransformData.Name;
    }

    /// <summary>A pose with its transition.</summary>
    public sealed class CameraAnimationData
    {
        [JsonInclude, JsonPropertyName("transformDatas")] public TransformDatas TransformDatas = new();
        [JsonInclude, JsonPropertyName("time")] public float Time;
        [JsonInclude, JsonPropertyName("delay")] public float Delay;
        [JsonInclude, JsonPropertyName("ease"), JsonConverter(typeof(JsonStringEnumConverter<Ease>))] public Ease Ease = Ease.OutSine;
    }

    public sealed class StartCameraData
    {
        [JsonInclude, JsonPropertyName("isWork")] public bool IsWork;
        [JsonInclude, JsonPropertyName("transformDatas")] public TransformDatas TransformDatas = new();

        /// <summary>The selected start pose looks from behind the player (its name holds "Behind").</summary>
        [JsonIgnore]
        public bool IsDefaultBehind =>
            TransformDatas.m_TransformDatas.Count > 0 && TransformDatas.TransformData.Name.Contains("Behind", StringComparison.Ordinal);
    }

    public sealed class AimCameraData
    {
        [JsonInclude, JsonPropertyName("firstPerson")] public CameraAnimationData FirstPerson = new();
        [JsonInclude, JsonPropertyName("thirdPerson")] public CameraAnimationData ThirdPerson = new();
    }
}
