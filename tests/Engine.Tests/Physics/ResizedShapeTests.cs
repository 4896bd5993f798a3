using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A collider whose object is scaled (a character punched by a hit, a pickup growing) keeps its shape, resized in place.
/// Each resized collider must answer rays, weigh and carry what it holds exactly as a collider made fresh at the final
/// size does, placed beside it.
/// </summary>
public sealed class ResizedShapeTests : PhysicsFixture
{
    public enum Kind { Sphere, Box, CapsuleY, CapsuleXOffset, BoxOffsetOnChild, CapsuleShrunkToSphere, CapsuleShrunkToSphereAndBack }

    private static readonly float[] s_Scales = [1.3f, 0.7f, 1.15f];

    /// <summary>The collider under test on <paramref name="o"/> (or a child of it), with the scale it ends at.</summary>
    private Collider Build(Kind kind, SceneObject o)
    {
        switch (kind)
        {
            case Kind.Sphere: return Sphere(o, 0.5f);
            case Kind.Box: return Box(o, new Vector3(1f, 0.6f, 0.8f));
            case Kind.CapsuleY: return Capsule(o, 0.3f, 1.6f);
            case Kind.CapsuleXOffset:
            {
                var c = Capsule(o, 0.25f, 1.2f);
                c.Direction = CapsuleDirection.X;
                c.Center = new Vector3(0.1f, 0.2f, 0f);
                return c;
            }
            case Kind.BoxOffsetOnChild:
            {
                var child = new SceneObject(Scene, o.Name + "-child", o.Transform);
                child.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
                var c = Box(child, new Vector3(0.6f, 0.4f, 0.5f));
                c.Center = new Vector3(0f, 0f, 0.1f);
                Sphere(o, 0.2f);
                return c;
            }
            default:
                // 0.9 high with a 0.3 radius, a sphere once squashed to 0.6 of its height
                return Capsule(o, 0.3f, 0.9f);
        }
    }

    private static Vector3[] Scales(Kind kind) => kind switch
    {
        Kind.CapsuleShrunkToSphere => [new Vector3(1f, 0.9f, 1f), new Vector3(1f, 0.6f, 1f)],
        Kind.CapsuleShrunkToSphereAndBack => [new Vector3(1f, 0.6f, 1f), new Vector3(1f, 1.1f, 1f), new Vector3(1f, 0.5f, 1f), new Vector3(1f, 1.2f, 1f)],
        _ => [.. s_Scales.Select(s => new Vector3(s))],
    };

    public static TheoryData<Kind, bool> Cases()
    {
        var data = new TheoryData<Kind, bool>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AResizedColliderAnswersRaysAndWeighsAsOneMadeAtThatSize(Kind i_Kind, bool i_WithBody)
    {
        var resized = Make("resized", new Vector3(0f, 5f, 0f));
        var fresh = Make("fresh", new Vector3(20f, 5f, 0f));
        PhysicsBody? body = i_WithBody ? Body(resized, PhysicsBodyType.Kinematic, mass: 3f) : null;
        var collider = Build(i_Kind, resized);
        Host.Launch();
        Host.Step();
        var firstShape = collider.Shape;
        Assert.NotNull(firstShape);

        var steps = Scales(i_Kind);
        foreach (var s in steps)
        {
            resized.Transform.LocalScale = s;
            Host.Step();
        }
        fresh.Transform.LocalScale = steps[^1];
        PhysicsBody? freshBody = i_WithBody ? Body(fresh, PhysicsBodyType.Kinematic, mass: 3f) : null;
        var freshCollider = Build(i_Kind, fresh);
        Host.Step();

        if (i_Kind != Kind.CapsuleShrunkToSphere)
        {
            // the same shape object, or at least the same primitive inside a new placement (a capsule that was a ball
            // for a while takes up its capsule again)
            Assert.True(ReferenceEquals(firstShape, collider.Shape) || Primitive(firstShape!) == Primitive(collider.Shape!),
                "a resize made a new primitive");
        }
        else Assert.IsType<ColliderSphere>(collider.Shape);

        // rays from six sides and two slanted ones meet both at the same distance
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
            Vector3.Normalize(new Vector3(1f, 1f, 0.5f)), Vector3.Normalize(new Vector3(-0.3f, -1f, 0.8f))];
        foreach (var d in dirs)
        {
            var a = Ray(resized.Transform.Position, d, collider);
            var b = Ray(fresh.Transform.Position, d, freshCollider);
            Assert.Equal(b.Distance, a.Distance, 4);
            Assert.Equal(b.Normal.X, a.Normal.X, 3);
            Assert.Equal(b.Normal.Y, a.Normal.Y, 3);
            Assert.Equal(b.Normal.Z, a.Normal.Z, 3);
        }
        if (body is not null)
        {
            Assert.Equal(freshBody!.LocalCenterOfMass.X, body.LocalCenterOfMass.X, 5);
            Assert.Equal(freshBody.LocalCenterOfMass.Y, body.LocalCenterOfMass.Y, 5);
            Assert.Equal(freshBody.LocalCenterOfMass.Z, body.LocalCenterOfMass.Z, 5);
            var ia = body.Rigid!.Data.InverseInertiaWorld;
            var ib = freshBody.Rigid!.Data.InverseInertiaWorld;
            Assert.Equal(ib.M11, ia.M11, 3);
            Assert.Equal(ib.M22, ia.M22, 3);
            Assert.Equal(ib.M33, ia.M33, 3);
            Assert.Equal(ib.M12, ia.M12, 3);
        }
    }

    [Fact]
    public void AStaticBoxResizedUnderARestingBallCarriesItAtTheNewHeight()
    {
        var floor = Make("floor", new Vector3(0f, 0f, 0f));
        Box(floor, new Vector3(4f, 1f, 4f));
        var ball = Make("ball", new Vector3(0f, 1.2f, 0f));
        Body(ball, PhysicsBodyType.Dynamic);
        Sphere(ball, 0.25f);
        Host.Launch();
        for (int i = 0; i < 60; i++) Host.Step();
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);

        // the floor grows to twice its height under the ball: the ball is pushed up onto the new top and rests there
        var shape = floor.GetComponent<BoxCollider>()!.Shape;
        floor.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        ball.GetComponent<PhysicsBody>()!.WakeUp();
        for (int i = 0; i < 120; i++) Host.Step();
        Assert.Same(shape, floor.GetComponent<BoxCollider>()!.Shape);
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.3f);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    private static object Primitive(Jitter2.Collision.Shapes.RigidBodyShape s) => s is ColliderTransformed t ? t.OriginalShape : s;

    /// <summary>The hit on <paramref name="target"/> of a ray towards its centre from 5 units out along <paramref name="towards"/>.</summary>
    private RaycastHit Ray(Vector3 centre, Vector3 towards, Collider target)
    {
        Vector3 origin = centre + towards * 5f;
        Assert.True(Physics.Raycast(origin, -towards, out var hit, 10f), $"no hit from {towards}");
        Assert.Same(target.SceneObject.Transform.Root, hit.Collider.Transform.Root);
        return hit;
    }
}
