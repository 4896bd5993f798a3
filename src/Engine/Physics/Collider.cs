using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace QX.Engine;

/// <summary>
/// Base of the physics shapes on a scene object. The attached body is the nearest enabled <see cref="PhysicsBody"/>
/// up the hierarchy; a collider without one is static. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Reports overlaps through the trigger hooks instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkDirty(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; MarkDirty(); } }
    }

    /// <summary>
    /// Layers this collider never meets, whatever the layer matrix says: no contact, no trigger report (a mask of layer
    /// bits; none by default). A pair is kept apart when either side excludes the other's layer.
    /// </summary>
    public int ExcludeLayers
    {
        get => _excludeLayers;
        set
        {
            if (_excludeLayers == value) return;
            _excludeLayers = value;
            World?.FilterChanged();
        }
    }

    private int _excludeLayers;

    /// <summary>The body this collider moves with: the nearest enabled body up the hierarchy, or null when static.</summary>
    public PhysicsBody? AttachedBody => InWorld ? Body : FindBody();

    // ---- state kept by the physics world --------------------------------------------------------

    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal bool ShapeIsTrigger;
    internal int TriggerIndex = -1;
    internal PhysicsNode? Node;
    internal int StepStamp;
    internal int PairCount;
    internal HookCache ListenerHooks;
    internal PhysicsBody? Body;
    internal RigidBody? StaticHost;
    /// <summary>The static host kept, shapeless, while this collider is switched off, to be taken up again.</summary>
    internal RigidBody? ParkedHost;
    internal bool InWorld;
    internal bool Dirty;
    internal int ListIndex = -1;
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal Vector3 BodyLocalCenter;
    internal Quaternion BodyLocalRotation = Quaternion.Identity;
    /// <summary>Place in the physics world's list of its layer (-1 while it has no shape in the world), and that layer.</summary>
    internal int LayerSlot = -1;
    internal int IndexedLayer;

    /// <summary>Layer of the collider's own object, read live by the collision matrix.</summary>
    internal int LayerBit => 1 << SceneObject.Layer;

    /// <summary>The nearest enabled body on this object or above it.</summary>
    internal PhysicsBody? FindBody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    /// <summary>Something that shapes the collider changed (its size, centre, trigger rule): its shape is made anew.</summary>
    internal void MarkDirty()
    {
        GeometryVersion++;
        MarkPlacementDirty();
    }

    /// <summary>Only where the collider sits changed (a new parent): its shape may be placed again as it is.</summary>
    private void MarkPlacementDirty()
    {
        if (InWorld) World!.MarkColliderDirty(this);
    }

    // the last shape made, kept so a collider switched off and on again (a pooled object) or resized makes no new one
    internal int GeometryVersion;
    internal RigidBodyShape? LastShape;
    internal int LastShapeVersion;
    internal Vector3 LastShapeScale, LastShapeOffset;
    internal Quaternion LastShapeRotation;
    /// <summary>The primitive's own turn inside <see cref="LastShape"/> (a capsule along X or Z).</summary>
    internal Quaternion LastShapeLocalRotation;
    /// <summary><see cref="LastShape"/> was made when the collider's level was built, switched off, and was never taken up.</summary>
    internal bool ShapePrepared;

    protected internal sealed override void OnEnable() => Scene.Physics.AddCollider(this);
    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);
    protected internal sealed override void OnDestroy() => World?.DropParkedHost(this);
    protected internal sealed override void OnTransformParentChanged() => MarkPlacementDirty();

    // ---- shape description --------------------------------------------------------------------

    /// <summary>The world-space point on the collider nearest to <paramref name="point"/>; a point inside is returned as it is.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>
    /// The centred primitive at the given world scale, with its rotation in the object's frame: <paramref name="free"/>
    /// resized in place when it is this collider's primitive of the right kind and in no body, else a new one.
    /// </summary>
    internal abstract RigidBodyShape Primitive(RigidBodyShape? free, Vector3 scale, out Quaternion localRotation);

    /// <summary>Volume at the given world scale, for the body's mass distribution.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>World centre of the shape.</summary>
    internal Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal static Vector3 AbsScale(Vector3 s) => Vector3.Abs(s);

    internal const float MinSize = 1e-4f;
}
