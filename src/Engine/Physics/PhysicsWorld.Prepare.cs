using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace QX.Engine;

// Colliders and bodies built switched off with their level (a target's debris, freed when it bursts) are readied as the
// build ends, so their first switch-on in play only links what exists: the object's physics record with room for its
// colliders, a body's room for its colliders, and the collider's shape as its first switch-on would make it.
public sealed partial class PhysicsWorld
{
    /// <summary>Readies a collider or body that ends its build switched off; anything else, or one in the world, is left.</summary>
    internal void Prepare(Component component)
    {
        if (_disposed) return;
        if (component is Collider c) PrepareCollider(c);
        else if (component is PhysicsBody b) PrepareBody(b);
    }

    private void PrepareCollider(Collider c)
    {
        if (c.InWorld || c.LastShape is not null) return;
        var node = NodeOf(c.Transform);
        node.Colliders.EnsureCapacity(CountOnObject(c.SceneObject));
        // the shape a static host or a body of this collider alone takes: the bare primitive at the object's scale
        ShapeFor(c, c.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        c.ShapePrepared = true;
    }

    private void PrepareBody(PhysicsBody b)
    {
        if (b.InWorld) return;
        NodeOf(b.Transform);
        _scratchColliders.Clear();
        b.SceneObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        b.Colliders.EnsureCapacity(_scratchColliders.Count);
        _scratchColliders.Clear();
    }

    private static int CountOnObject(SceneObject o)
    {
        int n = 0;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider) n++;
        return n;
    }

    /// <summary>
    /// A prepared shape taken up for the first time gets its identity then, as a shape made at that moment would: the
    /// solver orders contacts by their shapes' identities, so play goes on exactly as if the shape were made now.
    /// </summary>
    internal static void RenewIdentity(RigidBodyShape shape)
    {
        if (shape is TransformedShape placed) RenewIdentity(placed.OriginalShape);
        ShapeIdOf(shape) = World.RequestId();
    }

    /// <summary>Reaches the shapes' identity field once, so a library that changed it fails as the first world is made.</summary>
    private static void VerifyIdentityAccess() => _ = ShapeIdOf(s_identityProbe);

    private static readonly SphereShape s_identityProbe = new(1f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);
}
