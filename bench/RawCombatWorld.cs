using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// The fight's physics without the engine: a raw Jitter2 world holding a copy of every body of the engine's world (same
/// shapes, motion types, masses, damping, the ragdolls' joints built from the same reference pose, the solver set up as
/// the engine sets it), stepped on the engine's frame accumulator. Bullets are a fixed pool of kinematic bodies, as
/// many as were in flight on average, moved by velocity along the enemies' lines of fire and sent back when they
/// arrive. The other kinematic bodies (hit capsules, the living skins' bones) that are awake in the engine when the copy
/// is taken are kept awake with a small back and forth, as the animated bones keep theirs awake in the game; the rest
/// stay put and sleep, as bones whose pose is held do there. With <see cref="SameWork"/> the living bones follow the
/// plain rigs' poses instead, and the world does the rest of the library work of the fight.
/// </summary>
internal sealed class RawCombatWorld : IDisposable
{
    private const float FixedStep = 0.02f;
    private const float BulletSpeed = 10f;
    private const int SwayEvery = 25;

    private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };
    private readonly HashSet<(ulong, ulong)> _joined = [];
    private readonly List<RigidBody> _kinematic = [];
    private readonly Dictionary<RigidBody, RigidBody> _copies = [];
    /// <summary>Kinematic bone bodies of the living rigs, each with the plain rig's bone it follows in <see cref="SameWork"/>.</summary>
    private readonly List<(RigidBody Body, Transform Bone, Vector3 CenterOfMass)> _followers = [];
    private readonly HashSet<RigidBody> _following = [];
    /// <summary>The awake kinematic bodies no rig drives (hit capsules): they keep the back and forth in <see cref="SameWork"/>.</summary>
    private readonly List<RigidBody> _swaying = [];
    /// <summary>The ragdolls' parts and the plain transforms that show them in <see cref="SameWork"/>.</summary>
    private readonly List<(RigidBody Body, Transform Shown, Vector3 CenterOfMass)> _shown = [];
    private readonly List<RigidBody> _ragdoll = [];
    private readonly List<(RigidBody Body, Vector3 From, Vector3 Direction)> _bullets = [];
    private readonly float _frameTime;
    private readonly int _aimMask = (1 << Layers.NameToLayer("Character")) | (1 << Layers.NameToLayer("Ground"));
    private double _accumulator;
    private int _frame, _step;

    public RawCombatWorld(CombatFixture fixture, int bullets)
    {
        _frameTime = fixture.Host.FrameTime;
        _world.BroadPhaseFilter = new PairFilter(_joined);
        var engine = fixture.Host.Scene.Physics.JitterWorld;
        var map = _copies;
        RigidBodyShape? bulletShape = null;
        foreach (var source in engine.RigidBodies)
        {
            // a body switched off keeps its Jitter body parked, shapeless and untagged
            if (source == engine.NullBody || source.Tag is null) continue;
            if (CombatFixture.IsBullet(source))
            {
                bulletShape ??= source.Shapes[0];
                continue;
            }
            map[source] = Copy(source);
        }

        var ragdollBodies = fixture.Ragdolls.SelectMany(r => r.m_Bodies).ToHashSet();
        foreach (var body in ragdollBodies)
        {
            if (body.Rigid is null) throw new InvalidOperationException($"ragdoll body {body.SceneObject.Name} is not in the world (active {body.SceneObject.ActiveInHierarchy}, alive {body.IsAlive()})");
            _ragdoll.Add(map[body.Rigid!]);
            foreach (var joint in body.SceneObject.GetComponents<QX.Engine.Joint>())
                if (joint.ConnectedBody is { } connected) Join(joint, body, connected, map);
        }

        if (bullets > 0 && bulletShape is null) throw new InvalidOperationException("no bullet was in flight to copy");
        for (int i = 0; i < bullets; i++)
        {
            var enemy = fixture.Enemies[i % fixture.Enemies.Count].Transform.Position + new Vector3(0f, 1.3f, 0f);
            var target = fixture.Victim.Transform.Position + new Vector3(0f, 1.2f, 0f);
            var rb = _world.CreateRigidBody();
            rb.AddShape(CopyShape(bulletShape!, trigger: true), MassInertiaUpdateMode.Preserve);
            rb.MotionType = MotionType.Kinematic;
            rb.AffectedByGravity = false;
            var direction = Vector3.Normalize(target - enemy);
            // spread along the line, as shots fired at different moments are
            rb.Position = (enemy + direction * (i * 0.37f % CombatFixture.EnemyDistance)).ToJ();
            _bullets.Add((rb, enemy, direction));
        }
    }

    internal World JitterWorld => _world;

    public int BodyCount => _world.RigidBodies.Count - 1;
    public int ConstraintCount { get; private set; }
    public int ActiveCount => _world.RigidBodies.ActiveCount;

    /// <summary>The ragdolls' highest part, to see that they fly as the engine's do.</summary>
    public float RagdollTop => _ragdoll.Max(rb => rb.Position.Y);

    /// <summary>One frame's worth of fixed steps, taken exactly as the engine's accumulator takes them.</summary>
    public void Frame()
    {
        if (++_frame % CombatFixture.LiftEvery == 0)
            foreach (var rb in _ragdoll)
            {
                rb.SetActivationState(true);
                rb.Velocity = CombatFixture.LiftVelocity.ToJ();
            }
        _accumulator += _frameTime;
        while (!(_accumulator + 1e-7 < FixedStep))
        {
            _accumulator -= FixedStep;
            Step();
        }
    }

    private void Step()
    {
        _step++;
        float sway = (_step / SwayEvery % 2 == 0 ? 1f : -1f) * 0.01f;
        if (SameWork)
        {
            Follow();
            foreach (var rb in _swaying) rb.Velocity = new JVector(0f, sway, 0f);
        }
        else foreach (var rb in _kinematic) rb.Velocity = new JVector(0f, sway, 0f);
        foreach (var (rb, from, direction) in _bullets)
        {
            Vector3 p = rb.Position.ToV();
            if (Vector3.Dot(p - from, direction) >= CombatFixture.EnemyDistance) rb.Position = from.ToJ();
            rb.Velocity = (direction * BulletSpeed).ToJ();
        }
        if (SameWork) NoteStartPoses();
        _world.Step(FixedStep, false);
        if (SameWork)
        {
            ShowRagdolls();
            QueryTriggers();
        }
    }

    private RigidBody Copy(RigidBody source)
    {
        var rb = _world.CreateRigidBody();
        bool triggerBody = true;
        foreach (var shape in source.Shapes)
        {
            bool trigger = shape is IColliderShape { Owner.ShapeIsTrigger: true };
            bool aimed = shape is IColliderShape { Owner: var owner } && (owner.LayerBit & _aimMask) != 0;
            triggerBody &= trigger;
            rb.AddShape(CopyShape(shape, trigger, aimed), MassInertiaUpdateMode.Preserve);
        }
        rb.Position = source.Position;
        rb.Orientation = source.Orientation;
        rb.AffectedByGravity = source.AffectedByGravity;
        rb.Damping = source.Damping;
        rb.Friction = source.Friction;
        rb.Restitution = source.Restitution;
        if (source.Tag is PhysicsBody body && source.MotionType != MotionType.Static)
            rb.SetMassInertia(Inertia(rb, body.Mass), body.Mass);
        rb.MotionType = source.MotionType;
        if (source.MotionType == MotionType.Dynamic)
        {
            rb.Velocity = source.Velocity;
            rb.AngularVelocity = source.AngularVelocity;
        }
        // the kinematic bodies the engine drives now move here too; those it lets sleep (a bone whose pose is held
        // moves nothing) stay put and fall asleep as in the engine
        else if (source.MotionType == MotionType.Kinematic && !triggerBody && source.IsActive) _kinematic.Add(rb);
        return rb;
    }

    /// <summary>The inertia of the solid shapes scaled to the body's mass, as the engine gives it.</summary>
    private static JSymmetricMatrix Inertia(RigidBody rb, float mass)
    {
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var shape in rb.Shapes)
        {
            if (IsTrigger(shape)) continue;
            shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            shapeMass += m;
        }
        return shapeMass > 1e-12f && JSymmetricMatrix.Inverse(inertia, out _)
            ? inertia * (mass / shapeMass)
            : JSymmetricMatrix.Identity * (0.4f * mass * 0.25f);
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape, bool trigger, bool aimed = false) => shape switch
    {
        TransformedShape t => new RawTransformed(CopyShape(t.OriginalShape, trigger), t.Translation, t.Transformation) { Trigger = trigger, Aimed = aimed },
        BoxShape b => new RawBox(b.Size) { Trigger = trigger, Aimed = aimed },
        SphereShape s => new RawSphere(s.Radius) { Trigger = trigger, Aimed = aimed },
        CapsuleShape c => new RawCapsule(c.Radius, c.Length) { Trigger = trigger, Aimed = aimed },
        _ => throw new NotSupportedException($"no copy for {shape.GetType().Name}"),
    };

    /// <summary>The joint's constraints between the copies, measured from its reference pose as the engine does.</summary>
    private void Join(QX.Engine.Joint joint, PhysicsBody own, PhysicsBody connected, Dictionary<RigidBody, RigidBody> map)
    {
        var a = map[connected.Rigid!];
        var b = map[own.Rigid!];
        ConstraintCount += RawJoints.Copy(_world, joint, own, connected, a, b);
        if (!joint.EnableCollision) _joined.Add(RawJoints.Key(a, b));
    }

    public void Dispose() => _world.Dispose();

    // ---- the same gameplay work, by bare library calls ------------------------------------------

    /// <summary>
    /// Also does, in each step and frame, the library work the fight's rules need besides stepping: the bullets' trigger
    /// queries after each step (tree query, overlap and sweep per candidate, pairs diffed with the last step's, and the
    /// sweep of fast solid movers against the bullets), as Jitter2 leaves triggers to its user; the ragdolls' parts
    /// shown on plain transforms after each step (<see cref="ShowRagdollsIn"/>); the living rigs' bone
    /// bodies driven by velocity to their animated poses (<see cref="FollowRigs"/>) in place of a back and forth; and
    /// the enemies' aim rays (<see cref="CastAimRays"/>).
    /// </summary>
    public bool SameWork { get; set; }

    /// <summary>Time spent in the work <see cref="SameWork"/> adds, so the stepping alone can still be told apart.</summary>
    public long SameWorkTicks { get; private set; }

    /// <summary>Trigger pairs that began in a step (bullets meeting something), as the engine's enter callbacks would see.</summary>
    public long TriggerEnters { get; private set; }

    /// <summary>Aim rays that found an aimed shape.</summary>
    public long RayHits { get; private set; }

    /// <summary>
    /// Links each living enemy's kinematic bone bodies to the plain rig's bones, so that with <see cref="SameWork"/>
    /// they follow the animated pose by velocity, as the game's bones follow theirs, instead of a back and forth; each
    /// starts where its bone is. Only the bodies the engine had awake when the copy was made follow.
    /// </summary>
    public void FollowRigs(CombatFixture fixture, RawRigAnimation animation)
    {
        for (int e = 0; e < fixture.Enemies.Count; e++)
        {
            var animator = fixture.Enemies[e].m_Animator!;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var body = animator.GetBoneTransform((HumanBone)b)?.SceneObject.GetComponent<PhysicsBody>();
                // only the bones the engine keeps awake: one whose pose is held sleeps there, and here stays put
                if (body?.Rigid is not { } rigid || !_copies.TryGetValue(rigid, out var raw) || !_kinematic.Contains(raw)) continue;
                var bone = animation.Bone(e, (HumanBone)b)!;
                Quaternion rot = bone.WorldRotation;
                raw.Orientation = rot.ToJ();
                raw.Position = (bone.Position + Vector3.Transform(body.LocalCenterOfMass, rot)).ToJ();
                _followers.Add((raw, bone, body.LocalCenterOfMass));
                _following.Add(raw);
            }
        }
        _swaying.Clear();
        foreach (var rb in _kinematic)
            if (!_following.Contains(rb)) _swaying.Add(rb);
    }

    /// <summary>
    /// A plain transform for each ragdoll part, in the plain rigs' scene, that each step of <see cref="SameWork"/> puts
    /// where its body now is, as a game shows its ragdolls.
    /// </summary>
    public void ShowRagdollsIn(CombatFixture fixture, Scene scene)
    {
        foreach (var body in fixture.Ragdolls.SelectMany(r => r.m_Bodies))
        {
            var shown = new SceneObject(scene, $"Shown {body.SceneObject.Name}").Transform;
            _shown.Add((_copies[body.Rigid!], shown, body.LocalCenterOfMass));
        }
    }

    private void ShowRagdolls()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (rb, shown, com) in _shown)
        {
            if (!rb.IsActive) continue;
            Quaternion rot = Quaternion.Normalize(rb.Orientation.ToQ());
            shown.SetPositionAndRotation(rb.Position.ToV() - Vector3.Transform(com, rot), rot);
        }
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Each follower's velocity to reach its bone's pose by the end of the step.</summary>
    private void Follow()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        const float InvStep = 1f / FixedStep;
        foreach (var (rb, bone, com) in _followers)
        {
            Quaternion rot = bone.WorldRotation;
            Vector3 target = bone.Position + Vector3.Transform(com, rot);
            Vector3 velocity = (target - rb.Position.ToV()) * InvStep;
            Vector3 angular = PhysicsWorld.AngularDelta(rb.Orientation.ToQ(), rot) * InvStep;
            if (velocity == Vector3.Zero && angular == Vector3.Zero && !rb.IsActive) continue;
            rb.Velocity = velocity.ToJ();
            rb.AngularVelocity = angular.ToJ();
            if (!rb.IsActive) rb.SetActivationState(true);
        }
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<RigidBody> _startAwake = [];
    private int _poseStamp;
    private List<(RigidBodyShape, RigidBodyShape)> _pairsNow = [], _pairsPrev = [];
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private float _nearest;

    /// <summary>A body's pose at the start of the step it was awake in, kept on the body itself.</summary>
    private sealed class StartPoseSlot
    {
        public JVector Position;
        public JQuaternion Orientation;
        public int Stamp;
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void NoteStartPoses()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _poseStamp++;
        _startAwake.Clear();
        foreach (var rb in _world.RigidBodies.Active)
        {
            if (rb.Tag is not StartPoseSlot slot) rb.Tag = slot = new StartPoseSlot();
            slot.Position = rb.Position;
            slot.Orientation = rb.Orientation;
            slot.Stamp = _poseStamp;
            _startAwake.Add(rb);
        }
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private void StartPose(RigidBody rb, out JVector position, out JQuaternion orientation)
    {
        if (rb.Tag is StartPoseSlot slot && slot.Stamp == _poseStamp) (position, orientation) = (slot.Position, slot.Orientation);
        else (position, orientation) = (rb.Position, rb.Orientation);
    }

    private void QueryTriggers()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _pairsNow.Clear();
        foreach (var (rb, _, _) in _bullets)
        {
            var s = rb.Shapes[0];
            Query(s);
            foreach (var proxy in _candidates)
                if (proxy is RigidBodyShape other && other != s && Touching(s, other)) _pairsNow.Add((s, other));
        }
        // a solid body moving fast could jump over a bullet between two steps
        foreach (var rb in _startAwake)
        {
            StartPose(rb, out var position, out _);
            if ((rb.Position - position).LengthSquared() < 0.01f) continue;
            foreach (var s in rb.Shapes)
            {
                if (IsTrigger(s)) continue;
                Query(s);
                foreach (var proxy in _candidates)
                    if (IsTrigger(proxy) && proxy is RigidBodyShape other && other.RigidBody != rb && Touching(s, other)) _pairsNow.Add((other, s));
            }
        }
        foreach (var pair in _pairsNow)
            if (!WasTouching(pair)) TriggerEnters++;
        (_pairsNow, _pairsPrev) = (_pairsPrev, _pairsNow);
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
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
        _world.DynamicTree.Query(ref sink, box);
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

    /// <summary>
    /// One aim ray from each muzzle along its forward axis, as far as the enemies' lasers reach: every hit on the aimed
    /// shapes (triggers left out), the nearest kept.
    /// </summary>
    public void CastAimRays(IReadOnlyList<Transform> muzzles)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _rayPre ??= static proxy => IsAimedSolid(proxy);
        _rayPost ??= r =>
        {
            if (r.Lambda < _nearest && !(r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f)) _nearest = r.Lambda;
            return false; // every hit is looked at
        };
        for (int i = 0; i < muzzles.Count; i++)
        {
            var m = muzzles[i];
            _nearest = float.MaxValue;
            _world.DynamicTree.RayCast(m.Position.ToJ(), Vector3.Normalize(m.Forward).ToJ(), 999f, _rayPre, _rayPost, out _, out _, out _);
            if (_nearest < float.MaxValue) RayHits++;
        }
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private bool WasTouching((RigidBodyShape Trigger, RigidBodyShape Other) pair)
    {
        foreach (var (trigger, other) in _pairsPrev)
            if (ReferenceEquals(trigger, pair.Trigger) && ReferenceEquals(other, pair.Other)) return true;
        return false;
    }

    // The flags by the four sealed shape types, as the engine reads its colliders' (one interface call site on four
    // types would go through the runtime's slowest dispatch, a cost no plain program need pay)
    private static bool IsTrigger(object? proxy) => proxy switch
    {
        RawBox b => b.Trigger,
        RawSphere s => s.Trigger,
        RawCapsule c => c.Trigger,
        RawTransformed t => t.Trigger,
        _ => false,
    };

    private static bool IsAimedSolid(object? proxy) => proxy switch
    {
        RawBox b => b.Aimed && !b.Trigger,
        RawSphere s => s.Aimed && !s.Trigger,
        RawCapsule c => c.Aimed && !c.Trigger,
        RawTransformed t => t.Aimed && !t.Trigger,
        _ => false,
    };

    private interface RawShape
    {
        bool Trigger { get; }
        /// <summary>On a layer the enemies' aim rays look at (characters' hit capsules, ground).</summary>
        bool Aimed { get; }
    }

    private sealed class RawBox(JVector size) : BoxShape(size), RawShape
    {
        public bool Trigger { get; init; }
        public bool Aimed { get; init; }
    }

    private sealed class RawSphere(float radius) : SphereShape(radius), RawShape
    {
        public bool Trigger { get; init; }
        public bool Aimed { get; init; }
    }

    // rays on capsules and wrapped shapes in closed form, as the engine's shapes answer them: the library's generic
    // ray cast walks a simplex (about 4 µs for a ray that hits a capsule), which would make the raw side pay for
    // something a few lines of plain code avoid
    private sealed class RawCapsule(float radius, float length) : CapsuleShape(radius, length), RawShape
    {
        public bool Trigger { get; init; }
        public bool Aimed { get; init; }

        public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
            ShapeRays.Capsule(Radius, 0.5f * Length, origin, direction, out normal, out lambda);
    }

    private sealed class RawTransformed(RigidBodyShape shape, JVector offset, JMatrix rotation) : TransformedShape(shape, offset, rotation), RawShape
    {
        public bool Trigger { get; init; }
        public bool Aimed { get; init; }

        public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            JMatrix turn = Transformation;
            bool hit = OriginalShape.LocalRayCast(JVector.TransposedTransform(origin - Translation, turn), JVector.TransposedTransform(direction, turn), out JVector n, out lambda);
            normal = JVector.Transform(n, turn);
            return hit;
        }
    }

    /// <summary>Triggers push nothing and a joint's two bodies do not collide, as in the engine's world.</summary>
    private sealed class PairFilter(HashSet<(ulong, ulong)> joined) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (IsTrigger(a) || IsTrigger(b)) return false;
            return joined.Count == 0 || !joined.Contains(RawJoints.Key(a.RigidBody, b.RigidBody));
        }
    }
}

