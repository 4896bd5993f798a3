using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop;

/// <summary>
/// Renders the character clips to PNG files: one image per clip, showing the character at evenly spaced moments of
/// the clip side by side, so a glance tells whether the motion reads well.
/// </summary>
internal static class PoseSheetCommand
{
    /// <summary>Renders the clips; the arguments were checked by the command line. A failed write is one line, exit 1.</summary>
    public static int Run(string outFolder, HumanoidClip? clip, int samples, TextWriter error)
    {
        IReadOnlyList<HumanoidClip> clips = clip is { } one ? [one] : HumanoidClips.All;
        if (!DisplayProbe.TryFindDisplay(out string problem))
        {
            error.WriteLine($"qx-shooter: {problem}");
            return GameLauncher.NoDisplay;
        }
        try
        {
            Directory.CreateDirectory(outFolder);
            using var window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 540, Title = "QX Shooter poses", Hidden = true, Audio = false });
            foreach (var c in clips)
            {
                var scene = new Scene($"poses.{c}");
                Scene.Active = scene;
                BuildStage(scene, c, samples);
                string path = Path.Combine(outFolder, $"{c}.png");
                try { window.RenderFrame(scene, 0f, path); }
                finally { scene.DestroyAll(); }
                Console.WriteLine(path);
            }
            return 0;
        }
        catch (NoDisplayException ex)
        {
            error.WriteLine($"qx-shooter: {ex.Message}");
            return GameLauncher.NoDisplay;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"qx-shooter pose-sheet: --out: {ex.Message}");
            return 1;
        }
    }

    private static void BuildStage(Scene scene, HumanoidClip clip, int samples)
    {
        const float spacing = 1.3f;
        float[] times = PoseSheet.SampleTimes(clip, samples);
        for (int i = 0; i < times.Length; i++)
            PoseSheet.Stage(scene, clip, times[i], new Vector3(i * spacing, 0, 0));
        float centre = (times.Length - 1) * spacing * 0.5f;

        var cam = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(centre + 1.2f, 1.7f, 3.2f + samples * 0.75f);
        cam.Transform.LookAt(new Vector3(centre, 0.8f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = new Color(0.78f, 0.86f, 0.93f);

        var sun = new SceneObject(scene, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(45, 150, 0);
        sun.AddComponent<Light>();
    }
}
