using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>The aiming mark at the centre of the screen and the world point under it.</summary>
public partial class Crosshair : Component
{
    /// <summary>The world point under the screen centre: for now the point 25 units along the main camera's centre ray.</summary>
    public virtual Vector3 GetHitPoint()
    {
        var camera = Camera.Main;
        if (camera is null) return Transform.Position;
        return camera.Transform.Position + camera.Transform.Forward * 25f;
    }
}
