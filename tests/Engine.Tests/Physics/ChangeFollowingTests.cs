/*
 * Tests that skipping work in a physics step does not change its results. Compare builds two runs
 * with the same code, one with FullSweep off and one with it on, then applies a script to both
 * before each step and compares poses, velocities and event logs. Scripts must therefore be
 * deterministic and touch just the run they are handed. SkippedSteps shows that steps really were
 * left out, as two runs that both did everything would agree trivially. Two further tests use a
 * single run to check absolute outcomes.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A step visits only what moved and leaves out the solver when nothing is awake and nothing changed. Each scenario
/// runs twice, once so and once visiting everything in every step, and the two runs must agree bit for bit.
/// </summary>
public sealed class ChangeFollowingTests
{
    /// <summary>
    /// The host's frame time. The test of a world at rest also relies on ten frames being ten
    /// physics steps.
    /// </summary>
    private const float Dt = 0.02f;

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Replaced by the run's log in Listen, so the recorders of one run share a list and the
        /// order of events between objects is compared too.
        /// </summary>
        public List<string> Sink = [];
        /// <summary>
        /// The frame number in front makes an event that arrives a frame early or late count as a
        /// difference.
        /// </summary>
        private void Add(string hook, Collider other) => Sink.Add($"{Time.FrameCount}:{Name}:{hook}:{other.Name}");
        protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
        protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
        protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
        protected internal override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.Collider!);
        protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.Collider!);
        protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.Collider!);
    }

    private sealed class Run : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { FrameTime = Dt });
        public readonly List<string> Log = [];
        public readonly Dictionary<string, SceneObject> Objects = [];
        /// <summary>
        /// Kept in creation order, so State lists objects in the same sequence in both runs.
        /// </summary>
        private readonly List<Transform> _tracked = [];

        /// <summary>
        /// Set before any object exists, so the mode holds from the first step on.
        /// </summary>
        public Run(bool fullSweep) => Host.Scene.Physics.FullSweep = fullSweep;

        public Scene Scene => Host.Scene;
        public PhysicsBody BodyOf(string name) => Objects[name].GetComponent<PhysicsBody>()!;

        public SceneObject Make(string name, Vector3 pos, bool listen = true)
        {
            var o = new SceneObject(Scene, name);
            o.Transform.Position = pos;
            if (listen) Listen(o);
            Objects[name] = o;
            _tracked.Add(o.Transform);
            return o;
        }

        public void Listen(SceneObject o) => o.AddComponent<Recorder>().Sink = Log;

        public SceneObject Crate(string name, Vector3 pos, bool listen = true)
        {
            var o = Make(name, pos, listen);
            o.AddComponent<PhysicsBody>().Mass = 2f;
            o.AddComponent<BoxCollider>();
            return o;
        }

        /// <summary>Every tracked pose and velocity, bit for bit.</summary>
        public string State()
        {
            var parts = new List<string>();
            foreach (var t in _tracked)
            {
                // A destroyed object drops out of the text, so both runs must have destroyed it by
                // the same frame. An inactive one is still listed.
                if (t.SceneObject.IsDestroyed) continue;
                Vector3 p = t.Position;
                Quaternion q = t.WorldRotation;
                string v = t.SceneObject.GetComponent<PhysicsBody>() is { } b ? Bits(b.Velocity) + Bits(b.AngularVelocity) : "";
                parts.Add($"{t.SceneObject.Name}:{Bits(p)}{BitConverter.SingleToInt32Bits(q.X)},{BitConverter.SingleToInt32Bits(q.Y)},{BitConverter.SingleToInt32Bits(q.Z)},{BitConverter.SingleToInt32Bits(q.W)}{v}");
            }
            return string.Join(" ", parts);
        }

        /// <summary>
        /// Writes the raw bits of each float, so the smallest drift shows, and even 0 and -0 count
        /// as different.
        /// </summary>
        private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)};";

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Builds the same world in both runs, then plays the same script, comparing after every frame.</summary>
    private static long Compare(Action<Run> build, Action<Run, int> script, int frames)
    {
        // Returns how many steps the following run left out, for the caller to hold against a
        // minimum.
        using var following = new Run(fullSweep: false);
        using var reference = new Run(fullSweep: true);
        foreach (var r in new[] { following, reference })
        {
            build(r);
            r.Host.Launch();
        }
        for (int frame = 0; frame < frames; frame++)
        {
            foreach (var r in new[] { following, reference })
            {
                // The script acts before the step. Its frames count from 0 while the log's start
                // at 1, so a change at script frame 250 appears in the log from 251.
                script(r, frame);
                r.Host.Step();
            }
            Assert.Equal(reference.State(), following.State());
            // The whole log so far is compared after each frame, so a failure stops at the first
            // frame that differs.
            Assert.Equal(reference.Log, following.Log);
        }
        // The reference must not have skipped anything, or it would prove nothing about the other
        // run.
        Assert.Equal(0, reference.Scene.Physics.SkippedSteps);
        return following.Scene.Physics.SkippedSteps;
    }

    private static void Level(Run r)
    {
        // The ground's top lies at y 0. Crates start slightly above their supports, so the world
        // has to settle before it can sleep.
        var ground = r.Make("ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        r.Crate("crate", new Vector3(0, 0.6f, 0));
        r.Crate("quiet", new Vector3(4, 0.6f, 0), listen: false);
        r.Crate("stacked", new Vector3(0, 1.7f, 0));
        r.Crate("idler", new Vector3(-3, 0.6f, -4), listen: false);
        r.Make("platform", new Vector3(8, 0.25f, 0)).AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 2);
        r.Crate("perched", new Vector3(8, 1.05f, 0));
        // The trigger spans x 2.5 to 5.5, so the quiet crate starts inside it and the guard
        // outside.
        var zone = r.Make("zone", new Vector3(4, 1, 0));
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 2, 3);
        box.IsTrigger = true;
        var guard = r.Make("guard", new Vector3(-6, 0.9f, 0));
        guard.AddComponent<PhysicsBody>().IsKinematic = true;
        guard.AddComponent<CapsuleCollider>().Radius = 0.3f;
    }

    [Fact]
    public void SleepingWakingDrivingAddingAndRemovingGiveTheSameWorldAsVisitingEverything()
    {
        long skipped = Compare(Level, static (r, frame) =>
        {
            switch (frame)
            {
                // An impulse of 8 on mass 2 throws the lower crate up at 4 units a second, into
                // the one resting on it.
                case 250: r.BodyOf("crate").AddImpulse(new Vector3(0, 8, 0)); break;     // wakes a sleeping stack
                case 520: r.Objects["guard"].Transform.Position += new Vector3(0.1f, 0, 0); break; // a kinematic body driven
                case 521: r.Objects["guard"].Transform.Position += new Vector3(0.1f, 0, 0); break;
                // Dropped above the perched crate, so a sleeping body lands on another one.
                case 700: r.Objects["quiet"].Transform.Position = new Vector3(8, 3, 0); break; // moved by game code while asleep
                case 900: r.Crate("late", new Vector3(4, 0.6f, 0)); break;                     // lands in the trigger
                case 1150: r.Objects["stacked"].Destroy(); break;                              // removed from a resting stack
                // The late crate stands at this x as well, so the kinematic guard lands on it
                // inside the trigger.
                case 1400: r.Objects["guard"].Transform.Position = new Vector3(4, 0.9f, 0); break; // jumps into the trigger
                case 1600: r.Objects["late"].SetActive(false); break;
            }
            // the guard walks through the trigger and back, then stands still
            if (frame is > 1650 and < 1750) r.Objects["guard"].Transform.Position += new Vector3(0.05f, 0, 0);
        }, frames: 1900);
        // Guards against an empty success: with nothing skipped, the two runs would match without
        // testing anything.
        Assert.True(skipped > 500, $"only {skipped} steps left out");
    }

    [Fact]
    public void ChangesThatWakeNothingStillReachTheNextStep()
    {
        long skipped = Compare(Level, static (r, frame) =>
        {
            // The cases are not in frame order: 300 and 320 stand below 450 and 470 but happen
            // before them.
            switch (frame)
            {
                // No object is on layer 7 yet, so this has no effect until the idler moves there
                // at frame 280.
                case 0: r.Scene.Physics.SetLayerCollision(0, 7, false); break;
                case 280: r.Objects["idler"].Layer = 7; break;                           // asleep, onto a layer the ground never meets
                case 290: r.Objects["platform"].SetActive(false); break;                 // the support under a sleeping crate goes
                case 295: r.Objects["platform"].SetActive(true); break;
                case 450: r.Objects["platform"].GetComponent<BoxCollider>()!.Size = new Vector3(2.5f, 0.5f, 2.5f); break; // rebuilt under it
                case 470: r.Objects["platform"].Transform.Position += new Vector3(0.2f, 0, 0); break;
                case 300: r.Objects["quiet"].Layer = 5; break;                          // a layer the ground still meets
                case 320: r.Scene.Physics.SetLayerCollision(0, 5, false); break;         // now it falls through
                case 500: r.Listen(r.Objects["quiet"]); break;                           // a new listener on a sleeping pair
                case 520: r.Objects["zone"].Transform.Position = new Vector3(0, 1, 0); break; // a static trigger moved onto the stack
                case 600: r.Objects["crate"].Layer = 6; break;                           // an object's own layer change, asleep
                // This also parts the crate from the stacked one, which is still on layer 0, so
                // both lose a support at once.
                case 610: r.Scene.Physics.SetLayerCollision(0, 6, false); break;
                case 800: r.Scene.Physics.Gravity = new Vector3(0, 0, 0); break;
                // With gravity gone, nothing pulls the crate back after this push.
                case 820: r.BodyOf("stacked").Velocity = new Vector3(0, 1, 0); break;
            }
        }, frames: 1000);
        Assert.True(skipped > 200, $"only {skipped} steps left out");
    }

    [Fact]
    public void ASleepingCrateWhoseLayerStopsMeetingTheGroundFallsThrough()
    {
        // Checks the outcome itself, since a comparison would also pass if both runs left the
        // crate hanging.
        using var run = new Run(fullSweep: false);
        Level(run);
        run.Scene.Physics.SetLayerCollision(0, 7, false);
        run.Host.Launch();
        run.Host.Step(300);
        // The test means something only if the crate is asleep when its layer changes.
        Assert.True(run.BodyOf("idler").IsSleeping);
        run.Objects["idler"].Layer = 7;
        run.Host.Step(30);
        Assert.True(run.Objects["idler"].Transform.Position.Y < 0f);
    }

    [Fact]
    public void ARagdollPairTiedAsleepAndBlastedAwakeMatchesTheFullStep()
    {
        // The returned count is not used; agreement of the two runs is the whole check here.
        Compare(static r =>
        {
            Level(r);
            var a = r.Crate("upper", new Vector3(-3, 1.6f, 2));
            var b = r.Crate("lower", new Vector3(-3, 0.5f, 2));
            var j = a.AddComponent<BallJoint>();
            j.ConnectedBody = b.GetComponent<PhysicsBody>();
            // The anchor lies at height 1.6 - 0.55 = 1.05, midway between the two crates' centres.
            j.Anchor = new Vector3(0, -0.55f, 0);
        }, static (r, frame) =>
        {
            if (frame == 400) r.BodyOf("upper").AddExplosionForce(30f, new Vector3(-3, 0, 3), 5f, 1f);
            // The joint is off for 60 frames, then ties the crates again from wherever they have
            // come to lie.
            if (frame == 700) r.Objects["upper"].GetComponent<BallJoint>()!.Enabled = false;
            if (frame == 760) r.Objects["upper"].GetComponent<BallJoint>()!.Enabled = true;
        }, frames: 900);
    }

    [Fact]
    public void AWorldAtRestLeavesTheSolverOutAndWakesForAnImpulse()
    {
        using var run = new Run(fullSweep: false);
        Level(run);
        run.Host.Launch();
        run.Host.Step(300);
        var physics = run.Scene.Physics;
        long before = physics.SkippedSteps;
        run.Host.Step(10);
        // Each of the ten steps must have been left out, not just some of them.
        Assert.Equal(before + 10, physics.SkippedSteps);
        Assert.Contains("310:crate:CollisionStay:ground", run.Log); // resting contacts still report every step
        var crate = run.BodyOf("quiet");
        crate.AddImpulse(new Vector3(4, 0, 0));
        run.Host.Step(1);
        // An unchanged count means the step with the impulse went through the solver.
        Assert.Equal(before + 10, physics.SkippedSteps);
        // An impulse of 4 on mass 2 gives 2 units a second, about 0.04 units in this one step if
        // nothing slowed it, so the crate must move without a frame's delay.
        Assert.True(run.Objects["quiet"].Transform.Position.X > 4f);
    }
}
