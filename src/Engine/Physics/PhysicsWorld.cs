using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace QX.Engine;

/// <summary>
/// The scene's physics: a single-threaded, deterministic Jitter2 world stepped at the fixed step. Bodies and colliders
/// enter and leave it as their objects are switched on and off; after each step dynamic bodies write their pose back,
/// then trigger and collision callbacks run. Reach it through <c>scene.Physics</c>.
/// </summary>
/// <remarks>
/// A step costs what moved, not what exists: moved transforms report themselves, and only bodies that are awake, were
/// awake in the last step or were touched by game code are visited. When nothing is awake and nothing changed, the
/// solver's step is left out altogether (its result would be the same world).
/// </remarks>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Scene _scene;
    private readonly World _world;
    private bool _disposed;

    public PhysicsWorld(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = null,
            // two substeps halve the joint stretch of a blasted ragdoll
            SubstepCount = 2,
        };
        JitterRoom.Verify(_world);
        VerifyIdentityAccess();
    }

    internal World JitterWorld => _world;

    public int SystemOrder => -100;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set { _world.Gravity = value.ToJ(); MarkChanged(); }
    }

    /// <summary>Solver substeps per fixed step; 2 halves joint stretch in ragdolls at about twice the solver cost.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one substep");
    }

    /// <summary>A kinematic body whose transform jumps farther than this in one step is placed there, not driven.</summary>
    public float KinematicTeleportDistance { get; set; } = 10f;

    /// <summary>Bodies in the world (static colliders without a body not counted).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Solver steps left out because nothing was awake and nothing had changed.</summary>
    public long SkippedSteps { get; private set; }

    /// <summary>
    /// Visits every body and collider in every step and never leaves a step out, as a reference for the change-following
    /// step (tests compare the two).
    /// </summary>
    internal bool FullSweep { get; set; }

    // ---- the fixed step -----------------------------------------------------------------------

    public void FixedStep(Scene scene, float dt)
    {
        if (_disposed || dt <= 0f) return;
        FlushStructure();
        ProcessMovedNodes();
        FlushStructure();
        BeginStep(dt);
        if (FullSweep || _changed || _world.RigidBodies.ActiveCount > 0)
        {
            _world.Step(dt, false);
            _changed = false;
        }
        else SkippedSteps++;
        WriteBackBodies();
        DetectAndDispatchContacts();
    }

    /// <summary>Places static bodies and colliders that moved, and applies every pending change, without stepping.</summary>
    public void SyncTransforms()
    {
        FlushStructure();
        ProcessMovedNodes();
        FlushStructure();
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if ((uint)index > (uint)last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
