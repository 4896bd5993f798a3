using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QX.Engine;

/// <summary>A Jitter shape placed in its body's frame that knows the collider it stands for.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive, in JVector offset, in JMatrix rotation)
    : TransformedShape(primitive, offset, rotation)
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}
