using QX.Game.Data;

namespace QX.Game.Cameras;

public partial class CameraZoom
{
    /// <summary>Whether the camera is pulled back for a run, and how far and how fast that is.</summary>
    public sealed class ZoomData
    {
        public bool m_IsPlayerRun;

        public bool IsZoom => m_IsPlayerRun;

        public bool IsPlayerRun
        {
            get => m_IsPlayerRun;
            set => m_IsPlayerRun = value;
        }

        private static CameraZoomData.ZoomOneData? PlayerRun => GameConfig.Instance?.CameraData.Zoom.PlayerRun;

        /// <summary>How far back the camera sits: the run distance while running, else 0.</summary>
        public float Zoom => m_IsPlayerRun ? PlayerRun?.Zoom ?? 0f : 0f;

        /// <summary>The run's pull-back speed while running, else -1.</summary>
        public float Velocity => m_IsPlayerRun ? PlayerRun?.VelocityZoom ?? -1f : -1f;

        public void Clear() => m_IsPlayerRun = false;
    }
}
