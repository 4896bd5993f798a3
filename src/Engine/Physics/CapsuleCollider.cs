using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QX.Engine;

/// <summary>The axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be a finite value ≥ 0");
            if (_radius != value) { _radius = value; MarkDirty(); }
        }
    }

    /// <summary>Full height from cap tip to cap tip; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "height must be a finite value ≥ 0");
            if (_height != value) { _height = value; MarkDirty(); }
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (!EnumValues<CapsuleDirection>.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "direction must be X, Y or Z");
            if (_direction != value) { _direction = value; MarkDirty(); }
        }
    }

    private Vector3 LocalAxis => _direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>World radius and half length of the inner segment at a world scale.</summary>
    private void Scaled(Vector3 scale, out float radius, out float halfSegment)
    {
        Vector3 a = AbsScale(scale);
        (float along, float side1, float side2) = _direction switch
        {
            CapsuleDirection.X => (a.X, a.Y, a.Z),
            CapsuleDirection.Z => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        radius = MathF.Max(_radius * MathF.Max(side1, side2), MinSize);
        halfSegment = MathF.Max(_height * along * 0.5f - radius, 0f);
    }

    /// <summary>The two end points of the inner segment in world space.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            Scaled(Transform.LossyScale, out float r, out float h);
            Vector3 c = WorldCenter;
            Vector3 axis = Vector3.Transform(LocalAxis, Transform.WorldRotation);
            return (c - axis * h, c + axis * h, r);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment;
        Vector3 ab = b - a;
        float lenSq = ab.LengthSquared();
        float t = lenSq > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lenSq, 0f, 1f) : 0f;
        Vector3 q = a + ab * t;
        Vector3 d = point - q;
        float len = d.Length();
        return len <= r ? point : q + d * (r / len);
    }

    internal override RigidBodyShape Primitive(RigidBodyShape? free, Vector3 scale, out Quaternion localRotation)
    {
        Scaled(scale, out float r, out float h);
        // Jitter's capsule runs along its local Y axis
        localRotation = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // a capsule squeezed to a ball and back (a head punched by a hit) takes up the shape of each kind it had
        if (free is ColliderCapsule { Owner: var c } freeCapsule && c == this) _capsule = freeCapsule;
        else if (free is ColliderSphere { Owner: var o } freeSphere && o == this) _sphere = freeSphere;
        if (h > 0f)
        {
            if (_capsule is { RigidBody: null } capsule && !InUse(capsule))
            {
                capsule.Radius = r;
                capsule.Length = 2f * h;
                if (_spareUnused == capsule) TakeUpSpare();
                return capsule;
            }
            _capsule = new ColliderCapsule(this, r, 2f * h);
            _sphere ??= Spare(new ColliderSphere(this, r));
            return _capsule;
        }
        if (_sphere is { RigidBody: null } sphere && !InUse(sphere))
        {
            sphere.Radius = r;
            if (_spareUnused == sphere) TakeUpSpare();
            return sphere;
        }
        _sphere = new ColliderSphere(this, r);
        _capsule ??= Spare(new ColliderCapsule(this, r, 2f * r));
        return _sphere;
    }

    private ColliderCapsule? _capsule;
    private ColliderSphere? _sphere;

    // the first shape of one kind comes with one of the other kind, so the first squeeze in play (a punched head)
    // makes nothing; the spare takes its identity when first used, as a shape made then would
    private RigidBodyShape? _spareUnused;

    private T Spare<T>(T shape) where T : RigidBodyShape
    {
        _spareUnused = shape;
        return shape;
    }

    private void TakeUpSpare()
    {
        PhysicsWorld.RenewIdentity(_spareUnused!);
        _spareUnused = null;
    }

    /// <summary>Whether the primitive is in a body still, itself or inside the wrapper that places it.</summary>
    private bool InUse(RigidBodyShape primitive) =>
        LastShape is { RigidBody: not null } last && (last == primitive || last is ColliderTransformed placed && placed.OriginalShape == primitive);

    internal override float Volume(Vector3 scale)
    {
        Scaled(scale, out float r, out float h);
        return MathF.PI * r * r * (2f * h + 4f / 3f * r);
    }
}