/// <summary>
/// The animation of the fight's living rigs without the game: the clips each enemy's animator plays, sampled per layer,
/// blended as the animator blends its layers and written to the bones of a plain rig in a scene of nothing else. No
/// state machine, hand IK or events; with <see cref="SameWork"/> the aim solve too.
/// </summary>
internal sealed class RawRigAnimation
{
    private static readonly FieldInfo s_Layers = typeof(Animator).GetField("_layers", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private readonly List<Rig> _rigs = [];
    private readonly float _frameTime;
    private float _time;

    public RawRigAnimation(CombatFixture fixture)
    {
        _frameTime = fixture.Host.FrameTime;
        Scene = new Scene("raw rigs");
        int n = 0;
        foreach (var enemy in fixture.Enemies)
        {
            var animator = enemy.m_Animator!;
            var layers = (AnimatorLayerRuntime[])s_Layers.GetValue(animator)!;
            // each rig stands where its enemy stands, so its gun points across the raw world as the enemy's does
            var place = new SceneObject(Scene, $"Place{n}");
            place.Transform.SetPositionAndRotation(enemy.Transform.Position, enemy.Transform.WorldRotation);
            var rig = HumanoidRig.Build(Scene, null, place.Transform, $"Rig{n++}");
            var bones = new Transform?[HumanBones.Count];
            for (int i = 0; i < bones.Length; i++) bones[i] = rig.GetBone((HumanBone)i);
            _rigs.Add(new Rig(bones, rig.Avatar, [.. layers.Select(l => new Layer(l.Current.Clip, l.Definition, MathX.Clamp01(l.Weight), l.CurrentTime))],
                AimChain(enemy, animator, bones)));
        }
        Scene.Launch();
        Muzzles = [.. _rigs.Select(r => r.Aim.Solver.AimTransform!)];
    }

    /// <summary>
    /// The enemy's aim chain copied onto the plain rig: the same bones and weights, a muzzle held by the chain's last
    /// bone as the enemy's laser is held by its hand, aimed at the enemy's aim target.
    /// </summary>
    private static Aim AimChain(QX.Game.Characters.CharacterShooterEnemy enemy, Animator animator, Transform?[] bones)
    {
        var source = enemy.m_AimIKData.AimIK!.Solver;
        var chain = new List<(Transform, float)>();
        for (int k = 0; k < source.BoneCount; k++)
        {
            var bone = source.GetBone(k);
            int match = Enumerable.Range(0, HumanBones.Count).First(b => animator.GetBoneTransform((HumanBone)b) == bone);
            chain.Add((bones[match]!, source.GetBoneWeight(k)));
        }
        var hand = source.GetBone(source.BoneCount - 1);
        var aim = source.AimTransform!;
        var muzzle = new SceneObject(chain[^1].Item1.SceneObject.Scene, "Muzzle", chain[^1].Item1);
        muzzle.Transform.LocalPosition = hand.InverseTransformPoint(aim.Position);
        muzzle.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Conjugate(hand.WorldRotation) * aim.WorldRotation);
        var solver = new AimSolver
        {
            AimTransform = muzzle.Transform,
            Axis = source.Axis,
            Iterations = source.Iterations,
            Tolerance = source.Tolerance,
            IKPositionWeight = source.IKPositionWeight,
        };
        solver.SetBones(chain);
        var target = source.Target is { Exists: true } t ? t.Position : source.TargetPosition;
        return new Aim(solver, target, enemy.Transform.Right);
    }

