using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Rotation helpers for a left-handed, Y-up, +Z-forward world. Euler angles are degrees applied roll (Z),
/// then pitch (X), then yaw (Y): +90 yaw turns +Z to +X, positive pitch tilts the forward vector down.
/// </summary>
public static class Rotation
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;

    public static Quaternion Euler(float pitchX, float yawY, float rollZ) =>
        Quaternion.CreateFromYawPitchRoll(yawY * MathX.Deg2Rad, pitchX * MathX.Deg2Rad, rollZ * MathX.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; a zero (or non-finite) axis gives no turn.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len2 = axis.LengthSquared();
        if (!(len2 > 1e-18f) || !float.IsFinite(len2)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(len2), degrees * MathX.Deg2Rad);
    }

    /// <summary>Euler angles (X pitch, Y yaw, Z roll) in degrees, each in [0, 360).</summary>
    /// <remarks>
    /// Solved from half-angle sums, which stay well conditioned up to the poles: with h = pitch/2,
    /// (w + x, y - z) = (cos h + sin h)(cos d, sin d) and (w - x, y + z) = (cos h - sin h)(cos s, sin s),
    /// where s = (yaw + roll)/2 and d = (yaw - roll)/2. Only at a pole itself, where yaw and roll turn about
    /// the same axis, is the split arbitrary: there the roll is 0 and the yaw carries the whole turn.
    /// </remarks>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (!(n > 1e-30) || !double.IsFinite(n)) return Vector3.Zero;
        x /= n; y /= n; z /= n; w /= n;

        double c1 = w + x, s1 = y - z; // (cos h + sin h) · (cos d, sin d)
        double c2 = w - x, s2 = y + z; // (cos h - sin h) · (cos s, sin s)
        double m1 = Math.Sqrt(c1 * c1 + s1 * s1), m2 = Math.Sqrt(c2 * c2 + s2 * s2);
        // cos h + sin h = √2 sin(h + 45°) and cos h - sin h = √2 cos(h + 45°)
        double pitch = 2.0 * Math.Atan2(m1, m2) - Math.PI / 2.0;

        // closer to a pole than this (about 1e-4°) a single-precision rotation holds no yaw/roll split
        const double Pole = 1e-6;
        double d = Math.Atan2(s1, c1), s = Math.Atan2(s2, c2);
        if (m2 <= Pole) s = d;       // straight down: only yaw − roll is known
        else if (m1 <= Pole) d = s;  // straight up: only yaw + roll is known
        return new Vector3(Degrees360(pitch), Degrees360(s + d), Degrees360(s - d));
    }

    private static float Degrees360(double radians)
    {
        double deg = radians * (180.0 / Math.PI) % 360.0;
        if (deg < 0.0) deg += 360.0;
        float f = (float)deg;
        return f >= 360f ? 0f : f;
    }

    /// <summary>
    /// The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/>
    /// as possible. An up that fixes no roll (zero, or along forward) gives the shortest turn from +Z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (!(forward.LengthSquared() > 1e-12f)) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        float r2 = r.LengthSquared();
        if (!(r2 > 1e-12f * up.LengthSquared()) || !float.IsFinite(r2)) return FromToRotation(Forward, f);
        r /= MathF.Sqrt(r2);
        Vector3 u = Vector3.Cross(f, r);
        // Columns of the rotation are (r, u, f) in a left-handed basis; System.Numerics matrices are row-vector, so rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest turn that takes the direction <paramref name="from"/> onto <paramref name="to"/>; none when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (!(from.LengthSquared() > 1e-18f) || !(to.LengthSquared() > 1e-18f)) return Quaternion.Identity;
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Spherical interpolation along the shorter arc, with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathX.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; a factor outside [0, 1] carries on past either end.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Normalised linear interpolation along the shorter arc with <paramref name="t"/> clamped to [0, 1]: cheaper than <see cref="Slerp"/>, not constant-speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, MathX.Clamp01(t));

    /// <summary>Normalised linear interpolation along the shorter arc; a factor outside [0, 1] carries on past either end.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, t);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // from the relative turn's half-angle sine and cosine: exact for small angles, where the arccosine of a dot is not
        Quaternion d = Quaternion.Conjugate(a) * b;
        float sin = new Vector3(d.X, d.Y, d.Z).Length(), cos = MathF.Abs(d.W);
        return sin < 1e-9f || !float.IsFinite(sin + cos) ? 0f : 2f * MathF.Atan2(sin, cos) * MathX.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-5f) return to;
        // a negative step turns away from the target, as "move towards" does with a negative distance
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>Signed angle from a to b about axis, degrees; positive is clockwise seen from the axis tip (the left-handed sense).</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }
}
