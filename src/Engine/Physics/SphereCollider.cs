/*
 * A sphere-shaped collider whose physics shape, closest-point query and volume all take their
 * radius from ScaledRadius, so they agree on its size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QX.Engine;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test also rejects NaN, for which every comparison is false; zero passes.
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be a finite value ≥ 0");
            if (_radius != value) { _radius = value; MarkDirty(); }
        }
    }

    /// <summary>Radius in world units (scaled by the largest axis of the object's scale).</summary>
    public float WorldRadius => ScaledRadius(Transform.LossyScale);

    /// <summary>
    /// Taking the largest axis keeps the sphere round under uneven scale: radius 0.5 at scale (1,
    /// 3, 2) gives 1.5, with MinSize as the floor.
    /// </summary>
    private float ScaledRadius(Vector3 scale)
    {
        Vector3 a = AbsScale(scale);
        return MathF.Max(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), MinSize);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        Vector3 d = point - c;
        float len = d.Length();
        // The inside test also keeps the centre, where len is 0, out of the division.
        return len <= r ? point : c + d * (r / len);
    }

    internal override RigidBodyShape Primitive(RigidBodyShape? free, Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        // Returning the same instance, resized, lets ShapeFor keep the wrapper around it.
        if (free is ColliderSphere sphere && sphere.Owner == this)
        {
            sphere.Radius = ScaledRadius(scale);
            return sphere;
        }
        return new ColliderSphere(this, ScaledRadius(scale));
    }

    /// <summary>
    /// MeasureInBody weights this collider's centre by it, so doubling the radius counts eightfold.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
