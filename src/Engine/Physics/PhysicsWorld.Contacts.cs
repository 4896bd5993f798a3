using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QX.Engine;

// Triggers: Jitter2 has none, so every step each trigger queries the tree for overlaps (with a sweep from the last
// pose for fast movers) and the pairs are diffed with the last step's. Solid contacts come from the solver's arbiters;
// those of bodies that neither moved nor were touched stay as they were (the solver leaves sleeping contacts alone),
// so they are carried over instead of being looked up again.
public sealed partial class PhysicsWorld
{
    /// <summary>One touching pair, ordered by the colliders' creation sequence.</summary>
    private struct ContactPair
    {
        public Collider A, B;
        public PhysicsBody? BodyA, BodyB;
        public RigidBodyShape? ShapeA, ShapeB;
        public Arbiter? Arbiter;
        public Vector3 Point;
        /// <summary>The colliders' objects and their layers when the pair was last checked against the filter.</summary>
        public SceneObject ObjectA, ObjectB;
        public int LayerA, LayerB;
        /// <summary>Some object of the pair has a contact hook (worked out again whenever components are added).</summary>
        public bool Listens;
    }

    private static readonly Comparison<ContactPair> s_pairOrder = static (x, y) =>
    {
        int c = x.A.Sequence.CompareTo(y.A.Sequence);
        return c != 0 ? c : x.B.Sequence.CompareTo(y.B.Sequence);
    };

    private const ContactHooks TriggerHooks = ContactHooks.TriggerEnter | ContactHooks.TriggerStay | ContactHooks.TriggerExit;
    private const ContactHooks CollisionHooks = ContactHooks.CollisionEnter | ContactHooks.CollisionStay | ContactHooks.CollisionExit;

    // room from the start for a busy fight's touching pairs (the longest bot runs hold about a hundred, and some thirty
    // trigger overlaps), so a level busier than the last ones does not grow the lists in play
    private List<ContactPair> _triggerPrev = new(TriggerPairRoom), _triggerNow = new(TriggerPairRoom);
    private List<ContactPair> _collisionPrev = new(PairRoom), _collisionNow = new(PairRoom);
    private const int PairRoom = 128, TriggerPairRoom = 32;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<PhysicsBody> _detectBodies = [];
    private readonly List<Collision> _collisionPool = [];
    private int _collisionPoolUsed;
    private long _listenStamp = -1;
    private int _pairsFilterVersion;
    private int _listeningCollisions;

    /// <summary>A body moving farther than this in one step is also swept against triggers.</summary>
    private const float FastMoverDistance = 0.1f;

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void DetectAndDispatchContacts()
    {
        RefreshListeners();
        DetectTriggers();
        bool collisionsChanged = DetectCollisions();
        // changes made by the callbacks below belong to the next step
        _stepStamp++;
        _stamped.Clear();
        DispatchTriggers();
        if (collisionsChanged) DispatchCollisions();
        else if (_listeningCollisions > 0 || _scene.ComponentsAddedStamp != _listenStamp) DeliverStays(_collisionPrev, ContactHooks.CollisionStay);
    }

    // ---- detection ----------------------------------------------------------------------------

    private static bool IsMoving(Collider c) => c.Body is { BodyType: not PhysicsBodyType.Static };

    private bool PairAllowed(Collider a, Collider b)
    {
        if (a == b) return false;
        if (a.Body is not null && a.Body == b.Body) return false;
        if (!IsMoving(a) && !IsMoving(b)) return false;
        return LayersCollide(a, b);
    }

    private static void PreviousPose(RigidBodyShape s, Collider owner, out JVector position, out JQuaternion orientation)
    {
        var body = owner.Body;
        if (body is not null && body.BodyType != PhysicsBodyType.Static)
        {
            position = body.PreviousPosition.ToJ();
            orientation = body.PreviousRotation.ToJ();
        }
        else
        {
            position = s.RigidBody.Position;
            orientation = s.RigidBody.Orientation;
        }
    }

    private static void SweptBox(RigidBodyShape s, Collider owner, out JBoundingBox box)
    {
        var rb = s.RigidBody;
        s.CalculateBoundingBox(rb.Orientation, rb.Position, out box);
        PreviousPose(s, owner, out var pp, out var po);
        if (pp == rb.Position && po == rb.Orientation) return;
        s.CalculateBoundingBox(po, pp, out var before);
        box = JBoundingBox.CreateMerged(box, before);
    }

