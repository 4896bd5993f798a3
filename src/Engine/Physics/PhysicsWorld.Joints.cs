using System.Numerics;

namespace QX.Engine;

// Joints: registered with both bodies while switched on, built into Jitter constraints while at least one of the two
// bodies is dynamic, taken down otherwise.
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
        j.Constraints.Clear();
    }

    private void UpdateJoint(Joint j)
    {
        if (!j.InWorld) return;
        var own = j.Body;
        var connected = j.RegisteredConnected;
        bool wanted = j.IsActiveAndEnabled && own is { InWorld: true } && own != connected &&
                      (connected is null ? own.IsDynamic : connected.InWorld && (own.IsDynamic || connected.IsDynamic));
        if (!wanted)
        {
            TeardownJoint(j);
            return;
        }
        if (j.IsActive) return;

        var ot = own!.Transform;
        Vector3 worldAnchor = ot.TransformPoint(j.Anchor);
        if (j.ReferenceRotation is { } reference)
        {
            BuildFromReference(j, own, connected, worldAnchor, reference);
            MarkChanged();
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
