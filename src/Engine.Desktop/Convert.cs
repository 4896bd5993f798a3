using System.Numerics;
using RColor = Raylib_cs.Color;

namespace QX.Engine.Desktop;

/// <summary>Conversions between the engine's left-handed world and raylib's right-handed one, and of colours.</summary>
internal static class Convert
{
    /// <summary>Mirrors z: the engine's left-handed space into OpenGL's right-handed space.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
