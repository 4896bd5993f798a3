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
/// stay put and sleep, as bones whose pose is held do there.
/// </summary>
internal sealed class RawCombatWorld : IDisposable
{
    private const float FixedStep = 0.02f;
    private const float BulletSpeed = 10f;
    private const int SwayEvery = 25;

    private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };
    private readonly HashSet<(ulong, ulong)> _joined = [];
    private readonly List<RigidBody> _kinematic = [];
    private readonly List<RigidBody> _ragdoll = [];
    private readonly List<(RigidBody Body, Vector3 From, Vector3 Direction)> _bullets = [];
    private readonly float _frameTime;
    private double _accumulator;
    private int _frame, _step;

    public RawCombatWorld(CombatFixture fixture, int bullets)
    {
        _frameTime = fixture.Host.FrameTime;
        _world.BroadPhaseFilter = new PairFilter(_joined);
        var engine = fixture.Host.Scene.Physics.JitterWorld;
        var map = new Dictionary<RigidBody, RigidBody>();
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
        foreach (var rb in _kinematic) rb.Velocity = new JVector(0f, sway, 0f);
        foreach (var (rb, from, direction) in _bullets)
        {
            Vector3 p = rb.Position.ToV();
            if (Vector3.Dot(p - from, direction) >= CombatFixture.EnemyDistance) rb.Position = from.ToJ();
            rb.Velocity = (direction * BulletSpeed).ToJ();
        }
        _world.Step(FixedStep, false);
    }

    private RigidBody Copy(RigidBody source)
    {
        var rb = _world.CreateRigidBody();
        bool triggerBody = true;
        foreach (var shape in source.Shapes)
        {
            bool trigger = shape is IColliderShape { Owner.ShapeIsTrigger: true };
            triggerBody &= trigger;
            rb.AddShape(CopyShape(shape, trigger), MassInertiaUpdateMode.Preserve);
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
            if (shape is RawShape { Trigger: true }) continue;
            shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            shapeMass += m;
        }
        return shapeMass > 1e-12f && JSymmetricMatrix.Inverse(inertia, out _)
            ? inertia * (mass / shapeMass)
            : JSymmetricMatrix.Identity * (0.4f * mass * 0.25f);
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape, bool trigger) => shape switch
    {
        TransformedShape t => new RawTransformed(CopyShape(t.OriginalShape, trigger), t.Translation, t.Transformation) { Trigger = trigger },
        BoxShape b => new RawBox(b.Size) { Trigger = trigger },
        SphereShape s => new RawSphere(s.Radius) { Trigger = trigger },
        CapsuleShape c => new RawCapsule(c.Radius, c.Length) { Trigger = trigger },
        _ => throw new NotSupportedException($"no copy for {shape.GetType().Name}"),
    };

    /// <summary>The joint's constraints between the copies, measured from its reference pose as the engine does.</summary>
    private void Join(QX.Engine.Joint joint, PhysicsBody own, PhysicsBody connected, Dictionary<RigidBody, RigidBody> map)
    {
        var a = map[connected.Rigid!];
        var b = map[own.Rigid!];
        var ot = own.Transform;
        Vector3 anchor = ot.TransformPoint(joint.Anchor);
        Quaternion reference = joint.ReferenceRotation ?? Quaternion.Conjugate(connected.Transform.WorldRotation) * ot.WorldRotation;
        Quaternion posed = Quaternion.Normalize(connected.Transform.WorldRotation * reference);
        Quaternion turn = Quaternion.Normalize(posed * Quaternion.Conjugate(ot.WorldRotation));
        var (position, orientation) = (b.Position, b.Orientation);
        b.Orientation = Quaternion.Normalize(turn * orientation.ToQ()).ToJ();
        b.Position = (anchor + Vector3.Transform(position.ToV() - anchor, turn)).ToJ();
        JVector axis = Vector3.Normalize(Vector3.Transform(joint.Axis, posed)).ToJ();
        switch (joint)
        {
            case BallJoint ball:
                _world.CreateConstraint<BallSocket>(a, b).Initialize(anchor.ToJ());
                _world.CreateConstraint<ConeLimit>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(0f, ball.SwingLimit));
                _world.CreateConstraint<TwistAngle>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(ball.TwistMin, ball.TwistMax));
                ConstraintCount += 3;
                break;
            case QX.Engine.HingeJoint hinge:
                var made = new Jitter2.Dynamics.Constraints.HingeJoint(_world, a, b, anchor.ToJ(), axis,
                    AngularLimit.FromDegree(hinge.MinAngle, hinge.MaxAngle), JointDrive.None);
                ConstraintCount += made.Constraints.Count;
                break;
        }
        b.Orientation = orientation;
        b.Position = position;
        if (!joint.EnableCollision) _joined.Add(Key(a, b));
    }

    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    public void Dispose() => _world.Dispose();

    private interface RawShape
    {
        bool Trigger { get; }
    }

    private sealed class RawBox(JVector size) : BoxShape(size), RawShape
    {
        public bool Trigger { get; init; }
    }

    private sealed class RawSphere(float radius) : SphereShape(radius), RawShape
    {
        public bool Trigger { get; init; }
    }

    private sealed class RawCapsule(float radius, float length) : CapsuleShape(radius, length), RawShape
    {
        public bool Trigger { get; init; }
    }

    private sealed class RawTransformed(RigidBodyShape shape, JVector offset, JMatrix rotation) : TransformedShape(shape, offset, rotation), RawShape
    {
        public bool Trigger { get; init; }
    }

    /// <summary>Triggers push nothing and a joint's two bodies do not collide, as in the engine's world.</summary>
    private sealed class PairFilter(HashSet<(ulong, ulong)> joined) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a is RawShape { Trigger: true } || b is RawShape { Trigger: true }) return false;
            return joined.Count == 0 || !joined.Contains(Key(a.RigidBody, b.RigidBody));
        }
    }
}

/// <summary>
/// The animation of the fight's living rigs without the game: the clips each enemy's animator plays, sampled per layer,
/// blended as the animator blends its layers and written to the bones of a plain rig in a scene of nothing else. No
/// state machine, IK or events.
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
            var rig = HumanoidRig.Build(Scene, null, null, $"Rig{n++}");
            var bones = new Transform?[HumanBones.Count];
            for (int i = 0; i < bones.Length; i++) bones[i] = rig.GetBone((HumanBone)i);
            _rigs.Add(new Rig(bones, rig.Avatar, [.. layers.Select(l => new Layer(l.Current.Clip, l.Definition, MathX.Clamp01(l.Weight), l.CurrentTime))]));
        }
        Scene.Launch();
    }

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
    }

    private sealed record Layer(AnimationClip? Clip, AnimatorLayer Definition, float Weight, float Start)
    {
        public HumanPose Pose { get; } = new();
    }

    private sealed record Rig(Transform?[] Bones, QX.Engine.Avatar Avatar, Layer[] Layers)
    {
        public HumanPose Output { get; } = new();
    }
}
