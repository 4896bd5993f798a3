using System.Numerics;
using Raylib_cs;

// A bare raylib window doing what the game does up to its first frame, and nothing else: a window of the same size
// and flags, level 1's meshes (93 boxes, 11 cylinders, 4 spheres: three shapes uploaded once, 108 draws), one lit
// frame, and the screenshot saved as the game saves it (read back from the screen, written as PNG). Then it exits.
// usage: bare-launch FILE.png [WIDTH HEIGHT]
if (args.Length is not (1 or 3))
{
    Console.Error.WriteLine("usage: bare-launch FILE.png [WIDTH HEIGHT]");
    return 2;
}
int width = args.Length == 3 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
int height = args.Length == 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare launch");
Raylib.SetTargetFPS(60);

Mesh box = Raylib.GenMeshCube(1, 1, 1);
Mesh cylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
Mesh sphere = Raylib.GenMeshSphere(0.5f, 12, 16);
Material material = Raylib.LoadMaterialDefault();
var draws = BareScene.Layout();

var camera = new Camera3D
{
    Position = new Vector3(0, 4.5f, 6f),
    Target = new Vector3(0, 1.5f, -8f),
    Up = Vector3.UnitY,
    FovY = 60,
    Projection = CameraProjection.Perspective,
};

Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(140, 210, 245, 255));
Raylib.BeginMode3D(camera);
foreach (var (shape, model, colour) in draws)
{
    unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = colour; }
    Mesh mesh = shape switch { 0 => box, 1 => cylinder, _ => sphere };
    Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
}
Raylib.EndMode3D();
Rlgl.DrawRenderBatchActive();
Image shot = Raylib.LoadImageFromScreen();
bool saved = Raylib.ExportImage(shot, Path.GetFullPath(args[0]));
Raylib.UnloadImage(shot);
Raylib.EndDrawing();

Raylib.UnloadMesh(box);
Raylib.UnloadMesh(cylinder);
Raylib.UnloadMesh(sphere);
Raylib.CloseWindow();
return saved ? 0 : 1;

internal static class BareScene
{
    /// <summary>Level 1's draws in kind and number, laid out along a corridor: (shape 0 box, 1 cylinder, 2 sphere; model; colour).</summary>
    public static List<(int Shape, Matrix4x4 Model, Color Colour)> Layout()
    {
        var list = new List<(int, Matrix4x4, Color)>();
        var ground = new Color(190, 255, 130, 255);
        var grey = new Color(170, 170, 170, 255);
        var red = new Color(220, 60, 50, 255);
        list.Add((0, Matrix4x4.CreateScale(12, 0.2f, 80) * Matrix4x4.CreateTranslation(0, -0.1f, -30), ground));
        for (int i = 0; i < 92; i++)
        {
            float z = -2f - i * 0.6f;
            float x = (i % 5 - 2) * 1.8f;
            var colour = i % 3 == 0 ? red : grey;
            list.Add((0, Matrix4x4.CreateScale(0.5f, 0.5f + i % 4 * 0.4f, 0.5f) * Matrix4x4.CreateTranslation(x, 0.5f, z), colour));
        }
        for (int i = 0; i < 11; i++)
            list.Add((1, Matrix4x4.CreateScale(0.2f, 1.5f, 0.2f) * Matrix4x4.CreateTranslation(i % 2 == 0 ? -4.5f : 4.5f, 0, -3f - i * 4f), new Color(120, 80, 50, 255)));
        for (int i = 0; i < 4; i++)
            list.Add((2, Matrix4x4.CreateScale(1.4f) * Matrix4x4.CreateTranslation(i % 2 == 0 ? -4.5f : 4.5f, 2f, -3f - i * 12f), new Color(60, 160, 60, 255)));
        return list;
    }
}
