using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QX.Engine;

/// <summary>
/// The scene's physics: a single-threaded, deterministic Jitter2 world stepped at the fixed step. Bodies and colliders
/// enter and leave it as their objects are switched on and off; after each step dynamic bodies write their pose back,
/// then trigger and collision callbacks run. Reach it through <c>scene.Physics</c>.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _pendingBodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly List<Joint> _dirtyJoints = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly Dictionary<ulong, ColliderShape> _shapesById = [];
    private readonly HashSet<(long, long)> _ignoredBodyPairs = [];
    private readonly uint[] _layerMatrix = new uint[32];
    private bool _structureDirty;
    private bool _disposed;

    public PhysicsWorld(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = null,
            // two substeps halve the joint stretch of a blasted ragdoll
            SubstepCount = 2,
        };
    }

    internal World JitterWorld => _world;

    public int SystemOrder => -100;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver substeps per fixed step; 2 halves joint stretch in ragdolls at about twice the solver cost.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one substep");
    }

    /// <summary>Whether ray casts and overlaps report trigger colliders unless a query says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A kinematic body whose transform jumps farther than this in one step is placed there, not driven.</summary>
    public float KinematicTeleportDistance { get; set; } = 10f;

    /// <summary>Bodies in the world (static colliders without a body not counted).</summary>
    public int BodyCount => _bodies.Count;

    // ---- layers -------------------------------------------------------------------------------

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (collide)
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_layerMatrix[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "layer must be 0..31");
    }

    internal bool LayersCollide(Collider a, Collider b) => (_layerMatrix[a.SceneObject.Layer] & (uint)b.LayerBit) != 0;

    // ---- the fixed step -----------------------------------------------------------------------

    public void FixedStep(Scene scene, float dt)
    {
        if (_disposed || dt <= 0f) return;
        FlushStructure();
        SyncColliderPoses();
        FlushStructure();
        DriveBodies(dt);
        _world.Step(dt, false);
        WriteBackBodies();
        DetectAndDispatchContacts();
    }

    /// <summary>Places static bodies and colliders that moved, and applies every pending change, without stepping.</summary>
    public void SyncTransforms()
    {
        FlushStructure();
        SyncColliderPoses();
        FlushStructure();
        foreach (var b in _bodies)
        {
            if (b.BodyType != PhysicsBodyType.Kinematic && b.Transform.Version != b.SyncedVersion) TeleportToTransform(b);
        }
    }

    private void DriveBodies(float dt)
    {
        float invDt = 1f / dt;
        foreach (var b in _bodies)
        {
            var rb = b.Rigid!;
            b.PreviousPosition = rb.Position.ToV();
            b.PreviousRotation = rb.Orientation.ToQ();
            b.WasActive = rb.IsActive;
            var t = b.Transform;
            int version = t.Version;
            if (b.BodyType == PhysicsBodyType.Kinematic)
            {
                if (version != b.SyncedVersion)
                {
                    Quaternion rot = t.WorldRotation;
                    Vector3 target = t.Position + Vector3.Transform(b.LocalCenterOfMass, rot);
                    b.SyncedVersion = t.Version;
                    Vector3 delta = target - b.PreviousPosition;
                    if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
                    {
                        TeleportToTransform(b);
                        rb.Velocity = JVector.Zero;
                        rb.AngularVelocity = JVector.Zero;
                        b.Driven = false;
                        continue;
                    }
                    rb.Velocity = (delta * invDt).ToJ();
                    rb.AngularVelocity = (AngularDelta(b.PreviousRotation, rot) * invDt).ToJ();
                    if (!rb.IsActive) rb.SetActivationState(true);
                    b.Driven = true;
                }
                else if (b.Driven)
                {
                    rb.Velocity = JVector.Zero;
                    rb.AngularVelocity = JVector.Zero;
                    b.Driven = false;
                }
            }
            else if (version != b.SyncedVersion)
            {
                // moved by game code: static and dynamic bodies are placed (dynamic ones keep their motion)
                TeleportToTransform(b);
                b.PreviousPosition = rb.Position.ToV();
                b.PreviousRotation = rb.Orientation.ToQ();
            }
        }
    }

    /// <summary>The rotation vector (axis × angle in radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        Vector3 v = new(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f) return v * 2f;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v * (angle / s);
    }

    private void WriteBackBodies()
    {
        foreach (var b in _bodies)
        {
            if (b.BodyType != PhysicsBodyType.Dynamic) continue;
            var rb = b.Rigid!;
            if (!b.WasActive && !rb.IsActive) continue;
            Vector3 pos = rb.Position.ToV();
            Quaternion rot = rb.Orientation.ToQ();
            if (!JitterConvert.IsFinite(pos) || !float.IsFinite(rot.W))
            {
                // keep the scene sane: put the body back where its transform is and stop it
                Log.Error($"physics: body '{b.SceneObject.Name}' lost its pose (not finite); reset to its transform");
                TeleportToTransform(b);
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                continue;
            }
            PlaceTransform(b, pos, Quaternion.Normalize(rot));
        }

        // a body below another dynamic body is dragged along when that one is written after it: place it again
        // (one pass per level of nesting; flat scenes need only the check)
        for (int pass = 0; pass < 32; pass++)
        {
            bool moved = false;
            foreach (var b in _bodies)
            {
                if (b.BodyType != PhysicsBodyType.Dynamic || b.Transform.Version == b.SyncedVersion) continue;
                var rb = b.Rigid!;
                PlaceTransform(b, rb.Position.ToV(), Quaternion.Normalize(rb.Orientation.ToQ()));
                moved = true;
            }
            if (!moved) break;
        }
    }

    private static void PlaceTransform(PhysicsBody b, Vector3 centerOfMass, Quaternion rot)
    {
        var t = b.Transform;
        t.SetPositionAndRotation(centerOfMass - Vector3.Transform(b.LocalCenterOfMass, rot), rot);
        _ = t.Position; // clean the transform so the next change by game code shows in its version
        b.SyncedVersion = t.Version;
    }

    internal void TeleportToTransform(PhysicsBody b)
    {
        var rb = b.Rigid!;
        var t = b.Transform;
        Quaternion rot = t.WorldRotation;
        rb.Orientation = rot.ToJ();
        rb.Position = (t.Position + Vector3.Transform(b.LocalCenterOfMass, rot)).ToJ();
        b.SyncedVersion = t.Version;
    }

    // ---- bodies -------------------------------------------------------------------------------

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
        foreach (var c in b.Colliders)
        {
            if (c.Shape is not null) _shapesById.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Body = null;
            if (c.InWorld) MarkColliderDirty(c);
        }
        b.Colliders.Clear();
        _world.Remove(b.Rigid!);
        b.Rigid = null;
        b.InWorld = false;
        SwapRemove(_bodies, b.ListIndex, static (x, i) => x.ListIndex = i);
        b.ListIndex = -1;
    }

    private void CreateRigid(PhysicsBody b)
    {
        var rb = _world.CreateRigidBody();
        rb.Tag = b;
        b.Rigid = rb;
        b.InWorld = true;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        b.LocalCenterOfMass = Vector3.Zero;
        ApplyBodyType(b);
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
        // the solver drops constraints between two non-dynamic bodies; take ours down first and rebuild when wanted
        if (type != MotionType.Dynamic)
        {
            foreach (var j in b.Joints)
            {
                var other = j.Body == b ? j.RegisteredConnected : j.Body;
                if (other is null || other.BodyType != PhysicsBodyType.Dynamic) TeardownJoint(j);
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
    }

    internal void ApplyMass(PhysicsBody b)
    {
        var rb = b.Rigid!;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.Shape is null || c.Shape.IsTrigger) continue;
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
    }

    internal void ApplyDamping(PhysicsBody b)
    {
        float dt = _scene.Time.FixedDeltaTime;
        b.Rigid!.Damping = (Math.Clamp(b.Drag * dt, 0f, 1f), Math.Clamp(b.AngularDrag * dt, 0f, 1f));
    }

    internal void MarkSubtreeDirty(PhysicsBody b)
    {
        foreach (var c in b.Colliders) MarkColliderDirty(c);
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (!c.InWorld)
        {
            c.InWorld = true;
            c.ListIndex = _colliders.Count;
            _colliders.Add(c);
        }
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        DetachShape(c);
        if (c.StaticHost is not null)
        {
            _world.Remove(c.StaticHost);
            c.StaticHost = null;
        }
        c.InWorld = false;
        SwapRemove(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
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

    private void DetachShape(Collider c)
    {
        if (c.Shape is not null)
        {
            _shapesById.Remove(c.Shape.ShapeId);
            c.Shape.RigidBody?.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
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
            host = _world.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Tag = c;
            c.StaticHost = host;
        }
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        var primitive = c.CreatePrimitive(scale, out Quaternion localRot);
        var shape = new ColliderShape(c, primitive, JVector.Zero, JitterConvert.ToJMatrix(localRot));
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        _shapesById[shape.ShapeId] = shape;
        host.Orientation = t.WorldRotation.ToJ();
        host.Position = c.WorldCenter.ToJ();
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
    }

    private void RebuildShapes(PhysicsBody b)
    {
        var rb = b.Rigid!;
        var bt = b.Transform;
        Vector3 bodyPos = bt.Position;
        Quaternion bodyRot = bt.WorldRotation;
        Quaternion inv = Quaternion.Conjugate(bodyRot);
        Vector3 com = Vector3.Zero;
        float volume = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.Shape is not null)
            {
                _shapesById.Remove(c.Shape.ShapeId);
                rb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Shape = null;
            }
            var t = c.Transform;
            c.SyncedScale = t.LossyScale;
            c.BodyLocalCenter = Vector3.Transform(c.WorldCenter - bodyPos, inv);
            c.BodyLocalRotation = Quaternion.Normalize(inv * t.WorldRotation);
            if (c.IsTrigger) continue;
            float v = c.Volume(c.SyncedScale);
            com += c.BodyLocalCenter * v;
            volume += v;
        }
        com = volume > 0f ? com / volume : Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            var primitive = c.CreatePrimitive(c.SyncedScale, out Quaternion localRot);
            var shape = new ColliderShape(c, primitive, (c.BodyLocalCenter - com).ToJ(), JitterConvert.ToJMatrix(c.BodyLocalRotation * localRot));
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            c.SyncedVersion = c.Transform.Version;
            _shapesById[shape.ShapeId] = shape;
        }
        b.LocalCenterOfMass = com;
        ApplyMass(b);
        // the Jitter body sits at the centre of mass
        rb.Orientation = bodyRot.ToJ();
        rb.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        if (b.BodyType != PhysicsBodyType.Kinematic || !b.Driven) b.SyncedVersion = bt.Version;
    }

    /// <summary>Moves static colliders with their transforms; reshapes bodies whose colliders moved or scaled under them.</summary>
    private void SyncColliderPoses()
    {
        foreach (var c in _colliders)
        {
            if (c.Shape is null) continue;
            var t = c.Transform;
            int version = t.Version;
            if (version == c.SyncedVersion) continue;
            c.SyncedVersion = version;
            Vector3 scale = t.LossyScale;
            bool scaled = Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-10f;
            if (c.StaticHost is not null)
            {
                if (scaled) { MarkColliderDirty(c); continue; }
                c.StaticHost.Orientation = t.WorldRotation.ToJ();
                c.StaticHost.Position = c.WorldCenter.ToJ();
                continue;
            }
            var b = c.Body;
            if (b is null) continue;
            if (scaled) { MarkBodyShapesDirty(b); continue; }
            if (c.SceneObject == b.SceneObject) continue;
            var bt = b.Transform;
            Quaternion inv = Quaternion.Conjugate(bt.WorldRotation);
            Vector3 localCenter = Vector3.Transform(c.WorldCenter - bt.Position, inv);
            Quaternion localRot = inv * t.WorldRotation;
            if (Vector3.DistanceSquared(localCenter, c.BodyLocalCenter) > 1e-8f || Rotation.Angle(localRot, c.BodyLocalRotation) > 0.01f)
                MarkBodyShapesDirty(b);
        }
    }

    // ---- joints -------------------------------------------------------------------------------

    internal void AddJoint(Joint j)
    {
        j.World = this;
        if (j.InWorld) return;
        j.InWorld = true;
        Register(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.InWorld) return;
        TeardownJoint(j);
        Unregister(j);
        j.InWorld = false;
    }

    /// <summary>The joint's bodies or settings changed: registers it again and rebuilds it.</summary>
    internal void ReattachJoint(Joint j)
    {
        TeardownJoint(j);
        Unregister(j);
        Register(j);
    }

    private void Register(Joint j)
    {
        j.Body = j.SceneObject.GetComponent<PhysicsBody>();
        j.RegisteredConnected = j.ConnectedBody;
        j.Body?.Joints.Add(j);
        if (j.RegisteredConnected is not null && j.RegisteredConnected != j.Body) j.RegisteredConnected.Joints.Add(j);
        if (!j.EnableCollision && j.Body is not null && j.RegisteredConnected is not null)
            _ignoredBodyPairs.Add(PairKey(j.Body, j.RegisteredConnected));
        MarkJointDirty(j);
    }

    private void Unregister(Joint j)
    {
        j.Body?.Joints.Remove(j);
        j.RegisteredConnected?.Joints.Remove(j);
        if (j.Body is not null && j.RegisteredConnected is not null && !AnyOtherJointIgnores(j))
            _ignoredBodyPairs.Remove(PairKey(j.Body, j.RegisteredConnected));
        j.Body = null;
        j.RegisteredConnected = null;
    }

    private static bool AnyOtherJointIgnores(Joint j)
    {
        foreach (var other in j.Body!.Joints)
        {
            if (other == j || other.EnableCollision) continue;
            if ((other.Body == j.Body && other.RegisteredConnected == j.RegisteredConnected) ||
                (other.Body == j.RegisteredConnected && other.RegisteredConnected == j.Body)) return true;
        }
        return false;
    }

    private static (long, long) PairKey(PhysicsBody a, PhysicsBody b) =>
        a.Sequence < b.Sequence ? (a.Sequence, b.Sequence) : (b.Sequence, a.Sequence);

    private void MarkJointDirty(Joint j)
    {
        if (j.Dirty || !j.InWorld) return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
        _structureDirty = true;
    }

    private void TeardownJoint(Joint j)
    {
        foreach (var c in j.Constraints)
            if (!c.Handle.IsZero) _world.Remove(c);
        j.Constraints.Clear();
    }

    private void UpdateJoint(Joint j)
    {
        if (!j.InWorld) return;
        var own = j.Body;
        var connected = j.RegisteredConnected;
        bool wanted = j.IsActiveAndEnabled && own is { InWorld: true } && own != connected &&
                      (connected is null ? own.IsDynamic : connected.InWorld && (own.IsDynamic || connected.IsDynamic));
        if (!wanted)
        {
            TeardownJoint(j);
            return;
        }
        if (j.IsActive) return;

        var ot = own!.Transform;
        Quaternion ownRot = ot.WorldRotation;
        Vector3 ownAxis = Vector3.Normalize(Vector3.Transform(j.Axis, ownRot));
        Vector3 worldAnchor = ot.TransformPoint(j.Anchor);
        Vector3 connectedAxis;
        if (connected is null) connectedAxis = ownAxis;
        else
        {
            Quaternion cr = connected.Transform.WorldRotation;
            if (!j.HasFrame)
            {
                j.ConnectedLocalAxis = Vector3.Transform(ownAxis, Quaternion.Conjugate(cr));
                j.HasFrame = true;
            }
            connectedAxis = Vector3.Normalize(Vector3.Transform(j.ConnectedLocalAxis, cr));
        }
        j.Build(_world, connected?.Rigid ?? _world.NullBody, own.Rigid!, worldAnchor, ownAxis, connectedAxis);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if ((uint)index > (uint)last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Whether two solid shapes may push each other: no trigger, layers that collide, no joint that forbids it.</summary>
    private bool ShapesCollide(ColliderShape a, ColliderShape b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!LayersCollide(a.Owner, b.Owner)) return false;
        if (_ignoredBodyPairs.Count > 0 && a.Owner.Body is { } ba && b.Owner.Body is { } bb &&
            _ignoredBodyPairs.Contains(PairKey(ba, bb))) return false;
        return true;
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b || owner.ShapesCollide(a, b);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
