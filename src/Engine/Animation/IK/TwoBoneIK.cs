using System.Numerics;

namespace QX.Engine;

/// <summary>The analytic three-bone (two-segment) limb solve shared by the animator's IK pass and <see cref="LimbSolver"/>.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/> (pulled by <paramref name="weight"/> from where it is), bending towards
    /// <paramref name="hint"/> by <paramref name="hintWeight"/> (else in the limb's current plane).
    /// An unreachable target is approached along the straight limb.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight, Vector3 hint = default, float hintWeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(upper);
        ArgumentNullException.ThrowIfNull(lower);
        ArgumentNullException.ThrowIfNull(end);
        weight = MathX.Clamp01(weight);
        if (weight <= 0f || !IsFinite(target)) return;

        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        Vector3 goal = Vector3.Lerp(c, target, weight);
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;

        Vector3 toGoal = goal - a;
        float d = toGoal.Length();
        if (d < 1e-5f) return;
        Vector3 dir = toGoal / d;
        float shortest = MathF.Abs(l1 - l2) + 1e-4f, longest = l1 + l2 - 1e-4f;
        if (longest < shortest) return; // a limb scaled down to a fraction of a millimetre has no room to bend
        d = Math.Clamp(d, shortest, longest);

        // the bend direction: the current knee/elbow offset from the limb line, pulled towards the hint
        Vector3 bend = Perpendicular(b - a, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(upper.TransformDirection(Vector3.UnitZ), dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(upper.TransformDirection(Vector3.UnitX), dir); // a straight limb along its own Z
        if (hintWeight > 0f && IsFinite(hint))
        {
            Vector3 toHint = Perpendicular(hint - a, dir);
            if (toHint.LengthSquared() > 1e-10f)
                bend = Vector3.Lerp(SafeNormalize(bend), Vector3.Normalize(toHint), MathX.Clamp01(hintWeight));
        }
        bend = SafeNormalize(bend);
        if (bend == Vector3.Zero) return;

        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        Vector3 joint = a + dir * (l1 * cosA) + bend * (l1 * sinA);

        upper.WorldRotation = Rotation.FromToRotation(b - a, joint - a) * upper.WorldRotation;
        Vector3 jointNow = lower.Position, endNow = end.Position;
        Vector3 endGoal = a + dir * d;
        lower.WorldRotation = Rotation.FromToRotation(endNow - jointNow, endGoal - jointNow) * lower.WorldRotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : Vector3.Zero;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
