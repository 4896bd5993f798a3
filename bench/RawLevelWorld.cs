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
/// kept awake by a small back and forth, as their animation keeps them awake in the game. With <see cref="SameWork"/>
/// the world also does the rest of the library work of the frame (see <see cref="RawSameWork"/>).
/// </summary>
internal sealed class RawLevelPhysics : IDisposable
{
    private const int SwayEvery = 25;
    private static readonly FieldInfo s_SleepTime = typeof(RigidBody).GetField("InternalSleepTime", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("this Jitter2 keeps no InternalSleepTime on its bodies: the copies would rest from nought");
    /// <summary>How far a bullet flies before it is sent back to where it was when the copy was made, as a new shot.</summary>
    private const float BulletRange = 20f;

    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly HashSet<(ulong, ulong)> _joined = [];
    private readonly Dictionary<RigidBody, RigidBody> _copies = [];
    private readonly List<RigidBody> _swaying = [];
    private readonly List<RigidBody> _kinematic = [];
    private readonly List<(RigidBody Body, JVector From, JVector Velocity)> _bullets = [];
    private readonly List<RigidBodyShape> _triggers = [];
    private readonly List<(RigidBody Copy, PhysicsBody Source)> _dynamic = [];
    private readonly RawSameWork _work;
    /// <summary>The layers the crosshair's ray looks at (characters, ground, targets); the enemies' lasers leave targets out.</summary>
    private static readonly int CrosshairMask = RawCombatWorld.AimMask | (1 << Layers.NameToLayer("Target"));
    private readonly (Vector3 Origin, Vector3 Direction)? _crosshair;
    private int _step;

    public RawLevelPhysics(Scene scene, bool sameWork = false)
    {
        SameWork = sameWork;
        _physics = scene.Physics;
        var engine = _physics.JitterWorld;
        _world = new World { SolveMode = engine.SolveMode, SubstepCount = engine.SubstepCount, Gravity = engine.Gravity };
        _world.BroadPhaseFilter = new RawShapes.PairFilter(_joined);
        _work = new RawSameWork(_world);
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
        {
            if (!source.IsActive) copy.SetActivationState(false);
            else AwakeAtCopy++;
        }
        // the crosshair casts its ray every frame while it shows, from the camera's centre
        if (scene.FindObjectOfType<QX.Game.UI.Crosshair>() is { IsShown: true } && Camera.FindMain(scene) is { } camera)
            _crosshair = (camera.Transform.Position, camera.Transform.Forward);
    }

    /// <summary>
    /// Also does the library work the frame needs besides stepping: the trigger queries after each step (every trigger,
    /// as the engine's world queries them, and fast solid movers against them), bullets sent back when they have
    /// flown their range, the living characters' awake bone bodies driven to their plain rigs' poses
    /// (<see cref="FollowRigs"/>), the moving bodies written to plain transforms (<see cref="ShowBodiesIn"/>), aim rays.
    /// </summary>
    public bool SameWork { get; }

    public int BodyCount => _copies.Count;
    /// <summary>Bodies awake in the engine when the copy was made.</summary>
    public int AwakeAtCopy { get; }
    internal IReadOnlyDictionary<RigidBody, RigidBody> Copies => _copies;
    public int AwakeCount => _world.RigidBodies.ActiveCount;
    public int ConstraintCount { get; private set; }
    public int TriggerCount => _triggers.Count;
    public int BulletCount => _bullets.Count;
    public int FollowerCount => _work.FollowerCount;
    public int ShownCount => _work.ShownCount;

    /// <summary>Time spent in the work <see cref="SameWork"/> adds.</summary>
    public long SameWorkTicks => _work.Ticks;
    public IReadOnlyList<long> SameWorkPartTicks => _work.PartTicks;
    public long TriggerEnters => _work.TriggerEnters;
    public long RayHits => _work.RayHits;

    internal World JitterWorld => _world;

    public void Step(float dt)
    {
        _step++;
        var sway = new JVector(0f, (_step / SwayEvery % 2 == 0 ? 1f : -1f) * 0.01f, 0f);
        foreach (var rb in _swaying) rb.Velocity = sway;
        if (!SameWork)
        {
            _world.Step(dt, false);
            return;
        }
        _work.DriveFollowers(dt);
        foreach (var (rb, from, velocity) in _bullets)
            if ((rb.Position - from).LengthSquared() > BulletRange * BulletRange)
            {
                rb.Position = from;
                rb.Velocity = velocity;
            }
        _work.NoteStartPoses();
        _world.Step(dt, false);
        _work.ShowBodies();
        _work.QueryTriggers(_triggers);
    }

    /// <summary>
    /// Links each rig's character's awake kinematic bone bodies to the plain rig's bones: with <see cref="SameWork"/>
    /// they follow the animated pose by velocity instead of the back and forth. Bones the engine lets sleep stay put.
    /// </summary>
    public void FollowRigs(RawLevelRigs rigs)
    {
        var following = new HashSet<RigidBody>();
        foreach (var (animator, rig) in rigs.Rigs)
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var body = animator.GetBoneTransform((HumanBone)b)?.SceneObject.GetComponent<PhysicsBody>();
                if (body?.Rigid is not { } rigid || !_copies.TryGetValue(rigid, out var raw) || !_kinematic.Contains(raw) || rig.Bones[b] is not { } bone) continue;
                _work.Follow(raw, bone, body.LocalCenterOfMass);
                following.Add(raw);
            }
        _swaying.RemoveAll(following.Contains);
    }

