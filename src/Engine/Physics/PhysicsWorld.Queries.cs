using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace QX.Engine;

// Ray casts and overlaps. Queries see colliders as of the last physics step, plus anything added or changed since
// (SyncTransforms also places static colliders moved since). A ray that starts inside a collider does not hit it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Whether ray casts and overlaps report trigger colliders when a query passes <see cref="QueryTriggerInteraction.UseGlobal"/>.
    /// On by default, as in the usual engines, so queries written without a rule keep seeing triggers; aiming queries
    /// say <see cref="QueryTriggerInteraction.Ignore"/> instead of relying on it.
    /// </summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private List<RaycastHit>? _rayResults;
    private int _rayMask;
    private bool _rayTriggers;
    private Vector3 _rayOrigin, _rayDirection;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayCollect, _rayNearest;

    private static readonly Comparison<RaycastHit> s_hitOrder = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider.Sequence.CompareTo(y.Collider.Sequence);
    };

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private void PrepareRay(Vector3 origin, Vector3 direction, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!JitterConvert.IsFinite(origin)) throw new ArgumentOutOfRangeException(nameof(origin), origin, "ray origin must be finite");
        if (!JitterConvert.IsFinite(direction)) throw new ArgumentOutOfRangeException(nameof(direction), direction, "ray direction must be finite");
        FlushStructure();
        _rayOrigin = origin;
        _rayDirection = direction;
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(triggers);
        _rayPre ??= proxy => ColliderOf.Shape(proxy) is { } c && (c.LayerBit & _rayMask) != 0 && (_rayTriggers || !c.ShapeIsTrigger);
    }

    /// <summary>The ray's pre-filter, or none when it could not turn anything away (every layer, triggers welcome or absent).</summary>
    private DynamicTree.RayCastFilterPre? RayFilter => _rayMask == AllLayers && (_rayTriggers || _triggers.Count == 0) ? null : _rayPre;

    /// <summary>Every collider the ray crosses within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return 0;
        PrepareRay(origin, direction, layerMask, triggers);
        Vector3 dir = Vector3.Normalize(direction);
        _rayDirection = dir;
        _rayResults = results;
        if (FewInMask(layerMask)) RayOverMask(origin.ToJ(), dir.ToJ(), Limit(maxDistance));
        else
        {
            _rayCollect ??= CollectHit;
            _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), RayFilter, _rayCollect, out _, out _, out _);
        }
        _rayResults = null;
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(s_hitOrder);
        return results.Count;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        PrepareRay(origin, direction, layerMask, triggers);
        Vector3 dir = Vector3.Normalize(direction);
        _rayDirection = dir;
        var tree = _world.DynamicTree;
        var filter = RayFilter;
        if (!tree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), filter, null, out var proxy, out var normal, out float lambda)) return false;
        if (lambda <= 0f && normal.LengthSquared() < 1e-12f)
        {
            // the nearest is a collider the ray starts in, which it does not hit: look again past those (rare)
            _rayNearest ??= static r => !StartsInside(r);
            if (!tree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), filter, _rayNearest, out proxy, out normal, out lambda)) return false;
        }
        if (ColliderOf.Shape(proxy) is not { } owner) return false;
        hit = MakeHit(owner, normal, lambda);
        return true;
    }

    private static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

    private static bool StartsInside(DynamicTree.RayCastResult r) => r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f;

    private bool CollectHit(DynamicTree.RayCastResult r)
    {
        if (!StartsInside(r) && ColliderOf.Shape(r.Entity) is { } owner) _rayResults!.Add(MakeHit(owner, r.Normal, r.Lambda));
        return false; // keep looking: all hits are wanted
    }

    private RaycastHit MakeHit(Collider c, JVector normal, float lambda)
    {
        Vector3 n = normal.ToV();
        float len = n.Length();
        if (len > 1e-12f) n /= len;
        return new RaycastHit(_rayOrigin + _rayDirection * lambda, n, lambda, c, c.Body);
    }

    /// <summary>Colliders within <paramref name="radius"/> of <paramref name="center"/> into <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number found.</returns>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!JitterConvert.IsFinite(center)) throw new ArgumentOutOfRangeException(nameof(center), center, "centre must be finite");
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be a finite value ≥ 0");
        results.Clear();
        FlushStructure();
        bool hitTriggers = HitsTriggers(triggers);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        Query(box);
        float r2 = radius * radius;
        foreach (var proxy in _candidates)
        {
            if (ColliderOf.Shape(proxy) is not { } c) continue;
            if ((c.LayerBit & layerMask) == 0 || (c.ShapeIsTrigger && !hitTriggers)) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= r2) results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }
}
