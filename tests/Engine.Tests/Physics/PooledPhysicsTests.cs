/*
 * Checks that Jitter bodies are reused without carrying anything over, along two paths. An object
 * switched off and on keeps its own body, while a destroyed object's body goes to a free pool,
 * counted by FreeRigidCount, and is taken by a later body or static collider. Reference checks
 * prove that the body really is the same one, and a fresh twin placed some units away shows that
 * it behaves like new. Changes are followed by a host step before the world is inspected, except
 * where a ray is expected to answer at once or a step loop follows.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// Objects switched off and on again (pooled bullets, targets, zone boxes) take up the Jitter bodies they had. Each
/// test plays a reused object beside one made fresh at the same moment and expects the same answers: rays, contacts,
/// triggers, falling, sleeping and waking.
/// </summary>
public sealed class PooledPhysicsTests : PhysicsFixture
{
    private int JitterBodies => Physics.JitterWorld.RigidBodies.Count;

    /// <summary>Switches the object off for a step and on again; the caller steps on.</summary>
    private void Recycle(SceneObject o, Vector3 at)
    {
        // The step while off lets the world take the object out before it returns. Without it, off
        // and on would fall between two steps and the reuse path might not be exercised. The move
        // happens while the object is off, so it comes back already in its new place.
        o.SetActive(false);
        Host.Step();
        o.Transform.Position = at;
        o.SetActive(true);
    }

    [Fact]
    public void AStaticColliderSwitchedOnAgainAnswersRaysCarriesAndTriggersAsAFreshOne()
    {
        Ground(-5f);
        var reused = Make("reused", new Vector3(0f, 0f, 0f));
        Box(reused, new Vector3(1f, 0.2f, 1f));
        Host.Launch();
        Host.Step();
        var host = reused.GetComponent<BoxCollider>()!.StaticHost;
        Assert.NotNull(host);
        // Baseline taken before the recycle; later counts are measured against it, so a second
        // host made for the reused box would show up as one body too many.
        int bodies = JitterBodies;

        Recycle(reused, new Vector3(0f, 0f, 0f));
        var fresh = Make("fresh", new Vector3(4f, 0f, 0f));
        Box(fresh, new Vector3(1f, 0.2f, 1f));
        // a ball dropped on each, and a kinematic trigger sweeping through each
        var balls = new List<SceneObject>();
        foreach (float x in (ReadOnlySpan<float>)[0f, 4f])
        {
            var ball = Make($"ball{x}", new Vector3(x, 1f, 0f));
            Body(ball, PhysicsBodyType.Dynamic);
            Sphere(ball, 0.2f);
            balls.Add(ball);
            var sweep = Make($"sweep{x}", new Vector3(x, 0f, -2f));
            Body(sweep, PhysicsBodyType.Kinematic);
            Sphere(sweep, 0.1f, trigger: true);
            // At 4 units a second for 60 steps of 0.02 s the trigger travels 4.8, from z = -2 to
            // 2.8. It passes wholly through the box, which spans -0.5 to 0.5, so both an enter and
            // an exit are due.
            sweep.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, 4f);
            Listen(sweep);
        }
        Host.Step(60);

        Assert.Same(host, reused.GetComponent<BoxCollider>()!.StaticHost);
        // Five new bodies: the fresh box's host, two balls and two sweeps. The reused box adds
        // none.
        Assert.Equal(bodies + 5, JitterBodies);
        Assert.Equal(balls[1].Transform.Position.Y, balls[0].Transform.Position.Y, 4);
        // The ball rests on the box's top face at 0.1 with its radius of 0.2, so its centre
        // settles near 0.3.
        Assert.InRange(balls[0].Transform.Position.Y, 0.25f, 0.35f);
        foreach (var name in new[] { "reused", "fresh" })
        {
            Assert.Equal(1, Count($"sweep{(name == "reused" ? 0f : 4f)}:TriggerEnter:{name}"));
            Assert.Equal(1, Count($"sweep{(name == "reused" ? 0f : 4f)}:TriggerExit:{name}"));
        }
        // Offset by 0.3 in x and z, the ray passes about 0.42 from the ball's centre line, outside
        // its radius of 0.2, and reaches the box's top face.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 3f, 0.3f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(reused, hit.SceneObject);
        Assert.Equal(0.1f, hit.Point.Y, 3);

        // switched off: nothing is left of it in the world; destroyed while off: its kept host, empty, waits for the
        // next body or static collider made, and carries for it as a new one would
        reused.SetActive(false);
        Host.Step();
        // From y = 3 a length of 3.5 ends at -0.5: past where the box was, but well above the
        // ground at -5, so any hit would have to be a leftover.
        Assert.False(Physics.Raycast(new Vector3(0.3f, 3f, 0.3f), -Vector3.UnitY, out hit, 3.5f));
        reused.Destroy();
        Host.Step();
        // The count doesn't drop on destruction, because the emptied host stays in the Jitter
        // world while it waits in the free pool.
        Assert.Equal(bodies + 5, JitterBodies);
        Assert.Equal(1, Physics.FreeRigidCount);
        Assert.Empty(host!.Shapes);
        Assert.Null(host.Tag);

        var next = Make("next", new Vector3(-4f, 0f, 0f));
        Box(next, new Vector3(1f, 0.2f, 1f));
        var ballNext = Make("ballNext", new Vector3(-4f, 1f, 0f));
        Body(ballNext, PhysicsBodyType.Dynamic);
        Sphere(ballNext, 0.2f);
        var fresh2 = Make("fresh2", new Vector3(8f, 0f, 0f));
        Box(fresh2, new Vector3(1f, 0.2f, 1f));
        var ballFresh = Make("ballFresh", new Vector3(8f, 1f, 0f));
        Body(ballFresh, PhysicsBodyType.Dynamic);
        Sphere(ballFresh, 0.2f);
        Host.Step(60);
        // taken up by the first made of the new box's host and the ball's body
        Assert.True(ReferenceEquals(host, next.GetComponent<BoxCollider>()!.StaticHost) || ReferenceEquals(host, ballNext.GetComponent<PhysicsBody>()!.Rigid));
        Assert.Equal(0, Physics.FreeRigidCount);
        // The old host may carry either the box or the ball, so comparing resting heights with an
        // all-new pair covers both outcomes.
        Assert.Equal(ballFresh.Transform.Position.Y, ballNext.Transform.Position.Y, 4);
        Assert.True(Physics.Raycast(new Vector3(-4.3f, 3f, 0.3f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(next, hit.SceneObject);
    }

    [Fact]
    public void ADynamicBodySwitchedOnAgainFallsSleepsAndWakesAsAFreshOne()
    {
        Ground();
        var reused = Make("reused", new Vector3(0f, 3f, 0f));
        var reusedBody = Body(reused, PhysicsBodyType.Dynamic, mass: 2f);
        Box(reused, new Vector3(0.5f, 0.5f, 0.5f));
        Listen(reused);
        Host.Launch();
        Host.Step(10);
        var rigid = reusedBody.Rigid;
        // Gives the body sideways motion just before it is switched off; if that survived the
        // recycle, the z comparison below would drift.
        reusedBody.Velocity = new Vector3(0f, 0f, 3f);
        Host.Step();

        Recycle(reused, new Vector3(0f, 3f, 0f));
        reused.Transform.WorldRotation = Quaternion.Identity;
        // Made after the recycle with no step in between, so both boxes start falling on the same
        // step. They are 4 apart and cannot touch.
        var fresh = Make("fresh", new Vector3(4f, 3f, 0f));
        var freshBody = Body(fresh, PhysicsBodyType.Dynamic, mass: 2f);
        Box(fresh, new Vector3(0.5f, 0.5f, 0.5f));
        Listen(fresh);
        // Drops contacts from before the recycle, so each box must report exactly one landing
        // below.
        Log.Clear();

        // the same fall, step by step: no motion carried over from before the switch-off
        int reusedAsleep = -1, freshAsleep = -1;
        for (int i = 0; i < 200; i++)
        {
            Host.Step();
            Assert.True(MathF.Abs(fresh.Transform.Position.Y - reused.Transform.Position.Y) < 1e-5f, $"step {i}: fresh {fresh.Transform.Position.Y} rigid {freshBody.Rigid!.Position.Y} active {freshBody.Rigid!.IsActive}; reused {reused.Transform.Position.Y} rigid {reusedBody.Rigid!.Position.Y} active {reusedBody.Rigid!.IsActive}");
            Assert.Equal(fresh.Transform.Position.Z, reused.Transform.Position.Z, 5);
            if (reusedAsleep < 0 && reusedBody.IsSleeping) reusedAsleep = i;
            if (freshAsleep < 0 && freshBody.IsSleeping) freshAsleep = i;
        }
        Assert.Same(rigid, reusedBody.Rigid);
        Assert.Equal(1, Count("reused:CollisionEnter:ground"));
        Assert.Equal(1, Count("fresh:CollisionEnter:ground"));
        // Needed before the equality check, which would also pass with both at -1 if neither box
        // ever slept.
        Assert.True(freshAsleep >= 0, "the fresh box never fell asleep");
        Assert.Equal(freshAsleep, reusedAsleep);

        // woken by the same push, both slide the same way
        reusedBody.AddImpulse(new Vector3(0f, 0f, 4f));
        freshBody.AddImpulse(new Vector3(0f, 0f, 4f));
        Host.Step();
        Assert.False(reusedBody.IsSleeping);
        Assert.False(freshBody.IsSleeping);
        Host.Step(19);
        Assert.True(reused.Transform.Position.Z > 0.2f);
        Assert.Equal(fresh.Transform.Position.Z, reused.Transform.Position.Z, 4);
        Assert.Equal(fresh.Transform.Position.Y, reused.Transform.Position.Y, 4);
    }

    [Fact]
    public void APooledKinematicTriggerBodyReportsEachNewPass()
    {
        var wall = Make("wall", new Vector3(0f, 0f, 3f));
        Box(wall, new Vector3(4f, 4f, 0.2f));
        var bullet = Make("bullet", new Vector3(0f, 0f, 0f));
        var body = Body(bullet, PhysicsBodyType.Kinematic);
        Sphere(bullet, 0.05f, trigger: true);
        // One unit per step puts the bullet at z = 3, inside the wall's 2.9 to 3.1, on the third
        // step and clear of it on the fourth. Six steps therefore hold a full pass.
        bullet.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, 50f);
        Listen(bullet);
        Host.Launch();
        Host.Step(6);
        var rigid = body.Rigid;
        Assert.Equal(1, Count("bullet:TriggerEnter:wall"));

        // fired again from the start: the same Jitter body, a new pass through the wall
        Recycle(bullet, Vector3.Zero);
        Host.Step(6);
        Assert.Same(rigid, body.Rigid);
        // The log is not cleared between shots, so 2 means exactly one more enter for the second
        // pass.
        Assert.Equal(2, Count("bullet:TriggerEnter:wall"));
        Assert.Equal(2, Count("bullet:TriggerExit:wall"));
    }
    [Theory]
    [InlineData(PhysicsBodyType.Dynamic)]
    [InlineData(PhysicsBodyType.Kinematic)]
    public void ABodyMadeAfterOneWasDestroyedTakesItsJitterBodyAndPlaysAsAFreshOne(PhysicsBodyType lastType)
    {
        // Runs once for a dynamic and once for a kinematic predecessor, since each leaves
        // different state in the Jitter body; the taker is dynamic in both cases.
        Ground();
        // the destroyed body leaves motion, contacts, mass and a kinematic drive behind
        var gone = Make("gone", new Vector3(0f, 0.3f, 0f));
        var goneBody = Body(gone, lastType, mass: 7f);
        Sphere(gone, 0.3f);
        if (lastType == PhysicsBodyType.Kinematic) gone.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, 2f);
        // The centres are 0.5 apart and the radii add up to 0.55, so the spheres overlap from the
        // start and the destroyed body has a live contact to leave behind.
        var leaning = Make("leaning", new Vector3(0.5f, 0.3f, 0f));
        Body(leaning, PhysicsBodyType.Dynamic);
        Sphere(leaning, 0.25f);
        Host.Launch();
        Host.Step(5);
        if (lastType == PhysicsBodyType.Dynamic) goneBody.Velocity = new Vector3(3f, 1f, 0f);
        Host.Step();
        var rigid = goneBody.Rigid;
        int bodies = Physics.JitterWorld.RigidBodies.Count;
        gone.Destroy();
        Host.Step();
        Assert.Equal(bodies, Physics.JitterWorld.RigidBodies.Count);
        Assert.Equal(1, Physics.FreeRigidCount);
        // emptied, it leaves the awake list as any body switched to static does
        Host.Step(3);
        Assert.False(rigid!.IsActive);

        // the first body made takes it, the second gets a new one; both fall, land, sleep and wake alike
        var taker = Make("taker", new Vector3(-4f, 3f, -4f));
        var takerBody = Body(taker, PhysicsBodyType.Dynamic, mass: 2f);
        Box(taker, new Vector3(0.5f, 0.5f, 0.5f));
        Listen(taker);
        var fresh = Make("fresh", new Vector3(4f, 3f, -4f));
        var freshBody = Body(fresh, PhysicsBodyType.Dynamic, mass: 2f);
        Box(fresh, new Vector3(0.5f, 0.5f, 0.5f));
        Listen(fresh);
        Log.Clear();
        // As above, -1 stands for not asleep yet, and the first sleeping step is kept.
        int takerAsleep = -1, freshAsleep = -1;
        for (int i = 0; i < 200; i++)
        {
            Host.Step();
            // Checked right after the first step, when the taker has its Jitter body; creating the
            // component alone is not relied on for that.
            if (i == 0) Assert.Same(rigid, takerBody.Rigid);
            Assert.True(MathF.Abs(fresh.Transform.Position.Y - taker.Transform.Position.Y) < 1e-5f, $"step {i}: fresh {fresh.Transform.Position.Y}, taker {taker.Transform.Position.Y}");
            Assert.True(MathF.Abs(fresh.Transform.Position.Z - taker.Transform.Position.Z) < 1e-4f, $"step {i}: z drifts apart");
            // Takes each box's own starting x (4 and -4) away before comparing, so only sideways
            // drift counts.
            Assert.True(MathF.Abs(fresh.Transform.Position.X - 4f - (taker.Transform.Position.X + 4f)) < 1e-4f, $"step {i}: x drifts apart");
            if (takerAsleep < 0 && takerBody.IsSleeping) takerAsleep = i;
            if (freshAsleep < 0 && freshBody.IsSleeping) freshAsleep = i;
        }
        Assert.NotSame(rigid, freshBody.Rigid);
        Assert.Equal(0, Physics.FreeRigidCount);
        Assert.Equal(1, Count("taker:CollisionEnter:ground"));
        Assert.Equal(1, Count("fresh:CollisionEnter:ground"));
        // The taker lands far from the leaning sphere, so such an entry could only come from the
        // previous owner's contact.
        Assert.Equal(0, Count("taker:CollisionEnter:leaning"));
        Assert.True(freshAsleep >= 0, "the fresh box never fell asleep");
        Assert.Equal(freshAsleep, takerAsleep);
        // Both were given 2; a mass of 7 left from the destroyed body would break this.
        Assert.Equal(takerBody.Mass, freshBody.Mass);

        takerBody.AddImpulse(new Vector3(0f, 0f, 4f));
        freshBody.AddImpulse(new Vector3(0f, 0f, 4f));
        Host.Step(20);
        // Both boxes start at z = -4, so this demands a slide of more than 0.2 and rules out two
        // boxes that agree by not moving.
        Assert.True(taker.Transform.Position.Z > -3.8f);
        Assert.Equal(fresh.Transform.Position.Z, taker.Transform.Position.Z, 4);
        Assert.Equal(fresh.Transform.Position.Y, taker.Transform.Position.Y, 4);
    }

    [Fact]
    public void AJitterBodyKeptForASwitchedOffBodyGoesToTheNextBodyWhenThatOneIsDestroyed()
    {
        var pooled = Make("pooled", Vector3.Zero);
        var body = Body(pooled, PhysicsBodyType.Kinematic);
        Sphere(pooled, 0.1f);
        Host.Launch();
        Host.Step();
        var rigid = body.Rigid;
        pooled.SetActive(false);
        Host.Step();
        // While merely switched off, the object still holds its Jitter body for its own return, so
        // nothing is free for others. Only destroying it releases the body to the pool.
        Assert.Equal(0, Physics.FreeRigidCount);
        pooled.Destroy();
        Host.Step();
        Assert.Equal(1, Physics.FreeRigidCount);
        var next = Make("next", new Vector3(0f, 5f, 0f));
        var nextBody = Body(next, PhysicsBodyType.Dynamic);
        Sphere(next, 0.1f);
        Host.Step(3);
        Assert.Same(rigid, nextBody.Rigid);
        // There is no ground here. Falling shows that the body, last used as kinematic, now obeys
        // gravity as a dynamic one.
        Assert.True(next.Transform.Position.Y < 5f);
    }
}
