using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QX.Engine;

/// <summary>A Jitter shape in the world that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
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
}

internal sealed class ColliderTransformed(Collider owner, RigidBodyShape primitive, in JVector offset, in JMatrix rotation)
    : TransformedShape(primitive, offset, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>The primitive as it is, or wrapped when it sits off the body's centre or turned in its frame.</summary>
    public static RigidBodyShape Place(Collider owner, RigidBodyShape primitive, System.Numerics.Vector3 offset, System.Numerics.Quaternion rotation)
    {
        if (offset == System.Numerics.Vector3.Zero && rotation.IsIdentity) return primitive;
        return new ColliderTransformed(owner, primitive, offset.ToJ(), JitterConvert.ToJMatrix(rotation));
    }
}
