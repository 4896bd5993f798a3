using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// The library work a played frame needs besides stepping, done with bare Jitter2 calls on a raw world, as a program
/// without the engine would have to do it too: the triggers' queries after each step (Jitter2 has none: tree query,
/// overlap and sweep per candidate that the layer rules allow, pairs diffed with the last step's, and the sweep of fast
/// solid movers against the triggers); kinematic bone bodies driven by velocity to their plain rig's animated pose;
/// the moving bodies written to plain transforms; aim rays through the tree.
/// </summary>
internal sealed class RawSameWork(World world)
{
    private readonly List<(RigidBody Body, Transform Bone, Vector3 CenterOfMass)> _followers = [];
    private readonly List<(RigidBody Body, Transform Shown, Vector3 CenterOfMass)> _shown = [];
    /// <summary>How far the aim rays reach, as the game's lasers.</summary>
    private const float MaxRay = 999f;

    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<RigidBodyShape> _aimed = [];
    private readonly List<RigidBody> _startAwake = [];
    private List<(RigidBodyShape, RigidBodyShape)> _pairsNow = [], _pairsPrev = [];
    private int _poseStamp;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private float _nearest;
    private int _rayMask, _countedMask, _countedAimed;

    /// <summary>Time spent in this work.</summary>
    public long Ticks { get; private set; }

    /// <summary>The same time by part: bones driven, poses noted, bodies shown, trigger queries, aim rays.</summary>
    public long[] PartTicks { get; } = new long[5];

    private void Charge(int part, long start)
    {
        long spent = Stopwatch.GetTimestamp() - start;
        Ticks += spent;
        PartTicks[part] += spent;
    }

    /// <summary>Trigger pairs that began in a step, as the engine's enter callbacks would see.</summary>
    public long TriggerEnters { get; private set; }

    /// <summary>Aim rays that found an aimed shape.</summary>
    public long RayHits { get; private set; }

    public int FollowerCount => _followers.Count;
    public int ShownCount => _shown.Count;

    /// <summary>
    /// A kinematic body that follows <paramref name="bone"/> by velocity from now on, placed where the bone is.
    /// </summary>
    public void Follow(RigidBody body, Transform bone, Vector3 centerOfMass)
    {
        Quaternion rot = bone.WorldRotation;
        body.Orientation = rot.ToJ();
        body.Position = (bone.Position + Vector3.Transform(centerOfMass, rot)).ToJ();
        _followers.Add((body, bone, centerOfMass));
    }

    /// <summary>A body whose pose each step writes to <paramref name="shown"/> while it is awake, as a game shows it.</summary>
    public void Show(RigidBody body, Transform shown, Vector3 centerOfMass) => _shown.Add((body, shown, centerOfMass));

    /// <summary>Each follower's velocity to reach its bone's pose by the end of the step.</summary>
    public void DriveFollowers(float step)
    {
        long t0 = Stopwatch.GetTimestamp();
        float inverse = 1f / step;
        foreach (var (rb, bone, com) in _followers)
        {
            Quaternion rot = bone.WorldRotation;
            Vector3 target = bone.Position + Vector3.Transform(com, rot);
            Vector3 velocity = (target - rb.Position.ToV()) * inverse;
            Vector3 angular = PhysicsWorld.AngularDelta(rb.Orientation.ToQ(), rot) * inverse;
            if (velocity == Vector3.Zero && angular == Vector3.Zero && !rb.IsActive) continue;
            rb.Velocity = velocity.ToJ();
            rb.AngularVelocity = angular.ToJ();
            if (!rb.IsActive) rb.SetActivationState(true);
        }
        Charge(0, t0);
    }

    /// <summary>The awake bodies' poses before the step, for the sweeps of the trigger queries after it.</summary>
    public void NoteStartPoses()
    {
        long t0 = Stopwatch.GetTimestamp();
        _poseStamp++;
        _startAwake.Clear();
        foreach (var rb in world.RigidBodies.Active)
        {
            if (rb.Tag is not StartPoseSlot slot) rb.Tag = slot = new StartPoseSlot();
            slot.Position = rb.Position;
            slot.Orientation = rb.Orientation;
            slot.Stamp = _poseStamp;
            _startAwake.Add(rb);
        }
        Charge(1, t0);
    }

