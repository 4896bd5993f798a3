using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// Headless costs of the interface, camera and audio models, after a warm-up: a frame of a canvas with rows of
/// buttons in layout groups, a main-camera look-up in a scene of 200 objects, and a one-shot.
/// The goal is 0 B allocated for each.
/// </summary>
[MemoryDiagnoser]
public class InterfaceModelBench
{
    private const float FrameTime = 1f / 60f;
    private Scene _scene = null!;
    private AudioSource _source = null!;
    private AudioClip _clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("bench");
        Scene.Active = _scene;
        for (int i = 0; i < 200; i++) _scene.CreateObject($"prop{i}").AddComponent<MeshRenderer>();
        var cam = _scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();

        var canvas = new SceneObject(_scene, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        for (int r = 0; r < 10; r++)
        {
            var row = new SceneObject(_scene, $"row{r}", canvas.Transform, rectTransform: true);
            row.RectTransform!.SizeDelta = new Vector2(500, 60);
            row.RectTransform.AnchoredPosition = new Vector2(0, r * 70 - 350);
            row.AddComponent<HorizontalLayoutGroup>().Spacing = 4;
            for (int b = 0; b < 4; b++)
            {
                var o = new SceneObject(_scene, $"b{r}.{b}", row.Transform, rectTransform: true);
                o.RectTransform!.SizeDelta = new Vector2(100, 50);
                o.AddComponent<Image>();
                o.AddComponent<Button>();
                var label = new SceneObject(_scene, "label", o.Transform, rectTransform: true);
                label.AddComponent<Text>().Content = "Buy";
            }
        }

        _source = _scene.CreateObject("sound").AddComponent<AudioSource>();
        _clip = new AudioClip("tick", [], 1000); // over at once, so the list of one-shots stays short without stepping time
        _scene.Launch();
        for (int i = 0; i < 120; i++) _scene.Step(FrameTime);
        for (int i = 0; i < 64; i++) _source.PlayOneShot(_clip);
    }

    [Benchmark(Description = "frame: canvas of 10 layout rows × 4 buttons")]
    public void InterfaceFrame() => _scene.Step(FrameTime);

    [Benchmark(Description = "Camera.Main in a scene of 200 objects")]
    public Camera? MainCamera() => Camera.Main;

    [Benchmark(Description = "AudioSource.PlayOneShot")]
    public void OneShot() => _source.PlayOneShot(_clip);
}
