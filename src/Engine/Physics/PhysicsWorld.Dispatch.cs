using System.Numerics;
using System.Runtime.InteropServices;

namespace QX.Engine;

// Delivering contacts: enter, stay and exit go to the collider's object and its body's object, in pair order. Pairs
// whose objects have no contact hook are passed over without a look at their components.
public sealed partial class PhysicsWorld
{
    // ---- who listens --------------------------------------------------------------------------

    private static bool Listens(in ContactPair p, ContactHooks family) =>
        (ObjectHooks(p.A, p.BodyA) & family) != 0 || (ObjectHooks(p.B, p.BodyB) & family) != 0;

    private static ContactHooks ObjectHooks(Collider c, PhysicsBody? body)
    {
        var hooks = c.ListenerHooks.Get(c.SceneObject);
        if (body is not null && body.SceneObject != c.SceneObject) hooks |= body.ListenerHooks.Get(body.SceneObject);
        return hooks;
    }

    /// <summary>A component added anywhere may be a new listener of a pair already touching.</summary>
    private void RefreshListeners()
    {
        long stamp = _scene.ComponentsAddedStamp;
        if (stamp == _listenStamp) return;
        _listenStamp = stamp;
        var triggers = CollectionsMarshal.AsSpan(_triggerPrev);
        for (int i = 0; i < triggers.Length; i++) triggers[i].Listens = Listens(triggers[i], TriggerHooks);
        var collisions = CollectionsMarshal.AsSpan(_collisionPrev);
        _listeningCollisions = 0;
        for (int i = 0; i < collisions.Length; i++)
        {
            collisions[i].Listens = Listens(collisions[i], CollisionHooks);
            if (collisions[i].Listens) _listeningCollisions++;
        }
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
        CountPairs(_collisionPrev, -1);
        CountPairs(_collisionNow, +1);
        _listeningCollisions = 0;
        foreach (var p in _collisionNow)
            if (p.Listens) _listeningCollisions++;
        Diff(_collisionPrev, _collisionNow, isTrigger: false);
        (_collisionPrev, _collisionNow) = (_collisionNow, _collisionPrev);
    }

    /// <summary>How many resting pairs each collider and body is in, so a touched one tells whether contacts need a look.</summary>
    private static void CountPairs(List<ContactPair> pairs, int delta)
    {
        foreach (var p in pairs)
        {
            p.A.PairCount += delta;
            p.B.PairCount += delta;
            if (p.BodyA is { } a) a.PairCount += delta;
            if (p.BodyB is { } b) b.PairCount += delta;
        }
    }

    private void DeliverStays(List<ContactPair> pairs, ContactHooks kind)
    {
        _collisionPoolUsed = 0;
        for (int i = 0; i < pairs.Count; i++) Deliver(pairs[i], kind);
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
        // a component added by an earlier callback of this dispatch may listen too
        if (!p.Listens && _scene.ComponentsAddedStamp == _listenStamp) return;
        DeliverSide(p.A, p.BodyA, p.B, p.BodyB, p.Point, kind);
        DeliverSide(p.B, p.BodyB, p.A, p.BodyA, p.Point, kind);
    }

    /// <summary>Tells the collider's object, and its body's object when that is another one, about the other collider.</summary>
    private void DeliverSide(Collider self, PhysicsBody? selfBody, Collider other, PhysicsBody? otherBody, Vector3 point, ContactHooks kind)
    {
        Collision? record = null;
        if ((kind & CollisionHooks) != 0)
        {
            record = RentCollision();
            record.Collider = other;
            record.Body = otherBody;
            record.Point = point;
            record.RelativeVelocity = VelocityOf(otherBody) - VelocityOf(selfBody);
        }
        // an object none of whose components has this hook is passed over without a look at each component (a
        // bullet's pair with a bone reaches the bone's object, which listens to nothing)
        if ((self.ListenerHooks.Get(self.SceneObject) & kind) != 0) DeliverTo(self.SceneObject, kind, other, record);
        if (selfBody is not null && selfBody.SceneObject != self.SceneObject && (selfBody.ListenerHooks.Get(selfBody.SceneObject) & kind) != 0)
            DeliverTo(selfBody.SceneObject, kind, other, record);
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
