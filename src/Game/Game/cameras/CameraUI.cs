using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Cameras;

/// <summary>
/// Makes the camera that draws the interface canvases reachable. Empty while the canvases draw straight over the
/// screen (no camera of their own); screen points are then canvas points scaled by the canvas.
/// </summary>
public class CameraUI : Singleton<CameraUI>
{
    public Camera? Camera;
}
