using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The root of a screen-space interface: its rectangle covers the screen in canvas units (screen pixels divided by
/// the scaler's factor). Canvases draw in ascending <see cref="SortOrder"/>, over the 3D world.
/// </summary>
public sealed class Canvas : Component
{
    internal readonly List<UIDrawItem> DrawList = [];
    internal int RegistrationOrder;

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit, from the scaler (1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs an object made with rectTransform: true");

    /// <summary>True when this canvas sits under another canvas (it is drawn as part of that one).</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && !c.Destroyed) return true;
            return false;
        }
    }

    /// <summary>What the last layout pass drew, in order (bottom first).</summary>
    public IReadOnlyList<UIDrawItem> DrawItems => DrawList;

    protected internal override void OnEnable()
    {
        // a canvas without a rectangle is refused here (reported once as a failed hook), not in every frame's layout
        _ = RectTransform;
        UISystem.For(Scene).Register(this);
    }
    protected internal override void OnDisable() => UISystem.For(Scene).Unregister(this);

    internal void ApplyScale(Vector2 screen)
    {
        ScaleFactor = GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ComputeScaleFactor(screen) : 1f;
        if (ScaleFactor <= 0f || float.IsNaN(ScaleFactor)) ScaleFactor = 1f;
        Size = screen / ScaleFactor;
        RectTransform.LayoutAsRoot(Size, ScaleFactor, screen * 0.5f);
    }

    /// <summary>A screen point (pixels, bottom-left origin) in canvas units from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * ScaleFactor;
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas from a reference resolution, matching the screen's width, height or a blend of both.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    private float _match;

    /// <summary>0 matches the width, 1 the height; blended logarithmically between.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = MathX.Clamp01(value);
    }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(logW, logH, _match));
    }
}

/// <summary>Fades and switches the interaction of a whole subtree.</summary>
public sealed class CanvasGroup : Component, IFadable
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathX.Clamp01(value);
    }

    /// <summary>False makes the buttons below ignore input.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets the pointer pass through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignores the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the elements below to this element's rectangle (axis-aligned on screen).</summary>
public sealed class Mask : Component
{
    /// <summary>Draws the mask's own graphic.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>One element as the layout pass left it: what to draw, at which opacity, clipped where, and whether it takes the pointer.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, float Alpha, bool Interactable, bool BlocksRaycasts, bool Clipped, Rect Clip, bool Visible);
