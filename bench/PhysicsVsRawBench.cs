/*
 * Runs the same ray casts and steps twice, once through the engine's scene and once on a bare
 * Jitter2 world. Each builder fills a scene and its raw twin in one loop, so shapes, positions and
 * motion types stay paired; a change to one side must be made to the other or the ratio compares
 * different work. Setup builds three pairs (rays, busy, idle) and steps the last two until their
 * resting bodies sleep. The two methods of a comparison share a category name, which ties the
 * engine's figure to its baseline.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// The engine's physics beside a raw Jitter2 world holding the same shapes and doing the same work, so the overhead
/// reads as the Ratio column of each category (the raw world is the baseline).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsVsRawBench
{
    private const float Dt = 0.02f;
    private const int Rays = 1000;
    private const int IdleKinematic = 1200, IdleDynamic = 400, MoverCount = 8;

    private Scene _rayScene = null!, _busyScene = null!, _idleScene = null!;
    private World _rayRaw = null!, _busyRaw = null!, _idleRaw = null!;
    /// <summary>
    /// Filled only while the busy pair is built, since StepBusy and StepBusyRaw drive whatever
    /// these lists hold and step only the busy worlds.
    /// </summary>
    private readonly List<Transform> _movers = [];
    private readonly List<RigidBody> _rawMovers = [];
    private readonly List<RaycastHit> _hits = [];
    private readonly List<float> _rawHits = [];
    private DynamicTree.RayCastFilterPost _rawCollect = null!;
    /// <summary>
    /// One phase per side: a shared one would be advanced by both, and each side would then see
    /// only some of the sine's values.
    /// </summary>
    private float _phase, _rawPhase;

    [GlobalSetup]
    public void Setup()
    {
        (_rayScene, _rayRaw) = BuildRays();
        (_busyScene, _busyRaw) = BuildIdle(movers: true);
        (_idleScene, _idleRaw) = BuildIdle(movers: false);
        // Returning false rejects the hit after noting its distance, so the tree goes on searching
        // instead of settling on a nearest one. Kept in a field so that no delegate is created per
        // ray.
        _rawCollect = r => { _rawHits.Add(r.Lambda); return false; };
        // settle: the resting boxes and the still kinematic bodies fall asleep
        for (int i = 0; i < 300; i++)
        {
            StepBusy();
            StepBusyRaw();
            _idleScene.Physics.FixedStep(_idleScene, Dt);
            _idleRaw.Step(Dt, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A Jitter2 world holds unmanaged memory, which is released by Dispose.
        _rayRaw.Dispose();
        _busyRaw.Dispose();
        _idleRaw.Dispose();
    }

    /// <summary>
    /// The same solver settings as the raw world of RawCombatWorld, which follows the engine's. Two
    /// substeps split a step of 0.02 into two of 0.01.
    /// </summary>
    private static World RawWorld() => new() { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };

    /// <summary>
    /// Preserve keeps AddShape from working out mass from the shape, so a dynamic body gets its
    /// mass and inertia by hand below; for static and kinematic bodies the mass argument is not
    /// used. Each call needs a new shape, as a Jitter2 shape belongs to one body.
    /// </summary>
    private static RigidBody RawBody(World w, Vector3 pos, RigidBodyShape shape, MotionType type, float mass = 1f)
    {
        var rb = w.CreateRigidBody();
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.Position = new JVector(pos.X, pos.Y, pos.Z);
        rb.MotionType = type;
        // The inertia is equal on all axes: a crate of mass 2 gets 0.4 × 2 × 0.25 = 0.2.
        if (type == MotionType.Dynamic) rb.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass * 0.25f), mass);
        rb.Damping = (0f, 0.001f);
        return rb;
    }

    private static SceneObject Make(Scene s, string name, Vector3 pos)
    {
        var o = new SceneObject(s, name);
        o.Transform.Position = pos;
        return o;
    }

    // ---- rays: 60 boxes, spheres and capsules ------------------------------------------------------

    private static (Scene, World) BuildRays()
    {
        var s = new Scene("rays");
        var raw = RawWorld();
        for (int i = 0; i < 60; i++)
        {
            var pos = new Vector3(i % 10 * 2f - 9f, i / 10 * 1.5f, 10 + i % 7);
            var o = Make(s, "thing", pos);
            // The engine's colliders keep their default sizes here, so the raw sizes have to equal
            // those defaults. A collider without a PhysicsBody is paired with a static raw body.
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<BoxCollider>();
                    RawBody(raw, pos, new BoxShape(1f), MotionType.Static);
                    break;
                case 1:
                    o.AddComponent<SphereCollider>();
                    RawBody(raw, pos, new SphereShape(0.5f), MotionType.Static);
                    break;
                default:
                    o.AddComponent<PhysicsBody>().IsKinematic = true;
                    o.AddComponent<CapsuleCollider>();
                    RawBody(raw, pos, new CapsuleShape(0.5f, 1f), MotionType.Kinematic);
                    break;
            }
        }
        s.Launch();
        s.Physics.FixedStep(s, Dt);
        raw.Step(Dt, false);
        return (s, raw);
    }

    /// <summary>
    /// Normalised because the raw cast measures its limit in multiples of the direction: only with
    /// a unit vector does 100 mean a distance of 100, as on the engine's side. Ray 47 is (-0.26,
    /// 0.02, 1) before it is scaled to length 1.
    /// </summary>
    private static Vector3 RayDirection(int i) => Vector3.Normalize(new Vector3((i % 40 - 20) * 0.02f, (i / 40 % 25) * 0.02f, 1f));

    [Benchmark(Baseline = true, Description = "raw Jitter2"), BenchmarkCategory("1,000 nearest-hit rays")]
    public int RaysRaw()
    {
        int total = 0;
        var tree = _rayRaw.DynamicTree;
        for (int i = 0; i < Rays; i++)
        {
            Vector3 d = RayDirection(i);
            // With no filters the tree keeps the nearest hit by itself; the hits are counted so
            // that the result is used.
            if (tree.RayCast(new JVector(0, 1, 0), new JVector(d.X, d.Y, d.Z), 100f, null, null, out _, out _, out _)) total++;
        }
        return total;
    }

    [Benchmark(Description = "engine"), BenchmarkCategory("1,000 nearest-hit rays")]
    public int RaysEngine()
    {
        int total = 0;
        var physics = _rayScene.Physics;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(new Vector3(0, 1, 0), RayDirection(i), out _, 100f)) total++;
        return total;
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2"), BenchmarkCategory("1,000 all-hits rays")]
    public int RaysAllRaw()
    {
        int total = 0;
        var tree = _rayRaw.DynamicTree;
        for (int i = 0; i < Rays; i++)
        {
            Vector3 d = RayDirection(i);
            // The list is shared by all rays, so it must be emptied for each: after rays with 2
            // and 3 hits the total would otherwise be 2 + 5 instead of 5.
            _rawHits.Clear();
            tree.RayCast(new JVector(0, 1, 0), new JVector(d.X, d.Y, d.Z), 100f, null, _rawCollect, out _, out _, out _);
            _rawHits.Sort();
            total += _rawHits.Count;
        }
        return total;
    }

    [Benchmark(Description = "engine"), BenchmarkCategory("1,000 all-hits rays")]
    public int RaysAllEngine()
    {
        int total = 0;
        var physics = _rayScene.Physics;
        for (int i = 0; i < Rays; i++)
            total += physics.RaycastAll(new Vector3(0, 1, 0), RayDirection(i), 100f, PhysicsWorld.AllLayers, _hits);
        return total;
    }

    // ---- steps: 1,600 idle bodies (1,200 still kinematic, 400 boxes asleep on the ground) -----------

    private (Scene, World) BuildIdle(bool movers)
    {
        var s = new Scene(movers ? "busy" : "idle");
        var raw = RawWorld();
        Make(s, "ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        RawBody(raw, new Vector3(0, -0.5f, 0), new BoxShape(200, 1, 200), MotionType.Static);
        for (int i = 0; i < IdleKinematic; i++)
        {
            // 40 columns by 30 rows, from -50 to 47.5 in X and -50 to 22.5 in Z. The capsules
            // reach down to 0.1, so they don't touch the ground.
            var pos = new Vector3(i % 40 * 2.5f - 50f, 1f, i / 40 * 2.5f - 50f);
            var o = Make(s, "idle", pos);
            o.AddComponent<PhysicsBody>().IsKinematic = true;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1.8f;
            // The engine's height counts the round ends while Jitter2's length is only the
            // straight part: 1.8 - 2 × 0.3 = 1.2.
            RawBody(raw, pos, new CapsuleShape(0.3f, 1.2f), MotionType.Kinematic);
        }
        for (int i = 0; i < IdleDynamic; i++)
        {
            // Centred at 0.5, a unit box starts exactly on the ground's top, so it has no fall to
            // finish before it can sleep.
            var pos = new Vector3(i % 20 * 2.5f - 25f, 0.5f, i / 20 * 2.5f + 30f);
            var o = Make(s, "crate", pos);
            o.AddComponent<PhysicsBody>().Mass = 2f;
            o.AddComponent<BoxCollider>();
            RawBody(raw, pos, new BoxShape(1f), MotionType.Dynamic, 2f);
        }
        if (movers)
        {
            for (int i = 0; i < MoverCount; i++)
            {
                // The movers' row lies 20 from the nearest idle row, so they wake no idle body by
                // touching it.
                var pos = new Vector3(i * 3f - 12f, 1f, -70f);
                var o = Make(s, "mover", pos);
                o.AddComponent<PhysicsBody>().IsKinematic = true;
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                _movers.Add(o.Transform);
                _rawMovers.Add(RawBody(raw, pos, new SphereShape(0.3f), MotionType.Kinematic));
            }
        }
        s.Launch();
        return (s, raw);
    }

    private void StepBusy()
    {
        _phase += Dt;
        float offset = MathF.Sin(_phase) * 4f * Dt;
        foreach (var t in _movers) t.Position += new Vector3(offset, 0, 0);
        _busyScene.Physics.FixedStep(_busyScene, Dt);
    }

    private void StepBusyRaw()
    {
        _rawPhase += Dt;
        // The engine side shifts transforms by sin(phase) × 4 × Dt; here the same speed is set as
        // a velocity and the step does the multiplying, so both sides travel the same way. It is
        // set before each step because the speed changes with the phase.
        float v = MathF.Sin(_rawPhase) * 4f;
        foreach (var rb in _rawMovers) rb.Velocity = new JVector(v, 0, 0);
        _busyRaw.Step(Dt, false);
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2"), BenchmarkCategory("step: 1,600 idle + 8 moving")]
    public void BusyRaw() => StepBusyRaw();

    [Benchmark(Description = "engine"), BenchmarkCategory("step: 1,600 idle + 8 moving")]
    public void BusyEngine() => StepBusy();

    /// <summary>
    /// With nothing driven, this pair shows what a step costs when the bodies sleep; the false
    /// keeps the raw step on one thread.
    /// </summary>
    [Benchmark(Baseline = true, Description = "raw Jitter2"), BenchmarkCategory("step: 1,600 idle, nothing moves")]
    public void IdleRaw() => _idleRaw.Step(Dt, false);

    [Benchmark(Description = "engine"), BenchmarkCategory("step: 1,600 idle, nothing moves")]
    public void IdleEngine() => _idleScene.Physics.FixedStep(_idleScene, Dt);
}
