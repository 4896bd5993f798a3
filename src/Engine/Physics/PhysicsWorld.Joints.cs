using System.Numerics;

namespace QX.Engine;

// Joints: registered with both bodies while switched on. Between two bodies in the world, neither static, their Jitter
// constraints are made once and kept: held by the solver while at least one of the two is dynamic, switched off while
// both are kinematic, and measured again from the pose of the moment each time they are switched on. They are taken
// down when a body leaves the world or turns static, or the joint is switched off or changed.
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _dirtyJoints = [];

    internal void AddJoint(Joint j)
    {
        j.World = this;
        if (j.InWorld) return;
        j.InWorld = true;
        Register(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.InWorld) return;
        TeardownJoint(j);
        Unregister(j);
        j.InWorld = false;
    }

    /// <summary>The joint's bodies or settings changed: registers it again and rebuilds it.</summary>
    internal void ReattachJoint(Joint j)
    {
        TeardownJoint(j);
        Unregister(j);
        Register(j);
    }

    private void Register(Joint j)
    {
        j.Body = j.SceneObject.GetComponent<PhysicsBody>();
        j.RegisteredConnected = j.ConnectedBody;
        j.Body?.Joints.Add(j);
        if (j.RegisteredConnected is not null && j.RegisteredConnected != j.Body) j.RegisteredConnected.Joints.Add(j);
        if (!j.EnableCollision && j.Body is not null && j.RegisteredConnected is not null)
        {
            _keptApartJoints++;
            j.KeepsApart = true;
            j.Body.KeptApartFrom.Add(j.RegisteredConnected);
            j.RegisteredConnected.KeptApartFrom.Add(j.Body);
        }
        _filterVersion++;
        MarkJointDirty(j);
    }

    private void Unregister(Joint j)
    {
        j.Body?.Joints.Remove(j);
        j.RegisteredConnected?.Joints.Remove(j);
        if (j.KeepsApart)
        {
            j.KeepsApart = false;
            _keptApartJoints--;
            j.Body!.KeptApartFrom.Remove(j.RegisteredConnected!);
            j.RegisteredConnected!.KeptApartFrom.Remove(j.Body);
        }
        j.Body = null;
        j.RegisteredConnected = null;
        _filterVersion++;
        MarkChanged();
    }

    private void MarkJointDirty(Joint j)
    {
        if (j.Dirty || !j.InWorld) return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
        _structureDirty = true;
    }

    private void TeardownJoint(Joint j)
    {
        foreach (var c in j.Constraints)
            if (!c.Handle.IsZero) _world.Remove(c);
        if (j.Constraints.Count > 0) MarkChanged();
        j.Dropped();
        j.Holding = false;
    }

    /// <summary>Keeps the joint's constraints but out of the solver (both bodies kinematic).</summary>
    private void ReleaseJoint(Joint j)
    {
        if (!j.Holding) return;
        foreach (var c in j.Constraints) c.IsEnabled = false;
        j.Holding = false;
        MarkChanged();
    }

    /// <summary>Whether the joint may keep constraints made between its two bodies, held or not.</summary>
    private static bool CanKeep(PhysicsBody own, PhysicsBody? connected) =>
        connected is not null && own.BodyType != PhysicsBodyType.Static && connected.BodyType != PhysicsBodyType.Static;

    private void UpdateJoint(Joint j)
    {
        if (!j.InWorld) return;
        var own = j.Body;
        var connected = j.RegisteredConnected;
        // constraints the solver removed on its own (a body turned static under them) are forgotten, not measured
        if (j.Constraints.Count > 0 && !j.Constraints[0].IsValid) TeardownJoint(j);
        bool present = j.IsActiveAndEnabled && own is { InWorld: true } && own != connected && (connected is null || connected.InWorld);
        bool wanted = present && (connected is null ? own!.IsDynamic : own!.IsDynamic || connected.IsDynamic);
        if (!wanted)
        {
            if (!present || !CanKeep(own!, connected)) TeardownJoint(j);
            else if (j.Constraints.Count > 0) ReleaseJoint(j);
            else
            {
                // made now, while both bodies are kinematic, so that the moment one goes limp makes nothing new
                j.Build(_world, connected!.Rigid!, own!.Rigid!, own.Transform.TransformPoint(j.Anchor), Vector3.UnitY, Vector3.UnitY);
                foreach (var c in j.Constraints) c.IsEnabled = false;
            }
            return;
        }
        if (j.Holding) return;
        bool kept = j.Constraints.Count > 0;

        var ot = own!.Transform;
        Vector3 worldAnchor = ot.TransformPoint(j.Anchor);
        if (j.ReferenceRotation is { } reference)
        {
            BuildFromReference(j, own, connected, worldAnchor, reference);
            Hold(j, kept);
            return;
        }
        Quaternion ownRot = ot.WorldRotation;
        Vector3 ownAxis = Vector3.Normalize(Vector3.Transform(j.Axis, ownRot));
        Vector3 connectedAxis;
        if (connected is null) connectedAxis = ownAxis;
        else
        {
            Quaternion cr = connected.Transform.WorldRotation;
            if (!j.HasFrame)
            {
                j.ConnectedLocalAxis = Vector3.Transform(ownAxis, Quaternion.Conjugate(cr));
                j.HasFrame = true;
            }
            connectedAxis = Vector3.Normalize(Vector3.Transform(j.ConnectedLocalAxis, cr));
        }
        j.Build(_world, connected?.Rigid ?? _world.NullBody, own.Rigid!, worldAnchor, ownAxis, connectedAxis);
        Hold(j, kept);
    }

    private void Hold(Joint j, bool kept)
    {
        if (kept)
            foreach (var c in j.Constraints) c.IsEnabled = true;
        j.Holding = true;
        MarkChanged();
    }

    /// <summary>
    /// Builds the constraints as if this object's body stood in the reference pose: it is turned there about the anchor
    /// for the moment the solver records the frame, then put back, so the limits pull it from where it is towards
    /// the reference.
    /// </summary>
    private void BuildFromReference(Joint j, PhysicsBody own, PhysicsBody? connected, Vector3 worldAnchor, Quaternion reference)
    {
        var rb = own.Rigid!;
        Quaternion connectedRot = connected?.Transform.WorldRotation ?? Quaternion.Identity;
        Quaternion ownRot = own.Transform.WorldRotation;
        Quaternion posed = Quaternion.Normalize(connectedRot * reference);
        Quaternion turn = Quaternion.Normalize(posed * Quaternion.Conjugate(ownRot));
        var (position, orientation) = (rb.Position, rb.Orientation);
        rb.Orientation = Quaternion.Normalize(turn * orientation.ToQ()).ToJ();
        rb.Position = (worldAnchor + Vector3.Transform(position.ToV() - worldAnchor, turn)).ToJ();
        Vector3 axis = Vector3.Normalize(Vector3.Transform(j.Axis, posed));
        j.ConnectedLocalAxis = Vector3.Normalize(Vector3.Transform(j.Axis, reference));
        j.HasFrame = true;
        try
        {
            j.Build(_world, connected?.Rigid ?? _world.NullBody, rb, worldAnchor, axis, axis);
        }
        finally
        {
            rb.Orientation = orientation;
            rb.Position = position;
        }
    }
}
