/*
 * Builds the scene that the UI tests share: a host, a root canvas with a scaler, and short ways to
 * add elements under it. Tests add elements first, then launch or step the host so that layout and
 * input run, and dispose the scene at the end.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

/// <summary>A headless host with one scaled canvas and helpers to add elements.</summary>
internal sealed class UITestScene : IDisposable
{
    /// <summary>
    /// By default the screen is half the reference, so one canvas unit is half a pixel; a test that
    /// wants them equal passes a matching reference.
    /// </summary>
    public UITestScene(Vector2? screen = null, Vector2? reference = null, float match = 0f)
    {
        Host = new GameHost(new GameHostOptions { ScreenSize = screen ?? new Vector2(540, 960) });
        var o = new SceneObject(Host.Scene, "Canvas", rectTransform: true);
        Canvas = o.AddComponent<Canvas>();
        var s = o.AddComponent<CanvasScaler>();
        s.ReferenceResolution = reference ?? new Vector2(1080, 1920);
        s.MatchWidthOrHeight = match;
    }

    public GameHost Host { get; }
    public Canvas Canvas { get; }
    public Scene Scene => Host.Scene;

    /// <summary>
    /// Without a parent the element goes on the root canvas, centred and 100 × 100.
    /// </summary>
    public RectTransform Add(string name, Transform? parent = null, Vector2? anchor = null, Vector2? pos = null, Vector2? size = null)
    {
        var o = new SceneObject(Scene, name, parent ?? Canvas.Transform, rectTransform: true);
        var rt = o.RectTransform!;
        rt.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = pos ?? Vector2.Zero;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    public T AddImage<T>(string name, Transform? parent = null, Vector2? anchor = null, Vector2? pos = null, Vector2? size = null)
        where T : Component, new() => Add(name, parent, anchor, pos, size).SceneObject.AddComponent<T>();

    /// <summary>
    /// The scene belongs to the host, so disposing the host is enough.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
