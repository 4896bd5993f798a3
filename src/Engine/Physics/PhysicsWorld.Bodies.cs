using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QX.Engine;

// The body registry: bodies enter the world at the next flush after they are switched on, and leave it at once.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _pendingBodies = [];
    private readonly List<Collider> _scratchColliders = [];

    internal void AddBody(PhysicsBody b)
    {
        b.World = this;
        if (b.InWorld || b.Pending) return;
        b.Pending = true;
        _pendingBodies.Add(b);
        _structureDirty = true;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Pending)
        {
            b.Pending = false;
            _pendingBodies.Remove(b);
        }
        if (!b.InWorld) return;
        foreach (var j in b.Joints)
        {
            TeardownJoint(j);
            MarkJointDirty(j);
        }
        var rb = b.Rigid!;
        // a body switched off keeps its Jitter body, emptied and static, so switching it on again (a pooled object)
        // makes nothing new; a destroyed one hands it to the next body made (debris, a new level); its contacts and
        // constraints go as they do with a removed body
        bool park = !b.DestroyQueued && !b.SceneObject.IsDestroyQueued;
        bool keep = park || _freeRigids.Count < MaxFreeRigids;
        foreach (var c in b.Colliders)
        {
            if (keep && c.Shape is { } shape && shape.RigidBody == rb) rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            ForgetShape(c);
            c.Body = null;
            if (c.InWorld) MarkColliderDirty(c);
        }
        b.Colliders.Clear();
        if (park)
        {
            Empty(rb);
            b.ParkedRigid = rb;
        }
        else Recycle(rb);
        b.Rigid = null;
        b.InWorld = false;
        b.Driven = false;
        if (b.Node is { } node)
        {
            node.Body = null;
            b.Node = null;
        }
        SwapRemove(_bodies, b.ListIndex, static (x, i) => x.ListIndex = i);
        b.ListIndex = -1;
        MarkChanged();
    }

    /// <summary>Hands the Jitter body kept for a switched-off body that is now destroyed to the next body made.</summary>
    internal void DropParked(PhysicsBody b)
    {
        if (b.ParkedRigid is null || _disposed) return;
        Recycle(b.ParkedRigid);
        b.ParkedRigid = null;
    }

    /// <summary>Keeps the Jitter body of something destroyed, its shapes gone, for the next body or static host made.</summary>
    private void Recycle(Jitter2.Dynamics.RigidBody rb)
    {
        if (_freeRigids.Count >= MaxFreeRigids)
        {
            _world.Remove(rb);
            return;
        }
        Empty(rb);
        _freeRigids.Push(rb);
    }

    /// <summary>A Jitter body for a new body or static host: one kept from something destroyed, else a new one.</summary>
    private Jitter2.Dynamics.RigidBody TakeRigid() => _freeRigids.Count > 0 ? _freeRigids.Pop() : _world.CreateRigidBody();

    /// <summary>Jitter bodies of destroyed bodies and static colliders, emptied and static, kept for new ones: a Jitter
    /// body cannot be added again once removed, and a new one grows its contact and island lists afresh on its first
    /// touches.</summary>
    private readonly Stack<Jitter2.Dynamics.RigidBody> _freeRigids = new();
    private const int MaxFreeRigids = 512;

    /// <summary>Jitter bodies kept for bodies made later (their count, for tests).</summary>
    internal int FreeRigidCount => _freeRigids.Count;

    /// <summary>Leaves a Jitter body without shapes, motion or owner, static, as it waits for a body to take it.</summary>
    private static void Empty(Jitter2.Dynamics.RigidBody rb)
    {
        if (rb.MotionType != MotionType.Static)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.MotionType = MotionType.Static;
        }
        rb.Tag = null;
    }

    private void CreateRigid(PhysicsBody b)
    {
        var rb = b.ParkedRigid ?? (_freeRigids.Count > 0 ? _freeRigids.Pop() : null);
        bool reused = rb is not null;
        rb ??= _world.CreateRigidBody();
        b.ParkedRigid = null;
        rb.Tag = b;
        b.Rigid = rb;
        b.InWorld = true;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        var node = NodeOf(b.Transform);
        node.Body = b;
        b.Node = node;
        b.LocalCenterOfMass = Vector3.Zero;
        ApplyBodyType(b);
        JitterRoom.Reserve(rb);
        if (reused && rb.MotionType != MotionType.Static)
        {
            // a body taken out of parking can still read as awake while its island sleeps, and waking an awake body
            // does nothing: it would sleep through its first steps (a re-fired bullet standing still) unless put
            // back on the awake list for real
            rb.Data.IsActive = false;
            rb.SetActivationState(true);
        }
        rb.AffectedByGravity = b.UseGravity;
        ApplyDamping(b);
        TeleportToTransform(b);
        ApplyMass(b);
        b.ApplyPending();
        // colliders below now attach to the nearest body, which may be this one
        _scratchColliders.Clear();
        b.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.InWorld) MarkColliderDirty(c);
        _scratchColliders.Clear();
        foreach (var j in b.Joints) MarkJointDirty(j);
    }

    internal void ApplyBodyType(PhysicsBody b)
    {
        var rb = b.Rigid!;
        var type = b.BodyType switch
        {
            PhysicsBodyType.Static => MotionType.Static,
            PhysicsBodyType.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        if (rb.MotionType == type) return;
        // the solver drops constraints between two bodies that are not dynamic when one of them turns static or
        // kinematic; take ours down first (or, kept between two kinematic bodies, out of the solver) and rebuild when
        // wanted
        if (type != MotionType.Dynamic)
        {
            foreach (var j in b.Joints)
            {
                var other = j.Body == b ? j.RegisteredConnected : j.Body;
                if (other is not null && other.BodyType == PhysicsBodyType.Dynamic) continue;
                if (type == MotionType.Kinematic && j.Body is { } own && CanKeep(own, j.RegisteredConnected)) ReleaseJoint(j);
                else TeardownJoint(j);
            }
        }
        rb.MotionType = type;
        b.Driven = false;
        // a kinematic body moves only as its transform does; motion left from being dynamic would carry it away
        if (type == MotionType.Kinematic)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        if (type != MotionType.Static) b.SyncedVersion = b.Transform.Version;
        foreach (var j in b.Joints) MarkJointDirty(j);
        Touch(b);
    }

    internal void ApplyMass(PhysicsBody b)
    {
        var rb = b.Rigid!;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.Shape is null || c.ShapeIsTrigger) continue;
            c.Shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            shapeMass += m;
        }
        float mass = b.Mass;
        if (shapeMass > 1e-12f && JSymmetricMatrix.Inverse(inertia, out _))
        {
            inertia = inertia * (mass / shapeMass);
        }
        else
        {
            // no solid shape: a solid ball of half a unit's radius
            inertia = JSymmetricMatrix.Identity * (0.4f * mass * 0.25f);
        }
        rb.SetMassInertia(inertia, mass);
        MarkChanged();
    }

    internal void ApplyDamping(PhysicsBody b)
    {
        float dt = _scene.Time.FixedDeltaTime;
        b.Rigid!.Damping = (Math.Clamp(b.Drag * dt, 0f, 1f), Math.Clamp(b.AngularDrag * dt, 0f, 1f));
        MarkChanged();
    }

    internal void MarkSubtreeDirty(PhysicsBody b)
    {
        foreach (var c in b.Colliders) MarkColliderDirty(c);
    }
}