    /// <summary>Writes each shown body that is awake to its plain transform.</summary>
    public void ShowBodies()
    {
        long t0 = Stopwatch.GetTimestamp();
        foreach (var (rb, shown, com) in _shown)
        {
            if (!rb.IsActive) continue;
            Quaternion rot = Quaternion.Normalize(rb.Orientation.ToQ());
            shown.SetPositionAndRotation(rb.Position.ToV() - Vector3.Transform(com, rot), rot);
        }
        Charge(2, t0);
    }

    /// <summary>
    /// The trigger queries after a step: each of <paramref name="triggers"/> against the tree, then the solid bodies
    /// that moved fast in the step against the triggers they could have jumped over.
    /// </summary>
    public void QueryTriggers(IReadOnlyList<RigidBodyShape> triggers)
    {
        long t0 = Stopwatch.GetTimestamp();
        _pairsNow.Clear();
        // the layers some trigger may pair with: a solid mover on none of them cannot meet a trigger at all
        uint triggerLayers = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            var s = triggers[i];
            triggerLayers |= RawShapes.Flags(s).Pairs;
            Query(s);
            foreach (var proxy in _candidates)
                if (proxy is RigidBodyShape other && other != s && RawShapes.PairAllowed(s, other) && Touching(s, other)) _pairsNow.Add((s, other));
        }
        if (triggers.Count > 0)
            foreach (var rb in _startAwake)
            {
                StartPose(rb, out var position, out _);
                if ((rb.Position - position).LengthSquared() < 0.01f) continue;
                foreach (var s in rb.Shapes)
                {
                    var flags = RawShapes.Flags(s);
                    if (flags.Trigger || ((triggerLayers >> flags.Layer) & 1) == 0) continue;
                    Query(s);

                    foreach (var proxy in _candidates)
                        if (RawShapes.IsTrigger(proxy) && proxy is RigidBodyShape other && RawShapes.PairAllowed(s, other) && Touching(s, other)) _pairsNow.Add((other, s));
                }
            }
        foreach (var pair in _pairsNow)
            if (!WasTouching(pair)) TriggerEnters++;
        (_pairsNow, _pairsPrev) = (_pairsPrev, _pairsNow);
        Charge(3, t0);
    }

    /// <summary>A solid shape on a layer some aim ray looks at: while a ray's shapes are a small part of the world, it tests them one by one.</summary>
    public void Aimed(RigidBodyShape shape)
    {
        _aimed.Add(shape);
        _countedMask = 0;
    }

    /// <summary>
    /// One aim ray from each muzzle along its forward axis, on the layers of <paramref name="mask"/>: every hit on the
    /// aimed shapes (triggers left out) looked at, the nearest kept.
    /// </summary>
    public void CastAimRays(IReadOnlyList<Transform> muzzles, int mask)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < muzzles.Count; i++)
        {
            var m = muzzles[i];
            Ray(m.Position.ToJ(), Vector3.Normalize(m.Forward).ToJ(), mask);
        }
        Charge(4, t0);
    }

    /// <summary>One ray as <see cref="CastAimRays"/> casts them.</summary>
    public void CastRay(Vector3 origin, Vector3 direction, int mask)
    {
        long t0 = Stopwatch.GetTimestamp();
        Ray(origin.ToJ(), Vector3.Normalize(direction).ToJ(), mask);
        Charge(4, t0);
    }

    /// <summary>
    /// When the shapes the mask looks at are few (a quarter of the world's or less), each is tested behind a test of
    /// its world box, as a program would that keeps them in a list; else the ray walks the tree.
    /// </summary>
    private void Ray(JVector origin, JVector direction, int mask)
    {
        _nearest = float.MaxValue;
        _rayMask = mask;
        if (AimedCount(mask) * 4 <= world.DynamicTree.Proxies.Count) RayOverAimed(origin, direction, mask);
        else
        {
            _rayPre ??= proxy => RawShapes.Flags(proxy) is { Trigger: false } f && ((_rayMask >> f.Layer) & 1) != 0;
            _rayPost ??= r =>
            {
                if (r.Lambda < _nearest && !(r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f)) _nearest = r.Lambda;
                return false; // every hit is looked at
            };
            world.DynamicTree.RayCast(origin, direction, MaxRay, _rayPre, _rayPost, out _, out _, out _);
        }
        if (_nearest < float.MaxValue) RayHits++;
    }

    private int AimedCount(int mask)
    {
        if (mask == _countedMask) return _countedAimed;
        int n = 0;
        foreach (var shape in _aimed)
            if (((mask >> RawShapes.Flags(shape).Layer) & 1) != 0) n++;
        (_countedMask, _countedAimed) = (mask, n);
        return n;
    }

    private void RayOverAimed(in JVector origin, in JVector direction, int mask)
    {
        JVector inverse = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        foreach (var shape in _aimed)
        {
            if (((mask >> RawShapes.Flags(shape).Layer) & 1) == 0) continue;
            if (!PhysicsWorld.CrossesBox(shape.WorldBoundingBox, origin, inverse, MaxRay)) continue;
            if (!shape.RayCast(origin, direction, out JVector normal, out float lambda) || !(lambda < MaxRay)) continue;
            if (lambda < _nearest && !(lambda <= 0f && normal.LengthSquared() < 1e-12f)) _nearest = lambda;
        }
    }

    /// <summary>The tree's shapes whose boxes meet the shape's box swept from its pose at the step's start.</summary>
    private void Query(RigidBodyShape s)
    {
        var rb = s.RigidBody;
        StartPose(rb, out var p, out var o);
        s.CalculateBoundingBox(rb.Orientation, rb.Position, out var box);
        if (p != rb.Position)
        {
            s.CalculateBoundingBox(o, p, out var before);
            box = JBoundingBox.CreateMerged(box, before);
        }
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        world.DynamicTree.Query(ref sink, box);
    }

    private bool Touching(RigidBodyShape a, RigidBodyShape b)
    {

        RigidBody ra = a.RigidBody, rb = b.RigidBody;
        if (NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) return true;
        StartPose(ra, out var pa, out var oa);
        StartPose(rb, out var pb, out var ob);
        JVector sweepA = ra.Position - pa, sweepB = rb.Position - pb;
        if (sweepA.LengthSquared() + sweepB.LengthSquared() < 1e-12f) return false;
        return NarrowPhase.Sweep(a, b, oa, ob, pa, pb, sweepA, sweepB, out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    private void StartPose(RigidBody rb, out JVector position, out JQuaternion orientation)
    {
        if (rb.Tag is StartPoseSlot slot && slot.Stamp == _poseStamp) (position, orientation) = (slot.Position, slot.Orientation);
        else (position, orientation) = (rb.Position, rb.Orientation);
    }

    private bool WasTouching((RigidBodyShape Trigger, RigidBodyShape Other) pair)
    {
        foreach (var (trigger, other) in _pairsPrev)
            if (ReferenceEquals(trigger, pair.Trigger) && ReferenceEquals(other, pair.Other)) return true;
        return false;
    }

    /// <summary>A body's pose at the start of the step it was awake in, kept on the body itself.</summary>
    private sealed class StartPoseSlot
    {
        public JVector Position;
        public JQuaternion Orientation;
        public int Stamp;
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}

/// <summary>What a raw shape carries of its engine collider: trigger or solid, aimed at, and its layer rules.</summary>
internal readonly record struct RawShapeFlags(bool Trigger, bool Aimed, int Layer, uint Pairs)
{
    /// <summary>The flags of an engine shape's collider: its layer and the layers it may pair with (matrix row less its exclusions).</summary>
    public static RawShapeFlags Of(RigidBodyShape shape, PhysicsWorld physics, int aimMask)
    {
        if (shape is not IColliderShape { Owner: var owner }) return new RawShapeFlags(false, false, 0, uint.MaxValue);
        int layer = owner.SceneObject.Layer;
        uint pairs = 0;
        for (int other = 0; other < 32; other++)
            if (physics.GetLayerCollision(layer, other)) pairs |= 1u << other;
        pairs &= ~(uint)owner.ExcludeLayers;
        return new RawShapeFlags(owner.ShapeIsTrigger, (owner.LayerBit & aimMask) != 0, layer, pairs);
    }
}

/// <summary>
/// Copies of the engine's shapes for the raw worlds, each carrying its collider's flags. The flags are read by the
/// four sealed types, as the engine reads its colliders' (one interface call site on four types would go through the
/// runtime's slowest dispatch, a cost no plain program need pay).
/// </summary>
internal static class RawShapes
{
    public static RigidBodyShape Copy(RigidBodyShape shape, RawShapeFlags flags) => shape switch
    {
        TransformedShape t => new RawTransformed(Copy(t.OriginalShape, flags), t.Translation, t.Transformation) { Flags = flags },
        BoxShape b => new RawBox(b.Size) { Flags = flags },
        SphereShape s => new RawSphere(s.Radius) { Flags = flags },
        CapsuleShape c => new RawCapsule(c.Radius, c.Length) { Flags = flags },
        _ => throw new NotSupportedException($"no copy for {shape.GetType().Name}"),
    };

    /// <summary>The body's pose, gravity, damping and surface as the source body has them.</summary>
    public static void CopyPlacing(RigidBody source, RigidBody copy)
    {
        copy.Position = source.Position;
        copy.Orientation = source.Orientation;
        copy.AffectedByGravity = source.AffectedByGravity;
        copy.Damping = source.Damping;
        copy.Friction = source.Friction;
        copy.Restitution = source.Restitution;
    }

    public static RawShapeFlags Flags(object? proxy) => proxy switch
    {
        RawBox b => b.Flags,
        RawSphere s => s.Flags,
        RawCapsule c => c.Flags,
        RawTransformed t => t.Flags,
        _ => default,
    };

    public static bool IsTrigger(object? proxy) => Flags(proxy).Trigger;

    /// <summary>As the engine pairs a trigger: two bodies, one of them not static, and layers that meet.</summary>
    public static bool PairAllowed(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ra = a.RigidBody, rb = b.RigidBody;
        if (ra == rb || ra.MotionType == MotionType.Static && rb.MotionType == MotionType.Static) return false;
        var fa = Flags(a);
        var fb = Flags(b);
        return ((fa.Pairs >> fb.Layer) & 1) != 0 && ((fb.Pairs >> fa.Layer) & 1) != 0;
    }

    private sealed class RawBox(JVector size) : BoxShape(size)
    {
        public RawShapeFlags Flags { get; init; }
    }

    private sealed class RawSphere(float radius) : SphereShape(radius)
    {
        public RawShapeFlags Flags { get; init; }
    }

    // rays on capsules and wrapped shapes in closed form, as the engine's shapes answer them: the library's generic
    // ray cast walks a simplex (about 4 µs for a ray that hits a capsule), which would make the raw side pay for
    // something a few lines of plain code avoid
    private sealed class RawCapsule(float radius, float length) : CapsuleShape(radius, length)
    {
        public RawShapeFlags Flags { get; init; }

        public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
            ShapeRays.Capsule(Radius, 0.5f * Length, origin, direction, out normal, out lambda);
    }

    private sealed class RawTransformed(RigidBodyShape shape, JVector offset, JMatrix rotation) : TransformedShape(shape, offset, rotation)
    {
        public RawShapeFlags Flags { get; init; }

        public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            JMatrix turn = Transformation;
            bool hit = OriginalShape.LocalRayCast(JVector.TransposedTransform(origin - Translation, turn), JVector.TransposedTransform(direction, turn), out JVector n, out lambda);
            normal = JVector.Transform(n, turn);
            return hit;
        }
    }

    /// <summary>Triggers push nothing and a joint's two bodies do not collide, as in the engine's world.</summary>
    public sealed class PairFilter(HashSet<(ulong, ulong)> joined) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (IsTrigger(a) || IsTrigger(b)) return false;
            return joined.Count == 0 || !joined.Contains(RawJoints.Key(a.RigidBody, b.RigidBody));
        }
    }
}
