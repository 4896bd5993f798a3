using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A collider on a child without a body of its own belongs to its parent's body; when the child moves under the body
/// (an animated foot under a shin's body), the body's shapes are placed again: the child's and the body's own, whose
/// offsets from the shifted centre of mass change too. Checked over several moves, back and forth, so that a shape
/// placed again in place answers as a new one would.
/// </summary>
public sealed class ChildColliderMoveTests : PhysicsFixture
{
    [Theory]
    [InlineData(PhysicsBodyType.Kinematic)]
    [InlineData(PhysicsBodyType.Dynamic)]
    public void AChildColliderMovedUnderItsBodyIsFoundWhereItNowIsAndNoLongerWhereItWas(PhysicsBodyType i_Type)
    {
        var shin = Make("shin", new Vector3(0f, 5f, 0f));
        var body = Body(shin, i_Type, mass: 4f);
        body.UseGravity = false;
        var capsule = Capsule(shin, 0.1f, 0.8f);
        capsule.Center = new Vector3(0f, -0.4f, 0f);
        var foot = Make("foot", new Vector3(0f, 4.2f, 0f), shin.Transform);
        var box = Box(foot, new Vector3(0.2f, 0.1f, 0.3f));
        box.Center = new Vector3(0f, 0f, 0.1f);
        Host.Launch();
        Host.Step();
        Vector3 firstCentre = body.LocalCenterOfMass;
        var shinShape = capsule.Shape;
        var footShape = box.Shape;

        // the ankle turns one way, then back, then the other way: each placement differs from the last
        foreach (float angle in (ReadOnlySpan<float>)[30f, 0f, -40f, 30f])
        {
            foot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathF.PI / 180f);
            Host.Step();
            Vector3 toe = foot.Transform.TransformPoint(new Vector3(0f, 0f, 0.22f));
            Assert.True(Physics.Raycast(toe + new Vector3(-2f, 0f, 0f), Vector3.UnitX, out var hit, 4f), $"no hit on the toe at {angle}°");
            Assert.Same(box, hit.Collider);
            Assert.Same(body, hit.Body);
            Assert.Equal(toe.X - 0.1f, hit.Point.X, 2);
            // the shin's own capsule stays where it is, though the centre of mass it is placed from moves with the foot
            Assert.True(Physics.Raycast(new Vector3(-2f, 4.6f, 0f), Vector3.UnitX, out var shinHit, 4f));
            Assert.Same(capsule, shinHit.Collider);
            Assert.Equal(-0.1f, shinHit.Point.X, 2);
        }
        // the foot held at the first angle: nothing is left where the toe pointed at -40°
        foot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathF.PI / 180f);
        Vector3 lowToe = foot.Transform.TransformPoint(new Vector3(0f, 0f, 0.22f));
        foot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);
        Host.Step();
        Assert.False(Physics.Raycast(lowToe + new Vector3(-2f, 0f, 0f), Vector3.UnitX, out _, 4f));
        Assert.NotEqual(firstCentre, body.LocalCenterOfMass);
        // placed again in the body, never taken out of it
        Assert.Same(shinShape, capsule.Shape);
        Assert.Same(footShape, box.Shape);
        Assert.Equal(2, body.Rigid!.Shapes.Count);
    }
}
