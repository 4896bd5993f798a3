using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Util;

/// <summary>
/// The world pose and scale a transform keeps between reads: after any change above it, what it reports must be what
/// composing the local poses from the root down gives, bit for bit.
/// </summary>
public sealed class TransformCacheTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;
    private readonly Transform _root, _middle, _leaf;

    public TransformCacheTests()
    {
        _scene = _host.Scene;
        _root = Make("Root", null, new Vector3(1f, 2f, 3f), Rotation.Euler(0f, 30f, 0f), new Vector3(2f, 2f, 2f));
        _middle = Make("Middle", _root, new Vector3(0f, 1f, 0.5f), Rotation.Euler(20f, 0f, 10f), new Vector3(1f, 0.5f, 1f));
        _leaf = Make("Leaf", _middle, new Vector3(0.3f, 0f, -1f), Rotation.Euler(0f, -45f, 5f), new Vector3(3f, 1f, 1f));
    }

    public void Dispose() => _host.Dispose();

    private Transform Make(string name, Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = new SceneObject(_scene, name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
        return t;
    }

    /// <summary>The world matrix, rotation and scale composed from the locals, with no cached value used.</summary>
    private static (Matrix4x4 Matrix, Quaternion Rotation, Vector3 Scale) Composed(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (t.Parent is null) return (local, t.LocalRotation, t.LocalScale);
        var parent = Composed(t.Parent);
        return (local * parent.Matrix, Quaternion.Normalize(parent.Rotation * t.LocalRotation), parent.Scale * t.LocalScale);
    }

    private static void Exact(Transform t)
    {
        var (matrix, rotation, scale) = Composed(t);
        Assert.Equal(matrix, t.LocalToWorld);
        Assert.Equal(matrix.Translation, t.Position);
        Assert.Equal(rotation, t.WorldRotation);
        Assert.Equal(scale, t.LossyScale);
    }

    public static TheoryData<string> Changes => ["root moves", "middle turns", "root scales", "middle scales", "leaf re-parented to root", "middle re-parented away", "leaf moves itself"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChildReadBeforeAChangeAboveItReadsTheNewPoseAfter(string change)
    {
        // read everything first, so every transform holds a clean cached pose
        Exact(_leaf);
        var other = Make("Other", null, new Vector3(-4f, 0f, 2f), Rotation.Euler(0f, 90f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        Exact(other);
        switch (change)
        {
            case "root moves": _root.Position = new Vector3(5f, -1f, 0f); break;
            case "middle turns": _middle.LocalRotation = Rotation.Euler(0f, 0f, 80f); break;
            case "root scales": _root.LocalScale = new Vector3(1f, 3f, 0.25f); break;
            case "middle scales": _middle.LocalScale = new Vector3(4f, 4f, 4f); break;
            case "leaf re-parented to root": _leaf.SetParent(_root, false); break;
            case "middle re-parented away": _middle.SetParent(other, false); break;
            case "leaf moves itself": _leaf.LocalPosition = new Vector3(9f, 9f, 9f); break;
        }
        // the leaf is read first, before anything above it, so it must refresh its parents itself
        Exact(_leaf);
        Exact(_middle);
        Exact(_root);
    }

    [Fact]
    public void ReparentingWithTheWorldPoseKeptKeepsTheWorldScale()
    {
        var other = Make("Other", null, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f, 0.5f, 0.5f));
        Vector3 before = _leaf.LossyScale;
        _leaf.SetParent(other, true);
        Assert.True(Vector3.Distance(before, _leaf.LossyScale) < 1e-4f, $"{before} became {_leaf.LossyScale}");
        Exact(_leaf);
        // and a scale change above it afterwards still reaches it
        other.LocalScale = Vector3.One;
        Exact(_leaf);
    }

    [Fact]
    public void WritingTheValueATransformHasMovesNothingAndTheNextRealWriteStillReachesTheChildren()
    {
        Exact(_leaf);
        int root = _root.Version, leaf = _leaf.Version;
        _root.LocalPosition = _root.LocalPosition;
        _root.LocalRotation = _root.LocalRotation;
        _root.LocalScale = _root.LocalScale;
        _middle.LocalRotation = _middle.LocalRotation;
        Assert.Equal(root, _root.Version);
        Assert.Equal(leaf, _leaf.Version);

        _root.LocalRotation = Rotation.Euler(0f, 31f, 0f);
        Assert.NotEqual(leaf, _leaf.Version);
        Exact(_leaf);
        // an unnormalised write of the same turn is the same value once normalised
        int turned = _leaf.Version;
        _root.LocalRotation = Quaternion.Multiply(Rotation.Euler(0f, 31f, 0f), 2f);
        Assert.Equal(turned, _leaf.Version);
        Exact(_leaf);
    }

    public static TheoryData<string> LeafBecomesParent => ["gets a child", "gets a collider", "gets a child whose own parent moved"];

    /// <summary>
    /// A leaf nothing follows works its pose out when read; once it gets a child or a physics record it is marked with
    /// its subtree like any other, and must not lose a move made above it in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeafBecomesParent))]
    public void ALeafThatBecomesAParentAfterAMoveAboveItKeepsThatMove(string change)
    {
        Exact(_leaf);
        _root.Position = new Vector3(-2f, 4f, 1f);
        var child = Make("Child", null, new Vector3(0.5f, 0.5f, 0f), Rotation.Euler(10f, 0f, 0f), Vector3.One);
        switch (change)
        {
            case "gets a child": child.SetParent(_leaf, false); break;
            case "gets a collider": _leaf.SceneObject.AddComponent<SphereCollider>(); _scene.Physics.SyncTransforms(); break;
            case "gets a child whose own parent moved":
                _middle.LocalRotation = Rotation.Euler(0f, 70f, 0f);
                child.SetParent(_leaf, false);
                break;
        }
        if (child.Parent == _leaf) Exact(child);
        Exact(_leaf);
        // and a move above it after the change still reaches it (and its child)
        _middle.LocalPosition = new Vector3(0f, -3f, 2f);
        if (child.Parent == _leaf) Exact(child);
        Exact(_leaf);
    }

    /// <summary>
    /// A child that left (re-parented away, or destroyed) is no longer marked by its old parent, whether it left as a
    /// parent itself or as a leaf that became one; the children that stay still are.
    /// </summary>
    [Theory]
    [InlineData("parent re-parented away")]
    [InlineData("leaf turned parent, re-parented away")]
    [InlineData("parent destroyed")]
    public void AChildThatLeftIsNoLongerMarkedByItsOldParent(string change)
    {
        var stays = Make("Stays", _root, Vector3.One, Quaternion.Identity, Vector3.One);
        Make("StaysChild", stays, Vector3.One, Quaternion.Identity, Vector3.One);
        var away = Make("Away", null, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Transform leaving = _middle;
        switch (change)
        {
            case "parent re-parented away": _middle.SetParent(away, false); break;
            case "leaf turned parent, re-parented away":
                leaving = Make("Turned", _root, Vector3.One, Quaternion.Identity, Vector3.One);
                Make("TurnedChild", null, Vector3.One, Quaternion.Identity, Vector3.One).SetParent(leaving, false);
                _ = leaving.Position;
                leaving.SetParent(away, false);
                break;
            case "parent destroyed": _middle.SceneObject.Destroy(); _host.Step(); break;
        }
        _ = leaving.Position;
        _ = stays.Position;
        int left = leaving.Version, stayed = stays.Version;
        _root.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.Equal(left, leaving.Version);
        Assert.True(stays.Version > stayed);
        Exact(stays);
    }

    [Fact]
    public void ALeafsVersionGrowsWithEveryMoveAboveItThroughReparentingAndBecomingAParent()
    {
        var low = Make("Low", null, Vector3.Zero, Quaternion.Identity, Vector3.One);
        // push the leaf's version well above the fresh parent's
        for (int i = 0; i < 5; i++)
        {
            _root.LocalPosition = new Vector3(i, 0f, 0f);
            _ = _leaf.Position;
        }
        var steps = new (string Name, Action Act)[]
        {
            ("root moves", () => _root.LocalPosition = new Vector3(0f, 7f, 0f)),
            ("middle turns", () => _middle.LocalRotation = Rotation.Euler(0f, 12f, 0f)),
            ("re-parented under a parent with a lower version", () => _leaf.SetParent(low, false)),
            ("its new parent moves", () => low.LocalPosition = new Vector3(1f, 1f, 1f)),
            ("it moves itself", () => _leaf.LocalScale = new Vector3(2f, 2f, 2f)),
            ("it gets a child, then its parent moves", () =>
            {
                Make("Child", null, Vector3.One, Quaternion.Identity, Vector3.One).SetParent(_leaf, false);
                low.LocalPosition = new Vector3(3f, 1f, 1f);
            }),
        };
        int version = _leaf.Version;
        foreach (var (name, act) in steps)
        {
            act();
            Assert.True(_leaf.Version > version, $"{name}: version {version} became {_leaf.Version}");
            Exact(_leaf);
            version = _leaf.Version;
        }
    }
}
