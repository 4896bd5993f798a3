using Jitter2.Collision;
using Jitter2.LinearMath;

namespace QX.Engine;

// The colliders whose shapes are in the world, listed by layer. A ray whose mask leaves out most of the world (an aim
// ray wants the characters' capsules and the ground, not every bone and gun part of the crowd it starts in) tests those
// few shapes one by one instead of walking the whole tree through the crowd and turning the rest away leaf by leaf.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider>[] _byLayer = [.. Enumerable.Range(0, 32).Select(_ => new List<Collider>())];
    private int _indexedCount;
    private int _indexedLayerChanges = -1;

    /// <summary>Every ray walks the tree, as a reference for the layer lists (tests compare the two).</summary>
    internal bool RaysThroughTree { get; set; }

    private void IndexShape(Collider c)
    {
        if (c.LayerSlot >= 0) return;
        int layer = c.SceneObject.Layer;
        var list = _byLayer[layer];
        c.IndexedLayer = layer;
        c.LayerSlot = list.Count;
        list.Add(c);
        _indexedCount++;
    }

    private void UnindexShape(Collider c)
    {
        if (c.LayerSlot < 0) return;
        SwapRemove(_byLayer[c.IndexedLayer], c.LayerSlot, static (x, i) => x.LayerSlot = i);
        c.LayerSlot = -1;
        _indexedCount--;
    }

    /// <summary>Moves the colliders whose object changed layer since the last look (objects say when any layer changes).</summary>
    private void RefreshLayerIndex()
    {
        int changes = SceneObject.LayerChanges;
        if (changes == _indexedLayerChanges) return;
        _indexedLayerChanges = changes;
        for (int layer = 0; layer < _byLayer.Length; layer++)
        {
            var list = _byLayer[layer];
            // backwards: a collider moved out is replaced by the last one, already looked at
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.SceneObject.Layer == layer) continue;
                UnindexShape(c);
                IndexShape(c);
            }
        }
    }

    /// <summary>Whether testing the mask's colliders one by one beats the tree: they are a small part of the world.</summary>
    private bool FewInMask(int layerMask)
    {
        if (RaysThroughTree || layerMask == AllLayers) return false;
        RefreshLayerIndex();
        int n = 0;
        for (uint bits = (uint)layerMask; bits != 0; bits &= bits - 1)
            n += _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
        return n * 4 <= _indexedCount;
    }

    /// <summary>The ray against each collider of the mask, with the tree's rules: the same pre-filter, hits short of the limit.</summary>
    private void RayOverMask(in JVector origin, in JVector direction, float maxLambda)
    {
        JVector inverse = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        for (uint bits = (uint)_rayMask; bits != 0; bits &= bits - 1)
        {
            var list = _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Shape is not { } shape || (c.ShapeIsTrigger && !_rayTriggers)) continue;
                // the shape's world box holds it, so a ray that misses the box misses the shape: most of the mask lies
                // off any one aim ray, and the box test is a fraction of the shape's own
                if (!CrossesBox(shape.WorldBoundingBox, origin, inverse, maxLambda)) continue;
                if (!shape.RayCast(origin, direction, out JVector normal, out float lambda) || !(lambda < maxLambda)) continue;
                CollectHit(new DynamicTree.RayCastResult { Entity = shape, Lambda = lambda, Normal = normal });
            }
        }
    }

    /// <summary>
    /// Whether the ray enters the box (a little enlarged, so rounding never turns away a ray that grazes the shape)
    /// before <paramref name="maxLambda"/>; <paramref name="inverse"/> holds the direction's reciprocals.
    /// </summary>
    internal static bool CrossesBox(in JBoundingBox box, in JVector origin, in JVector inverse, float maxLambda)
    {
        const float Margin = 1e-3f;
        float near = 0f, far = maxLambda;
        if (!Slab(box.Min.X - Margin, box.Max.X + Margin, origin.X, inverse.X, ref near, ref far)) return false;
        if (!Slab(box.Min.Y - Margin, box.Max.Y + Margin, origin.Y, inverse.Y, ref near, ref far)) return false;
        return Slab(box.Min.Z - Margin, box.Max.Z + Margin, origin.Z, inverse.Z, ref near, ref far);
    }

    private static bool Slab(float min, float max, float origin, float inverse, ref float near, ref float far)
    {
        if (float.IsInfinity(inverse))
        {
            // parallel to the slab: inside it or never
            return origin >= min && origin <= max;
        }
        float t1 = (min - origin) * inverse, t2 = (max - origin) * inverse;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }
}
