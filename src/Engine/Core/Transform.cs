using System.Numerics;
using System.Runtime.InteropServices;

namespace QX.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the place of the object in the hierarchy.
/// Every scene object has exactly one; it is always the object's first component.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    /// <summary>The children that are marked with this transform (all but lazy leaves), in sibling order; made with the first.</summary>
    private List<Transform>? _markedChildren;
    private int _version;
    // A leaf that the physics does not follow is brought up to date when it is read instead of being marked whenever
    // something above it moves: a rig carries many mesh parts below its bones that nothing reads in most frames, and
    // every pose write used to mark each of them. It compares its parent's version with the one it last saw; its own
    // version is its parent's plus its own changes, so it still grows whenever it or one above it moves. It turns into
    // an ordinary transform for good once it gets a child or a physics record. UI transforms are left as they are.
    private bool _lazy;
    private int _seenParentVersion;

    public Transform() => _lazy = GetType() == typeof(Transform);

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public TransformChildren Children => new(_children);

    /// <summary>
    /// Makes room for <paramref name="count"/> children ahead of time, for a transform that takes them in play (a hand
    /// socket a gun moves into), so the move makes nothing then.
    /// </summary>
    public void ReserveChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        MakeEager();
        _children.EnsureCapacity(count);
        (_markedChildren ??= new List<Transform>(count)).EnsureCapacity(count);
    }

    /// <summary>Appends the children to <paramref name="list"/> (one copy, no enumerator).</summary>
    internal void AddChildrenTo(List<Transform> list) => list.AddRange(_children);
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    /// <summary>Increases whenever this transform or one above it moves; renderers and physics use it to skip work.</summary>
    public int Version => _lazy && _parent is not null ? _version + _parent._version : _version;

    /// <summary>The physics world's record of this object, told when the transform moves so a step looks only at what moved.</summary>
    internal PhysicsNode? PhysicsNode
    {
        get => _physicsNode;
        set
        {
            MakeEager();
            _physicsNode = value;
        }
    }

    private PhysicsNode? _physicsNode;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    // Writing the value a transform already has moves nothing: the pose, the version and the physics stay as they are.
    // An animator writes every bone every frame, and most of a held pose repeats exactly.

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.WorldRotation) * value;
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, WorldRotation);
        set => WorldRotation = Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        WorldRotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Rotation.Euler(eulerDegrees);
        if (worldSpace) WorldRotation = q * WorldRotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) WorldRotation = Rotation.LookRotation(d, up);
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world position, rotation and (approximately) scale stay.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'");
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException("parent belongs to another scene");

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (keepWorldPose) { pos = Position; rot = WorldRotation; scale = LossyScale; }

        bool wasActive = SceneObject.ActiveInHierarchy;
        int version = Version;
        if (_parent is not null) _parent.RemoveChild(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent is not null)
        {
            parent.MakeEager();
            parent._children.Add(this);
            if (!_lazy) (parent._markedChildren ??= []).Add(this);
        }
        else SceneObject.Scene.AddRoot(SceneObject);
        // a leaf's version goes on from where it was under its old parent
        if (_lazy) _version = version - (parent?._version ?? 0);

        if (keepWorldPose)
        {
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * rot);
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void DetachChildForDestroy(Transform child) => RemoveChild(child);

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        if (!child._lazy) _markedChildren?.Remove(child);
    }

    // Clean-to-dirty marks the subtree; a dirty transform's descendants are always dirty too, so the walk stops at
    // the first dirty one on each branch (looked at before the call: a pose write marks whole rigs every frame).
    private void MarkDirty()
    {
        if (_dirty) return;
        if (_lazy)
        {
            _dirty = true;
            _version++;
        }
        else MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        _dirty = true;
        _version++;
        _physicsNode?.Moved();
        // the lazy leaves below (a rig's many mesh parts) are not looked at: they see their parent's version when read
        if (_markedChildren is null) return;
        var children = CollectionsMarshal.AsSpan(_markedChildren);
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            if (!c._dirty) c.MarkSubtreeDirty();
        }
    }

    /// <summary>From here on marked with its subtree like any transform (it is getting a child or a physics record).</summary>
    private void MakeEager()
    {
        if (!_lazy) return;
        _version = Version;
        _dirty = IsStaleLeaf;
        _lazy = false;
        if (_parent is null) return;
        // it takes its place among the marked children in sibling order
        int index = 0;
        foreach (var sibling in _parent._children)
        {
            if (sibling == this) break;
            if (!sibling._lazy) index++;
        }
        (_parent._markedChildren ??= []).Insert(index, this);
    }

    /// <summary>A lazy leaf's pose needs working out again: it moved, or its parent did since it was last read.</summary>
    private bool IsStaleLeaf => _dirty || (_parent is not null && (_parent._dirty || _parent._version != _seenParentVersion));

    private void Refresh()
    {
        if (_lazy ? !IsStaleLeaf : !_dirty) return;
        Matrix4x4 local = LocalMatrix(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _seenParentVersion = _parent._version;
        }
        _dirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same numbers as multiplying the three matrices, whose
    /// products with their zeros and ones change nothing, without the two full matrix products.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }
}
