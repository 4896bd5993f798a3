using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QX.Engine;

// Colliders and their Jitter shapes: a collider with a body is a shape of that body, one without is a shape of its own
// static host. Changes are gathered and applied together at the next flush (before a step or a query).
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly Dictionary<ulong, Collider> _collidersByShapeId = [];
    private bool _structureDirty;

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (!c.InWorld)
        {
            c.InWorld = true;
            c.ListIndex = _colliders.Count;
            _colliders.Add(c);
            var node = NodeOf(c.Transform);
            node.Colliders.Add(c);
            c.Node = node;
        }
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        DetachShape(c);
        if (c.StaticHost is { } host)
        {
            // a collider switched off (not destroyed) keeps its static host, emptied, for when it is switched on again
            if (!c.DestroyQueued && !c.SceneObject.IsDestroyQueued)
            {
                host.Tag = null;
                c.ParkedHost = host;
            }
            else Recycle(host);
            c.StaticHost = null;
        }
        c.InWorld = false;
        c.Node?.Colliders.Remove(c);
        c.Node = null;
        SwapRemove(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        MarkChanged();
    }

    /// <summary>Hands the static host kept for a switched-off collider that is now destroyed to the next one made.</summary>
    internal void DropParkedHost(Collider c)
    {
        if (c.ParkedHost is null || _disposed) return;
        Recycle(c.ParkedHost);
        c.ParkedHost = null;
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (c.Dirty || !c.InWorld) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
        _structureDirty = true;
    }

    private void MarkBodyShapesDirty(PhysicsBody b)
    {
        if (b.ShapesDirty) return;
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
        _structureDirty = true;
    }

    private PhysicsNode NodeOf(Transform t)
    {
        if (t.PhysicsNode is { } n && n.World == this) return n;
        n = new PhysicsNode(this, t);
        t.PhysicsNode = n;
        return n;
    }

    /// <summary>Records the collider's new shape, so contacts and queries find the collider behind it.</summary>
    private void AdoptShape(Collider c, RigidBodyShape shape)
    {
        c.Shape = shape;
        c.ShapeIsTrigger = c.IsTrigger;
        IndexShape(c);
        Stamp(c);
        _collidersByShapeId[shape.ShapeId] = c;
        if (c.ShapeIsTrigger && c.TriggerIndex < 0)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
    }

    /// <summary>Forgets the collider's shape (the caller takes it out of its Jitter body, or drops the body).</summary>
    private void ForgetShape(Collider c)
    {
        if (c.Shape is not null) _collidersByShapeId.Remove(c.Shape.ShapeId);
        c.Shape = null;
        UnindexShape(c);
        Stamp(c);
        if (c.TriggerIndex >= 0)
        {
            SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        MarkChanged();
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape is not null)
        {
            c.Shape.RigidBody?.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            ForgetShape(c);
        }
        if (c.Body is not null)
        {
            c.Body.Colliders.Remove(c);
            if (c.Body.InWorld) MarkBodyShapesDirty(c.Body);
            c.Body = null;
        }
    }

    /// <summary>Applies pending bodies, collider attachments, shape rebuilds and joints.</summary>
    internal void FlushStructure()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;
        MarkChanged();

        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var b = _pendingBodies[i];
            b.Pending = false;
            if (!b.InWorld && b.IsActiveAndEnabled && !b.SceneObject.IsDestroyQueued) CreateRigid(b);
        }
        _pendingBodies.Clear();

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            if (!c.InWorld) continue;
            var body = c.FindBody();
            if (body is not null && !body.InWorld) body = null; // switched off while pending
            if (body is not null)
            {
                if (c.StaticHost is not null)
                {
                    DetachShape(c);
                    _world.Remove(c.StaticHost);
                    c.StaticHost = null;
                }
                else if (c.Body != body) DetachShape(c);
                if (c.Body != body)
                {
                    c.Body = body;
                    body.Colliders.Add(c);
                }
                MarkBodyShapesDirty(body);
            }
            else
            {
                DetachShape(c);
                BuildStaticHost(c);
            }
        }
        _dirtyColliders.Clear();

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            b.ShapesDirty = false;
            if (b.InWorld) RebuildShapes(b);
        }
        _dirtyBodies.Clear();

        for (int i = 0; i < _dirtyJoints.Count; i++)
        {
            var j = _dirtyJoints[i];
            j.Dirty = false;
            UpdateJoint(j);
        }
        _dirtyJoints.Clear();
    }

    private void BuildStaticHost(Collider c)
    {
        var host = c.StaticHost;
        if (host is null)
        {
            host = c.ParkedHost ?? TakeRigid();
            c.ParkedHost = null;
            host.MotionType = MotionType.Static;
            host.Tag = c;
            c.StaticHost = host;
            JitterRoom.Reserve(host);
        }
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        var shape = ShapeFor(c, scale, Vector3.Zero, Quaternion.Identity);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        AdoptShape(c, shape);
        host.Orientation = t.WorldRotation.ToJ();
        host.Position = c.WorldCenter.ToJ();
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
    }

    private void RebuildShapes(PhysicsBody b)
    {
        if (PlaceShapesAgain(b)) return;
        var rb = b.Rigid!;
        var bt = b.Transform;
        Vector3 bodyPos = bt.Position;
        Quaternion bodyRot = bt.WorldRotation;
        foreach (var c in b.Colliders)
        {
            if (c.Shape is not null)
            {
                rb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                ForgetShape(c);
            }
            c.SyncedScale = c.Transform.LossyScale;
        }
        Vector3 com = MeasureInBody(b, bodyPos, Quaternion.Conjugate(bodyRot));
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            (c.BodyLocalCenter, c.BodyLocalRotation) = _placements[i];
            var shape = ShapeFor(c, c.SyncedScale, c.BodyLocalCenter - com, c.BodyLocalRotation);
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            AdoptShape(c, shape);
            c.SyncedVersion = c.Transform.Version;
        }
        _placements.Clear();
        b.LocalCenterOfMass = com;
        ApplyMass(b);
        // the Jitter body sits at the centre of mass
        rb.Orientation = bodyRot.ToJ();
        rb.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        if (b.BodyType != PhysicsBodyType.Kinematic || !b.Driven) b.SyncedVersion = bt.Version;
        Touch(b);
    }

    // scratch for measuring a body's colliders: each one's centre and turn in the body's frame, in collider order
    private readonly List<(Vector3 Center, Quaternion Rotation)> _placements = [];

    /// <summary>
    /// Measures each collider of the body in the body's frame into <see cref="_placements"/> and returns the body's
    /// centre of mass: the one solid collider's centre, else the solid colliders' centres weighted by their volumes.
    /// A rebuild and a placing again take these same measures, so a shape placed again sits where a new one would.
    /// </summary>
    private Vector3 MeasureInBody(PhysicsBody b, Vector3 bodyPos, Quaternion inv)
    {
        var colliders = b.Colliders;
        Vector3 com = Vector3.Zero;
        float volume = 0f;
        int solids = 0;
        _placements.Clear();
        foreach (var c in colliders)
        {
            var t = c.Transform;
            // a collider on the body's own object shares its frame exactly: no rounding to make it look turned
            Quaternion rotation = c.SceneObject == b.SceneObject ? Quaternion.Identity : Quaternion.Normalize(inv * t.WorldRotation);
            Vector3 center = c.SceneObject == b.SceneObject && c.Center == Vector3.Zero
                ? Vector3.Zero : Vector3.Transform(c.WorldCenter - bodyPos, inv);
            _placements.Add((center, rotation));
            if (c.IsTrigger) continue;
            float v = c.Volume(c.SyncedScale);
            com += center * v;
            volume += v;
            solids++;
        }
        if (solids == 1)
        {
            for (int i = 0; i < colliders.Count; i++)
                if (!colliders[i].IsTrigger) com = _placements[i].Center;
        }
        else com = volume > 0f ? com / volume : Vector3.Zero;
        return com;
    }

    /// <summary>
    /// Places the shapes of a body whose colliders only moved in it (an animated foot under a shin's body) where they
    /// now are, in the shapes themselves, when each is in the body already, wrapped, and unchanged in size, kind and
    /// trigger rule; false leaves it to a rebuild. The shapes stay in the body, so the broad phase and the contacts
    /// keep them instead of dropping them and finding them again.
    /// </summary>
    private bool PlaceShapesAgain(PhysicsBody b)
    {
        var rb = b.Rigid!;
        var colliders = b.Colliders;
        if (colliders.Count == 0 || rb.Shapes.Count != colliders.Count) return false;
        foreach (var c in colliders)
        {
            if (c.Shape is not ColliderTransformed || c.Shape.RigidBody != rb || c.LastShape != c.Shape
                || c.ShapeIsTrigger != c.IsTrigger || c.LastShapeVersion != c.GeometryVersion || c.LastShapeScale != c.Transform.LossyScale)
                return false;
        }
        var bt = b.Transform;
        Vector3 bodyPos = bt.Position;
        Quaternion bodyRot = bt.WorldRotation;
        Vector3 com = MeasureInBody(b, bodyPos, Quaternion.Conjugate(bodyRot));
        // a shape that would now sit unturned on the centre of mass is a bare primitive in a rebuild
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (_placements[i].Center - com == Vector3.Zero && (_placements[i].Rotation * c.LastShapeLocalRotation).IsIdentity) return false;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var (center, rotation) = _placements[i];
            c.BodyLocalCenter = center;
            c.BodyLocalRotation = rotation;
            c.SyncedVersion = c.Transform.Version;
            Stamp(c);
            Vector3 offset = center - com;
            if (offset == c.LastShapeOffset && rotation == c.LastShapeRotation) continue;
            var placed = (ColliderTransformed)c.Shape!;
            placed.Translation = offset.ToJ();
            placed.Transformation = JitterConvert.ToJMatrix(rotation * c.LastShapeLocalRotation);
            c.LastShapeOffset = offset;
            c.LastShapeRotation = rotation;
        }
        _placements.Clear();
        b.LocalCenterOfMass = com;
        ApplyMass(b);
        // setting the pose moves every shape of the body in the broad phase
        rb.Orientation = bodyRot.ToJ();
        rb.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        if (b.BodyType != PhysicsBodyType.Kinematic || !b.Driven) b.SyncedVersion = bt.Version;
        Touch(b);
        return true;
    }

    /// <summary>
    /// The collider's shape at a scale, placed in its body. The last one made is taken again while it is in no body:
    /// as it is when nothing that shapes or places it has changed, else resized and placed anew in place (a foot moved
    /// under a shin's body, a character scaled by a hit's punch), so only a change of kind (a capsule shrunk to a
    /// sphere) makes a new one.
    /// </summary>
    private static RigidBodyShape ShapeFor(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (c.ShapePrepared)
        {
            c.ShapePrepared = false;
            if (c.LastShape is { RigidBody: null } prepared) RenewIdentity(prepared);
        }
        var last = c.LastShape is { RigidBody: null } free ? free : null;
        if (last is not null && c.LastShapeVersion == c.GeometryVersion
            && c.LastShapeScale == scale && c.LastShapeOffset == offset && c.LastShapeRotation == rotation)
            return last;
        var placed = last as ColliderTransformed;
        var primitive = c.Primitive(placed is not null ? placed.OriginalShape : last, scale, out Quaternion localRot);
        Quaternion turn = rotation * localRot;
        RigidBodyShape shape;
        if (offset == Vector3.Zero && turn.IsIdentity) shape = primitive;
        else if (placed is not null && placed.OriginalShape == primitive)
        {
            placed.Translation = offset.ToJ();
            placed.Transformation = JitterConvert.ToJMatrix(turn);
            shape = placed;
        }
        else shape = new ColliderTransformed(c, primitive, offset.ToJ(), JitterConvert.ToJMatrix(turn));
        c.LastShape = shape;
        c.LastShapeLocalRotation = localRot;
        c.LastShapeVersion = c.GeometryVersion;
        c.LastShapeScale = scale;
        c.LastShapeOffset = offset;
        c.LastShapeRotation = rotation;
        return shape;
    }

    /// <summary>Moves a static collider with its transform; reshapes a body whose collider moved or scaled under it.</summary>
    private void SyncColliderPose(Collider c)
    {
        if (c.Shape is null) return;
        var t = c.Transform;
        int version = t.Version;
        if (version == c.SyncedVersion) return;
        c.SyncedVersion = version;
        Vector3 scale = t.LossyScale;
        bool scaled = Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-10f;
        if (c.StaticHost is not null)
        {
            if (scaled) { MarkColliderDirty(c); return; }
            c.StaticHost.Orientation = t.WorldRotation.ToJ();
            c.StaticHost.Position = c.WorldCenter.ToJ();
            Stamp(c);
            MarkChanged();
            return;
        }
        var b = c.Body;
        if (b is null) return;
        if (scaled) { MarkBodyShapesDirty(b); return; }
        if (c.SceneObject == b.SceneObject) return;
        var bt = b.Transform;
        Quaternion inv = Quaternion.Conjugate(bt.WorldRotation);
        Vector3 localCenter = Vector3.Transform(c.WorldCenter - bt.Position, inv);
        Quaternion localRot = inv * t.WorldRotation;
        if (Vector3.DistanceSquared(localCenter, c.BodyLocalCenter) > 1e-8f || Rotation.Angle(localRot, c.BodyLocalRotation) > 0.01f)
            MarkBodyShapesDirty(b);
    }
}
