using System.Numerics;

namespace QX.Engine;

// A blast on many bodies at once. Parts of one ragdoll must not each take the whole blast: the light ones would fly
// off at many times the speed of the heavy ones and drag the rest after them.
public sealed partial class PhysicsWorld
{
    private readonly List<int> _blastGroup = [];
    private int _blastStamp;

    /// <summary>
    /// An explosion on a set of bodies. Bodies tied together by joints within the set (a ragdoll) move as one body of
    /// their total mass: the blast is worked out once for the group (its falloff from the group's nearest point, its
    /// direction from the centre lowered by <paramref name="upwardsModifier"/> to the group's centre of mass) and shared
    /// by mass, so every part gains the same velocity. A body tied to no other body of the set gets the blast of
    /// <see cref="PhysicsBody.AddExplosionForce"/>. Bodies that are not dynamic, and empty entries, are left alone.
    /// </summary>
    public void AddExplosionForce(IReadOnlyList<PhysicsBody?> bodies, float force, Vector3 center, float radius, float upwardsModifier = 0f)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        if (!float.IsFinite(force) || !JitterConvert.IsFinite(center)) return;
        FlushStructure();
        int stamp = ++_blastStamp;
        _blastGroup.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            _blastGroup.Add(i);
            if (b is null || b.BlastStamp == stamp) continue; // a body listed twice is blasted once
            b.BlastStamp = stamp;
            b.BlastSlot = i;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b is null || b.BlastSlot != i || b.BlastStamp != stamp) continue;
            foreach (var j in b.Joints)
            {
                var other = j.Body == b ? j.RegisteredConnected : j.Body;
                if (other is not null && other.BlastStamp == stamp) Join(i, other.BlastSlot);
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b is null || b.BlastSlot != i || b.BlastStamp != stamp || Root(i) != i) continue;
            if (GroupSize(bodies, i, stamp) == 1) b.AddExplosionForce(force, center, radius, upwardsModifier);
            else BlastGroup(bodies, i, stamp, force, center, radius, upwardsModifier);
        }
        _blastGroup.Clear();
    }

    private int Root(int i)
    {
        while (_blastGroup[i] != i)
        {
            _blastGroup[i] = _blastGroup[_blastGroup[i]];
            i = _blastGroup[i];
        }
        return i;
    }

    private void Join(int a, int b)
    {
        int ra = Root(a), rb = Root(b);
        if (ra == rb) return;
        // the earlier slot stays the root, so groups are blasted in the order the list names them
        if (ra < rb) _blastGroup[rb] = ra;
        else _blastGroup[ra] = rb;
    }

    private bool InGroup(IReadOnlyList<PhysicsBody?> bodies, int i, int root, int stamp) =>
        bodies[i] is { } b && b.BlastSlot == i && b.BlastStamp == stamp && b.IsDynamic && Root(i) == root;

    private int GroupSize(IReadOnlyList<PhysicsBody?> bodies, int root, int stamp)
    {
        int n = 0;
        for (int i = root; i < bodies.Count; i++)
            if (bodies[i] is { } b && b.BlastSlot == i && b.BlastStamp == stamp && Root(i) == root) n++;
        return n;
    }

    private void BlastGroup(IReadOnlyList<PhysicsBody?> bodies, int root, int stamp, float force, Vector3 center, float radius, float upwardsModifier)
    {
        float mass = 0f;
        Vector3 massCenter = Vector3.Zero;
        float nearest = float.MaxValue;
        for (int i = root; i < bodies.Count; i++)
        {
            if (!InGroup(bodies, i, root, stamp)) continue;
            var b = bodies[i]!;
            mass += b.Mass;
            massCenter += b.WorldCenterOfMass * b.Mass;
            nearest = MathF.Min(nearest, Vector3.Distance(b.ClosestPoint(center), center));
        }
        if (mass <= 0f) return;
        massCenter /= mass;
        float falloff = 1f;
        if (radius > 0f)
        {
            if (nearest > radius) return;
            falloff = 1f - nearest / radius;
        }
        Vector3 dir = massCenter - (center - Vector3.UnitY * upwardsModifier);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        Vector3 velocity = dir * (force * falloff / mass);
        for (int i = root; i < bodies.Count; i++)
            if (InGroup(bodies, i, root, stamp)) bodies[i]!.AddImpulse(velocity * bodies[i]!.Mass);
    }
}
