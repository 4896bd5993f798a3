using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QX.Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum PhysicsBodyType
{
    /// <summary>Never moves by physics; placed from its transform.</summary>
    Static,
    /// <summary>Follows its transform by velocity, pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
    /// <summary>Moved by the simulation; its pose is written back to the transform after each step.</summary>
    Dynamic,
}

/// <summary>
/// A rigid body on a scene object. Colliders on this object and below it (up to the next body) give it its shape.
/// Values set before the body enters the world (it does so at the next physics step or query) are kept and applied then.
/// </summary>
public sealed class PhysicsBody : Component
{
    private PhysicsBodyType _type = PhysicsBodyType.Dynamic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;
    private Vector3 _pendingForce, _pendingTorque;

    internal PhysicsWorld? World;
    internal RigidBody? Rigid;
    /// <summary>The Jitter body kept, shapeless and static, while this body is switched off, to be taken up again.</summary>
    internal RigidBody? ParkedRigid;
    internal bool InWorld;
    internal bool Pending;
    internal bool ShapesDirty;
    internal int ListIndex = -1;
    internal int SyncedVersion = -1;
    internal Vector3 LocalCenterOfMass;
    internal bool Driven;
    internal bool WasActive;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal PhysicsNode? Node;
    internal int StepStamp;
    internal bool DriveQueued;
    internal bool Touched;
    internal int DriveStamp;
    internal int DetectStamp;
    internal int PairCount;
    internal int BlastStamp;
    internal int BlastSlot;
    internal HookCache ListenerHooks;
    internal readonly List<Collider> Colliders = [];
    internal readonly List<Joint> Joints = [];
    /// <summary>The other body of each registered joint that keeps the two from colliding (once per such joint).</summary>
    internal readonly List<PhysicsBody> KeptApartFrom = [];

    public PhysicsBodyType BodyType
    {
        get => _type;
        set
        {
            if (!EnumValues<PhysicsBodyType>.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "unknown body type");
            if (_type == value) return;
            _type = value;
            if (Rigid is not null) World!.ApplyBodyType(this);
        }
    }

