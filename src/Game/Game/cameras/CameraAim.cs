using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Cameras;

/// <summary>Turns the drags of the touch area into the aimed pitch and yaw of its transform in the camera rig.</summary>
public partial class CameraAim : Component
{
    /// <summary>The aim view this component serves; it acts only while the stored aim view is this one.</summary>
    public InputData.eAimType m_AimType;
}
