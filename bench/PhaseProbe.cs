using System.Diagnostics;
using Jitter2;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// Clocks a scene's frame phases from outside, through the systems hook the engine offers (<see cref="Scene.AddSystem"/>):
/// a probe system ordered just before and one just after the physics world's fixed step, the same round the animation
/// system's pass, and one first in the render phase, which closes the late hooks (they run between the animation pass
/// and rendering; the game's aim solves and aim rays run there). Each probe call is one timestamp; <see cref="CostPerFrame"/>
/// says what the probes add to a frame.
/// </summary>
internal sealed class PhaseProbe
{
    private long _physicsStart, _animateStart, _lateStart;

    private PhaseProbe() { }

    /// <summary>The physics world's fixed steps: moved transforms and kinematic drives, the Jitter2 step, write-back, contacts and triggers delivered.</summary>
    public long PhysicsTicks { get; private set; }

    /// <summary>The animation system's pass: every animator evaluated, its IK pass, its bones written.</summary>
    public long AnimateTicks { get; private set; }

    /// <summary>The late hooks: the aim solves and aim rays, with the game's other late work (cameras, crosshair, health bars).</summary>
    public long LateTicks { get; private set; }

    public static PhaseProbe Install(Scene scene)
    {
        _ = scene.Physics; // the systems exist before the probes are placed round them
        _ = scene.Animation;
        var probe = new PhaseProbe();
        scene.AddSystem(new Mark(-101, probe, Point.PhysicsStart));
        scene.AddSystem(new Mark(-99, probe, Point.PhysicsEnd));
        scene.AddSystem(new Mark(-1, probe, Point.AnimateStart));
        scene.AddSystem(new Mark(1, probe, Point.AnimateEnd));
        scene.AddSystem(new Mark(int.MinValue, probe, Point.LateEnd));
        return probe;
    }

    /// <summary>
    /// Microseconds the probes add to a frame of <paramref name="stepsPerFrame"/> fixed steps: five more systems
    /// visited in each of the frame's phases (their empty ones too) and a timestamp at each mark, timed on spare probes.
    /// </summary>
    public static double CostPerFrame(double stepsPerFrame)
    {
        var spare = new PhaseProbe();
        ISceneSystem[] marks = [new Mark(-101, spare, Point.PhysicsStart), new Mark(-99, spare, Point.PhysicsEnd), new Mark(-1, spare, Point.AnimateStart), new Mark(1, spare, Point.AnimateEnd), new Mark(int.MinValue, spare, Point.LateEnd)];
        var scene = new Scene("probe cost");
        const int rounds = 200_000;
        double best = double.MaxValue;
        for (int trial = 0; trial < 5; trial++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++)
                foreach (var m in marks)
                {
                    m.BeginFrame(scene);
                    m.FixedStep(scene, 0.02f);
                    m.Animate(scene, 0.016f);
                    m.Render(scene);
                    m.EndFrame(scene);
                }
            long t1 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++)
                foreach (var m in marks) m.FixedStep(scene, 0.02f);
            long t2 = Stopwatch.GetTimestamp();
            // a frame: the phases once, the fixed step as many times as it runs
            double once = (t1 - t0) * 1e6 / Stopwatch.Frequency / rounds, fixedOnce = (t2 - t1) * 1e6 / Stopwatch.Frequency / rounds;
            best = Math.Min(best, once + (stepsPerFrame - 1) * fixedOnce);
        }
        return best;
    }

    private enum Point { PhysicsStart, PhysicsEnd, AnimateStart, AnimateEnd, LateEnd }

    private sealed class Mark(int order, PhaseProbe probe, Point point) : ISceneSystem
    {
        public int SystemOrder => order;

        public void FixedStep(Scene scene, float dt)
        {
            if (point == Point.PhysicsStart) probe._physicsStart = Stopwatch.GetTimestamp();
            else if (point == Point.PhysicsEnd) probe.PhysicsTicks += Stopwatch.GetTimestamp() - probe._physicsStart;
        }

        public void Animate(Scene scene, float dt)
        {
            if (point == Point.AnimateStart) probe._animateStart = Stopwatch.GetTimestamp();
            else if (point == Point.AnimateEnd)
            {
                long now = Stopwatch.GetTimestamp();
                probe.AnimateTicks += now - probe._animateStart;
                probe._lateStart = now;
            }
        }

        public void Render(Scene scene)
        {
            if (point == Point.LateEnd && probe._lateStart != 0) probe.LateTicks += Stopwatch.GetTimestamp() - probe._lateStart;
        }
    }
}

/// <summary>
/// Awake bodies, contacts and awake joint constraints summed over a Jitter2 world's steps, read as each step ends. The
/// awake count leaves out parked bodies (no shapes: the engine parks a switched-off collider's body so), counted apart.
/// </summary>
internal sealed class StepCounts
{
    private Totals _sum;

    public StepCounts(World world) => world.PostStep += _ =>
    {
        int parked = 0, kinematic = 0;
        foreach (var rb in world.RigidBodies.Active)
        {
            if (rb.Shapes.Count == 0) parked++;
            else if (rb.MotionType == Jitter2.Dynamics.MotionType.Kinematic) kinematic++;
        }
        var data = world.RawData;
        _sum = new Totals(_sum.Steps + 1, _sum.Awake + world.RigidBodies.ActiveCount - parked, _sum.Parked + parked,
            _sum.Contacts + data.ActiveContacts.Length, _sum.Constraints + data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length, _sum.Kinematic + kinematic);
    };

    public Totals Read() => _sum;

    public readonly record struct Totals(long Steps, long Awake, long Parked, long Contacts, long Constraints, long Kinematic);
}
