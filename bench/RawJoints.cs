using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// Copies an engine joint between two bare Jitter2 bodies, measured from its reference pose as the engine does, for
/// the raw worlds the benchmarks compare the engine against.
/// </summary>
internal static class RawJoints
{
    /// <summary>Makes the joint's constraints between <paramref name="a"/> (connected) and <paramref name="b"/> (own); the number made.</summary>
    public static int Copy(World world, QX.Engine.Joint joint, PhysicsBody own, PhysicsBody connected, RigidBody a, RigidBody b)
    {
        var ot = own.Transform;
        Vector3 anchor = ot.TransformPoint(joint.Anchor);
        Quaternion reference = joint.ReferenceRotation ?? Quaternion.Conjugate(connected.Transform.WorldRotation) * ot.WorldRotation;
        Quaternion posed = Quaternion.Normalize(connected.Transform.WorldRotation * reference);
        Quaternion turn = Quaternion.Normalize(posed * Quaternion.Conjugate(ot.WorldRotation));
        // the constraint is set up with the own body turned into the reference pose, then put back
        var (position, orientation) = (b.Position, b.Orientation);
        b.Orientation = Quaternion.Normalize(turn * orientation.ToQ()).ToJ();
        b.Position = (anchor + Vector3.Transform(position.ToV() - anchor, turn)).ToJ();
        JVector axis = Vector3.Normalize(Vector3.Transform(joint.Axis, posed)).ToJ();
        int count = 0;
        switch (joint)
        {
            case BallJoint ball:
                world.CreateConstraint<BallSocket>(a, b).Initialize(anchor.ToJ());
                world.CreateConstraint<ConeLimit>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(0f, ball.SwingLimit));
                world.CreateConstraint<TwistAngle>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(ball.TwistMin, ball.TwistMax));
                count = 3;
                break;
            case QX.Engine.HingeJoint hinge:
                var made = new Jitter2.Dynamics.Constraints.HingeJoint(world, a, b, anchor.ToJ(), axis,
                    AngularLimit.FromDegree(hinge.MinAngle, hinge.MaxAngle), JointDrive.None);
                count = made.Constraints.Count;
                break;
        }
        b.Orientation = orientation;
        b.Position = position;
        return count;
    }

    /// <summary>The key of a body pair, the same whichever comes first.</summary>
    public static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
