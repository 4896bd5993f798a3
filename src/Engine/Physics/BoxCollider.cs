/*
 * Describes a box by its local edge lengths; the physics shape, the volume and the nearest-point
 * query all take their edges from ScaledSize, so they agree at a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QX.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !JitterConvert.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "box size must be finite and ≥ 0 on every axis");
            if (_size != value) { _size = value; MarkDirty(); }
        }
    }

    /// <summary>
    /// Mirrored scales count as positive and flat axes get MinSize: size (1, 0, 2) at scale (-2, 1,
    /// 1) gives (2, 0.0001, 2).
    /// </summary>
    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(_size * AbsScale(scale), new Vector3(MinSize));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 c = WorldCenter;
        Quaternion rot = Transform.WorldRotation;
        Vector3 half = ScaledSize(Transform.LossyScale) * 0.5f;
        Vector3 local = Vector3.Transform(point - c, Quaternion.Conjugate(rot));
        Vector3 clamped = Vector3.Clamp(local, -half, half);
        // An unchanged clamp means the point is inside or on the surface; returning it directly
        // avoids rounding from the turn there and back.
        return clamped == local ? point : c + Vector3.Transform(clamped, rot);
    }

    internal override RigidBodyShape Primitive(RigidBodyShape? free, Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        Vector3 s = ScaledSize(scale);
        // A box is resized only for its own collider, since its Owner is fixed at construction.
        if (free is ColliderBox box && box.Owner == this)
        {
            box.Size = s.ToJ();
            return box;
        }
        return new ColliderBox(this, s.X, s.Y, s.Z);
    }

    internal override float Volume(Vector3 scale)
    {
        Vector3 s = ScaledSize(scale);
        return s.X * s.Y * s.Z;
    }
}
