/*
 * Times three prepared workloads in one hidden window: a lit mesh scene, an interface scene, and
 * the mesh scene's geometry sent straight to raylib. Setup opens the window first because raylib
 * needs its graphics context, then builds both scenes, and derives the plain draw list last, from
 * the launched mesh scene. The engine benchmarks go through Frame, which steps and presents a
 * scene; the plain one replays stored meshes, matrices and camera and steps nothing. Cleanup
 * releases the plain meshes while the window, and so the context, still exists.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;
using QX.Engine.Desktop;
using Raylib_cs;
using Color = QX.Engine.Color;
using Material = QX.Engine.Material;
using Image = QX.Engine.Image;

namespace QX.Bench;

/// <summary>
/// A rendered frame at 540 × 960 in a hidden window (needs a display: run under xvfb-run -a):
/// 500 lit meshes, and a full interface (panels, texts, icons, a radial fill) over an empty world. For scale, the same
/// 500 meshes as raylib's own plain DrawMesh calls (default material, no lighting, no scene step): the software
/// renderer's floor for that geometry.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private DesktopWindow _window = null!;
    private Scene _meshes = null!;
    private Scene _ui = null!;
    private GpuMeshes _plainMeshes = null!;
    private Raylib_cs.Material _plainMaterial;
    /// <summary>
    /// Matrices are stored already mirrored and transposed, so the timed loop does no maths per
    /// mesh.
    /// </summary>
    private (Raylib_cs.Mesh Mesh, Matrix4x4 Transform)[] _plainDraws = [];
    private Camera3D _plainCamera;

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.Open(new WindowOptions { Hidden = true, Audio = false, Resizable = false, TargetFrameRate = 0 });
        _meshes = MeshScene();
        _ui = InterfaceScene();
        // Both scenes run three frames here, so work done only on their first frames stays out of
        // the measurements.
        for (int i = 0; i < 3; i++) { Frame(_meshes); Frame(_ui); }
        SetUpPlainDraws();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plainMeshes.Dispose();
        _window.Dispose();
    }

    private void SetUpPlainDraws()
    {
        _plainMeshes = new GpuMeshes();
        _plainMaterial = Raylib.LoadMaterialDefault();
        // The engine looks along +z and raylib's world is mirrored, so z is negated: (0, 0.5, 1.5)
        // becomes (0, 0.5, -1.5). System.Numerics multiplies row vectors, so the mirror on the
        // right applies after the world transform; the transpose then gives the layout raylib
        // expects.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var draws = new List<(Raylib_cs.Mesh, Matrix4x4)>();
        foreach (var r in _meshes.FindObjectsOfType<MeshRenderer>())
            draws.Add((_plainMeshes.Get(PrimitiveMeshes.Get(r.Primitive))!.Mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror)));
        _plainDraws = [.. draws];
        // The camera takes the same z flip as the meshes. Target is a point, not a direction,
        // hence position plus forward.
        var cam = _meshes.FindObjectOfType<Camera>()!;
        static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
        _plainCamera = new Camera3D
        {
            Position = Gl(cam.Transform.Position),
            Target = Gl(cam.Transform.Position + cam.Transform.Forward),
            Up = Gl(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private static Scene MeshScene()
    {
        var s = new Scene();
        var cam = new SceneObject(s, "cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 12, -18);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        cam.AddComponent<Camera>();
        new SceneObject(s, "sun").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var types = Enum.GetValues<PrimitiveType>();
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject(s, $"m{i}");
            // A grid of 25 columns and 20 rows: x runs from -12 to 12 and z from 0 to 28.5. The
            // integer division comes first, so i = 30 gives x = -7 and z = 1.5.
            o.Transform.Position = new Vector3(i % 25 - 12, 0.5f, i / 25 * 1.5f);
            var r = o.AddComponent<MeshRenderer>();
            r.Primitive = types[i % types.Length];
            // Red cycles over seven values and blue over five, giving 35 colours, and each mesh
            // gets its own Material instance.
            r.Material = new Material(new Color(0.3f + i % 7 * 0.1f, 0.5f, 0.8f - i % 5 * 0.1f));
        }
        s.Input.ScreenSize = new Vector2(540, 960);
        s.Launch();
        return s;
    }

    private static Scene InterfaceScene()
    {
        var s = new Scene();
        s.Input.ScreenSize = new Vector2(540, 960);
        Scene.Active = s;
        var canvas = new SceneObject(s, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < 12; i++)
        {
            var panel = new SceneObject(s, $"panel{i}", canvas.Transform, rectTransform: true);
            panel.RectTransform!.SizeDelta = new Vector2(480, 130);
            // Two columns and six rows: i = 5 lands at (250, -200). Columns are 500 apart and
            // panels 480 wide, leaving a gap of 20.
            panel.RectTransform.AnchoredPosition = new Vector2(-250 + i % 2 * 500, -800 + i / 2 * 300);
            var img = panel.AddComponent<Image>();
            img.Sprite = ProceduralSprites.Get("panel");
            img.Type = ImageType.Sliced;
            img.Color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
            var icon = new SceneObject(s, "icon", panel.Transform, rectTransform: true);
            icon.RectTransform!.SizeDelta = new Vector2(100, 100);
            icon.RectTransform.AnchoredPosition = new Vector2(-170, 0);
            var ii = icon.AddComponent<Image>();
            ii.Sprite = ProceduralSprites.Get(i % 3 == 0 ? "ring" : "coin");
            // Panels 0, 3, 6 and 9 get the partly filled ring; the others keep the default image
            // type.
            if (i % 3 == 0) { ii.Type = ImageType.Filled; ii.FillAmount = 0.6f; }
            var label = new SceneObject(s, "label", panel.Transform, rectTransform: true);
            label.RectTransform!.SizeDelta = new Vector2(320, 100);
            label.RectTransform.AnchoredPosition = new Vector2(50, 0);
            var t = label.AddComponent<Text>();
            t.Content = $"<color=#FFD23F>Item {i}</color> 1250";
            t.FontSize = 44;
            // Outlines alternate, so the frame holds both outlined and plain text.
            t.OutlineWidth = i % 2 == 0 ? 2f : 0f;
        }
        s.Launch();
        return s;
    }

    private void Frame(Scene s) => _window.StepAndPresent(s);

    [Benchmark]
    public void FiveHundredMeshes() => Frame(_meshes);

    [Benchmark]
    public void FiveHundredPlainRaylibDraws()
    {
        // EndDrawing also presents, so this time covers a whole frame, as the engine benchmarks
        // do.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib.BeginMode3D(_plainCamera);
        foreach (var (mesh, transform) in _plainDraws) Raylib.DrawMesh(mesh, _plainMaterial, transform);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void FullInterface() => Frame(_ui);
}
