/*
 * Checks the engine's rotation and transform maths: Euler conversion, look rotation, poses through
 * parents, reparenting and component lookup. The rotation tests call the static Rotation functions
 * and compare where the axes end up, since different angle triples can describe the same turn. The
 * hierarchy tests build small object trees in the scene of _host, set a world or local pose on one
 * side and read the other back.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and theory row, so the trees of one
    /// test never show up in another's scene counts.
    /// </summary>
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Bounds the straight-line distance between the points, not each component. A NaN result fails
    /// too, because its comparison with eps is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardToTheRightAndPositivePitchTiltsItDown()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        // A pitch of 30 should give about (0, -0.5, 0.866), and the limits below sit just inside
        // those values.
        var down = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(30, 0, 0));
        Assert.True(down.Y < -0.49f && down.Z > 0.86f, down.ToString());
        // roll first, then pitch, then yaw
        var q = Rotation.Euler(10, 20, 30);
        // The rightmost factor acts first, so swapping the factors would describe a different
        // turn.
        var composed = Rotation.Euler(0, 20, 0) * Rotation.Euler(10, 0, 0) * Rotation.Euler(0, 0, 30);
        Assert.True(Rotation.Angle(q, composed) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(-45, -90, 0)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        // Negative input must come back wrapped: -45, -90, 0 can read as 315, 270, 0. The last
        // check compares rotations, as the angles themselves may differ from those given.
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        foreach (float c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        Assert.True(Rotation.Angle(Rotation.Euler(e), Rotation.Euler(x, y, z)) < 0.05f, $"{e}");
    }

    [Fact]
    public void GimbalLockedAnglesStillRoundTrip()
    {
        // At pitch 90, yaw and roll turn about the same axis: (90, 50, 10) is the same rotation as
        // (90, 40, 0).
        var q = Rotation.Euler(90, 40, 0);
        Assert.True(Rotation.Angle(Rotation.Euler(Rotation.ToEuler(q)), q) < 0.1f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        var dir = Vector3.Normalize(new Vector3(1, -0.5f, 2));
        var q = Rotation.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Up's Y should be near 0.98; an upside-down answer would still pass the forward check
        // above.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.8f);
        Assert.True(Vector3.Transform(Vector3.UnitX, q).Y is > -1e-4f and < 1e-4f); // no roll
    }

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        var parent = new SceneObject(_host.Scene, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(_host.Scene, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then offset: (0, 0, 1) becomes (0, 0, 2), turns to (2, 0, 0) and
        // lands at (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The inverse path: the offset (0, 4, 0) lies on the yaw axis, and the scale of 2 halves
        // it.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParentKeepsOrDropsTheWorldPose()
    {
        var parent = new SceneObject(_host.Scene, "p");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.WorldRotation = Rotation.Euler(0, 45, 0);
        var a = new SceneObject(_host.Scene, "a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.WorldRotation = Rotation.Euler(0, 10, 0);
        var b = new SceneObject(_host.Scene, "b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);

        a.Transform.SetParent(parent.Transform, keepWorldPose: true);
        b.Transform.SetParent(parent.Transform, keepWorldPose: false);

        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 10, 0), a.Transform.WorldRotation) < 0.01f);
        Near(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        Near(parent.Transform.TransformPoint(new Vector3(1, 2, 3)), b.Transform.Position);
        Assert.Equal(2, parent.Transform.ChildCount);
        // Both children must have left the root list when they gained a parent.
        Assert.Equal(["p"], _host.Scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new SceneObject(_host.Scene, "a");
        var b = new SceneObject(_host.Scene, "b", a.Transform);
        // Accepting this would close a loop, a under b under a, with no root to end a walk up the
        // parents.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookupsSearchSelfChildrenAndParents()
    {
        var root = new SceneObject(_host.Scene, "root");
        var mid = new SceneObject(_host.Scene, "mid", root.Transform);
        var leaf = new SceneObject(_host.Scene, "leaf", mid.Transform);
        var marker = leaf.AddComponent<Marker>();
        var top = root.AddComponent<Marker>();
        // This also makes leaf inactive in the hierarchy, though its own flag is untouched, so its
        // marker drops out of the default searches below.
        mid.SetActive(false);
        Assert.Same(top, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, mid.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(marker, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(top, mid.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        Assert.Single(_host.Scene.FindObjectsOfType<Marker>());
        Assert.Equal(2, _host.Scene.FindObjectsOfType<Marker>(includeInactive: true).Count);
    }

    private sealed class Marker : Component;
}
