using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace QX.Engine;

/// <summary>
/// Base of the joints that tie this object's body to <see cref="ConnectedBody"/> (or to the world when null).
/// The joint's frame (anchor and axes) is taken when it first enters the world and kept across switch-offs; its limits
/// are measured from the pose the two bodies are in then, or from <see cref="ReferenceRotation"/> when that is set
/// (a ragdoll that was kinematic while alive goes dynamic in its death pose, but its limits belong to the bind pose).
/// The solver only holds it while at least one of the two bodies is dynamic. Between two bodies that are in the world
/// and not static its constraints are made once and kept, switched off while both are kinematic, so a ragdoll that
/// goes limp (a character dying) makes nothing new: they are measured again from the pose of that moment.
/// </summary>
public abstract class Joint : Component
{
    private PhysicsBody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private bool _enableCollision;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal PhysicsBody? RegisteredConnected;
    /// <summary>Registered as keeping its two bodies from colliding (listed in each body's <see cref="PhysicsBody.KeptApartFrom"/>).</summary>
    internal bool KeepsApart;
    /// <summary>The Jitter constraints made for the two bodies, held by the solver only while <see cref="Holding"/>.</summary>
    internal readonly List<Constraint> Constraints = [];
    internal bool Holding;
    internal bool InWorld;
    internal bool Dirty;
    internal bool HasFrame;
    internal Vector3 ConnectedLocalAxis;

    /// <summary>The other body; null ties the joint to a fixed point in the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connected;
        set { if (_connected != value) { _connected = value; HasFrame = false; Changed(); } }
    }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; HasFrame = false; Changed(); } }
    }

    /// <summary>The main axis in this object's local space: the twist axis of a ball joint, the hinge axis of a hinge.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !JitterConvert.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "joint axis must be a finite, non-zero vector");
            if (_axis != value) { _axis = value; HasFrame = false; Changed(); }
        }
    }

    /// <summary>
    /// The rotation of this object's body relative to the connected body (to the world when there is none) in the pose
    /// the limits are measured from: zero swing, zero twist, hinge angle 0. Null takes the pose the joint is first built in.
    /// </summary>
    public Quaternion? ReferenceRotation
    {
        get => _reference;
        set
        {
            if (value is { } q && (!float.IsFinite(q.X + q.Y + q.Z + q.W) || q.LengthSquared() < 1e-12f))
                throw new ArgumentOutOfRangeException(nameof(value), q, "reference rotation must be a finite, non-zero quaternion");
            Quaternion? v = value is { } r ? Quaternion.Normalize(r) : null;
            if (_reference == v) return;
            _reference = v;
            HasFrame = false;
            Changed();
        }
    }
    private Quaternion? _reference;

    /// <summary>Measures the limits from a pose given by the two bodies' world rotations in it (a rig's bind pose).</summary>
    public void SetReferencePose(Quaternion ownRotation, Quaternion connectedRotation) =>
        ReferenceRotation = Quaternion.Normalize(Quaternion.Conjugate(Quaternion.Normalize(connectedRotation)) * Quaternion.Normalize(ownRotation));

    /// <summary>Whether the two joined bodies still collide with each other (off by default, as neighbouring parts overlap).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision != value) { _enableCollision = value; Changed(); } }
    }

    /// <summary>True while the solver holds the joint.</summary>
    public bool IsActive => Holding;

    private protected void Changed()
    {
        if (InWorld) World!.ReattachJoint(this);
    }

    protected internal sealed override void OnEnable() => Scene.Physics.AddJoint(this);
    protected internal sealed override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>
    /// Measures the constraints between the two Jitter bodies from the world-space anchor and axes given, making them
    /// when there are none yet; the ones kept are measured as new ones would be.
    /// </summary>
    internal abstract void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody connected, Jitter2.Dynamics.RigidBody own,
        Vector3 worldAnchor, Vector3 ownWorldAxis, Vector3 connectedWorldAxis);

    /// <summary>Forgets the constraints (the world has removed them).</summary>
    internal virtual void Dropped() => Constraints.Clear();

    /// <summary>
    /// Puts kept constraints back as the world makes new ones, zeroed past their ids and bodies, before they are measured
    /// again: what the solver carried over (impulses, the side of a limit, the hemisphere of a twist) must not.
    /// </summary>
    private protected void Renew()
    {
        foreach (var c in Constraints)
        {
            switch (c)
            {
                case BallSocket b: ClearState(ref b.Data); break;
                case ConeLimit k: ClearState(ref k.Data); break;
                case TwistAngle t: ClearState(ref t.Data); break;
                case HingeAngle h: ClearState(ref h.Data); break;
                default: throw new InvalidOperationException($"no way to renew a kept {c.GetType().Name}");
            }
        }
    }

    // every constraint's data starts with its slot, dispatch, id and the two bodies' handles: 4 + 4 + 8 + 8 + 8 bytes
    private const int HeaderBytes = 32;

    private static void ClearState<T>(ref T data) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref data, 1))[HeaderBytes..].Clear();

    internal static AngularLimit Degrees(float min, float max) => AngularLimit.FromDegree(min, max);
}

