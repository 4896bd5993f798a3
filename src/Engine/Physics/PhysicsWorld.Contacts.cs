using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QX.Engine;

// Triggers: Jitter2 has none, so every step each trigger queries the tree for overlaps (with a sweep from the last
// pose for fast movers) and the pairs are diffed with the last step's. Solid contacts come from the solver's arbiters.
public sealed partial class PhysicsWorld
{
    /// <summary>One touching pair, ordered by the colliders' creation sequence.</summary>
    private struct ContactPair
    {
        public Collider A, B;
        public PhysicsBody? BodyA, BodyB;
        public Vector3 Point;
    }

    private static readonly Comparison<ContactPair> s_pairOrder = static (x, y) =>
    {
        int c = x.A.Sequence.CompareTo(y.A.Sequence);
        return c != 0 ? c : x.B.Sequence.CompareTo(y.B.Sequence);
    };

    private List<ContactPair> _triggerPrev = [], _triggerNow = [];
    private List<ContactPair> _collisionPrev = [], _collisionNow = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collision> _collisionPool = [];
    private int _collisionPoolUsed;

    /// <summary>A body moving farther than this in one step is also swept against triggers.</summary>
    private const float FastMoverDistance = 0.1f;

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void DetectAndDispatchContacts()
    {
        DetectTriggers();
        DetectCollisions();
        DispatchTriggers();
        DispatchCollisions();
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

    private void PreviousPose(ColliderShape s, out JVector position, out JQuaternion orientation)
    {
        var body = s.Owner.Body;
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

    private void SweptBox(ColliderShape s, out JBoundingBox box, out bool moved)
    {
        var rb = s.RigidBody;
        s.CalculateBoundingBox(rb.Orientation, rb.Position, out box);
        PreviousPose(s, out var pp, out var po);
        moved = pp != rb.Position || po != rb.Orientation;
        if (!moved) return;
        s.CalculateBoundingBox(po, pp, out var before);
        box = JBoundingBox.CreateMerged(box, before);
    }

    private bool Touching(ColliderShape a, ColliderShape b)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        if (NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) return true;
        PreviousPose(a, out var pa, out var oa);
        PreviousPose(b, out var pb, out var ob);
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
        foreach (var c in _colliders)
        {
            var s = c.Shape;
            if (s is null || !s.IsTrigger) continue;
            SweptBox(s, out var box, out _);
            Query(box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not ColliderShape o || o == s || !PairAllowed(c, o.Owner)) continue;
                if (Touching(s, o)) AddPair(_triggerNow, c, o.Owner, default);
            }
        }
        // solid fast movers could jump over a trigger between two steps
        foreach (var b in _bodies)
        {
            if (b.BodyType == PhysicsBodyType.Static) continue;
            if (Vector3.DistanceSquared(b.PreviousPosition, b.Rigid!.Position.ToV()) < FastMoverDistance * FastMoverDistance) continue;
            foreach (var c in b.Colliders)
            {
                var s = c.Shape;
                if (s is null || s.IsTrigger) continue;
                SweptBox(s, out var box, out _);
                Query(box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not ColliderShape o || !o.IsTrigger || !PairAllowed(c, o.Owner)) continue;
                    if (Touching(s, o)) AddPair(_triggerNow, c, o.Owner, default);
                }
            }
        }
        SortUnique(_triggerNow);
    }

    private void DetectCollisions()
    {
        _collisionNow.Clear();
        foreach (var b in _bodies)
        {
            var rb = b.Rigid!;
            if (rb.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in rb.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                if (!_shapesById.TryGetValue(data.Key.Key1, out var sa) || !_shapesById.TryGetValue(data.Key.Key2, out var sb)) continue;
                if (!ShapesCollide(sa, sb))
                {
                    // the pair was allowed when the contact formed (a layer or the matrix changed since): the solver
                    // keeps a cached contact while it penetrates, so drop it, and wake the body to fall free
                    data.UsageMask = 0;
                    rb.SetActivationState(true);
                    continue;
                }
                Vector3 point = (arbiter.Body1.Position + FirstContact(ref data)).ToV();
                AddPair(_collisionNow, sa.Owner, sb.Owner, point);
            }
        }
        SortUnique(_collisionNow);
    }

    private static JVector FirstContact(ref ContactData data)
    {
        uint m = data.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) return data.Contact0.RelativePosition1;
        if ((m & ContactData.MaskContact1) != 0) return data.Contact1.RelativePosition1;
        if ((m & ContactData.MaskContact2) != 0) return data.Contact2.RelativePosition1;
        return data.Contact3.RelativePosition1;
    }

    private static void AddPair(List<ContactPair> list, Collider a, Collider b, Vector3 point)
    {
        if (a.Sequence > b.Sequence) (a, b) = (b, a);
        list.Add(new ContactPair { A = a, B = b, BodyA = a.Body, BodyB = b.Body, Point = point });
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

    // ---- dispatch -----------------------------------------------------------------------------

    private void DispatchTriggers()
    {
        Diff(_triggerPrev, _triggerNow, isTrigger: true);
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
    }

    private void DispatchCollisions()
    {
        _collisionPoolUsed = 0;
        Diff(_collisionPrev, _collisionNow, isTrigger: false);
        (_collisionPrev, _collisionNow) = (_collisionNow, _collisionPrev);
    }

    private void Diff(List<ContactPair> prev, List<ContactPair> now, bool isTrigger)
    {
        int i = 0, j = 0;
        while (i < prev.Count || j < now.Count)
        {
            int cmp = i >= prev.Count ? 1 : j >= now.Count ? -1 : s_pairOrder(prev[i], now[j]);
            if (cmp < 0) Deliver(prev[i++], isTrigger ? ContactHooks.TriggerExit : ContactHooks.CollisionExit);
            else if (cmp > 0) Deliver(now[j++], isTrigger ? ContactHooks.TriggerEnter : ContactHooks.CollisionEnter);
            else
            {
                Deliver(now[j], isTrigger ? ContactHooks.TriggerStay : ContactHooks.CollisionStay);
                i++;
                j++;
            }
        }
    }

    private void Deliver(in ContactPair p, ContactHooks kind)
    {
        DeliverSide(p.A, p.BodyA, p.B, p.BodyB, p.Point, kind);
        DeliverSide(p.B, p.BodyB, p.A, p.BodyA, p.Point, kind);
    }

    /// <summary>Tells the collider's object, and its body's object when that is another one, about the other collider.</summary>
    private void DeliverSide(Collider self, PhysicsBody? selfBody, Collider other, PhysicsBody? otherBody, Vector3 point, ContactHooks kind)
    {
        Collision? record = null;
        if ((kind & (ContactHooks.CollisionEnter | ContactHooks.CollisionStay | ContactHooks.CollisionExit)) != 0)
        {
            record = RentCollision();
            record.Collider = other;
            record.Body = otherBody;
            record.Point = point;
            record.RelativeVelocity = VelocityOf(otherBody) - VelocityOf(selfBody);
        }
        DeliverTo(self.SceneObject, kind, other, record);
        if (selfBody is not null && selfBody.SceneObject != self.SceneObject) DeliverTo(selfBody.SceneObject, kind, other, record);
    }

    private static Vector3 VelocityOf(PhysicsBody? b) => b?.Rigid is { } rb ? rb.Velocity.ToV() : Vector3.Zero;

    private Collision RentCollision()
    {
        if (_collisionPoolUsed == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionPoolUsed++];
    }

    private void DeliverTo(SceneObject target, ContactHooks kind, Collider other, Collision? record)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            // like the usual engines, disabled components still hear about contacts; switched-off objects do not
            if (c.Destroyed || !c.Awoken || (ContactHookCache.For(c.GetType()) & kind) == 0) continue;
            if (!target.ActiveInHierarchy) return;
            try
            {
                switch (kind)
                {
                    case ContactHooks.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactHooks.TriggerStay: c.OnTriggerStay(other); break;
                    case ContactHooks.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactHooks.CollisionEnter: c.OnCollisionEnter(record!); break;
                    case ContactHooks.CollisionStay: c.OnCollisionStay(record!); break;
                    case ContactHooks.CollisionExit: c.OnCollisionExit(record!); break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _scene.ReportFailure(c, "On" + kind, ex);
            }
        }
    }
}