    /// <summary>A plain transform in <paramref name="scene"/> for each dynamic body, put where its body is after each step it is awake in.</summary>
    public void ShowBodiesIn(Scene scene)
    {
        foreach (var (copy, source) in _dynamic)
            _work.Show(copy, new SceneObject(scene, $"Shown {source.SceneObject.Name}").Transform, source.LocalCenterOfMass);
    }

    /// <summary>The frame's aim rays: the enemies' lasers, one from each muzzle along its forward axis, and the crosshair's while it shows.</summary>
    public void CastAimRays(IReadOnlyList<Transform> muzzles)
    {
        _work.CastAimRays(muzzles, RawCombatWorld.AimMask);
        if (_crosshair is var (origin, direction)) _work.CastRay(origin, direction, CrosshairMask);
    }

    public bool CrosshairShown => _crosshair is not null;

    private RigidBody Copy(RigidBody source)
    {
        var rb = _world.CreateRigidBody();
        bool allTriggers = true;
        foreach (var shape in source.Shapes)
        {
            var flags = RawShapeFlags.Of(shape, _physics, CrosshairMask);
            allTriggers &= flags.Trigger;
            var copy = RawShapes.Copy(shape, flags);
            if (flags.Trigger) _triggers.Add(copy);
            else if (flags.Aimed) _work.Aimed(copy);
            rb.AddShape(copy, MassInertiaUpdateMode.Preserve);
        }
        RawShapes.CopyPlacing(source, rb);
        // how long it has rested: a body about to fall asleep in the engine falls asleep as soon in the copy
        s_SleepTime.SetValue(rb, s_SleepTime.GetValue(source));
        if (source.MotionType != MotionType.Static)
            rb.SetMassInertia(JSymmetricMatrix.Inverse(source.InverseInertia, out var inertia) ? inertia : JSymmetricMatrix.Identity, source.Mass);
        rb.MotionType = source.MotionType;
        if (source.MotionType != MotionType.Static)
        {
            rb.Velocity = source.Velocity;
            rb.AngularVelocity = source.AngularVelocity;
        }
        if (source.MotionType == MotionType.Kinematic && source.IsActive)
        {
            if (!allTriggers)
            {
                _swaying.Add(rb);
                _kinematic.Add(rb);
            }
            else _bullets.Add((rb, source.Position, source.Velocity));
        }
        if (source.MotionType == MotionType.Dynamic && source.Tag is PhysicsBody body) _dynamic.Add((rb, body));
        return rb;
    }

    /// <summary>The joint's constraints between the copies, measured from its reference pose as the engine does.</summary>
    private void Join(QX.Engine.Joint joint, PhysicsBody own, PhysicsBody connected)
    {
        var a = _copies[connected.Rigid!];
        var b = _copies[own.Rigid!];
        ConstraintCount += RawJoints.Copy(_world, joint, own, connected, a, b);
        if (!joint.EnableCollision) _joined.Add(RawJoints.Key(a, b));
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>
/// The animation of a played level's living characters without the game: a plain rig for each animator at work
/// (<see cref="RawRig"/>), with <see cref="SameWork"/> the aim chains that are solving now copied and solved too.
/// </summary>
internal sealed class RawLevelRigs
{
    private readonly List<(Animator Animator, RawRig Rig)> _rigs = [];
    private readonly List<RawRig> _aiming = [];
    private float _time;

    public RawLevelRigs(Scene scene, bool sameWork = false)
    {
        SameWork = sameWork;
        Scene = new Scene("raw rigs");
        var shooters = scene.FindObjectsOfType<QX.Game.Characters.CharacterShooter>();
        int n = 0;
        foreach (var animator in scene.FindObjectsOfType<Animator>())
        {
            if (!animator.Enabled || !animator.SceneObject.ActiveInHierarchy) continue;
            var rig = new RawRig(Scene, animator, $"Rig{n++}");
            _rigs.Add((animator, rig));
            if (!sameWork) continue;
            // the aim chains the engine solves now: a weight above nought
            var shooter = shooters.FirstOrDefault(s => s.m_Animator == animator);
            if (shooter?.m_AimIKData.AimIK is { } aim && aim.IsAlive() && aim.Solver.IKPositionWeight > 0f && aim.Solver.BoneCount > 0 && aim.Solver.AimTransform is not null)
            {
                rig.CopyAim(aim.Solver, animator, shooter.Transform.Right);
                _aiming.Add(rig);
            }
        }
        Scene.Launch();
        Muzzles = [.. _aiming.Select(r => r.Muzzle!)];
    }

    /// <summary>Also solves the copied aim chains after the pose is written, the target swaying sideways as a sweeping aim moves.</summary>
    public bool SameWork { get; }

    public long SameWorkTicks { get; private set; }

    public Scene Scene { get; }
    public int RigCount => _rigs.Count;
    public int AimCount => _aiming.Count;
    public IReadOnlyList<(Animator Animator, RawRig Rig)> Rigs => _rigs;

    /// <summary>The muzzles of the aim chains solved, after this frame's solve: one aim ray each.</summary>
    public IReadOnlyList<Transform> Muzzles { get; }

    public void Frame(float dt)
    {
        _time += dt;
        foreach (var (_, rig) in _rigs) rig.Sample(_time);
        if (!SameWork) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float sway = 0.25f * MathF.Sin(_time * 2f);
        foreach (var rig in _aiming) rig.SolveAim(sway);
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }
}
