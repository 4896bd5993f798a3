namespace QX.Game.Cameras;

public partial class CameraAim
{
    public delegate void RotationUpdatedListener(CameraAim i_CameraAim, System.Numerics.Vector3 i_Rotation);

    public static event RotationUpdatedListener RotationUpdatedListeners = delegate { };

    static CameraAim() => QX.Engine.StaticState.RegisterClassEvents(typeof(CameraAim));

    internal static void raiseRotationUpdated(CameraAim c, System.Numerics.Vector3 r) => RotationUpdatedListeners(c, r);
}
