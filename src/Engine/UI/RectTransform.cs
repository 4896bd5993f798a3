using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot,
/// an anchored position (pivot offset from the anchor reference point) and a size delta.
/// </summary>
public partial class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Increases whenever a layout input changes.</summary>
    public int LayoutVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; LayoutVersion++; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; LayoutVersion++; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; LayoutVersion++; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; LayoutVersion++; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; LayoutVersion++; } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Stretches over the whole parent rectangle with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
