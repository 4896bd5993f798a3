/*
 * Times three loads on the engine's physics: stepping a field of kinematic bodies and trigger
 * zones, stepping jointed ragdolls, and casting rays that gather all their hits. Setup builds and
 * launches one scene per load, and the builders note the transforms and bodies to be driven in
 * lists, so the benchmark methods only push, step or query. State carries over between calls:
 * _phase moves the kinematic bodies and _stepCount times the blasts, so what a step does depends
 * on the steps before it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;

namespace QX.Bench;

/// <summary>Cost and allocation of one physics step (or a batch of queries) in the scenes the game builds.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Dt = 0.02f;
    private Scene _kinematic = null!, _ragdolls = null!, _rays = null!;
    private readonly List<Transform> _movers = [];
    private readonly List<PhysicsBody> _ragdollParts = [];
    private readonly List<RaycastHit> _hits = [];
    private int _stepCount;
    private float _phase;

    [GlobalSetup]
    public void Setup()
    {
        _kinematic = BuildKinematicScene();
        _ragdolls = BuildRagdollScene();
        _rays = BuildRayScene();
        // 300 × 0.02 is six simulated seconds. The ragdolls are not stepped here, so they begin to
        // fall in the first call of their own benchmark.
        for (int i = 0; i < 300; i++) StepKinematic(); // let the idle bodies fall asleep
    }

    private static SceneObject Make(Scene s, string name, Vector3 pos)
    {
        var o = new SceneObject(s, name);
        o.Transform.Position = pos;
        return o;
    }

    private Scene BuildKinematicScene()
    {
        var s = new Scene("kinematic");
        for (int i = 0; i < 200; i++)
        {
            // i / 20 is an integer division and picks the row: body 47 stands in column 7 of row
            // 2, at (21, 0, 6).
            var o = Make(s, "idle", new Vector3(i % 20 * 3f, 0, i / 20 * 3f));
            o.AddComponent<PhysicsBody>().IsKinematic = true;
            o.AddComponent<CapsuleCollider>();
        }
        for (int i = 0; i < 50; i++)
        {
            var o = Make(s, "mover", new Vector3(i % 10 * 6f, 0, 40 + i / 10 * 4f));
            o.AddComponent<PhysicsBody>().IsKinematic = true;
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            _movers.Add(o.Transform);
        }
        for (int i = 0; i < 20; i++)
        {
            // Zone rows lie 5 apart and mover rows 4 apart over the same area, so some movers
            // slide through zones and trigger pairs begin and end. In the first row the mover
            // starting at x = 6 travels to about 14 and crosses the zone centred on x = 12, which
            // spans 10.5 to 13.5.
            var o = Make(s, "zone", new Vector3(i % 5 * 12f, 0, 40 + i / 5 * 5f));
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(3);
            c.IsTrigger = true;
        }
        s.Launch();
        return s;
    }

    private Scene BuildRagdollScene()
    {
        var s = new Scene("ragdolls");
        Make(s, "ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int r = 0; r < 10; r++) BuildRagdoll(s, new Vector3(r * 3f, 1f, 0));
        s.Launch();
        return s;
    }

    /// <summary>
    /// Builds one figure of 10 bodies and 9 joints with a total mass of 67, its pelvis centred on
    /// the given point. With that point at y = 1 the shins are centred at 0.3 and end at 0.1, just
    /// clear of the ground's top at 0.
    /// </summary>
    private void BuildRagdoll(Scene s, Vector3 at)
    {
        PhysicsBody Part(Vector3 pos, float mass, Action<SceneObject> shape)
        {
            var o = Make(s, "part", at + pos);
            var b = o.AddComponent<PhysicsBody>();
            b.Mass = mass;
            shape(o);
            _ragdollParts.Add(b);
            return b;
        }
        // The anchor is measured from the centre of the part that owns the joint and marks where
        // the two parts meet: the chest, 0.35 up with its anchor at -0.25, joins at 0.1, the top
        // face of the pelvis. A part that is moved or resized needs its anchors changed too.
        void Tie<T>(PhysicsBody own, PhysicsBody to, Vector3 anchor, Vector3 axis) where T : Joint, new()
        {
            var j = own.SceneObject.AddComponent<T>();
            j.ConnectedBody = to;
            j.Anchor = anchor;
            j.Axis = axis;
        }
        void Cap(SceneObject o, float r, float h, CapsuleDirection d)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = r;
            c.Height = h;
            c.Direction = d;
        }
        var pelvis = Part(Vector3.Zero, 10f, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.2f));
        var chest = Part(new Vector3(0, 0.35f, 0), 23f, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.35f, 0.5f, 0.2f));
        Tie<BallJoint>(chest, pelvis, new Vector3(0, -0.25f, 0), Vector3.UnitY);
        // The sign mirrors the limbs: it flips the X offsets, the arm anchors and the shoulder
        // axis, while elbows and knees keep one axis on both sides.
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Part(new Vector3(0.35f * side, 0.5f, 0), 3f, o => Cap(o, 0.05f, 0.3f, CapsuleDirection.X));
            var fore = Part(new Vector3(0.65f * side, 0.5f, 0), 2f, o => Cap(o, 0.045f, 0.3f, CapsuleDirection.X));
            var thigh = Part(new Vector3(0.1f * side, -0.3f, 0), 8f, o => Cap(o, 0.07f, 0.4f, CapsuleDirection.Y));
            var shin = Part(new Vector3(0.1f * side, -0.7f, 0), 4f, o => Cap(o, 0.06f, 0.4f, CapsuleDirection.Y));
            Tie<BallJoint>(upper, chest, new Vector3(-0.15f * side, 0, 0), Vector3.UnitX * side);
            Tie<HingeJoint>(fore, upper, new Vector3(-0.15f * side, 0, 0), Vector3.UnitY);
            Tie<BallJoint>(thigh, pelvis, new Vector3(0, 0.2f, 0), -Vector3.UnitY);
            Tie<HingeJoint>(shin, thigh, new Vector3(0, 0.2f, 0), Vector3.UnitX);
        }
    }

    private Scene BuildRayScene()
    {
        var s = new Scene("rays");
        for (int i = 0; i < 60; i++)
        {
            var o = Make(s, "thing", new Vector3(i % 10 * 2f - 9f, i / 10 * 1.5f, 10 + i % 7));
            if (i % 3 == 0) o.AddComponent<BoxCollider>();
            else if (i % 3 == 1) o.AddComponent<SphereCollider>();
            else { o.AddComponent<PhysicsBody>().IsKinematic = true; o.AddComponent<CapsuleCollider>(); }
        }
        s.Launch();
        return s;
    }

    /// <summary>
    /// Moves the transforms before stepping, so the step has fresh movement to take in. The speed
    /// is 4·sin(phase), so a body moves at most 0.08 per step and swings between its start and 8
    /// further along X, about 314 steps per cycle.
    /// </summary>
    private void StepKinematic()
    {
        _phase += Dt;
        float offset = MathF.Sin(_phase) * 4f * Dt;
        foreach (var t in _movers) t.Position += new Vector3(offset, 0, 0);
        _kinematic.Physics.FixedStep(_kinematic, Dt);
    }

    [Benchmark(Description = "step: 200 sleeping + 50 moving kinematic, 20 triggers")]
    public void KinematicStep() => StepKinematic();

    /// <summary>
    /// The counter is tested before it rises, so the first call sets off a blast. Each part gets a
    /// blast centre of its own, below it and towards +X, and the mean time per step includes a
    /// hundredth of a blast round.
    /// </summary>
    [Benchmark(Description = "step: 10 active ragdolls")]
    public void RagdollStep()
    {
        // a blast every two seconds keeps them tumbling instead of asleep
        if (_stepCount++ % 100 == 0)
            foreach (var p in _ragdollParts) p.AddExplosionForce(40f, p.Transform.Position + new Vector3(0.3f, -0.5f, 0), 3f, 0.5f);
        _ragdolls.Physics.FixedStep(_ragdolls, Dt);
    }

    [Benchmark(Description = "1,000 all-hits ray casts")]
    public int RayCasts()
    {
        int total = 0;
        var physics = _rays.Physics;
        for (int i = 0; i < 1000; i++)
        {
            // 40 columns by 25 rows give each of the 1,000 rays its own direction: ray 47 has
            // column 7 and row 1, hence (-0.26, 0.02, 1).
            var dir = new Vector3((i % 40 - 20) * 0.02f, (i / 40 % 25) * 0.02f, 1f);
            total += physics.RaycastAll(new Vector3(0, 1, 0), dir, 100f, PhysicsWorld.AllLayers, _hits);
        }
        return total;
    }
}
