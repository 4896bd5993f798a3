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
    /// <summary>The layers the aim rays look at (characters' hit capsules, ground).</summary>
    internal static readonly int AimMask = (1 << Layers.NameToLayer("Character")) | (1 << Layers.NameToLayer("Ground"));
    private const float BulletSpeed = 10f;
    private const int SwayEvery = 25;

    private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };
    private readonly HashSet<(ulong, ulong)> _joined = [];
    private readonly List<RigidBody> _kinematic = [];
    private readonly Dictionary<RigidBody, RigidBody> _copies = [];
    private readonly HashSet<RigidBody> _following = [];
    /// <summary>The awake kinematic bodies no rig drives (hit capsules): they keep the back and forth in <see cref="SameWork"/>.</summary>
    private readonly List<RigidBody> _swaying = [];
    private readonly List<RigidBody> _ragdoll = [];
    private readonly List<(RigidBody Body, Vector3 From, Vector3 Direction)> _bullets = [];
    private readonly List<RigidBodyShape> _bulletShapes = [];
    private readonly RawSameWork _work;
    private readonly PhysicsWorld _physics;
    private readonly float _frameTime;
    private double _accumulator;
    private int _frame, _step;

    public RawCombatWorld(CombatFixture fixture, int bullets)
    {
        _frameTime = fixture.Host.FrameTime;
        _world.BroadPhaseFilter = new RawShapes.PairFilter(_joined);
        _work = new RawSameWork(_world);
        _physics = fixture.Host.Scene.Physics;
        var engine = _physics.JitterWorld;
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
            var shape = RawShapes.Copy(bulletShape!, RawShapeFlags.Of(bulletShape!, _physics, AimMask) with { Trigger = true });
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _bulletShapes.Add(shape);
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
            _work.DriveFollowers(FixedStep);
            foreach (var rb in _swaying) rb.Velocity = new JVector(0f, sway, 0f);
        }
        else foreach (var rb in _kinematic) rb.Velocity = new JVector(0f, sway, 0f);
        foreach (var (rb, from, direction) in _bullets)
        {
            Vector3 p = rb.Position.ToV();
            if (Vector3.Dot(p - from, direction) >= CombatFixture.EnemyDistance) rb.Position = from.ToJ();
            rb.Velocity = (direction * BulletSpeed).ToJ();
        }
        if (SameWork) _work.NoteStartPoses();
        _world.Step(FixedStep, false);
        if (SameWork)
        {
            _work.ShowBodies();
            _work.QueryTriggers(_bulletShapes);
        }
    }

    private RigidBody Copy(RigidBody source)
    {
        var rb = _world.CreateRigidBody();
        bool triggerBody = true;
        foreach (var shape in source.Shapes)
        {
            var flags = RawShapeFlags.Of(shape, _physics, AimMask);
            triggerBody &= flags.Trigger;
            var copy = RawShapes.Copy(shape, flags);
            if (flags is { Aimed: true, Trigger: false }) _work.Aimed(copy);
            rb.AddShape(copy, MassInertiaUpdateMode.Preserve);
        }
        RawShapes.CopyPlacing(source, rb);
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
            if (RawShapes.IsTrigger(shape)) continue;
            shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            shapeMass += m;
        }
        return shapeMass > 1e-12f && JSymmetricMatrix.Inverse(inertia, out _)
            ? inertia * (mass / shapeMass)
            : JSymmetricMatrix.Identity * (0.4f * mass * 0.25f);
    }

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
    public long SameWorkTicks => _work.Ticks;

    /// <summary>Trigger pairs that began in a step (bullets meeting something), as the engine's enter callbacks would see.</summary>
    public long TriggerEnters => _work.TriggerEnters;

    /// <summary>Aim rays that found an aimed shape.</summary>
    public long RayHits => _work.RayHits;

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
                _work.Follow(raw, animation.Bone(e, (HumanBone)b)!, body.LocalCenterOfMass);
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
            _work.Show(_copies[body.Rigid!], new SceneObject(scene, $"Shown {body.SceneObject.Name}").Transform, body.LocalCenterOfMass);
    }

    /// <summary>One aim ray from each muzzle along its forward axis, as far as the enemies' lasers reach.</summary>
    public void CastAimRays(IReadOnlyList<Transform> muzzles) => _work.CastAimRays(muzzles, AimMask);
}

/// <summary>
/// The animation of the fight's living rigs without the game: the clips each enemy's animator plays, on a plain rig
/// each (<see cref="RawRig"/>); with <see cref="SameWork"/> the aim solve too.
/// </summary>
internal sealed class RawRigAnimation
{
    private readonly List<RawRig> _rigs = [];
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
            var rig = new RawRig(Scene, animator, $"Rig{n++}");
            rig.CopyAim(enemy.m_AimIKData.AimIK!.Solver, animator, enemy.Transform.Right);
            _rigs.Add(rig);
        }
        Scene.Launch();
        Muzzles = [.. _rigs.Select(r => r.Muzzle!)];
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
        foreach (var rig in _rigs) rig.Sample(_time);
        if (!SameWork) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float sway = 0.25f * MathF.Sin(_time * 2f);
        foreach (var rig in _rigs) rig.SolveAim(sway);
        SameWorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }
}
