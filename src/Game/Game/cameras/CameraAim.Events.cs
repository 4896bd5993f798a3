using System.Numerics;
using QX.Engine;

namespace QX.Game.Cameras;

public partial class CameraAim
{
    /// <param name="i_CameraAim">The aim camera that turned.</param>
    /// <param name="i_Rotation">Its aimed rotation, Euler degrees (y is the turn about the vertical axis).</param>
    public delegate void RotationUpdatedListener(CameraAim i_CameraAim, Vector3 i_Rotation);

    /// <summary>Raised whenever an aim camera's aimed rotation changes; the player turns with it in the over-the-shoulder view.</summary>
    public static event RotationUpdatedListener RotationUpdatedListeners = delegate { };

    // a field initialiser, not a static constructor, so the rest of the class stays free to declare one
    private static readonly bool s_IsEventsRegistered = registerEvents();

    private static bool registerEvents()
    {
        StaticState.RegisterClassEvents(typeof(CameraAim));
        return true;
    }

    /// <summary>Tells the listeners about a new aimed rotation.</summary>
    protected void raiseRotationUpdated(Vector3 i_Rotation) => RotationUpdatedListeners(this, i_Rotation);
}
