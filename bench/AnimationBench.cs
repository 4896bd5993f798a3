/*
 * Measures the time and managed allocations of one headless frame in a scene of animated
 * characters. Setup builds the rigs, launches the host and steps it before measuring, so Frame
 * only advances a scene that is already running. FeetOnGround adds the foot work from inside the
 * animator's IK callback.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;

namespace QX.Bench;

/// <summary>20 animated humanoids with the shooter graph, an IK pass (both feet) and an aim solver each: one headless frame.</summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private GameHost _host = null!;
    private readonly List<AimSolver> _solvers = [];

    [Params(20)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost();
        var names = new ShooterGraphNames
        {
            Run = "Run", Cover = "Cover", Aim = "Aim", Stand = "Stand", WallSide = "Right", Trick = "Trick", TrickIndex = "TrickIndex",
            Finish = "Finish", FinishIndex = "FinishIndex", AimType = "AimType", GetHit = "GetHit", HandSide = "Right",
        };
        // One controller serves all rigs; the parameters below are set through each rig's own
        // animator, which lets neighbours play different states.
        var controller = HumanoidControllers.Shooter(names);
        var target = new SceneObject(_host.Scene, "Target");
        target.Transform.Position = new Vector3(0, 1.5f, 12f);
        for (int i = 0; i < Characters; i++)
        {
            var rig = HumanoidRig.Build(_host.Scene, null, null, $"Character{i}");
            rig.Transform.Position = new Vector3(i * 1.5f, 0, 0);
            var animator = rig.SceneObject.AddComponent<Animator>();
            animator.Controller = controller;
            // The name has to match WallSide and HandSide above, which both read this one
            // parameter.
            animator.SetFloat("Right", 1f);
            rig.SceneObject.AddComponent<FeetOnGround>();
            var aim = rig.SceneObject.AddComponent<AimIK>();
            aim.Solver.SetBones(rig.DefaultAimChain());
            aim.Solver.AimTransform = rig.RightGunSocket;
            aim.Solver.Target = target.Transform;
            aim.Solver.IKPositionWeight = 1f;
            // a mix of states: half run, half aim from cover
            if (i % 2 == 0) animator.SetBool("Run", true);
            else { animator.SetBool("Cover", true); animator.SetBool("Aim", true); }
        }
        _host.Launch();
        _host.Step(120); // past the first cross-fades: steady state
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Nothing is reset between calls: each frame continues from the state the previous one left.
    /// </summary>
    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class FeetOnGround : Component, IAnimatorIKReceiver
    {
        private Animator? _animator;
        public void OnAnimatorIK(int layerIndex)
        {
            // Looked up on the first callback and kept, so later frames skip the search; it needs
            // an Animator on the same object, which Setup adds first.
            _animator ??= SceneObject.GetComponent<Animator>();
            var a = _animator!;
            foreach (var goal in (ReadOnlySpan<AvatarIKGoal>)[AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot])
            {
                var p = a.GetIKPosition(goal);
                // Only the height is clamped: a foot at 0.03 is raised to 0.08, one at 0.25 stays,
                // and X and Z pass through.
                a.SetIKPosition(goal, new Vector3(p.X, MathF.Max(p.Y, 0.08f), p.Z));
                a.SetIKPositionWeight(goal, 1f);
            }
        }
    }
}
