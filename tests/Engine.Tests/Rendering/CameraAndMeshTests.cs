/*
 * Checks the parts of the engine that feed drawing without drawing anything: camera projection and
 * lookup, primitive meshes, particles, lines and material properties. The camera, particle and
 * line tests build objects in the scene of a GameHost that is made anew for every test and
 * disposed after it. Tests that depend on time or on the launched scene call Launch first and then
 * Step, where a step is 1/60 s. The material tests at the end need no host.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Rendering;

public sealed class CameraAndMeshTests : IDisposable
{
    /// <summary>
    /// The screen size is fixed because the tests expect pixel values from it: the centre is (270,
    /// 480) and the top edge is at 960.
    /// </summary>
    private readonly GameHost _host = new(new GameHostOptions { ScreenSize = new(540, 960) });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera carries the main tag, so it wins over untagged ones in the lookup tests. The
    /// position is set before LookAt, since the direction to the target depends on it.
    /// </summary>
    private Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var o = new SceneObject(_host.Scene, "cam") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void PlusXIsOnTheRightAndUpIsUpOnScreen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 270f);
        Assert.True(up.Y > 480f);
        // The Z of a screen point is the depth in world units in front of the camera, not a value
        // scaled to 0..1.
        Assert.Equal(5f, right.Z, 4);
        Assert.Equal(new Vector3(270, 480, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void FieldOfViewSpansTheScreenHeight()
    {
        // The angle is the vertical one. Half of 90° is 45°, whose tangent is 1, so at depth 1 the
        // view reaches 1 unit up and that point lands on pixel row 960.
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        cam.FieldOfView = 90f;
        // at 90° the top edge at distance 1 is 1 unit up
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 1, 1)).Y, 2);
        Assert.Equal(540f / 960f, cam.Aspect, 5);
        Assert.Equal(540, cam.PixelWidth);
    }

    /// <summary>
    /// Goes from screen to world and back with a camera that is both moved and tilted, so an error
    /// in either transform shows. The last case is the screen centre.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 7f)]
    [InlineData(500f, 900f, 30f)]
    [InlineData(270f, 480f, 2f)]
    public void ScreenToWorldAndRaysInvertWorldToScreen(float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(2, 3, -4), new Vector3(0, 1, 5));
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        Vector3 back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        Ray ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Only directions are compared, by their dot product, so the test does not fix where along
        // the line the ray starts.
        Vector3 toWorld = Vector3.Normalize(world - cam.Transform.Position);
        Assert.True(Vector3.Dot(ray.Direction, toWorld) > 0.99999f);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndSkipsInterfaceCameras()
    {
        var ui = new SceneObject(_host.Scene, "ui").AddComponent<Camera>();
        ui.IsUICamera = true;
        var plain = new SceneObject(_host.Scene, "plain").AddComponent<Camera>();
        // The interface camera was made first, yet the plain one is returned. Once a tagged camera
        // exists it takes over, though it was made last.
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(tagged, Camera.Main);
        Assert.Same(ui, Camera.UI);
    }

    [Fact]
    public void MainAndInterfaceCamerasAreTheFirstActiveOnesInTreeOrder()
    {
        var rig = new SceneObject(_host.Scene, "rig");
        var off = new SceneObject(_host.Scene, "off", rig.Transform) { Tag = Camera.MainCameraTag };
        off.AddComponent<Camera>();
        // This camera has the tag and comes first in the tree, so only its being inactive keeps it
        // from being chosen.
        off.SetActive(false);
        // Two levels down, but under the first root object, so in tree order it comes before
        // "second", which sits at the root.
        var deep = new SceneObject(_host.Scene, "deep", new SceneObject(_host.Scene, "arm", rig.Transform).Transform);
        var plain = deep.AddComponent<Camera>();
        var uiOff = new SceneObject(_host.Scene, "uiOff").AddComponent<Camera>();
        uiOff.IsUICamera = true;
        // Here the component is disabled, while the other interface camera is later ruled out by
        // switching off its object. Both must count as inactive, so the last check gets null and
        // no fallback to a disabled camera.
        uiOff.Enabled = false;
        var ui = new SceneObject(_host.Scene, "ui").AddComponent<Camera>();
        ui.IsUICamera = true;
        var second = new SceneObject(_host.Scene, "second").AddComponent<Camera>();
        _host.Launch();

        Assert.Same(plain, Camera.Main); // no active tagged camera: the first world camera, below the inactive one
        second.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.Main);
        Assert.Same(second, Camera.FindMain(_host.Scene));
        Assert.Same(ui, Camera.UI);
        ui.SceneObject.SetActive(false);
        Assert.Null(Camera.UI);
    }

    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    public void PrimitivesFaceOutwardAndFitTheirBounds(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Build(type);
        var (min, max) = PrimitiveMeshes.Bounds(type);
        Vector3 centre = (min + max) * 0.5f;
        foreach (var v in mesh.Vertices)
        {
            Assert.True(v.X >= min.X - 1e-4f && v.Y >= min.Y - 1e-4f && v.Z >= min.Z - 1e-4f, $"{v} below {min}");
            Assert.True(v.X <= max.X + 1e-4f && v.Y <= max.Y + 1e-4f && v.Z <= max.Z + 1e-4f, $"{v} above {max}");
        }
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a); // clockwise seen from the front in a left-handed world
            // These solids are convex, so the way from the middle of the bounds to a triangle's
            // centre points outward. The plane is flat and that vector would lie within it, giving
            // a dot product of 0, so up is used instead.
            Vector3 outward = type == PrimitiveType.Plane ? Vector3.UnitY : (a + b + c) / 3f - centre;
            // Being strictly above zero also rejects triangles without area, whose cross product
            // is zero.
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void ParticleBurstLivesItsLifetimeAndFallsWithGravity()
    {
        var o = new SceneObject(_host.Scene, "fx");
        o.Transform.Position = new Vector3(0, 5, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.1f;
        // With no steady rate the burst is the only source, so the count is exactly 20 after
        // launch. Zero speed leaves gravity as the only thing that moves the particles.
        ps.RateOverTime = 0f;
        ps.Burst = 20;
        ps.MinSpeed = ps.MaxSpeed = 0f;
        ps.MinLifetime = ps.MaxLifetime = 0.5f;
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = new ColorOverLife(Color.White, Color.Clear);
        _host.Launch();
        Assert.Equal(20, ps.ParticleCount);
        _host.Step(15); // 0.25 s
        var p = ps.Particles[0];
        Assert.True(p.Position.Y < 5f);
        // A quarter second is half of the 0.5 s lifetime, so alpha is halfway from 1 to 0. One
        // decimal is enough, as the age need not be exactly half.
        Assert.Equal(0.5f, ps.Evaluate(p).Color.A, 1);
        // That makes 35 steps, about 0.58 s: past the lifetime, so the particles are gone, and
        // past the 0.1 s duration, so without looping the system has stopped.
        _host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void LocalSpaceParticlesMoveWithTheirObject()
    {
        var o = new SceneObject(_host.Scene, "fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.Local;
        ps.RateOverTime = 0f;
        ps.Burst = 1;
        ps.MinSpeed = ps.MaxSpeed = 0f;
        _host.Launch();
        // Moved after the burst, so the particle can only be found at x = 10 if its stored
        // position is relative to the object.
        o.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), ps.WorldPosition(ps.Particles[0]));
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void LineRendererSamplesWidthAndColourAlongTheLine()
    {
        var o = new SceneObject(_host.Scene, "line");
        o.Transform.Position = new Vector3(1, 0, 0);
        var l = o.AddComponent<LineRenderer>();
        l.SetPositions([Vector3.Zero, Vector3.UnitZ]);
        l.StartWidth = 0.2f; l.EndWidth = 0.4f;
        l.StartColor = Color.Black; l.EndColor = Color.White;
        // Halfway along, width is 0.2 + (0.4 - 0.2) * 0.5 = 0.3, and black to white gives 0.5.
        var (w, c) = l.Sample(0.5f);
        Assert.Equal(0.3f, w, 5);
        Assert.Equal(0.5f, c.R, 5);
        // World space is the default here, so the object's offset of 1 on X is ignored. With it
        // switched off the same point becomes (1, 0, 1).
        Assert.Equal(Vector3.UnitZ, l.GetWorldPosition(1));
        l.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 0, 1), l.GetWorldPosition(1));
    }
}

public sealed class MaterialPropertyTests
{
    [Fact]
    public void Named_properties_read_their_defaults_until_set_and_a_clone_keeps_its_own()
    {
        var plain = new Material(Color.Red);
        Assert.Equal(0f, plain.GetFloat("_Progress"));
        // Reading an unset property returns a default but must not create it, which is why this
        // comes after the read.
        Assert.False(plain.HasFloat("_Progress"));
        Assert.Equal(Color.White, plain.GetColor("_Tint"));

        var copy = plain.Clone();
        copy.SetFloat("_Progress", 0.5f);
        copy.SetColor("_Tint", Color.Black);
        Assert.False(plain.HasFloat("_Progress"));
        Assert.Equal(Color.White, plain.GetColor("_Tint"));

        // Taken while the value is 0.5, so the later change to 0.9 must not reach it. The first
        // clone proves that changes do not flow back to the source, this one that set values are
        // carried over.
        var second = copy.Clone();
        copy.SetFloat("_Progress", 0.9f);
        Assert.Equal(0.5f, second.GetFloat("_Progress"));
        Assert.Equal(Color.Black, second.GetColor("_Tint"));
        Assert.Equal(Color.Red, second.Color);
    }
}
