using System.Globalization;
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
    /// <summary>How the rig's root follows the player; the rig takes a copy of it.</summary>
    [JsonInclude, JsonPropertyName("follow")] public CameraRoot.FollowData Follow = new();
    /// <summary>Which game events shake the camera, and how.</summary>
    [JsonInclude, JsonPropertyName("shakes")] public CameraShake.ShakesData Shakes = new();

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

        // ---- tuning the poses with the game running ----

        /// <summary>Selects the first pose whose name holds <paramref name="i_Name"/> (ignoring case), and applies it when asked.</summary>
        public void SetTransformByName(string i_Name, bool i_CameraUpdate)
        {
            ArgumentNullException.ThrowIfNull(i_Name);
            int found = m_TransformDatas.FindIndex(t => (t.Name ?? "").Contains(i_Name, StringComparison.OrdinalIgnoreCase));
            if (found < 0) return;
            m_CameraIndex = found;
            if (i_CameraUpdate) UpdateCamera();
        }

        /// <summary>Puts the rig of the open scene into the selected pose.</summary>
        public void UpdateCamera()
        {
            if (m_TransformDatas.Count == 0 || FindRig() is not { } rig) return;
            rig.SetTransform(TransformData);
        }

        public void PrevTransform() => Step(-1);

        public void NextTransform() => Step(1);

        private void Step(int i_By)
        {
            int count = m_TransformDatas.Count;
            if (count == 0) return;
            m_CameraIndex = ((Math.Clamp(m_CameraIndex, 0, count - 1) + i_By) % count + count) % count;
            UpdateCamera();
        }

        /// <summary>Writes the rig's current angles and offset into the selected pose (a new one when there is none).</summary>
        public void Save()
        {
            if (m_TransformDatas.Count == 0)
            {
                SaveAs();
                return;
            }
            if (FindRig() is not { } rig) return;
            var pose = TransformData;
            pose.RootRotation = rig.Rotation;
            pose.HandPosition = rig.HandPosition;
        }

        /// <summary>Adds a pose with the rig's current angles and offset, selects it and applies it.</summary>
        public void SaveAs()
        {
            if (FindRig() is not { } rig) return;
            m_TransformDatas.Add(new CameraRoot.TransformData
            {
                RootRotation = rig.Rotation,
                HandPosition = rig.HandPosition,
                Name = "Camera " + m_TransformDatas.Count.ToString(CultureInfo.InvariantCulture),
            });
            m_CameraIndex = m_TransformDatas.Count - 1;
            UpdateCamera();
        }

        private static CameraRoot? FindRig() => Scene.Active?.FindObjectOfType<CameraRoot>(includeInactive: true);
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

    public const float k_MaxTransitionSeconds = 30f;
    public const float k_MaxZoom = 50f;

    /// <summary>Checks the content: every pose list in use holds a pose, and the times and distances are sane.</summary>
    public void Check(string i_Path, Action<string, string> i_Fault)
    {
        ArgumentNullException.ThrowIfNull(i_Fault);
        if (StartCamera.IsWork) CheckPoses(StartCamera.TransformDatas, i_Path + ".startCamera.transformDatas", i_Fault);
        CheckAnimation(m_GameTransform, i_Path + ".gameTransform", i_Fault);
        CheckAnimation(WinCamera, i_Path + ".winCamera", i_Fault);
        CheckAnimation(FailCamera, i_Path + ".failCamera", i_Fault);
        CheckAnimation(m_AimCamera.FirstPerson, i_Path + ".aimCamera.firstPerson", i_Fault);
        CheckAnimation(m_AimCamera.ThirdPerson, i_Path + ".aimCamera.thirdPerson", i_Fault);

        CheckEase(Zoom.Ease, i_Path + ".zoom.ease", i_Fault);
        var run = Zoom.PlayerRun;
        CheckRange(run.Zoom, 0f, k_MaxZoom, i_Path + ".zoom.playerRun.zoom", i_Fault);
        CheckRange(run.VelocityZoom, 0f, float.MaxValue, i_Path + ".zoom.playerRun.velocityZoom", i_Fault);
        CheckRange(run.VelocityBack, 0f, float.MaxValue, i_Path + ".zoom.playerRun.velocityBack", i_Fault);
        CheckRange(Follow.maxDeltaY, 0f, float.MaxValue, i_Path + ".follow.maxDeltaY", i_Fault);
        CheckRange(Follow.maxDeltaXZ, 0f, float.MaxValue, i_Path + ".follow.maxDeltaXZ", i_Fault);
        CheckRange(Follow.dampingY, 0f, float.MaxValue, i_Path + ".follow.dampingY", i_Fault);
        CheckRange(Follow.m_DampingXZ, 0f, float.MaxValue, i_Path + ".follow.dampingXZ", i_Fault);
        for (int i = 0; i < Shakes.m_ShakeDatas.Count; i++)
        {
            var shake = Shakes.m_ShakeDatas[i];
            string at = i_Path + ".shakes.shakes[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (!Enum.IsDefined(shake.EventType))
                i_Fault(at + ".eventType", "is not a shake event (" + string.Join(", ", Enum.GetNames<CameraShake.eEvent>()) + ")");
            CheckRange(shake.ShakeTime, 0f, k_MaxTransitionSeconds, at + ".shakeTime", i_Fault);
            CheckRange(shake.ShakeAmount, 0f, k_MaxZoom, at + ".shakeAmount", i_Fault);
        }
    }

    private static void CheckAnimation(CameraAnimationData i_Animation, string i_Path, Action<string, string> i_Fault)
    {
        CheckPoses(i_Animation.TransformDatas, i_Path + ".transformDatas", i_Fault);
        CheckRange(i_Animation.Time, 0f, k_MaxTransitionSeconds, i_Path + ".time", i_Fault);
        CheckRange(i_Animation.Delay, 0f, k_MaxTransitionSeconds, i_Path + ".delay", i_Fault);
        CheckEase(i_Animation.Ease, i_Path + ".ease", i_Fault);
    }

    /// <summary>An ease given by number reads without complaint, but one that names no curve stops its tween every frame.</summary>
    internal static void CheckEase(Ease i_Ease, string i_Path, Action<string, string> i_Fault)
    {
        if (!Enum.IsDefined(i_Ease)) i_Fault(i_Path, "is not an ease; name one, such as \"OutSine\"");
    }

    private static void CheckPoses(TransformDatas i_Poses, string i_Path, Action<string, string> i_Fault)
    {
        if (i_Poses.m_TransformDatas.Count == 0) i_Fault(i_Path + ".transformDatas", "needs at least one camera pose");
    }

    private static void CheckRange(float i_Value, float i_Min, float i_Max, string i_Path, Action<string, string> i_Fault)
    {
        if (!(i_Value >= i_Min && i_Value <= i_Max))
            i_Fault(i_Path, i_Max == float.MaxValue
                ? string.Create(CultureInfo.InvariantCulture, $"must be {i_Min} or more")
                : string.Create(CultureInfo.InvariantCulture, $"must be between {i_Min} and {i_Max}"));
    }

    public sealed class AimCameraData
    {
        [JsonInclude, JsonPropertyName("firstPerson")] public CameraAnimationData FirstPerson = new();
        [JsonInclude, JsonPropertyName("thirdPerson")] public CameraAnimationData ThirdPerson = new();
    }
}
