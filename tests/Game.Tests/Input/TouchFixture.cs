/*
 * Sets up a GameHost with a canvas and a ButtonInputSimple, and turns the static events of
 * ButtonInputBase into lines of text. The constructor builds the scene, adds the listeners, then
 * launches the host and steps once, so a test starts on a running screen. Tests call Down, Move
 * and Up and compare Events, which keeps the order of arrival. The host belongs to the fixture and
 * ends with Dispose.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.Tests.Input;

/// <summary>
/// A headless screen with the touch area stretched over it and, optionally, a button lying above it, recording
/// every input event the area raises.
/// </summary>
public sealed class TouchFixture : IDisposable
{
    public TouchFixture(Vector2? i_ScreenSize = null, bool i_WithButton = false, float i_FrameTime = 1f / 60f)
    {
        Host = new GameHost(new GameHostOptions { ScreenSize = i_ScreenSize ?? new Vector2(540, 960), FrameTime = i_FrameTime });
        Canvas = new SceneObject(Host.Scene, "Canvas", null, rectTransform: true);
        Canvas.AddComponent<Canvas>();
        Area = new SceneObject(Host.Scene, "TouchArea", Canvas.Transform, rectTransform: true);
        Area.RectTransform!.Stretch();
        Area.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        Touch = Area.AddComponent<ButtonInputSimple>();
        if (i_WithButton)
        {
            // Created after the area under the same canvas, so the button is the later sibling and
            // lies over it.
            var b = new SceneObject(Host.Scene, "Button", Canvas.Transform, rectTransform: true);
            b.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f));
            b.RectTransform.SizeDelta = new Vector2(100, 100);
            b.AddComponent<Image>();
            Button = b.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
        }
        // Numbers are rounded to three decimals at most, so 30/540 is recorded as 0.056 and whole
        // numbers carry no point.
        ButtonInputBase.TapDownListeners += p => Events.Add($"down {p.X:0.###},{p.Y:0.###}");
        ButtonInputBase.TapUpListeners += () => Events.Add("up");
        ButtonInputBase.DragListeners += (d, power, p) => Events.Add($"drag {d.X:0.###},{d.Y:0.###} {power} {p.X:0.###},{p.Y:0.###}");
        Host.Launch();
        Host.Step();
    }

    public GameHost Host { get; }
    public SceneObject Canvas { get; }
    public SceneObject Area { get; }
    public ButtonInputSimple Touch { get; }
    public Button? Button { get; }
    public int Clicks { get; private set; }
    public List<string> Events { get; } = [];

    /// <summary>
    /// These three step one frame after the pointer change, so two calls in a row never fall into
    /// the same frame.
    /// </summary>
    public void Down(float x, float y) { Host.PointerDown(new Vector2(x, y)); Host.Step(); }
    public void Move(float x, float y) { Host.PointerMove(new Vector2(x, y)); Host.Step(); }
    public void Up(float x, float y) { Host.PointerUp(new Vector2(x, y)); Host.Step(); }

    public void Dispose() => Host.Dispose();
}