/// <summary>A ball joint with a cone limit on the swing of <see cref="Joint.Axis"/> and a limit on the twist about it.</summary>
public sealed class BallJoint : Joint
{
    private float _swingLimit = 45f, _twistMin = -30f, _twistMax = 30f;

    /// <summary>Largest angle in degrees (0..180) between the axis on the two bodies.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!(value >= 0f && value <= 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "swing limit must be 0..180 degrees");
            _swingLimit = value; Changed();
        }
    }

    public float TwistMin => _twistMin;
    public float TwistMax => _twistMax;

    /// <summary>Twist range in degrees about the axis, min ≤ max, within −180..180.</summary>
    public void SetTwistLimit(float min, float max)
    {
        if (!(min >= -180f && max <= 180f && min <= max)) throw new ArgumentOutOfRangeException(nameof(min), $"{min}..{max}", "twist limit must satisfy −180 ≤ min ≤ max ≤ 180");
        _twistMin = min; _twistMax = max; Changed();
    }

    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody connected, Jitter2.Dynamics.RigidBody own,
        Vector3 worldAnchor, Vector3 ownWorldAxis, Vector3 connectedWorldAxis)
    {
        if (Constraints.Count == 0)
        {
            Constraints.Add(world.CreateConstraint<BallSocket>(connected, own));
            Constraints.Add(world.CreateConstraint<ConeLimit>(connected, own));
            Constraints.Add(world.CreateConstraint<TwistAngle>(connected, own));
        }
        else Renew();
        ((BallSocket)Constraints[0]).Initialize(worldAnchor.ToJ());
        ((ConeLimit)Constraints[1]).Initialize(connectedWorldAxis.ToJ(), ownWorldAxis.ToJ(), Degrees(0f, _swingLimit));
        ((TwistAngle)Constraints[2]).Initialize(connectedWorldAxis.ToJ(), ownWorldAxis.ToJ(), Degrees(_twistMin, _twistMax));
    }
}

/// <summary>A hinge about <see cref="Joint.Axis"/> with an optional angle range (elbows, knees, doors).</summary>
public sealed class HingeJoint : Joint
{
    private float _min = -180f, _max = 180f;

    public float MinAngle => _min;
    public float MaxAngle => _max;

    /// <summary>Allowed rotation in degrees from the joint's reference pose, −180 ≤ min ≤ max ≤ 180.</summary>
    public void SetLimits(float min, float max)
    {
        if (!(min >= -180f && max <= 180f && min <= max)) throw new ArgumentOutOfRangeException(nameof(min), $"{min}..{max}", "hinge limits must satisfy −180 ≤ min ≤ max ≤ 180");
        _min = min; _max = max; Changed();
    }

    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody connected, Jitter2.Dynamics.RigidBody own,
        Vector3 worldAnchor, Vector3 ownWorldAxis, Vector3 connectedWorldAxis)
    {
        if (_hinge is null)
        {
            _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, connected, own, worldAnchor.ToJ(), ownWorldAxis.ToJ(), Degrees(_min, _max), JointDrive.None);
            foreach (var c in _hinge.Constraints) Constraints.Add(c);
            return;
        }
        // as the hinge's own constructor measures them
        Renew();
        _hinge.HingeAngle.Initialize(JVector.Normalize(ownWorldAxis.ToJ()), Degrees(_min, _max));
        _hinge.BallSocket.Initialize(worldAnchor.ToJ());
    }

    private Jitter2.Dynamics.Constraints.HingeJoint? _hinge;

    internal override void Dropped()
    {
        base.Dropped();
        _hinge = null;
    }
}
