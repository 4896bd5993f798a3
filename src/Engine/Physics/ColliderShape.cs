using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QX.Engine;

/// <summary>A Jitter shape in the world that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal static class ColliderOf
{
    /// <summary>
    /// The collider behind a shape of the world, or null for one that is not a collider's: by the four sealed shape
    /// types, so the broad phase, triggers and rays ask each proxy without an interface call (one that calls on four
    /// types at the same site goes through the runtime's slowest dispatch).
    /// </summary>
    public static Collider? Shape(object? proxy) => proxy switch
    {
        ColliderBox b => b.Owner,
        ColliderSphere s => s.Owner,
        ColliderCapsule c => c.Owner,
        ColliderTransformed t => t.Owner,
        _ => null,
    };
}

// A collider centred on its body's pose with no turn of its own is its primitive itself: no wrapper to walk through
// in every ray, overlap and contact test. Only offset or turned colliders pay for the transformed wrapper.

internal sealed class ColliderBox(Collider owner, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    // in closed form: the generic ray cast walks a simplex for every capsule a ray passes, and aim rays pass many
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ShapeRays.Capsule(Radius, 0.5f * Length, origin, direction, out normal, out lambda);
}

internal sealed class ColliderTransformed(Collider owner, RigidBodyShape primitive, in JVector offset, in JMatrix rotation)
    : TransformedShape(primitive, offset, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    // into the primitive's frame and its own ray cast (closed form for every primitive used here), not the generic
    // simplex walk over the wrapper's support map; the turn is a pure rotation, so its transpose undoes it
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JMatrix turn = Transformation;
        JVector o = JVector.TransposedTransform(origin - Translation, turn);
        JVector d = JVector.TransposedTransform(direction, turn);
        bool hit = OriginalShape.LocalRayCast(o, d, out JVector n, out lambda);
        normal = JVector.Transform(n, turn);
        return hit;
    }
}

/// <summary>
/// Ray casts in a shape's own frame, in the conventions of the physics library's: <c>lambda</c> in lengths of
/// <c>direction</c>; a ray that starts inside hits at 0 with no normal.
/// </summary>
internal static class ShapeRays
{
    /// <summary>A capsule round the segment from (0, -halfLength, 0) to (0, halfLength, 0).</summary>
    public static bool Capsule(float radius, float halfLength, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r2 = radius * radius;
        float nearestY = Math.Clamp(origin.Y, -halfLength, halfLength);
        if (origin.X * origin.X + (origin.Y - nearestY) * (origin.Y - nearestY) + origin.Z * origin.Z <= r2) return true;

        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        // the side: the infinite cylinder, kept where it lies between the two caps
        float a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-12f)
        {
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + t * direction.Y;
                if (t >= 0f && y >= -halfLength && y <= halfLength)
                {
                    best = t;
                    bestNormal = new JVector(origin.X + t * direction.X, 0f, origin.Z + t * direction.Z);
                }
            }
        }
        // the two caps: the first entry into the union of the three parts is the first entry into any of them
        Cap(halfLength, radius, origin, direction, ref best, ref bestNormal);
        Cap(-halfLength, radius, origin, direction, ref best, ref bestNormal);
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = JVector.Normalize(bestNormal);
        return true;
    }

    private static void Cap(float centerY, float radius, in JVector origin, in JVector direction, ref float best, ref JVector bestNormal)
    {
        JVector o = new(origin.X, origin.Y - centerY, origin.Z);
        float a = direction.LengthSquared();
        float b = JVector.Dot(o, direction);
        float c = o.LengthSquared() - radius * radius;
        float disc = b * b - a * c;
        if (disc < 0f) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f || t >= best) return;
        best = t;
        bestNormal = o + t * direction;
    }
}
