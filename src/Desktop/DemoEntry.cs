/*
 * Builds a demonstration scene entirely in code: camera, light and fog, a set of primitives, a
 * posed figure, a looping particle burst, a line and an interface. DemoEntry opens one build scope
 * on the scene and fills the world first, then the interface. The world builder attaches a
 * component to the figure's root, which creates its own child parts on waking. After that the
 * component poses those parts on each update from the scene clock, using the transforms it kept.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Desktop;

/// <summary>Until the game lands: lit primitives, an animated capsule character, a particle burst and a UI panel.</summary>
public sealed class DemoEntry : IGameEntry
{
    public string Title => "QX Shooter";

    public void Build(Scene scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The scope spans both builders and is disposed even when one of them throws.
        using (scene.BeginBuild())
        {
            DemoWorld.Build(scene);
            DemoInterface.Build(scene);
        }
    }
}

internal static class DemoWorld
{
    public static void Build(Scene scene)
    {
        var camObj = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 4.2f, -7.5f);
        // The position has to be set before this call, because the direction is taken from where
        // the camera stands. Here the view drops 3.2 over a depth of 10, about 18 degrees
        // downwards.
        camObj.Transform.LookAt(new Vector3(0, 1f, 2.5f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = new Color(0.55f, 0.75f, 0.95f);

        var sun = new SceneObject(scene, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 35, 0);
        sun.AddComponent<Light>();
        // Sharing the camera's clear colour lets distant shapes fade into the background, so this
        // must follow the assignment of ClearColor.
        scene.RenderSettings.FogColor = cam.ClearColor;
        scene.RenderSettings.FogDensity = 0.03f;

        Shape(scene, "Ground", PrimitiveType.Plane, new(0, 0, 6), new(24, 1, 40), new Color(0.45f, 0.7f, 0.4f));
        Shape(scene, "Wall", PrimitiveType.Box, new(0, 0.5f, 1.2f), new(3f, 1f, 0.4f), new Color(0.62f, 0.6f, 0.58f));
        Shape(scene, "Red Box", PrimitiveType.Box, new(-2.6f, 0.5f, 3.5f), Vector3.One, new Color(0.9f, 0.2f, 0.2f)).Transform.LocalEulerAngles = new(0, 25, 0);
        Shape(scene, "Sphere", PrimitiveType.Sphere, new(2.6f, 0.6f, 3.5f), new(1.2f), new Color(0.25f, 0.45f, 0.95f));
        Shape(scene, "Cylinder", PrimitiveType.Cylinder, new(-3.8f, 0f, 7f), new(1f, 1.6f, 1f), new Color(0.95f, 0.75f, 0.2f));
        Shape(scene, "Cone", PrimitiveType.Cone, new(3.8f, 0f, 7f), new(1.2f, 1.6f, 1.2f), new Color(0.7f, 0.35f, 0.85f));
        // Six crates stand in a row at x = -5, -3, -1, 1, 3 and 5. Their height of 0.4 is half
        // their scale.
        for (int i = 0; i < 6; i++)
            Shape(scene, $"Crate {i}", PrimitiveType.Box, new(-5 + i * 2f, 0.4f, 12f), new(0.8f), new Color(0.75f, 0.5f, 0.3f));

        var hero = new SceneObject(scene, "Character");
        hero.Transform.Position = new Vector3(0, 0, 3.5f);
        hero.AddComponent<DemoCharacter>();
        hero.AddComponent<BlobShadow>().Size = 1.3f;

        var fx = new SceneObject(scene, "Burst");
        fx.Transform.Position = new Vector3(0, 2.8f, 3.5f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1.4f;
        ps.Burst = 48;
        // With no continuous rate, the particles come from the burst alone, once per 1.4 second
        // loop.
        ps.RateOverTime = 0f;
        ps.MinLifetime = 0.6f; ps.MaxLifetime = 1.1f;
        ps.MinSpeed = 2f; ps.MaxSpeed = 4f;
        ps.MinSize = 0.18f; ps.MaxSize = 0.32f;
        ps.EndSizeFactor = 0.2f;
        ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(1f, 0.75f, 0.2f);
        // The end colour has zero alpha, so particles fade out rather than vanish at full
        // strength.
        ps.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        ps.Seed(7);

        var beam = new SceneObject(scene, "Tracer").AddComponent<LineRenderer>();
        // The line starts above the cylinder, sharing its x and z, and ends beside the figure.
        // Moving either shape means changing these points too.
        beam.SetPositions([new Vector3(-3.8f, 1.7f, 7f), new Vector3(-0.4f, 1.5f, 3.5f)]);
        beam.StartWidth = 0.02f;
        beam.EndWidth = 0.08f;
        beam.StartColor = new Color(1f, 1f, 0.6f, 0f);
        beam.EndColor = new Color(1f, 0.9f, 0.3f, 0.9f);
    }

    /// <summary>
    /// Creates an object without a parent and returns it so the caller can adjust it further, as
    /// the red box does with its rotation.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(scene, name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(color);
        return o;
    }
}

/// <summary>A capsule figure that bobs, turns and swings its arms.</summary>
internal sealed class DemoCharacter : Component
{
    /// <summary>
    /// Null until Awake has run, which is why Update checks each one before use.
    /// </summary>
    private Transform? _body, _armL, _armR;

    /// <summary>
    /// The arm pivots must exist before the hands and the gun, which are parented to them. The head
    /// hangs from the root rather than the body, so it turns with the figure but does not bob.
    /// </summary>
    protected override void Awake()
    {
        var skin = new Color(1f, 0.82f, 0.62f);
        var shirt = new Color(0.15f, 0.55f, 0.95f);
        _body = Part("Body", PrimitiveType.Capsule, new(0, 1f, 0), new(0.7f, 0.5f, 0.7f), shirt, Transform);
        Part("Head", PrimitiveType.Sphere, new(0, 1.95f, 0), new(0.55f), skin, Transform);
        _armL = Pivot("ArmL", new(-0.45f, 1.45f, 0));
        _armR = Pivot("ArmR", new(0.45f, 1.45f, 0));
        Part("HandL", PrimitiveType.Capsule, new(0, -0.35f, 0), new(0.2f, 0.35f, 0.2f), skin, _armL);
        Part("HandR", PrimitiveType.Capsule, new(0, -0.35f, 0), new(0.2f, 0.35f, 0.2f), skin, _armR);
        Part("Gun", PrimitiveType.Box, new(0, -0.7f, 0.25f), new(0.12f, 0.16f, 0.5f), new Color(0.2f, 0.2f, 0.22f), _armR);
    }

    /// <summary>
    /// A pivot keeps its default scale and has no renderer. Rotating it swings the hand 0.35 below
    /// around the shoulder without the stretching a scaled parent would cause.
    /// </summary>
    private Transform Pivot(string name, Vector3 at)
    {
        var o = new SceneObject(Scene, name, Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private Transform Part(string name, PrimitiveType type, Vector3 at, Vector3 scale, Color color, Transform parent)
    {
        var o = new SceneObject(Scene, name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(color);
        return o.Transform;
    }

    protected override void Update()
    {
        // Poses are computed from absolute time, not added up frame by frame, so they do not drift
        // with the frame rate.
        float t = Time.TimeF;
        // The yaw sways between 145 and 215 degrees, one full sway taking 2π / 0.8, about 7.9
        // seconds.
        Transform.LocalEulerAngles = new Vector3(0, 180f + MathF.Sin(t * 0.8f) * 35f, 0);
        // The absolute value keeps the bob upward, between 1 and 1.08, and gives two bobs for each
        // full arm swing.
        if (_body is not null) _body.LocalPosition = new Vector3(0, 1f + MathF.Abs(MathF.Sin(t * 4f)) * 0.08f, 0);
        float swing = MathF.Sin(t * 4f) * 40f;
        if (_armL is not null) _armL.LocalEulerAngles = new Vector3(swing, 0, 0);
        // The right arm is held at a fixed angle so the gun stays raised while the left arm swings
        // by up to 40 degrees either way.
        if (_armR is not null) _armR.LocalEulerAngles = new Vector3(-60f, 0, 0);
    }
}
