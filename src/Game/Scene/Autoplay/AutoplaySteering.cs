using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// How the bot moves a held finger so that a world point comes to the screen's centre: it measures how far the point
/// lies off the centre of the main camera's view, in degrees, and moves the pointer a part of the drag that turns
/// the aim by that much. Measured again every frame, so the camera's easing and the rig's parallax are corrected
/// as they show.
/// </summary>
public static class AutoplaySteering
{
    /// <summary>The part of the remaining turn asked for per frame; low enough that the aim camera's easing never overshoots far.</summary>
    public const float k_Gain = 0.15f;
    /// <summary>Largest pointer movement per frame, in screen widths: a quick but human flick.</summary>
    public const float k_MaxStep = 0.03f;

    /// <summary>
    /// Degrees the view must turn for <paramref name="i_World"/> to lie at its centre: x to the right, y upward.
    /// False when the point is behind the camera.
    /// </summary>
    public static bool TryAngleOff(Camera i_Camera, Vector3 i_World, out Vector2 o_Degrees)
    {
        ArgumentNullException.ThrowIfNull(i_Camera);
        var t = i_Camera.Transform;
        Vector3 local = Vector3.Transform(i_World - t.Position, Quaternion.Inverse(t.WorldRotation));
        o_Degrees = default;
        if (local.Z <= 1e-4f) return false;
        float yaw = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * MathX.Rad2Deg;
        o_Degrees = new Vector2(yaw, pitch);
        return true;
    }

    /// <summary>
    /// The pointer's next position while held: a drag of one screen width turns the aim by <paramref name="i_Sensitive"/>
    /// degrees, and the finger moves the way the view must turn (right turns right, up tilts up).
    /// </summary>
    public static Vector2 NextPointer(Vector2 i_Pointer, Vector2 i_DegreesOff, float i_Sensitive, Vector2 i_ScreenSize,
        float i_Gain = k_Gain, float i_MaxStep = k_MaxStep)
    {
        if (!(i_Sensitive > 0f) || !(i_ScreenSize.X > 0f)) return i_Pointer;
        Vector2 step = i_DegreesOff / i_Sensitive * i_ScreenSize.X * i_Gain;
        float max = i_MaxStep * i_ScreenSize.X;
        float length = step.Length();
        if (length > max) step *= max / length;
        // the finger stays on the screen, clear of the top strip with its corner buttons
        return Vector2.Clamp(i_Pointer + step, new Vector2(0.03f, 0.03f) * i_ScreenSize, new Vector2(0.97f, 0.85f) * i_ScreenSize);
    }

    /// <summary>Pixels between the point's place on the screen and the screen's centre; infinite when it is behind the camera.</summary>
    public static float PixelsOffCentre(Camera i_Camera, Vector3 i_World)
    {
        ArgumentNullException.ThrowIfNull(i_Camera);
        Vector3 screen = i_Camera.WorldToScreenPoint(i_World);
        if (screen.Z <= 0f) return float.PositiveInfinity;
        Rect r = i_Camera.PixelRect;
        return Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }
}