    private static bool Touching(RigidBodyShape a, Collider ca, RigidBodyShape b, Collider cb)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        if (NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) return true;
        PreviousPose(a, ca, out var pa, out var oa);
        PreviousPose(b, cb, out var pb, out var ob);
        JVector sweepA = ra.Position - pa;
        JVector sweepB = rb.Position - pb;
        if (sweepA.LengthSquared() + sweepB.LengthSquared() < 1e-12f) return false;
        return NarrowPhase.Sweep(a, b, oa, ob, pa, pb, sweepA, sweepB, out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    private void Query(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
    }

    private void DetectTriggers()
    {
        _triggerNow.Clear();
        // the layers some trigger may pair with: a solid mover on none of them cannot meet a trigger at all
        uint triggerLayers = 0;
        foreach (var c in _triggers)
        {
            triggerLayers |= _layerMatrix[c.SceneObject.Layer] & ~(uint)c.ExcludeLayers;
            var s = c.Shape!;
            SweptBox(s, c, out var box);
            Query(box);
            foreach (var proxy in _candidates)
            {
                if (ColliderOf.Shape(proxy) is not { } other || ReferenceEquals(proxy, s) || !PairAllowed(c, other)) continue;
                if (Touching(s, c, (RigidBodyShape)proxy, other)) AddPair(_triggerNow, c, other, default, null, TriggerHooks);
            }
        }
        // solid fast movers could jump over a trigger between two steps (only bodies visited in this step moved)
        if (_triggers.Count > 0)
        {
            foreach (var b in _stepBodies)
            {
                if (!b.InWorld || b.BodyType == PhysicsBodyType.Static) continue;
                if (Vector3.DistanceSquared(b.PreviousPosition, b.Rigid!.Position.ToV()) < FastMoverDistance * FastMoverDistance) continue;
                foreach (var c in b.Colliders)
                {
                    var s = c.Shape;
                    if (s is null || c.ShapeIsTrigger || (triggerLayers & (uint)c.LayerBit) == 0) continue;
                    SweptBox(s, c, out var box);
                    Query(box);
                    foreach (var proxy in _candidates)
                    {
                        if (ColliderOf.Shape(proxy) is not { } other || !other.ShapeIsTrigger || !PairAllowed(c, other)) continue;
                        if (Touching(s, c, (RigidBodyShape)proxy, other)) AddPair(_triggerNow, c, other, default, null, TriggerHooks);
                    }
                }
            }
        }
        SortUnique(_triggerNow);
    }

    private bool IsTouched(in ContactPair p) =>
        p.A.StepStamp == _stepStamp || p.B.StepStamp == _stepStamp ||
        p.BodyA?.StepStamp == _stepStamp || p.BodyB?.StepStamp == _stepStamp;

    private bool Marked(PhysicsBody? b) => b is not null && b.DetectStamp == _stepStamp;

    /// <summary>
    /// This step's solid contacts into <see cref="_collisionNow"/>. Returns false when they are exactly last step's
    /// (nothing that holds a contact moved or changed), leaving the lists as they are.
    /// </summary>
    private bool DetectCollisions()
    {
        // the dynamic bodies whose contacts are read again: those visited in this step, and the partners of any
        // body or collider touched in it
        _detectBodies.Clear();
        bool touchesPairs = false;
        foreach (var b in _stepBodies)
        {
            AddDetect(b);
            touchesPairs |= b.PairCount > 0;
        }
        foreach (var c in _stamped) touchesPairs |= c.PairCount > 0;
        bool anyTouched = false;
        if (touchesPairs)
        {
            foreach (var p in _collisionPrev)
            {
                if (!IsTouched(p)) continue;
                anyTouched = true;
                AddDetect(p.BodyA);
                AddDetect(p.BodyB);
            }
        }
        if (FullSweep)
            foreach (var b in _bodies) AddDetect(b);

        if (_detectBodies.Count == 0 && !anyTouched && !FullSweep && PairsStillFiltered(_collisionPrev)) return false;

        _collisionNow.Clear();
        foreach (var p in _collisionPrev)
        {
            // read again below, or gone (the full sweep reads every contact afresh)
            if (FullSweep || IsTouched(p) || Marked(p.BodyA) || Marked(p.BodyB)) continue;
            CarryOver(p);
        }
        foreach (var b in _detectBodies)
        {
            var rb = b.Rigid!;
            foreach (var arbiter in rb.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                if (!_collidersByShapeId.TryGetValue(data.Key.Key1, out var ca) || !_collidersByShapeId.TryGetValue(data.Key.Key2, out var cb)) continue;
                if (!ShapesCollide(ca, cb))
                {
                    // the pair was allowed when the contact formed (a layer or the matrix changed since): the solver
                    // keeps a cached contact while it penetrates, so drop it, and wake the body to fall free
                    data.UsageMask = 0;
                    rb.SetActivationState(true);
                    MarkChanged();
                    continue;
                }
                Vector3 point = (arbiter.Body1.Position + FirstContact(ref data)).ToV();
                AddPair(_collisionNow, ca, cb, point, arbiter, CollisionHooks);
            }
        }
        SortUnique(_collisionNow);
        _pairsFilterVersion = _filterVersion;
        return true;
    }

    private void AddDetect(PhysicsBody? b)
    {
        if (b is null || !b.InWorld || b.BodyType != PhysicsBodyType.Dynamic || b.DetectStamp == _stepStamp) return;
        b.DetectStamp = _stepStamp;
        _detectBodies.Add(b);
    }

    /// <summary>
    /// Layers are read live and nothing reports their change: a resting pair whose layers moved is checked against the
    /// filter again (and dropped, like a detected one, when they no longer collide).
    /// </summary>
    private bool PairsStillFiltered(List<ContactPair> pairs)
    {
        if (_pairsFilterVersion != _filterVersion) return false;
        foreach (var p in pairs)
            if (p.ObjectA.Layer != p.LayerA || p.ObjectB.Layer != p.LayerB) return false;
        return true;
    }

    private void CarryOver(ContactPair p)
    {
        if (p.A.Shape != p.ShapeA || p.B.Shape != p.ShapeB) return; // a collider left or was rebuilt
        if (!ShapesCollide(p.A, p.B))
        {
            if (p.Arbiter is { } arbiter) arbiter.Handle.Data.UsageMask = 0;
            WakeDynamic(p.BodyA);
            WakeDynamic(p.BodyB);
            return;
        }
        p.LayerA = p.ObjectA.Layer;
        p.LayerB = p.ObjectB.Layer;
        _collisionNow.Add(p);
    }

    private void WakeDynamic(PhysicsBody? b)
    {
        if (b is not { InWorld: true, BodyType: PhysicsBodyType.Dynamic }) return;
        b.Rigid!.SetActivationState(true);
        MarkChanged();
    }

    private static JVector FirstContact(ref ContactData data)
    {
        uint m = data.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) return data.Contact0.RelativePosition1;
        if ((m & ContactData.MaskContact1) != 0) return data.Contact1.RelativePosition1;
        if ((m & ContactData.MaskContact2) != 0) return data.Contact2.RelativePosition1;
        return data.Contact3.RelativePosition1;
    }

    private static void AddPair(List<ContactPair> list, Collider a, Collider b, Vector3 point, Arbiter? arbiter, ContactHooks family)
    {
        if (a.Sequence > b.Sequence) (a, b) = (b, a);
        var p = new ContactPair
        {
            A = a, B = b, BodyA = a.Body, BodyB = b.Body, ShapeA = a.Shape, ShapeB = b.Shape, Arbiter = arbiter, Point = point,
            ObjectA = a.SceneObject, ObjectB = b.SceneObject, LayerA = a.SceneObject.Layer, LayerB = b.SceneObject.Layer,
        };
        p.Listens = Listens(p, family);
        list.Add(p);
    }

    private static void SortUnique(List<ContactPair> list)
    {
        if (list.Count < 2) return;
        var span = CollectionsMarshal.AsSpan(list);
        span.Sort(s_pairOrder);
        int w = 1;
        for (int r = 1; r < span.Length; r++)
        {
            if (span[r].A == span[w - 1].A && span[r].B == span[w - 1].B) continue;
            span[w++] = span[r];
        }
        list.RemoveRange(w, list.Count - w);
    }
}
