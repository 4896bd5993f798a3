using System.Numerics;
using Jitter2.LinearMath;

namespace QX.Engine;

// Motion in and out of the solver: transforms moved by game code place static and dynamic bodies and drive kinematic
// ones by velocity; after the step dynamic bodies write their pose back. Each step visits only the bodies that can
// have moved since the last one: awake now, awake in the last step, or touched by game code.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsNode> _movedNodes = [];
    private readonly List<PhysicsBody> _touched = [];
    private readonly List<PhysicsBody> _kinematicMoved = [];
    private List<PhysicsBody> _driven = [], _drivenNext = [];
    /// <summary>The bodies this step looks at, with their pose at its start.</summary>
    private readonly List<PhysicsBody> _stepBodies = [];
    /// <summary>Bodies that were awake in the last step (they may have moved in it, even if asleep now).</summary>
    private readonly List<PhysicsBody> _lastAwake = [];
    private int _stepStamp = 1;
    private bool _changed = true;

    /// <summary>Something the solver would see changed since the last step, so the next one must run.</summary>
    internal void MarkChanged() => _changed = true;

    internal void NodeMoved(PhysicsNode node) => _movedNodes.Add(node);

    // colliders changed in one step: a level's start and a ragdoll's fall change a few hundred
    private readonly List<Collider> _stamped = new(512);

    /// <summary>Marks a collider changed in this step (its contacts are read again).</summary>
    private void Stamp(Collider c)
    {
        if (c.StepStamp == _stepStamp) return;
        c.StepStamp = _stepStamp;
        _stamped.Add(c);
    }

    /// <summary>Adds a body to the next step's visit list.</summary>
    private void Touch(PhysicsBody b)
    {
        MarkChanged();
        if (b.Touched) return;
        b.Touched = true;
        _touched.Add(b);
    }

    /// <summary>Follows every transform that moved since the last look: static colliders move, bodies are placed or queued to be driven.</summary>
    private void ProcessMovedNodes()
    {
        if (FullSweep) QueueEveryNode();
        for (int i = 0; i < _movedNodes.Count; i++)
        {
            var node = _movedNodes[i];
            node.Queued = false;
            var t = node.Transform;
            // an empty node stays on its transform: a pooled object switched on again takes it up
            if (node.IsEmpty) continue;
            foreach (var c in node.Colliders) SyncColliderPose(c);
            if (node.Body is { InWorld: true } b && t.Version != b.SyncedVersion)
            {
                if (b.BodyType == PhysicsBodyType.Kinematic)
                {
                    if (!b.DriveQueued)
                    {
                        b.DriveQueued = true;
                        _kinematicMoved.Add(b);
                    }
                }
                else
                {
                    // moved by game code: static and dynamic bodies are placed (dynamic ones keep their motion)
                    TeleportToTransform(b);
                }
            }
            _ = t.Position; // read, so the transform reports its next move
        }
        _movedNodes.Clear();
    }

    private void QueueEveryNode()
    {
        foreach (var b in _bodies) b.Node?.Moved();
        foreach (var c in _colliders) c.Node?.Moved();
    }

    private void Record(PhysicsBody b)
    {
        if (b.StepStamp == _stepStamp || !b.InWorld) return;
        b.StepStamp = _stepStamp;
        var rb = b.Rigid!;
        b.PreviousPosition = rb.Position.ToV();
        b.PreviousRotation = rb.Orientation.ToQ();
        b.WasActive = rb.IsActive;
        _stepBodies.Add(b);
    }

    /// <summary>Notes the start pose of every body that may move in this step, then drives the kinematic bodies that moved.</summary>
    private void BeginStep(float dt)
    {
        _stepBodies.Clear();
        if (FullSweep)
        {
            foreach (var b in _bodies) Record(b);
        }
        foreach (var b in _touched)
        {
            b.Touched = false;
            Record(b);
        }
        _touched.Clear();
        foreach (var b in _lastAwake) Record(b);
        foreach (var rb in _world.RigidBodies.Active)
            if (rb.Tag is PhysicsBody b) Record(b);
        foreach (var b in _kinematicMoved) Record(b);
        foreach (var b in _driven) Record(b);

        float invDt = 1f / dt;
        _drivenNext.Clear();
        foreach (var b in _kinematicMoved)
        {
            b.DriveQueued = false;
            if (b.InWorld && b.BodyType == PhysicsBodyType.Kinematic && b.Transform.Version != b.SyncedVersion) Drive(b, invDt);
        }
        _kinematicMoved.Clear();
        // a kinematic body driven in the last step whose transform stayed put stops
        foreach (var b in _driven)
        {
            if (!b.Driven || b.DriveStamp == _stepStamp) continue;
            if (!b.InWorld || b.BodyType != PhysicsBodyType.Kinematic) { b.Driven = false; continue; }
            if (b.Transform.Version != b.SyncedVersion) { Drive(b, invDt); continue; }
            var rb = b.Rigid!;
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            b.Driven = false;
            MarkChanged();
        }
        (_driven, _drivenNext) = (_drivenNext, _driven);
    }

    private void Drive(PhysicsBody b, float invDt)
    {
        var rb = b.Rigid!;
        var t = b.Transform;
        Quaternion rot = t.WorldRotation;
        Vector3 target = t.Position + Vector3.Transform(b.LocalCenterOfMass, rot);
        b.SyncedVersion = t.Version;
        MarkChanged();
        Vector3 delta = target - b.PreviousPosition;
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            TeleportToTransform(b);
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            b.Driven = false;
            return;
        }
        rb.Velocity = (delta * invDt).ToJ();
        rb.AngularVelocity = (AngularDelta(b.PreviousRotation, rot) * invDt).ToJ();
        if (!rb.IsActive) rb.SetActivationState(true);
        b.Driven = true;
        b.DriveStamp = _stepStamp;
        _drivenNext.Add(b);
    }

    /// <summary>The rotation vector (axis × angle in radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        Vector3 v = new(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f) return v * 2f;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v * (angle / s);
    }

    private void WriteBackBodies()
    {
        // bodies woken inside the step were asleep at its start
        foreach (var rb in _world.RigidBodies.Active)
        {
            if (rb.Tag is not PhysicsBody b || b.StepStamp == _stepStamp) continue;
            b.StepStamp = _stepStamp;
            b.WasActive = false;
            _stepBodies.Add(b);
        }
        _lastAwake.Clear();
        foreach (var b in _stepBodies)
        {
            if (!b.InWorld) continue;
            var rb = b.Rigid!;
            if (!b.WasActive && !rb.IsActive) continue;
            _lastAwake.Add(b);
            if (b.BodyType != PhysicsBodyType.Dynamic) continue;
            Vector3 pos = rb.Position.ToV();
            Quaternion rot = rb.Orientation.ToQ();
            if (!JitterConvert.IsFinite(pos) || !float.IsFinite(rot.W))
            {
                // keep the scene sane: put the body back where its transform is and stop it
                Log.Error($"physics: body '{b.SceneObject.Name}' lost its pose (not finite); reset to its transform");
                TeleportToTransform(b);
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                continue;
            }
            PlaceTransform(b, pos, Quaternion.Normalize(rot));
        }

        // a body below another dynamic body is dragged along when that one is written after it: place it again
        // (one pass per level of nesting; the dragged ones reported their move, so only they are looked at)
        for (int pass = 0; pass < 32; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _movedNodes.Count; i++)
            {
                var node = _movedNodes[i];
                if (node.Body is not { InWorld: true, BodyType: PhysicsBodyType.Dynamic } b || b.Transform.Version == b.SyncedVersion) continue;
                var rb = b.Rigid!;
                PlaceTransform(b, rb.Position.ToV(), Quaternion.Normalize(rb.Orientation.ToQ()));
                moved = true;
            }
            if (!moved) break;
        }
    }

    private static void PlaceTransform(PhysicsBody b, Vector3 centerOfMass, Quaternion rot)
    {
        var t = b.Transform;
        t.SetPositionAndRotation(centerOfMass - Vector3.Transform(b.LocalCenterOfMass, rot), rot);
        _ = t.Position; // clean the transform so the next change by game code shows in its version
        b.SyncedVersion = t.Version;
    }

    internal void TeleportToTransform(PhysicsBody b)
    {
        var rb = b.Rigid!;
        var t = b.Transform;
        Quaternion rot = t.WorldRotation;
        rb.Orientation = rot.ToJ();
        rb.Position = (t.Position + Vector3.Transform(b.LocalCenterOfMass, rot)).ToJ();
        b.SyncedVersion = t.Version;
        Touch(b);
    }

    /// <summary>Places the body at its transform now, as game code asked.</summary>
    internal void Teleport(PhysicsBody b) => TeleportToTransform(b);
}