    /// <summary>
    /// Also solves each rig's aim chain after its pose is written, as the enemies aim (the target swaying sideways, as
    /// a sweeping aim moves); the muzzles then give the rays of <see cref="RawCombatWorld.CastAimRays"/>.
    /// </summary>
    public bool SameWork { get; set; }

    /// <summary>Time spent in the aim solve that <see cref="SameWork"/> adds.</summary>
    public long SameWorkTicks { get; private set; }

    /// <summary>A bone of a plain rig (rigs in the order of the fixture's enemies).</summary>
    public Transform? Bone(int rig, HumanBone bone) => _rigs[rig].Bones[(int)bone];

    /// <summary>Each rig's muzzle, after this frame's aim solve.</summary>
    public IReadOnlyList<Transform> Muzzles { get; }

    public Scene Scene { get; }
    public int RigCount => _rigs.Count;

    public void Frame()
    {
        _time += _frameTime;
        foreach (var rig in _rigs)
        {
            var layers = rig.Layers;
            rig.Output.Reset();
            for (int i = 0; i < layers.Length; i++)
            {
                var l = layers[i];
                if (l.Clip is null) continue;
                l.Clip.Sample(l.Start + _time, l.Pose);
                float w = i == 0 ? 1f : l.Weight;
                if (i > 0 && l.Definition.Additive) rig.Output.Add(l.Pose, w, l.Definition.Mask);
                else rig.Output.BlendTowards(l.Pose, w, i == 0 ? null : l.Definition.Mask);
            }
            var avatar = rig.Avatar;
            var pose = rig.Output;
            for (int i = 0; i < rig.Bones.Length; i++)
            {
                var bone = rig.Bones[i];
                if (bone is null) continue;
                var b = (HumanBone)i;
                bone.LocalRotation = avatar.RestRotation(b) * pose[b];
                if (i == 0) bone.LocalPosition = avatar.RestPosition(b) + pose.HipsOffset * avatar.LegLength;
            }
        }
        if (SameWork) SolveAims();
    }

    private void SolveAims()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float sway = 0.25f * MathF.Sin(_time * 2f);
        foreach (var rig in _rigs)
        {
            var aim = rig.Aim;
            aim.Solver.TargetPosition = aim.Target + aim.Sideways * sway;
            aim.Solver.Update();
        }
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private sealed record Layer(AnimationClip? Clip, AnimatorLayer Definition, float Weight, float Start)
    {
        public HumanPose Pose { get; } = new();
    }

    private sealed record Aim(AimSolver Solver, Vector3 Target, Vector3 Sideways);

    private sealed record Rig(Transform?[] Bones, QX.Engine.Avatar Avatar, Layer[] Layers, Aim Aim)
    {
        public HumanPose Output { get; } = new();
    }
}
