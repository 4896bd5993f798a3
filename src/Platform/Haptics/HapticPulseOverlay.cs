using System.Numerics;
using QX.Engine;

namespace QX.Platform.Haptics;

/// <summary>
/// Shows what the haptics device plays, for development runs on a desktop that cannot vibrate: each pattern is a
/// glow along the four screen edges whose brightness and width follow the pattern's strength and which fades out
/// over its length. Draws over every other canvas, takes no pointer input, and costs nothing while idle.
/// </summary>
public sealed class HapticPulseOverlay : Component
{
    public const int SortOrder = 9000;
    /// <summary>The edge width at full strength, in reference units (1080 × 1920).</summary>
    public const float MaxEdgeWidth = 90f;
    private const float MinEdgeWidth = 24f;
    private const int GradientLength = 64;

    private static readonly Color Tint = new(1f, 0.72f, 0.3f, 1f);

    private readonly List<Image> _edges = [];
    private HapticsDevice? _device;
    private SceneObject? _canvas;
    private double _start;
    private HapticFeel _feel;
    private bool _pulsing;

    /// <summary>The glow's opacity now (0 when idle).</summary>
    public float CurrentAlpha { get; private set; }

    /// <summary>The edge width of the pulse now showing, in reference units.</summary>
    public float CurrentWidth { get; private set; }

    /// <summary>Builds the overlay on its own object and starts showing what <paramref name="device"/> plays.</summary>
    public static HapticPulseOverlay Attach(Scene scene, HapticsDevice device)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(device);
        var overlay = new SceneObject(scene, nameof(HapticPulseOverlay)) { DontDestroyOnLoad = true }.AddComponent<HapticPulseOverlay>();
        overlay.Bind(device);
        return overlay;
    }

    public void Bind(HapticsDevice device)
    {
        if (_device is not null) _device.Played -= OnPlayed;
        _device = device;
        if (IsActiveAndEnabled && _device is not null) _device.Played += OnPlayed;
    }

    protected override void Awake()
    {
        _canvas = new SceneObject(Scene, "HapticPulseCanvas", Transform, rectTransform: true);
        _canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = _canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        // anchors and pivot of each edge: the strip hugs its side, its gradient bright at the screen's edge
        AddEdge("Top", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Gradient("haptic_top", vertical: true, brightFirst: true));
        AddEdge("Bottom", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Gradient("haptic_bottom", vertical: true, brightFirst: false));
        AddEdge("Left", new(0f, 0f), new(0f, 1f), new(0f, 0.5f), Gradient("haptic_left", vertical: false, brightFirst: true));
        AddEdge("Right", new(1f, 0f), new(1f, 1f), new(1f, 0.5f), Gradient("haptic_right", vertical: false, brightFirst: false));
        _canvas.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_device is not null) _device.Played += OnPlayed;
    }

    protected override void OnDisable()
    {
        if (_device is not null) _device.Played -= OnPlayed;
    }

    private void OnPlayed(HapticRecord record, HapticFeel feel)
    {
        if (feel.Strength <= 0f || feel.Duration <= 0f) return;
        _feel = feel;
        _start = Scene.Time.UnscaledTimeSinceStart;
        _pulsing = true;
        CurrentWidth = MinEdgeWidth + (MaxEdgeWidth - MinEdgeWidth) * feel.Strength;
        foreach (var edge in _edges)
        {
            var rect = edge.RectTransform;
            bool horizontal = rect.AnchorMin.Y == rect.AnchorMax.Y;
            rect.SizeDelta = horizontal ? new Vector2(0f, CurrentWidth) : new Vector2(CurrentWidth, 0f);
        }
        Show(feel.Strength);
    }

    // unscaled time: a pulse plays out while the game is paused or slowed down
    protected override void LateUpdate()
    {
        if (!_pulsing) return;
        float t = (float)(Scene.Time.UnscaledTimeSinceStart - _start) / _feel.Duration;
        if (t >= 1f)
        {
            _pulsing = false;
            Show(0f);
            return;
        }
        // a quick rise, then a smooth fall
        float shape = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
        Show(_feel.Strength * shape * (2f - shape));
    }

    private void Show(float alpha)
    {
        CurrentAlpha = alpha;
        foreach (var edge in _edges) edge.Color = Tint.WithAlpha(alpha);
        _canvas?.SetActive(alpha > 0f);
    }

    private void AddEdge(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Sprite sprite)
    {
        var edge = new SceneObject(Scene, name, _canvas!.Transform, rectTransform: true);
        var rect = edge.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        bool horizontal = anchorMin.Y == anchorMax.Y;
        rect.SizeDelta = horizontal ? new Vector2(0f, MinEdgeWidth) : new Vector2(MinEdgeWidth, 0f);
        var image = edge.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        _edges.Add(image);
    }

    /// <summary>
    /// A white strip fading from opaque to clear (eased, so the glow has no hard inner line). Its outermost texel is
    /// clear too: a filtered draw that wraps round at the clear end then blends in nothing bright.
    /// </summary>
    private static Sprite Gradient(string name, bool vertical, bool brightFirst)
    {
        int w = vertical ? 1 : GradientLength, h = vertical ? GradientLength : 1;
        var sprite = new Sprite(name, w, h);
        for (int i = 1; i < GradientLength; i++)
        {
            float k = 1f - (i - 1) / (float)(GradientLength - 2);
            byte alpha = (byte)(255f * k * k);
            int at = brightFirst ? i : GradientLength - 1 - i;
            int p = at * 4;
            sprite.Pixels[p] = sprite.Pixels[p + 1] = sprite.Pixels[p + 2] = 255;
            sprite.Pixels[p + 3] = alpha;
        }
        return sprite;
    }
}
