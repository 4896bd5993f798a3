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
/// A played level's physics as it stands at one moment, without the engine: a raw Jitter2 world holding a copy of every
/// body of the engine's world (same shapes, motion types, masses, damping, velocities, awake or asleep, the ragdolls'
/// joints built from their reference poses, the solver set up as the engine sets it), stepped by bare
/// <see cref="World.Step(float, bool)"/>. Triggers push nothing, as in the engine. Awake kinematic triggers (bullets)
/// fly on at their velocity; the other awake kinematic bodies (the living characters' bones and hit capsules) are
/// kept awake by a small back and forth, as their animation keeps them awake in the game.
/// </summary>
internal sealed class RawLevelPhysics : IDisposable
{
    private const int SwayEvery = 25;

    private readonly World _world;
    private readonly HashSet<RigidBodyShape> _triggers = [];
    private readonly HashSet<(ulong, ulong)> _joined = [];
    private readonly Dictionary<RigidBody, RigidBody> _copies = [];
    private readonly List<RigidBody> _swaying = [];
    private int _step;

    public RawLevelPhysics(Scene scene)
    {
        var engine = scene.Physics.JitterWorld;
        _world = new World { SolveMode = engine.SolveMode, SubstepCount = engine.SubstepCount, Gravity = engine.Gravity };
        _world.BroadPhaseFilter = new PairFilter(_triggers, _joined);
        foreach (var source in engine.RigidBodies)
        {
            // a body switched off keeps its Jitter body parked, shapeless and untagged
            if (source == engine.NullBody || source.Tag is null || source.Shapes.Count == 0) continue;
            _copies[source] = Copy(source);
        }
        foreach (var joint in scene.FindObjectsOfType<QX.Engine.Joint>())
            if (joint.IsActive && joint.ConnectedBody is { Rigid: { } a } connected && joint.SceneObject.GetComponent<PhysicsBody>() is { Rigid: { } b } own
                && _copies.ContainsKey(a) && _copies.ContainsKey(b))
                Join(joint, own, connected);
        // asleep in the engine, asleep here
        foreach (var (source, copy) in _copies)
            if (!source.IsActive) copy.SetActivationState(false);
    }

    public int BodyCount => _copies.Count;
    public int AwakeCount => _world.RigidBodies.ActiveCount;
    public int ConstraintCount { get; private set; }

    internal World JitterWorld => _world;

    public void Step(float dt)
    {
        _step++;
        var sway = new JVector(0f, (_step / SwayEvery % 2 == 0 ? 1f : -1f) * 0.01f, 0f);
        foreach (var rb in _swaying) rb.Velocity = sway;
        _world.Step(dt, false);
    }

    private RigidBody Copy(RigidBody source)
    {
        var rb = _world.CreateRigidBody();
        bool allTriggers = true;
        foreach (var shape in source.Shapes)
        {
            bool trigger = shape is IColliderShape { Owner.ShapeIsTrigger: true };
            allTriggers &= trigger;
            var copy = CopyShape(shape);
            if (trigger) _triggers.Add(copy);
            rb.AddShape(copy, MassInertiaUpdateMode.Preserve);
        }
        rb.Position = source.Position;
        rb.Orientation = source.Orientation;
        rb.AffectedByGravity = source.AffectedByGravity;
        rb.Damping = source.Damping;
        rb.Friction = source.Friction;
        rb.Restitution = source.Restitution;
        if (source.MotionType != MotionType.Static)
            rb.SetMassInertia(JSymmetricMatrix.Inverse(source.InverseInertia, out var inertia) ? inertia : JSymmetricMatrix.Identity, source.Mass);
        rb.MotionType = source.MotionType;
        if (source.MotionType != MotionType.Static)
        {
            rb.Velocity = source.Velocity;
            rb.AngularVelocity = source.AngularVelocity;
        }
        if (source.MotionType == MotionType.Kinematic && source.IsActive && !allTriggers) _swaying.Add(rb);
        return rb;
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException($"no copy for {shape.GetType().Name}"),
    };

    /// <summary>The joint's constraints between the copies, measured from its reference pose as the engine does.</summary>
    private void Join(QX.Engine.Joint joint, PhysicsBody own, PhysicsBody connected)
    {
        var a = _copies[connected.Rigid!];
        var b = _copies[own.Rigid!];
        ConstraintCount += RawJoints.Copy(_world, joint, own, connected, a, b);
        if (!joint.EnableCollision) _joined.Add(RawJoints.Key(a, b));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Triggers push nothing and a joint's two bodies do not collide, as in the engine's world.</summary>
    private sealed class PairFilter(HashSet<RigidBodyShape> triggers, HashSet<(ulong, ulong)> joined) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (triggers.Contains(a) || triggers.Contains(b)) return false;
            return joined.Count == 0 || !joined.Contains(RawJoints.Key(a.RigidBody, b.RigidBody));
        }
    }
}

/// <summary>
/// The animation of a played level's living characters without the game: for each animator at work, a plain rig in a
/// scene of nothing else, the clips its layers play now sampled and blended as the animator blends its layers and
/// written to the rig's bones. No state machine, transitions, IK or events.
/// </summary>
internal sealed class RawLevelRigs
{
    private static readonly FieldInfo s_Layers = typeof(Animator).GetField("_layers", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private readonly List<Rig> _rigs = [];
    private float _time;

    public RawLevelRigs(Scene scene)
    {
        Scene = new Scene("raw rigs");
        int n = 0;
        foreach (var animator in scene.FindObjectsOfType<Animator>())
        {
            if (!animator.Enabled || !animator.SceneObject.ActiveInHierarchy) continue;
            var layers = (AnimatorLayerRuntime[])s_Layers.GetValue(animator)!;
            var place = new SceneObject(Scene, $"Place{n}");
            place.Transform.SetPositionAndRotation(animator.Transform.Position, animator.Transform.WorldRotation);
            var rig = HumanoidRig.Build(Scene, null, place.Transform, $"Rig{n++}");
            var bones = new Transform?[HumanBones.Count];
            for (int i = 0; i < bones.Length; i++) bones[i] = rig.GetBone((HumanBone)i);
            _rigs.Add(new Rig(bones, rig.Avatar, [.. layers.Select(l => new Layer(l.Current.Clip, l.Definition, MathX.Clamp01(l.Weight), l.CurrentTime))]));
        }
        Scene.Launch();
    }

    public Scene Scene { get; }
    public int RigCount => _rigs.Count;

    public void Frame(float dt)
    {
        _time += dt;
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
