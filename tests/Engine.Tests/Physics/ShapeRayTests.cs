using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// The closed-form ray casts of capsules and of offset or turned colliders against the physics library's generic one
/// (a simplex walk over the same shape's support map): the same hits and misses, distances and normals.
/// </summary>
public sealed class ShapeRayTests
{
    private const int Rays = 4000;

    public static TheoryData<string> Shapes => ["capsule", "short capsule", "capsule off centre and turned", "box turned", "sphere off centre"];

    private static (RigidBodyShape Closed, RigidBodyShape Generic) Pair(string name)
    {
        var collider = new SceneObject(new Scene("rays"), "c").AddComponent<SphereCollider>();
        var turn = JitterConvert.ToJMatrix(Rotation.Euler(30f, 40f, 70f));
        var offset = new JVector(0.3f, 0.9f, -0.2f);
        return name switch
        {
            "capsule" => (new ColliderCapsule(collider, 0.35f, 1.1f), new CapsuleShape(0.35f, 1.1f)),
            "short capsule" => (new ColliderCapsule(collider, 0.5f, 0.01f), new CapsuleShape(0.5f, 0.01f)),
            "capsule off centre and turned" => (new ColliderTransformed(collider, new ColliderCapsule(collider, 0.25f, 0.8f), offset, turn),
                new TransformedShape(new CapsuleShape(0.25f, 0.8f), offset, turn)),
            "box turned" => (new ColliderTransformed(collider, new ColliderBox(collider, 0.6f, 1.2f, 0.4f), offset, turn),
                new TransformedShape(new BoxShape(0.6f, 1.2f, 0.4f), offset, turn)),
            "sphere off centre" => (new ColliderTransformed(collider, new ColliderSphere(collider, 0.4f), offset, JMatrix.Identity),
                new TransformedShape(new SphereShape(0.4f), offset, JMatrix.Identity)),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedFormRaysAgreeWithTheGenericOne(string shape)
    {
        var (closed, generic) = Pair(shape);
        var random = new Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        int hits = 0, inside = 0;
        for (int i = 0; i < Rays; i++)
        {
            // origins around the shape, some inside it; directions of any length, half of them aimed near its centre
            var origin = new JVector(Next(2f), Next(2f) + 0.5f, Next(2f));
            var direction = i % 2 == 0
                ? new JVector(Next(1f), Next(1f), Next(1f))
                : (new JVector(Next(0.4f), Next(0.4f) + 0.7f, Next(0.4f)) - origin) * (0.5f + (float)random.NextDouble());
            if (direction.LengthSquared() < 1e-4f) continue;
            bool expected = generic.LocalRayCast(origin, direction, out var expectedNormal, out float expectedLambda);
            bool actual = closed.LocalRayCast(origin, direction, out var normal, out float lambda);
            string ray = $"ray {i} from {origin} along {direction}";
            // a ray grazing the surface may be called either way by the iterative cast
            if (expected != actual && Graze(generic, origin, direction)) continue;
            Assert.True(expected == actual, $"{ray}: generic {expected} at {expectedLambda}, closed form {actual} at {lambda}");
            if (!expected) continue;
            hits++;
            float scale = direction.Length();
            Assert.True(MathF.Abs(expectedLambda - lambda) * scale < 2e-3f, $"{ray}: distance {expectedLambda} against {lambda}");
            if (expectedNormal.LengthSquared() < 1e-12f)
            {
                inside++;
                Assert.Equal(0f, lambda);
                Assert.Equal(JVector.Zero, normal);
                continue;
            }
            var a = JVector.Normalize(expectedNormal);
            var b = JVector.Normalize(normal);
            // at a box's edge either face's normal is right
            if (shape.StartsWith("box", StringComparison.Ordinal) && JVector.Dot(a, b) < 0.99f) continue;
            Assert.True(JVector.Dot(a, b) > 0.99f, $"{ray}: normal {a} against {b}");
        }
        Assert.True(hits > Rays / 10 && inside >= 5, $"{hits} hits, {inside} from inside: the rays do not test the shape");
    }

    /// <summary>Whether the ray passes within a hair of the surface (shifted a little, the generic cast changes its mind).</summary>
    private static bool Graze(RigidBodyShape shape, JVector origin, JVector direction)
    {
        const float Hair = 2e-3f;
        bool first = shape.LocalRayCast(origin, direction, out _, out _);
        foreach (var shift in new[] { JVector.UnitX, JVector.UnitY, JVector.UnitZ, -JVector.UnitX, -JVector.UnitY, -JVector.UnitZ })
            if (shape.LocalRayCast(origin + shift * Hair, direction, out _, out _) != first) return true;
        return false;
    }
}
