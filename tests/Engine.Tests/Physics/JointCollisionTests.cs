using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A joint keeps its two bodies from colliding unless it allows it, for as long as it is registered: through a second
/// joint on the same pair, a change of its rule, its removal, and without touching any other pair.
/// </summary>
public sealed class JointCollisionTests : PhysicsFixture
{
    public enum Change { None, AllowCollision, SwitchJointOff, SwitchOneOfTwoOff, SwitchBothOff, BodyOffAndOn }

    [Theory]
    [InlineData(false, Change.None, false)]
    [InlineData(true, Change.None, true)]
    [InlineData(false, Change.AllowCollision, true)]
    [InlineData(false, Change.SwitchJointOff, true)]
    [InlineData(false, Change.SwitchOneOfTwoOff, false)]
    [InlineData(false, Change.SwitchBothOff, true)]
    [InlineData(false, Change.BodyOffAndOn, false)]
    public void OverlappingJointedBodiesMeetOnlyWhenNoJointKeepsThemApart(bool enableCollision, Change change, bool meetAfter)
    {
        // two overlapping spheres held together; a third one overlapping the first is never jointed
        var a = Make("A", new Vector3(0f, 1f, 0f));
        var bodyA = Body(a, PhysicsBodyType.Dynamic);
        bodyA.UseGravity = false;
        Sphere(a, 0.4f);
        var b = Make("B", new Vector3(0f, 1.5f, 0f));
        var bodyB = Body(b, PhysicsBodyType.Dynamic);
        bodyB.UseGravity = false;
        Sphere(b, 0.4f);
        var c = Make("C", new Vector3(0f, 0.5f, 0f));
        Body(c, PhysicsBodyType.Kinematic);
        Sphere(c, 0.4f);
        BallJoint Tie(SceneObject on)
        {
            var j = on.AddComponent<BallJoint>();
            j.ConnectedBody = bodyA;
            j.Anchor = new Vector3(0f, -0.25f, 0f);
            j.EnableCollision = enableCollision;
            return j;
        }
        // an unrelated jointed pair far off, so the world always has some pair to keep apart
        var e = Make("E", new Vector3(10f, 1f, 0f));
        Body(e, PhysicsBodyType.Kinematic);
        var f = Make("F", new Vector3(10f, 2f, 0f));
        Body(f, PhysicsBodyType.Dynamic).UseGravity = false;
        f.AddComponent<BallJoint>().ConnectedBody = e.GetComponent<PhysicsBody>();
        var first = Tie(b);
        // the second joint of the pair sits on the same body's object (a joint ties its own object's body)
        var second = change is Change.SwitchOneOfTwoOff or Change.SwitchBothOff ? Tie(b) : null;
        Listen(a);
        Host.Step(3);
        Assert.Equal(enableCollision, Log.Contains("A:CollisionEnter:B"));
        Assert.Contains("A:CollisionEnter:C", Log);

        Log.Clear();
        switch (change)
        {
            case Change.AllowCollision: first.EnableCollision = true; break;
            case Change.SwitchJointOff: first.Enabled = false; break;
            case Change.SwitchOneOfTwoOff: first.Enabled = false; break;
            case Change.SwitchBothOff: first.Enabled = false; second!.Enabled = false; break;
            case Change.BodyOffAndOn:
                b.SetActive(false);
                Host.Step();
                b.SetActive(true);
                break;
        }
        Host.Step(3);
        Assert.Equal(meetAfter, Meeting(Log, enableCollision));
    }

    /// <summary>Whether A and B touch now, from the contacts reported since they were last known to (or not to).</summary>
    private static bool Meeting(List<string> log, bool before)
    {
        int enter = log.LastIndexOf("A:CollisionEnter:B"), exit = log.LastIndexOf("A:CollisionExit:B");
        return enter == exit ? before : enter > exit;
    }
}
