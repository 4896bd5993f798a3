using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.Characters;

public partial class CharacterPlayer
{
    public const float k_MaxDelay = 60f;
    public const float k_MaxVelocity = 1000f;

    /// <summary>The player's configured values: aim offset, bullet speed, run speed and the delays around runs and shots.</summary>
    public sealed class CharacterPlayerData
    {
        /// <summary>Euler degrees the aim point is turned about the player before the aim solver gets it.</summary>
        [JsonInclude, JsonPropertyName("aimRotationOffset")] public Vector3 AimRotationOffset;
        /// <summary>Speed of the player's bullets; at or below 0 the bullet template's own speed is kept.</summary>
        [JsonInclude, JsonPropertyName("bulletVelocity")] public float BulletVelocity;
        /// <summary>Seconds between a zone being cleared and the run on.</summary>
        [JsonInclude, JsonPropertyName("delayToRunAfterClear")] public float DelayToRunAfterClear = 0.25f;
        /// <summary>Running speed along the path, units per second.</summary>
        [JsonInclude, JsonPropertyName("velocity")] public float Velocity = 8f;
        [JsonInclude, JsonPropertyName("delayToFirstRun")] public DelayToFirstRunData m_DelayToFirstRunData = new();
        [JsonInclude, JsonPropertyName("delayToCoverAfterShoot")] public DelayToCoverAfterShootData m_DelayToCoverAfterShootData = new();
        /// <summary>The run-trick table the template's player uses when it carries none of its own.</summary>
        [JsonInclude, JsonPropertyName("runTricks")] public RunTrickSettings RunTricks = new();

        [JsonIgnore] public float DelayToFirstStartRun => m_DelayToFirstRunData.Delay;
        [JsonIgnore] public float DelayToCoverAfterShoot => m_DelayToCoverAfterShootData.Delay;

        /// <summary>Reports every value the player cannot work with, under <paramref name="i_Path"/>.</summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (!(Velocity is > 0f and <= k_MaxVelocity)) i_Fault(i_Path + ".velocity", Above0AtMost(k_MaxVelocity));
            if (!(BulletVelocity <= k_MaxVelocity)) i_Fault(i_Path + ".bulletVelocity", "must be at most " + k_MaxVelocity.ToString(CultureInfo.InvariantCulture));
            CheckDelay(DelayToRunAfterClear, i_Path + ".delayToRunAfterClear", i_Fault);
            CheckDelay(m_DelayToFirstRunData.m_StartCamera, i_Path + ".delayToFirstRun.startCamera", i_Fault);
            CheckDelay(m_DelayToFirstRunData.m_GameCamera, i_Path + ".delayToFirstRun.gameCamera", i_Fault);
            CheckDelay(m_DelayToCoverAfterShootData.m_Simple, i_Path + ".delayToCoverAfterShoot.simple", i_Fault);
            CheckDelay(m_DelayToCoverAfterShootData.m_Boss, i_Path + ".delayToCoverAfterShoot.boss", i_Fault);
            var a = AimRotationOffset;
            if (!(Math.Abs(a.X) <= 360f && Math.Abs(a.Y) <= 360f && Math.Abs(a.Z) <= 360f))
                i_Fault(i_Path + ".aimRotationOffset", "each angle must be between -360 and 360 degrees");
            RunTricks.Check(i_Path + ".runTricks", i_Fault);
        }

        internal static void CheckDelay(float i_Seconds, string i_Path, Action<string, string> i_Fault)
        {
            if (!(i_Seconds is >= 0f and <= k_MaxDelay))
                i_Fault(i_Path, "must be between 0 and " + k_MaxDelay.ToString(CultureInfo.InvariantCulture) + " seconds");
        }

        private static string Above0AtMost(float i_Max) => "must be above 0 and at most " + i_Max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The wait before the first run: longer while the start camera animation plays.</summary>
    public sealed class DelayToFirstRunData
    {
        [JsonInclude, JsonPropertyName("startCamera")] public float m_StartCamera = 0.5f;
        [JsonInclude, JsonPropertyName("gameCamera")] public float m_GameCamera = 0.12f;

        [JsonIgnore]
        public float Delay => GameConfig.Instance?.CameraData.StartCamera.IsWork == true ? m_StartCamera : m_GameCamera;
    }

    /// <summary>The wait between a shot and the return to cover: shorter on a boss level, the hold-fire one while that fires.</summary>
    public sealed class DelayToCoverAfterShootData
    {
        [JsonInclude, JsonPropertyName("simple")] public float m_Simple = 0.35f;
        [JsonInclude, JsonPropertyName("boss")] public float m_Boss = 0.25f;

        [JsonIgnore]
        public float Delay
        {
            get
            {
                var hold = GameConfig.Instance?.InputData.HoldFire;
                if (hold is { IsWork: true, TypeFire: InputData.HoldFireData.eType.Down }) return hold.DelayToCoverAfterShoot;
                bool boss = !LevelSpawner.IsInstanceNull && LevelSpawner.Instance.LevelObject is { IsBoss: true };
                return boss ? m_Boss : m_Simple;
            }
        }
    }
}
