/*
 * Base for physics tests: it owns a host and a shared log, and its helpers create objects and
 * attach bodies, colliders and listeners to them. xUnit makes a new instance of the test class for
 * each test case and disposes it afterwards, so no world or log carries over. A test builds its
 * objects, launches the host, steps it, then reads positions or log entries.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>A headless host stepping exactly one physics step per frame, with helpers to build bodies.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Dt = 0.02f;
    protected readonly GameHost Host = new(new GameHostOptions { FrameTime = Dt });
    protected readonly List<string> Log = [];

    protected Scene Scene => Host.Scene;
    protected PhysicsWorld Physics => Host.Scene.Physics;

    public virtual void Dispose() => Host.Dispose();

    protected SceneObject Make(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(Scene, name, parent);
        o.Transform.Position = position;
        return o;
    }

    protected static PhysicsBody Body(SceneObject o, PhysicsBodyType type, float mass = 1f)
    {
        var b = o.AddComponent<PhysicsBody>();
        b.BodyType = type;
        b.Mass = mass;
        return b;
    }

    protected static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static CapsuleCollider Capsule(SceneObject o, float radius, float height, bool trigger = false)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    protected SceneObject Ground(float y = 0f)
    {
        // The box is 1 thick and centred half a unit lower, so y is the height of its top face: y
        // = -5 puts the centre at -5.5 and the surface at -5.
        var g = Make("ground", new Vector3(0, y - 0.5f, 0));
        Box(g, new Vector3(40, 1, 40));
        return g;
    }

    protected ContactLog Listen(SceneObject o)
    {
        // Listeners attached here all write to the same list, so entries from different objects
        // stand in the order they were reported.
        var l = o.AddComponent<ContactLog>();
        l.Sink = Log;
        return l;
    }

    /// <summary>
    /// The whole entry must match, as in "bullet:TriggerEnter:wall"; entries from before a
    /// Log.Clear() are not counted.
    /// </summary>
    protected int Count(string entry) => Log.Count(e => e == entry);

    /// <summary>Writes "object:Hook:other" for every contact hook.</summary>
    protected sealed class ContactLog : Component
    {
        /// <summary>
        /// A private list until Listen replaces it with the fixture's log; a component added
        /// without Listen would record where no test looks.
        /// </summary>
        public List<string> Sink = [];
        private void Add(string hook, Collider other) => Sink.Add($"{Name}:{hook}:{other.Name}");
        protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
        protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
        protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
        protected internal override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.Collider!);
        protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.Collider!);
    }

    /// <summary>Moves its transform at a constant velocity in every physics step.</summary>
    protected sealed class Mover : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Sets the position directly instead of a body velocity, so the path ignores forces. With
        /// 0.02 s steps, a speed of 50 advances 1 unit per step.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }
}
