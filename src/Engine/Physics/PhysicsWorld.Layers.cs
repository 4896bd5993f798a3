using Jitter2.Collision;

namespace QX.Engine;

// The layer collision matrix and the pair filter that keeps triggers, non-colliding layers and jointed neighbours
// from pushing each other.
public sealed partial class PhysicsWorld
{
    private readonly uint[] _layerMatrix = new uint[32];
    /// <summary>Some pair of layers does not collide (the matrix starts full and most scenes never change it).</summary>
    private bool _layerRules;
    /// <summary>Registered joints that keep their two bodies from colliding.</summary>
    private int _keptApartJoints;
    /// <summary>Changes with the matrix and with the pairs joints keep apart: resting contacts are checked again then.</summary>
    private int _filterVersion;

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (collide)
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        _layerRules = Array.Exists(_layerMatrix, static row => row != uint.MaxValue);
        _filterVersion++;
        MarkChanged();
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_layerMatrix[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "layer must be 0..31");
    }

    internal bool LayersCollide(Collider a, Collider b)
    {
        int layerA = a.SceneObject.Layer, layerB = b.SceneObject.Layer;
        return (_layerMatrix[layerA] & (1u << layerB)) != 0 && ((a.ExcludeLayers >> layerB) & 1) == 0 && ((b.ExcludeLayers >> layerA) & 1) == 0;
    }

    /// <summary>A collider's own exclusions changed: resting contacts are checked against the filter again.</summary>
    internal void FilterChanged()
    {
        _filterVersion++;
        MarkChanged();
    }

    /// <summary>Whether two solid colliders may push each other: no trigger, layers that collide, no joint that forbids it.</summary>
    private bool ShapesCollide(Collider a, Collider b)
    {
        if (a.ShapeIsTrigger || b.ShapeIsTrigger) return false;
        // a full matrix and no exclusions on either side let every pair of layers meet
        if ((_layerRules || (a.ExcludeLayers | b.ExcludeLayers) != 0) && !LayersCollide(a, b)) return false;
        if (_keptApartJoints > 0 && a.Body is { } ba && b.Body is { } bb && KeptApart(ba, bb)) return false;
        return true;
    }

    // The broad phase asks this of every nearby pair in every step (about a hundred in a busy fight, nearly all of
    // them bones of jointed rigs): a look through one body's few partners is cheaper than hashing the pair.
    private static bool KeptApart(PhysicsBody a, PhysicsBody b)
    {
        var partners = a.KeptApartFrom;
        for (int i = 0; i < partners.Count; i++)
            if (ReferenceEquals(partners[i], b)) return true;
        return false;
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            ColliderOf.Shape(proxyA) is not { } a || ColliderOf.Shape(proxyB) is not { } b || owner.ShapesCollide(a, b);
    }
}
