/*
 * Exercises physics bodies in a running world: contacts, gravity, kinematic motion, type changes,
 * explosions, activation, reparenting and layer rules. Tests build their objects with the
 * fixture's helpers, step the host, and read back transforms, velocities, ray hits or counts of
 * logged events named as object:event:other. Most build before launch, and a change made between
 * steps is generally checked after the next step or steps. The expected numbers fit a step of 0.02
 * seconds, so 50 steps make one second.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    [Fact]
    public void ABallDroppedOnTheGroundReportsCollisionEnterOnBothSidesThenExitWhenLifted()
    {
        var ground = Ground();
        // Both objects get a listener, since the test counts the event from either side.
        Listen(ground);
        var ball = Make("ball", new Vector3(0, 2, 0));
        var body = Body(ball, PhysicsBodyType.Dynamic);
        Sphere(ball, 0.5f);
        Listen(ball);
        Host.Launch();
        // The fall of 1.5 units takes about 28 steps; the rest lets the ball settle with its
        // centre one radius above the ground.
        Host.Step(100);

        Assert.Equal(1, Count("ball:CollisionEnter:ground"));
        Assert.Equal(1, Count("ground:CollisionEnter:ball"));
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);

        // Writing the transform teleports the dynamic body. The jump must end the contact once and
        // must not be turned into upward speed.
        ball.Transform.Position = new Vector3(0, 5, 0);
        Host.Step(2);
        Assert.Equal(1, Count("ball:CollisionExit:ground"));
        Assert.True(body.Velocity.Y <= 0f);
    }

    [Fact]
    public void FreeFallWithoutDragFollowsGravityAndGravityCanBeSwitchedOff()
    {
        var a = Make("a", new Vector3(0, 100, 0));
        var falling = Body(a, PhysicsBodyType.Dynamic);
        // Without drag the speed is plain gravity times time: 50 falling steps of 0.02 give 9.81
        // downwards and a drop of about 5 units.
        falling.Drag = 0f;
        Sphere(a, 0.5f);
        var b = Make("b", new Vector3(5, 100, 0));
        var floating = Body(b, PhysicsBodyType.Dynamic);
        floating.UseGravity = false;
        Sphere(b, 0.5f);
        Host.Launch();
        Host.Step(51); // the first step only brings the bodies in

        Assert.Equal(-9.81f, falling.Velocity.Y, 1);
        Assert.Equal(100f, b.Transform.Position.Y, 3);
        Assert.True(a.Transform.Position.Y < 95.5f);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        Ground();
        var crate = Make("crate", new Vector3(0, 0.5f, 2));
        Body(crate, PhysicsBodyType.Dynamic, mass: 5f);
        Box(crate, Vector3.One);
        var pusher = Make("pusher", new Vector3(0, 0.5f, 0));
        var kin = Body(pusher, PhysicsBodyType.Kinematic);
        Box(pusher, new Vector3(2, 1, 1));
        // At 2 units a second, 60 steps of 0.02 carry the pusher 2.4 units along z, well past the
        // crate's starting place.
        pusher.AddComponent<Mover>().Velocity = new Vector3(0, 0, 2);
        Host.Launch();
        Host.Step(60);

        // the pusher went where its transform says; the crate was shoved ahead of it, not passed through
        Assert.Equal(2.4f, pusher.Transform.Position.Z, 1);
        // The two half depths add up to 1, so a gap of at least 0.9 between centres allows slight
        // overlap but no passing through.
        Assert.True(crate.Transform.Position.Z > pusher.Transform.Position.Z + 0.9f, $"crate at {crate.Transform.Position}");
        // The kinematic body must report the speed at which its transform travels.
        Assert.Equal(2f, kin.Velocity.Z, 2);
    }

    [Fact]
    public void SwitchingKinematicToDynamicAtRunTimeLetsTheBodyFall()
    {
        var o = Make("o", new Vector3(0, 10, 0));
        var body = Body(o, PhysicsBodyType.Kinematic);
        Sphere(o, 0.5f);
        Host.Launch();
        Host.Step(10);
        Assert.Equal(10f, o.Transform.Position.Y, 4);
        body.IsKinematic = false;
        Host.Step(10);
        // Ten steps of free fall are about 0.2 units, enough to pass 9.9 even if the switch costs
        // a step.
        Assert.True(o.Transform.Position.Y < 9.9f);
        body.BodyType = PhysicsBodyType.Static;
        float y = o.Transform.Position.Y;
        Host.Step(5);
        // Compared exactly: a body made static must stop at once and leave its transform alone.
        Assert.Equal(y, o.Transform.Position.Y);
    }

    [Fact]
    public void AnExplosionThrowsTheBodiesInsideItsRadiusAndLeavesTheOthers()
    {
        Vector3 centre = Vector3.Zero;
        var bodies = new List<PhysicsBody>();
        // With radius 0.5 the nearest points lie 1, 4 and 7.5 from the centre, so the last is
        // beyond the blast radius of 5.
        foreach (var (name, pos) in new[] { ("near", new Vector3(1.5f, 0, 0)), ("far", new Vector3(0, 0, 4.5f)), ("outside", new Vector3(-8, 0, 0)) })
        {
            var o = Make(name, pos);
            var b = Body(o, PhysicsBodyType.Dynamic, mass: 2f);
            b.UseGravity = false;
            Sphere(o, 0.5f);
            bodies.Add(b);
        }
        Host.Launch();
        // One step brings the bodies into the world before the blast.
        Host.Step(1);
        foreach (var b in bodies) b.AddExplosionForce(20f, centre, 5f, upwardsModifier: 1f);

        var (near, far, outside) = (bodies[0], bodies[1], bodies[2]);
        // falloff 1 − d/r, measured to the nearest point: near is 1 from the centre, far 4
        Assert.Equal(20f * 0.8f / 2f, near.Velocity.Length(), 2);
        // Near gets 8 units a second and far gets 2. No step lies between the blast and these
        // reads, so the push must change the velocity immediately.
        Assert.Equal(20f * 0.2f / 2f, far.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // pushed away from a centre lowered by the upward modifier: outwards and up
        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f);
        Assert.True(far.Velocity.Z > 0f && far.Velocity.Y > 0f);
        Host.Step(10);
        Assert.Equal(-8f, outside.Transform.Position.X);
        Assert.True(near.Transform.Position.X > 1.6f);
    }

    [Fact]
    public void ImpulsesBeforeTheBodyEntersTheWorldAreKept()
    {
        // Launching first means the coin is created in a running scene and has not been through a
        // step when it is pushed.
        Host.Launch();
        var o = Make("coin", new Vector3(0, 5, 0));
        var b = Body(o, PhysicsBodyType.Dynamic, mass: 0.5f);
        b.UseGravity = false;
        Sphere(o, 0.1f);
        b.Velocity = new Vector3(0, -3, 0);
        b.AddImpulse(new Vector3(1, 0, 0));
        // The impulse of 1 over mass 0.5 adds 2 along x, on top of the velocity already set.
        Assert.Equal(new Vector3(2, -3, 0), b.Velocity);
        Host.Step(1);
        // Gravity is off, so any drop comes from the velocity held until the body entered.
        Assert.True(o.Transform.Position.Y < 5f);
    }

    [Fact]
    public void ABodySwitchedOffLeavesTheWorldAndComesBackAtItsTransform()
    {
        var o = Make("o", new Vector3(0, 3, 0));
        var b = Body(o, PhysicsBodyType.Dynamic);
        Sphere(o, 0.5f);
        Host.Launch();
        Host.Step(2);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(b, hit.Body);
        o.SetActive(false);
        // No step lies between switching off and this ray, so the body must leave queries at once.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        // Moved while out of the world, so the body has to re-enter at the new place rather than
        // where it left.
        o.Transform.Position = new Vector3(0, 8, 0);
        o.SetActive(true);
        Host.Step(1);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        // The sphere's top is at 8 + 0.5; one decimal of tolerance covers the fall during the
        // single step.
        Assert.Equal(8.5f, hit.Point.Y, 1);
    }

    [Fact]
    public void ReparentingAColliderMovesItToTheNearestBody()
    {
        var a = Make("a", Vector3.Zero);
        var bodyA = Body(a, PhysicsBodyType.Kinematic);
        var b = Make("b", new Vector3(5, 0, 0));
        var bodyB = Body(b, PhysicsBodyType.Kinematic);
        var part = Make("part", Vector3.Zero, a.Transform);
        // The part has no body of its own, so its collider belongs to the nearest one above it,
        // and to none once the part is a root.
        var c = Sphere(part, 0.2f);
        Host.Launch();
        Host.Step(1);
        Assert.Same(bodyA, c.AttachedBody);
        part.Transform.SetParent(b.Transform);
        Host.Step(1);
        Assert.Same(bodyB, c.AttachedBody);
        part.Transform.SetParent(null);
        Host.Step(1);
        Assert.Null(c.AttachedBody);
    }

    [Theory]
    [InlineData(false, 25)]  // the collision matrix changes under a crate still settling
    [InlineData(true, 25)]   // the crate's own layer changes
    [InlineData(false, 250)] // the crate is asleep on the ground by then
    public void ACrateRestingOnTheGroundFallsThroughOnceTheirLayersNoLongerCollide(bool changeObjectLayer, int settleSteps)
    {
        var ground = Ground();
        ground.Layer = 3;
        Listen(ground);
        var crate = Make("crate", new Vector3(0, 0.6f, 0));
        // Both variants end with the crate on layer 4 and the pair 3 and 4 switched off; they
        // differ in which of the two changes last, after settling.
        crate.Layer = changeObjectLayer ? 0 : 4;
        Body(crate, PhysicsBodyType.Dynamic);
        Box(crate, Vector3.One);
        if (changeObjectLayer) Physics.SetLayerCollision(3, 4, false);
        Host.Launch();
        Host.Step(settleSteps);
        // A unit box resting on the ground has its centre near 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);

        if (changeObjectLayer) crate.Layer = 4;
        else Physics.SetLayerCollision(3, 4, false);
        // Thirty steps allow a fall of roughly 1.8 units, far enough to bring the centre below the
        // ground's surface.
        Host.Step(30);

        Assert.True(crate.Transform.Position.Y < 0f, $"crate still at {crate.Transform.Position}");
        // The contact must end with one exit event, neither lost nor repeated, even if the crate
        // was asleep.
        Assert.Equal(1, Count("ground:CollisionExit:crate"));
    }

    [Fact]
    public void LayersAllowedToCollideAgainHoldTheCrateOnceMore()
    {
        var ground = Ground();
        ground.Layer = 3;
        var crate = Make("crate", new Vector3(0, 0.6f, 0));
        crate.Layer = 4;
        Body(crate, PhysicsBodyType.Dynamic);
        Box(crate, Vector3.One);
        Physics.SetLayerCollision(3, 4, false);
        // A second pair stays off while 3 and 4 are allowed again, so the matrix still has an
        // exception when the crate must be held.
        Physics.SetLayerCollision(5, 6, false);
        Physics.SetLayerCollision(3, 4, true);
        Host.Launch();
        Host.Step(30);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);

        // with every pair of layers meeting again, the matrix no longer keeps anything apart
        Physics.SetLayerCollision(5, 6, true);
        // Switching a pair off after the matrix was fully open must take effect again, under a
        // crate already resting.
        Physics.SetLayerCollision(3, 4, false);
        Host.Step(30);
        Assert.True(crate.Transform.Position.Y < 0f, $"crate still at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(25)]
    [InlineData(250)] // asleep by then
    public void ACrateRestingOnTheGroundFallsThroughOnceItsColliderExcludesTheGroundsLayer(int settleSteps)
    {
        var ground = Ground();
        ground.Layer = 3;
        Listen(ground);
        var crate = Make("crate", new Vector3(0, 0.6f, 0));
        Body(crate, PhysicsBodyType.Dynamic);
        var box = Box(crate, Vector3.One);
        Host.Launch();
        Host.Step(settleSteps);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);

        // The mask has one bit per layer, so 1 << 3 stands for the ground's layer. Layers and
        // matrix stay as they are; the collider alone changes.
        box.ExcludeLayers = 1 << 3;
        Host.Step(30);

        Assert.True(crate.Transform.Position.Y < 0f, $"crate still at {crate.Transform.Position}");
        Assert.Equal(1, Count("ground:CollisionExit:crate"));
    }

    [Fact]
    public void AFallingBodyMadeKinematicStopsWhereItsTransformIs()
    {
        var o = Make("o", new Vector3(0, 10, 0));
        var body = Body(o, PhysicsBodyType.Dynamic);
        Sphere(o, 0.5f);
        Host.Launch();
        Host.Step(20);
        Assert.True(body.Velocity.Y < -1f);

        body.BodyType = PhysicsBodyType.Kinematic;
        // Read before any further step: the body must stay exactly here, though it was falling at
        // over 1 unit a second.
        float y = o.Transform.Position.Y;
        Host.Step(20);

        // the simulated body stays with the transform, so rays find it where the object is
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(y, body.WorldCenterOfMass.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The ray must meet the sphere's top, one radius above the transform.
        Assert.Equal(y + 0.5f, hit.Point.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the child's body enters the world first, so the parent is written back after it
    public void ADynamicBodyUnderAnotherDynamicBodyFallsOnItsOwn(bool childBodyFirst)
    {
        var parent = Make("parent", new Vector3(0, 50, 0));
        // Three units to the side, so the two spheres of radius 0.5 never touch and influence each
        // other through the hierarchy alone.
        var child = Make("child", new Vector3(3, 50, 0), parent.Transform);
        if (childBodyFirst) { Body(child, PhysicsBodyType.Dynamic); Body(parent, PhysicsBodyType.Dynamic); }
        else { Body(parent, PhysicsBodyType.Dynamic); Body(child, PhysicsBodyType.Dynamic); }
        Sphere(parent, 0.5f);
        Sphere(child, 0.5f);
        Host.Launch();
        Host.Step(30);

        // both fall alike; the child is not dragged by its parent's fall on top of its own
        var childBody = child.GetComponent<PhysicsBody>()!;
        // If the parent's fall were added to the child's own, the child would be about 1.8 units
        // lower after 30 steps.
        Assert.Equal(parent.Transform.Position.Y, child.Transform.Position.Y, 3);
        Assert.Equal(childBody.WorldCenterOfMass.Y, child.Transform.Position.Y, 3);
        Assert.Equal(parent.GetComponent<PhysicsBody>()!.Velocity.Y, childBody.Velocity.Y, 3);
    }
}