    /// <summary>True for a kinematic body; false makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _type == PhysicsBodyType.Kinematic;
        set => BodyType = value ? PhysicsBodyType.Kinematic : PhysicsBodyType.Dynamic;
    }

    public bool IsDynamic => _type == PhysicsBodyType.Dynamic;

    /// <summary>Mass in kilograms, spread over the solid colliders by their volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a finite value > 0");
            if (_mass == value) return;
            _mass = value;
            if (Rigid is not null) World!.ApplyMass(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Rigid is not null) { Rigid.AffectedByGravity = value; World!.MarkChanged(); } }
    }

    /// <summary>Linear damping per second (0: free motion keeps its speed).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be a finite value ≥ 0");
            _drag = value;
            if (Rigid is not null) World!.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag must be a finite value ≥ 0");
            _angularDrag = value;
            if (Rigid is not null) World!.ApplyDamping(this);
        }
    }

    /// <summary>World velocity in units per second. Setting it on a static body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Rigid is not null ? Rigid.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "velocity must be finite");
            if (Rigid is null) { _pendingVelocity = value; return; }
            if (_type != PhysicsBodyType.Static) { Rigid.Velocity = value.ToJ(); World!.MarkChanged(); }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid is not null ? Rigid.AngularVelocity.ToV() : _pendingAngularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "angular velocity must be finite");
            if (Rigid is null) { _pendingAngularVelocity = value; return; }
            if (_type != PhysicsBodyType.Static) { Rigid.AngularVelocity = value.ToJ(); World!.MarkChanged(); }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Rigid is not null ? Rigid.Position.ToV() : Transform.TransformPoint(LocalCenterOfMass);

    /// <summary>The centre of mass in the object's local space (from the solid colliders).</summary>
    public Vector3 CenterOfMass => LocalCenterOfMass;

    public bool IsSleeping => Rigid is not null && !Rigid.IsActive;

    /// <summary>The body's colliders (those attached to it right now).</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    // ---- forces ---------------------------------------------------------------------------------

    /// <summary>A force in newtons acting during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!IsDynamic || !JitterConvert.IsFinite(force)) return;
        if (!EnsureInWorld()) { _pendingForce += force; return; }
        Rigid!.AddForce(force.ToJ(), true);
        World!.MarkChanged();
    }

    /// <summary>A force acting at a world point during the next physics step (also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!IsDynamic || !JitterConvert.IsFinite(force)) return;
        if (!EnsureInWorld()) { _pendingForce += force; return; }
        Rigid!.AddForce(force.ToJ(), worldPoint.ToJ(), true);
        World!.MarkChanged();
    }

    /// <summary>An impulse in newton-seconds at the centre of mass: the velocity changes at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsDynamic || !JitterConvert.IsFinite(impulse)) return;
        if (!EnsureInWorld()) { _pendingVelocity += impulse / _mass; return; }
        Rigid!.ApplyImpulse(impulse.ToJ(), true);
        World!.MarkChanged();
    }

    /// <summary>An impulse at a world point: changes velocity and spin at once.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!IsDynamic || !JitterConvert.IsFinite(impulse) || !JitterConvert.IsFinite(worldPoint)) return;
        if (!EnsureInWorld()) { _pendingVelocity += impulse / _mass; return; }
        Rigid!.ApplyImpulse(impulse.ToJ(), worldPoint.ToJ(), true);
        World!.MarkChanged();
    }

    /// <summary>A torque in newton-metres acting during the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!IsDynamic || !JitterConvert.IsFinite(torque)) return;
        if (!EnsureInWorld()) { _pendingTorque += torque; return; }
        Rigid!.Torque += torque.ToJ();
        Rigid.SetActivationState(true);
        World!.MarkChanged();
    }

    /// <summary>An angular impulse: the spin changes at once by the inverse inertia times <paramref name="angularImpulse"/>.</summary>
    public void AddTorqueImpulse(Vector3 angularImpulse)
    {
        if (!IsDynamic || !JitterConvert.IsFinite(angularImpulse)) return;
        if (!EnsureInWorld()) return;
        JVector dw = JVector.Transform(angularImpulse.ToJ(), Rigid!.Data.InverseInertiaWorld);
        Rigid.AngularVelocity += dw;
        World!.MarkChanged();
    }

    /// <summary>
    /// The usual game-engine blast: a body within <paramref name="radius"/> of <paramref name="center"/> (measured to its
    /// nearest point) gets an impulse of <paramref name="force"/> × (1 − distance / radius) at that point, directed from
    /// the centre lowered by <paramref name="upwardsModifier"/>, so the blast also lifts. A radius ≤ 0 gives the full force
    /// at any distance.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f)
    {
        if (!IsDynamic || !float.IsFinite(force) || !JitterConvert.IsFinite(center)) return;
        EnsureInWorld();
        Vector3 point = ClosestPoint(center);
        float distance = Vector3.Distance(point, center);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            falloff = 1f - distance / radius;
        }
        // a centre inside the body pushes from its centre of mass
        if (distance < 1e-5f) point = WorldCenterOfMass;
        Vector3 from = center - Vector3.UnitY * upwardsModifier;
        Vector3 dir = point - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddImpulseAtPosition(dir * (force * falloff), point);
    }

    /// <summary>The point of the body's colliders nearest to <paramref name="worldPoint"/> (its centre of mass without colliders).</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        if (Colliders.Count == 0) return WorldCenterOfMass;
        Vector3 best = default;
        float bestSq = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger && Colliders.Count > 1) continue;
            Vector3 p = c.ClosestPoint(worldPoint);
            float d = Vector3.DistanceSquared(p, worldPoint);
            if (d < bestSq) { bestSq = d; best = p; }
        }
        return bestSq == float.MaxValue ? WorldCenterOfMass : best;
    }

    public void Sleep()
    {
        if (Rigid is not null && _type != PhysicsBodyType.Static) { Rigid.SetActivationState(false); World!.MarkChanged(); }
    }

    public void WakeUp()
    {
        if (Rigid is not null && _type != PhysicsBodyType.Static) { Rigid.SetActivationState(true); World!.MarkChanged(); }
    }

    /// <summary>Moves the body to its transform at once, without sweeping or pushing (a respawn, not a move).</summary>
    public void Teleport()
    {
        if (Rigid is not null) World!.Teleport(this);
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected internal override void OnEnable() => Scene.Physics.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
    protected internal override void OnDestroy() => World?.DropParked(this);
    protected internal override void OnTransformParentChanged() => World?.MarkSubtreeDirty(this);

    /// <summary>Hands over values set before the body existed in the world.</summary>
    internal void ApplyPending()
    {
        var rb = Rigid!;
        if (_type != PhysicsBodyType.Static)
        {
            if (_pendingVelocity != Vector3.Zero) rb.Velocity = _pendingVelocity.ToJ();
            if (_pendingAngularVelocity != Vector3.Zero) rb.AngularVelocity = _pendingAngularVelocity.ToJ();
        }
        if (_type == PhysicsBodyType.Dynamic)
        {
            if (_pendingForce != Vector3.Zero) rb.AddForce(_pendingForce.ToJ(), true);
            if (_pendingTorque != Vector3.Zero) rb.Torque += _pendingTorque.ToJ();
        }
        _pendingVelocity = _pendingAngularVelocity = _pendingForce = _pendingTorque = Vector3.Zero;
    }

    /// <summary>Brings a body enabled this frame into the world, so impulses act on its real shape.</summary>
    private bool EnsureInWorld()
    {
        if (Rigid is null && Pending) World?.FlushStructure();
        return Rigid is not null;
    }
}
