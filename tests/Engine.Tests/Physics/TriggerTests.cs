/*
 * Builds small scenes around trigger colliders and checks which contact events reach which object.
 * A test makes objects, gives them bodies and colliders, and calls Listen on those whose events it
 * wants; these then show up in the shared Log as "receiver:event:other", to be counted with Count.
 * Nothing is reported until Host.Launch has run and Host.Step has moved the simulation on, so the
 * expected counts depend on how many steps were taken and on whether a listener, layer rule or
 * exclusion was set before or between them.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A physics step here covers 0.02 s, so 100 units/s is 2 units per step and 250 steps are 5 s.
/// Changing the step length would shift the distances and step counts these tests rely on.
/// </summary>
public sealed class TriggerTests : PhysicsFixture
{
    public enum TriggerKind { Static, Kinematic }

    [Theory]
    [InlineData(TriggerKind.Static)]
    [InlineData(TriggerKind.Kinematic)]
    public void FastKinematicBulletPassingThroughATriggerEntersAndExitsOnce(TriggerKind kind)
    {
        // 100 units/s: 2 units per step, far more than the 0.5-unit trigger, so only the sweep can see it
        var target = Make("target", new Vector3(0, 0, 9.3f));
        // The static target stays without a body. The pair can still report, because the bullet
        // brings one.
        if (kind == TriggerKind.Kinematic) Body(target, PhysicsBodyType.Kinematic);
        Box(target, new Vector3(0.5f), trigger: true);
        Listen(target);
        var bullet = Make("bullet", Vector3.Zero);
        Body(bullet, PhysicsBodyType.Kinematic);
        Sphere(bullet, 0.05f, trigger: true);
        bullet.AddComponent<Mover>().Velocity = new Vector3(0, 0, 100);
        Listen(bullet);
        Host.Launch();
        Host.Step(15);

        // The bullet's centre goes from z = 8 to z = 10 in one step while the box spans 9.05 to
        // 9.55, so no step ends with the two overlapping. Both events must therefore come from the
        // swept path, once on either side.
        Assert.Equal(1, Count("target:TriggerEnter:bullet"));
        Assert.Equal(1, Count("bullet:TriggerEnter:target"));
        Assert.Equal(1, Count("target:TriggerExit:bullet"));
        Assert.Equal(1, Count("bullet:TriggerExit:target"));
    }

    /// <summary>
    /// Exclusion has to work from either side of a pair: one case sets the mask on the bullet, the
    /// other on the targets. Layer 3 is excluded in neither case, so its target shows that the
    /// bullet does fly through and report.
    /// </summary>
    [Theory]
    [InlineData(false)] // the bullet excludes the layers
    [InlineData(true)]  // each target excludes the bullet's layer
    public void AColliderExcludingALayerNeverReportsAnythingOnIt(bool targetsExclude)
    {
        // three targets in the line of flight, on layers 0, 3 and 4; the matrix lets every pair meet
        var targets = new[] { (Layer: 0, Z: 3f), (Layer: 3, Z: 6f), (Layer: 4, Z: 9f) }.Select(t =>
        {
            var o = Make($"target{t.Layer}", new Vector3(0, 0, t.Z));
            o.Layer = t.Layer;
            Body(o, PhysicsBodyType.Kinematic);
            var c = Box(o, new Vector3(0.5f), trigger: true);
            Listen(o);
            return (o, c);
        }).ToArray();
        var bullet = Make("bullet", Vector3.Zero);
        bullet.Layer = 5;
        Body(bullet, PhysicsBodyType.Kinematic);
        var shape = Sphere(bullet, 0.05f, trigger: true);
        if (targetsExclude)
        {
            // The masks hold one bit per layer, so 1 << 5 names the bullet's layer. The target on
            // layer 3 is left without a mask.
            foreach (var (o, c) in targets)
                if (o.Layer != 3) c.ExcludeLayers = 1 << 5;
        }
        else shape.ExcludeLayers = (1 << 0) | (1 << 4);
        // At 50 units/s the bullet covers 1 unit per step, so 15 steps carry it to about z = 15,
        // past the far side of the last box at 9.25, and a missing exit cannot be blamed on too
        // short a flight.
        bullet.AddComponent<Mover>().Velocity = new Vector3(0, 0, 50);
        Listen(bullet);
        Host.Launch();
        Host.Step(15);

        // Comparing the whole filtered list, rather than counts, also fails on an event from layer
        // 0 or 4 and on an exit logged before its enter. Stays are dropped because their number
        // depends on the speed.
        Assert.Equal(["bullet:TriggerEnter:target3", "bullet:TriggerExit:target3"], Log.Where(e => e.StartsWith("bullet:", StringComparison.Ordinal) && !e.Contains("Stay", StringComparison.Ordinal)));
        Assert.Equal(0, Count("target0:TriggerEnter:bullet") + Count("target4:TriggerEnter:bullet"));
        Assert.Equal(1, Count("target3:TriggerEnter:bullet"));
    }

    [Theory]
    [InlineData(0, false)] // the zone excludes the mover's layer
    [InlineData(2, true)]
    public void AFastSolidMoverIsSweptOnlyAgainstTriggersThatTakeItsLayer(int moverLayer, bool reported)
    {
        var zone = Make("zone", new Vector3(0, 0, 9.3f));
        // Only bit 0 is set, so a mover on layer 0 is refused and one on layer 2 is taken.
        Box(zone, new Vector3(0.5f), trigger: true).ExcludeLayers = 1 << 0;
        Listen(zone);
        var mover = Make("mover", Vector3.Zero);
        mover.Layer = moverLayer;
        Body(mover, PhysicsBodyType.Kinematic);
        Sphere(mover, 0.05f);
        // 2 units per step: only the sweep of the solid mover can see the thin zone
        mover.AddComponent<Mover>().Velocity = new Vector3(0, 0, 100);
        Host.Launch();
        Host.Step(15);

        Assert.Equal(reported ? 1 : 0, Count("zone:TriggerEnter:mover"));
        Assert.Equal(reported ? 1 : 0, Count("zone:TriggerExit:mover"));
    }

    /// <summary>
    /// Changing a mask during contact must close the pair properly: a listener that saw the enter
    /// gets its exit, though neither object has moved.
    /// </summary>
    [Fact]
    public void ExcludingALayerWhileInsideATriggerEndsThePairWithAnExit()
    {
        var zone = Make("zone", Vector3.Zero);
        // The zone's own layer differs from the excluded one, so the mask can only act through the
        // crate's layer.
        zone.Layer = 3;
        var trigger = Box(zone, new Vector3(2f), trigger: true);
        Listen(zone);
        var crate = Make("crate", Vector3.Zero);
        Body(crate, PhysicsBodyType.Kinematic);
        Box(crate, new Vector3(0.5f));
        Host.Launch();
        Host.Step(3);
        Assert.Equal(1, Count("zone:TriggerEnter:crate"));

        trigger.ExcludeLayers = 1 << 0;
        Host.Step(3);
        Assert.Equal(1, Count("zone:TriggerExit:crate"));
        // With the log emptied, three more steps must add nothing: no stay, no second exit and no
        // new enter, although the shapes still overlap.
        Log.Clear();
        Host.Step(3);
        Assert.Empty(Log);
    }

    [Fact]
    public void KinematicPlayerWalkingThroughAStaticTriggerEntersStaysAndExits()
    {
        var zone = Make("zone", new Vector3(0, 1, 5));
        Box(zone, new Vector3(2, 2, 2), trigger: true);
        Listen(zone);
        var player = Make("player", Vector3.Zero);
        Body(player, PhysicsBodyType.Kinematic);
        // A capsule 1.8 high centred at 0.9 stands with its feet at the object's origin, so it
        // spans y = 0 to 1.8 and meets the zone, which spans 0 to 2.
        Capsule(player, 0.3f, 1.8f).Center = new Vector3(0, 0.9f, 0);
        player.AddComponent<Mover>().Velocity = new Vector3(0, 0, 5);
        Host.Launch();
        // At 0.1 units per step the player travels 10 units. With its 0.3 radius it touches the
        // zone from about z = 3.7 to 6.3, some 26 steps, which leaves plenty of room for the stay
        // count below.
        Host.Step(100);

        Assert.Equal(1, Count("zone:TriggerEnter:player"));
        Assert.Equal(1, Count("zone:TriggerExit:player"));
        Assert.True(Count("zone:TriggerStay:player") > 5);
        int enter = Log.IndexOf("zone:TriggerEnter:player"), exit = Log.IndexOf("zone:TriggerExit:player");
        Assert.True(enter < exit);
    }

    /// <summary>
    /// Sleep must not be mistaken for leaving: the pair stays open and goes on reporting while the
    /// body no longer moves.
    /// </summary>
    [Fact]
    public void ABodyFallingAsleepInsideATriggerStaysInside()
    {
        Ground();
        var zone = Make("zone", new Vector3(0, 1, 0));
        Box(zone, new Vector3(3, 2, 3), trigger: true);
        Listen(zone);
        var crate = Make("crate", new Vector3(0, 0.6f, 0));
        var body = Body(crate, PhysicsBodyType.Dynamic);
        Box(crate, Vector3.One);
        Host.Launch();
        Host.Step(250); // 5 s: well past the sleep delay

        Assert.True(body.IsSleeping);
        Assert.Equal(1, Count("zone:TriggerEnter:crate"));
        Assert.Equal(0, Count("zone:TriggerExit:crate"));
        // Dropping the earlier stays makes the next count exact: five steps with a sleeping body
        // must give five stays.
        Log.Clear();
        Host.Step(5);
        Assert.Equal(5, Count("zone:TriggerStay:crate"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingOffOrDestroyingAnObjectInsideATriggerGivesExit(bool destroy)
    {
        var zone = Make("zone", Vector3.Zero);
        Box(zone, new Vector3(4), trigger: true);
        Listen(zone);
        var guy = Make("guy", Vector3.Zero);
        Body(guy, PhysicsBodyType.Kinematic);
        Sphere(guy, 0.5f);
        Listen(guy);
        Host.Launch();
        Host.Step(3);
        Assert.Equal(1, Count("zone:TriggerEnter:guy"));

        if (destroy) guy.Destroy();
        else guy.SetActive(false);
        // The exit is looked for after further steps, not straight after the call that removes the
        // object.
        Host.Step(2);

        Assert.Equal(1, Count("zone:TriggerExit:guy"));
        Assert.Equal(0, Count("guy:TriggerExit:zone")); // a switched-off object hears nothing
        if (!destroy)
        {
            guy.SetActive(true);
            Host.Step(2);
            // The log was not cleared, so the total of 2 is the first enter plus one for coming
            // back while still inside the zone.
            Assert.Equal(2, Count("zone:TriggerEnter:guy"));
        }
    }

    /// <summary>
    /// The character has the body but no collider of its own; the head and hand are child objects
    /// whose colliders belong to that body. An event goes to the collider's object and to the
    /// body's object.
    /// </summary>
    [Fact]
    public void ContactsReachTheColliderObjectAndItsBodyObjectOncePerPair()
    {
        var zone = Make("zone", Vector3.Zero);
        Box(zone, new Vector3(4), trigger: true);
        var character = Make("character", Vector3.Zero);
        Body(character, PhysicsBodyType.Kinematic);
        Listen(character);
        var head = Make("head", new Vector3(0, 0.5f, 0), character.Transform);
        Sphere(head, 0.2f);
        Listen(head);
        var hand = Make("hand", new Vector3(0.5f, 0, 0), character.Transform);
        Sphere(hand, 0.1f);
        Host.Launch();
        Host.Step(1);

        Assert.Same(character.GetComponent<PhysicsBody>(), head.GetComponent<SphereCollider>()!.AttachedBody);
        Assert.Equal(1, Count("head:TriggerEnter:zone"));
        // the body's object hears about each of its colliders' pairs
        Assert.Equal(2, Count("character:TriggerEnter:zone"));
        Assert.Null(zone.GetComponent<BoxCollider>()!.AttachedBody);
    }

    /// <summary>
    /// Listeners may arrive after a pair has begun. They pick up from the next step and are not
    /// sent the enter they missed.
    /// </summary>
    [Fact]
    public void AListenerAddedInsideATriggerToAnObjectThatHadNoneHearsTheStaysAndTheExit()
    {
        var zone = Make("zone", Vector3.Zero);
        Box(zone, new Vector3(4), trigger: true);
        var character = Make("character", Vector3.Zero);
        Body(character, PhysicsBodyType.Kinematic);
        var hand = Make("hand", new Vector3(0.5f, 0, 0), character.Transform);
        Sphere(hand, 0.1f);
        Host.Launch();
        Host.Step(2);
        Assert.Empty(Log);

        // the hand's object and the body's object gain a listener while the pair touches
        Listen(hand);
        Host.Step();
        Listen(character);
        Host.Step();
        // The hand listened during the last two steps and the character only during the last one,
        // hence 2 stays against 1.
        Assert.Equal(2, Count("hand:TriggerStay:zone"));
        Assert.Equal(1, Count("character:TriggerStay:zone"));
        // Moving the parent takes the hand along, far outside the zone's reach of 2 units, so one
        // move ends the pair for both listeners.
        character.Transform.Position = new Vector3(20, 0, 0);
        Host.Step(2);
        Assert.Equal(1, Count("hand:TriggerExit:zone"));
        Assert.Equal(1, Count("character:TriggerExit:zone"));
    }

    /// <summary>
    /// The two shapes overlap, one is a trigger and both objects listen, so the lack of a body is
    /// what keeps the log empty.
    /// </summary>
    [Fact]
    public void TwoCollidersWithoutBodiesNeverReport()
    {
        var a = Make("a", Vector3.Zero);
        Box(a, Vector3.One, trigger: true);
        Listen(a);
        var b = Make("b", Vector3.Zero);
        Sphere(b, 1f);
        Listen(b);
        Host.Launch();
        Host.Step(3);
        Assert.Empty(Log);
    }

    [Fact]
    public void LayerMatrixSilencesTriggerPairs()
    {
        var zone = Make("zone", Vector3.Zero);
        zone.Layer = 5;
        Box(zone, new Vector3(4), trigger: true);
        Listen(zone);
        var guy = Make("guy", Vector3.Zero);
        guy.Layer = 6;
        Body(guy, PhysicsBodyType.Kinematic);
        Sphere(guy, 0.5f);
        // The pair is set as (5, 6) and read back below as (6, 5), so the matrix must treat both
        // orders as the same.
        Physics.SetLayerCollision(5, 6, false);
        Host.Launch();
        Host.Step(3);
        Assert.Empty(Log);
        Assert.False(Physics.GetLayerCollision(6, 5));
    }

    /// <summary>
    /// Fails in its enter hook so that the test can see what happens to the other hooks of the same
    /// contact.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingContactHookIsReportedAndOthersStillRun()
    {
        var zone = Make("zone", Vector3.Zero);
        Box(zone, new Vector3(4), trigger: true);
        zone.AddComponent<Thrower>();
        Listen(zone);
        var guy = Make("guy", Vector3.Zero);
        Body(guy, PhysicsBodyType.Kinematic);
        Sphere(guy, 0.5f);
        var failures = new List<string>();
        // Subscribed before launch so that the first failure is caught. It records the component's
        // type and the hook's name, which the expected entry spells out.
        Scene.HookFailed += (c, hook, _) => failures.Add($"{c.GetType().Name}.{hook}");
        Host.Launch();
        Host.Step(2);
        // Two steps give a single entry, since the enter hook runs once per pair. The count below
        // shows that the listener on the same object still got its enter.
        Assert.Equal(["Thrower.OnTriggerEnter"], failures);
        Assert.Equal(1, Count("zone:TriggerEnter:guy"));
    }
}
