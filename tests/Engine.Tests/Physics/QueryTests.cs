/*
 * Checks what physics queries (raycasts, sphere overlaps, closest points) report against scenes
 * small enough to work out by hand. Tests place shapes through the fixture's helpers, launch the
 * host and then query without stepping it, so the expected distances follow straight from
 * positions and sizes. Rays mostly run along +Z, the axis on which the Wall helper spaces its
 * boxes. Overlap results are sorted by name before comparing, whereas RaycastAll results are
 * compared in the order returned, because that order is part of what is tested.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Shared by successive RaycastAll calls within a test. The expected lists hold only the latest
    /// call's hits, so a query must replace the old contents, not append to them.
    /// </summary>
    private readonly List<RaycastHit> _hits = [];

    /// <summary>
    /// The box is 1 thick and centred on z, so a ray along +Z meets it at z - 0.5. It gets no body,
    /// which is why a hit on it reports a null Body.
    /// </summary>
    private SceneObject Wall(string name, float z, int layer, bool trigger = false)
    {
        var w = Make(name, new Vector3(0, 0, z));
        w.Layer = layer;
        Box(w, new Vector3(4, 4, 1), trigger);
        return w;
    }

    [Fact]
    public void RaycastAllReturnsEveryHitNearestFirstWithinTheMaskAndDistance()
    {
        // made far-to-near so that creation order cannot pass for sorting
        Wall("far", 30, layer: 1);
        Wall("mid", 20, layer: 2);
        Wall("near", 10, layer: 1);
        var ball = Make("ball", new Vector3(0, 0, 15));
        var body = Body(ball, PhysicsBodyType.Kinematic);
        var sphere = Sphere(ball, 1f);
        Host.Launch();

        // The direction has length 3 on purpose: distances must still come out in world units.
        // From z = -5 the near face at 9.5 is 14.5 away, and the ball's front at 14 is 19 away.
        int n = Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ * 3f, 100f, PhysicsWorld.AllLayers, _hits);
        Assert.Equal(4, n);
        Assert.Equal(["near", "ball", "mid", "far"], _hits.Select(h => h.Collider.Name));
        Assert.Equal(14.5f, _hits[0].Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), _hits[0].Point);
        Assert.Equal(-1f, _hits[0].Normal.Z, 3);
        Assert.Null(_hits[0].Body);
        Assert.Same(sphere, _hits[1].Collider);
        Assert.Same(body, _hits[1].Body);
        Assert.Equal(19f, _hits[1].Distance, 3);

        // The mask is a bit per layer, so 1 << 1 admits layer 1 alone and drops "mid" on layer 2
        // as well as the ball.
        Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, 1 << 1, _hits);
        Assert.Equal(["near", "far"], _hits.Select(h => h.Collider.Name));

        // The limit of 24 falls between the ball at 19 and the front face of "mid" at 19.5 + 5 =
        // 24.5, so a wall whose centre is 25 away is cut off by its surface distance.
        Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 24f, PhysicsWorld.AllLayers, _hits);
        Assert.Equal(["near", "ball"], _hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void RaysIgnoreCollidersTheyStartInAndTriggersOnRequest()
    {
        // Spans z -0.5 to 0.5 and so encloses the origin every ray below starts from; it must
        // never appear among the hits.
        Wall("inside", 0, 0);
        Wall("zone", 5, 0, trigger: true);
        Wall("solid", 10, 0);
        Host.Launch();

        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, _hits);
        Assert.Equal(["zone", "solid"], _hits.Select(h => h.Collider.Name));
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, _hits, QueryTriggerInteraction.Ignore);
        Assert.Equal(["solid"], _hits.Select(h => h.Collider.Name));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("zone", hit.Collider.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("solid", hit.Collider.Name);
        // Behind the origin there is only the wall the ray starts in, and leaving through its back
        // face does not count as a hit.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // A zero direction is answered with no hits, not with an exception.
        Assert.Equal(0, Physics.RaycastAll(Vector3.Zero, Vector3.Zero, 100f, PhysicsWorld.AllLayers, _hits));
    }

    [Theory]
    // world default, the query's rule, whether the blast volume is seen
    [InlineData(true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(true, QueryTriggerInteraction.Ignore, false)]
    [InlineData(true, QueryTriggerInteraction.Collide, true)]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(false, QueryTriggerInteraction.Ignore, false)]
    [InlineData(false, QueryTriggerInteraction.Collide, true)]
    public void EveryQueryFollowsItsTriggerRuleOrTheWorldDefault(bool worldHitsTriggers, QueryTriggerInteraction rule, bool seesTrigger)
    {
        // a barrel's blast sphere between the crosshair and the enemy behind the barrel
        var blast = Make("blast", new Vector3(0, 0, 5));
        // The trigger covers z 3 to 7 and the enemy's front is at 7.6, so the ray reaches the
        // trigger first. Whichever collider is hit first therefore tells whether triggers were
        // seen.
        Sphere(blast, 2f, trigger: true);
        var enemy = Make("enemy", new Vector3(0, 0, 8));
        Body(enemy, PhysicsBodyType.Kinematic);
        Capsule(enemy, 0.4f, 1.8f);
        Host.Launch();
        // Only UseGlobal rows depend on this value; Ignore and Collide must give the same answer
        // under either default.
        Physics.QueriesHitTriggers = worldHitsTriggers;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, PhysicsWorld.AllLayers, rule));
        Assert.Equal(seesTrigger ? "blast" : "enemy", hit.Collider.Name);
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, _hits, rule);
        Assert.Equal(seesTrigger ? ["blast", "enemy"] : ["enemy"], _hits.Select(h => h.Collider.Name));
        var found = new List<Collider>();
        // Reaches from z 5 to 8 along the axis, overlapping both the blast volume and the enemy's
        // front at 7.6, so only the trigger rule can leave one out.
        Physics.OverlapSphere(new Vector3(0, 0, 6.5f), 1.5f, found, PhysicsWorld.AllLayers, rule);
        Assert.Equal(seesTrigger ? ["blast", "enemy"] : ["enemy"], found.Select(c => c.Name).Order());
    }

    [Fact]
    public void QueriesSeeCollidersMadeThisFrameAndForgetSwitchedOffOnes()
    {
        Host.Launch();
        // Made after the launch and with no step before the ray, so the query itself has to pick
        // up pending scene changes. Switching the wall off below is likewise seen without a step.
        var w = Wall("late", 10, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        w.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void OverlapSphereFindsCollidersTouchingTheSphereOnly()
    {
        // The nearest surface is at 2.9 - 1 = 1.9, inside the query radius of 2 although the
        // centre is outside it. The next sphere misses at 3.2 - 1 = 2.2.
        Sphere(Make("touching", new Vector3(2.9f, 0, 0)), 1f);
        Sphere(Make("outside", new Vector3(0, 3.2f, 0)), 1f);
        Box(Make("box", new Vector3(0, 0, -2.5f)), Vector3.One); // nearest face at 2 from the centre
        // Sits right at the query's centre, so nothing but the mask ~(1 << 7) can keep it out of
        // the result.
        var masked = Make("masked", Vector3.Zero);
        masked.Layer = 7;
        Sphere(masked, 0.5f);
        Host.Launch();
        var found = new List<Collider>();

        Physics.OverlapSphere(Vector3.Zero, 2f, found, ~(1 << 7));
        Assert.Equal(["box", "touching"], found.Select(c => c.Name).Order());
    }

    /// <summary>
    /// The answers rest on the shapes built in the test below: a sphere at (2, 1, 1) of scaled
    /// radius 0.5 × 3 = 1.5, a 2 × 3 × 2 box turned 45° about Y, and a capsule along X. A query
    /// point inside a shape is its own closest point.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases() => new()
    {
        // shape, query point, exact answer
        { "sphere", new Vector3(5, 0, 0), new Vector3(2, 1, 1) + Vector3.Normalize(new Vector3(3, -1, -1)) * 1.5f },
        { "sphere", new Vector3(2.2f, 1.1f, 1), new Vector3(2.2f, 1.1f, 1) },
        { "box", new Vector3(0, 10, 0), new Vector3(0, 1.5f, 0) },
        { "box", new Vector3(3, 0, 3), new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) }, // the middle of a face of the turned box
        { "box", new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.1f, 0.2f, 0.3f) },
        { "capsule", new Vector3(0, 5, 0), new Vector3(0, 0.5f, 0) },
        { "capsule", new Vector3(10, 3, 0), new Vector3(2, 0, 0) + Vector3.Normalize(new Vector3(8, 3, 0)) * 0.5f }, // off the end cap
        { "capsule", new Vector3(-10, 0, 0), new Vector3(-2.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void ClosestPointIsExactForEveryShape(string shape, Vector3 query, Vector3 expected)
    {
        Collider c;
        switch (shape)
        {
            case "sphere":
                var s = Make("s", new Vector3(2, 1, 1));
                s.Transform.LocalScale = new Vector3(1, 3, 1); // radius scales with the largest axis
                c = Sphere(s, 0.5f);
                break;
            case "box":
                var b = Make("b", Vector3.Zero);
                b.Transform.WorldRotation = Rotation.Euler(0, 45, 0);
                c = Box(b, new Vector3(2, 3, 2));
                break;
            default:
                // a capsule lying along X: segment from -2 to 2, radius 0.5
                var k = Make("k", Vector3.Zero);
                // Height includes both caps: 5 / 2 - 0.5 = 2 is the half length of the inner
                // segment, so the tips lie at x = ±2.5.
                var cap = Capsule(k, 0.5f, 5f);
                cap.Direction = CapsuleDirection.X;
                c = cap;
                break;
        }
        Host.Launch();
        Vector3 p = c.ClosestPoint(query);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{shape}: expected {expected}, got {p}");
    }

    [Fact]
    public void BadQueryArgumentsAreRejectedByName()
    {
        Host.Launch();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitZ, out _));
        Assert.Equal("origin", e.ParamName);
        Assert.Throws<ArgumentNullException>(() => Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 1f, PhysicsWorld.AllLayers, null!));
        // Layers are bits of a 32-bit mask, so 31 is the highest index and 32 the first one out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetLayerCollision(32, 0, false));
    }
}
