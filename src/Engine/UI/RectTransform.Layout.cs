using System.Numerics;

namespace QX.Engine;

public partial class RectTransform
{
    private Rect _rect = new(-50, -50, 100, 100);
    private Vector2 _placedLocal;
    private bool _placed;
    private Vector2 _pendingScreen;
    private bool _hasPendingScreen;

    /// <summary>The rectangle in the element's own units, relative to its pivot (as laid out in the last pass).</summary>
    public Rect Rect => _rect;

    /// <summary>Width and height in the element's own (canvas) units.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>Sets the size along both axes as seen (anchors stay; the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        Vector2 anchored = (AnchorMax - AnchorMin) * ParentSize;
        SizeDelta = size - anchored;
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p._rect.Size : _rect.Size;

    /// <summary>
    /// Puts the pivot on a screen point (pixels, bottom-left origin) and keeps it there: the layout turns the point
    /// into the anchored position, so anchors, pivot and the canvas's scale are all taken into account. An element
    /// not laid out yet is placed by its first layout, not by its anchors. A world position written before the first
    /// layout does not count (a template's root is built at its parent's origin); this is the way to place one there.
    /// </summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
            throw new ArgumentOutOfRangeException(nameof(screen), screen, "screen position must be finite");
        _pendingScreen = screen;
        _hasPendingScreen = true;
        LayoutVersion++;
        if (_placed && Parent is RectTransform parent) ApplyScreenPosition(parent, parent._rect);
    }

    /// <summary>Puts the pivot where <paramref name="camera"/> sees a world point (a coin's icon starting at the coin).</summary>
    public void SetScreenPositionFromWorld(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 s = camera.WorldToScreenPoint(world);
        SetScreenPosition(new Vector2(s.X, s.Y));
    }

    /// <summary>The pivot's screen point (pixels, bottom-left origin).</summary>
    public Vector2 ScreenPosition => _hasPendingScreen ? _pendingScreen : new Vector2(Position.X, Position.Y);

    private void ApplyScreenPosition(Transform parent, Rect parentRect)
    {
        _hasPendingScreen = false;
        Vector3 inParent = parent.InverseTransformPoint(new Vector3(_pendingScreen, 0f));
        Vector2 aMin = parentRect.PointAt(AnchorMin);
        Vector2 aMax = parentRect.PointAt(AnchorMax);
        Vector2 reference = aMin + (aMax - aMin) * Pivot;
        AnchoredPosition = new Vector2(inParent.X, inParent.Y) - reference;
        var local = new Vector3(inParent.X, inParent.Y, LocalPosition.Z);
        LocalPosition = local;
        _placedLocal = new Vector2(local.X, local.Y);
    }

    /// <summary>Places this element inside its parent's laid-out rectangle and moves the transform to the pivot.</summary>
    internal void LayoutIn(Rect parentRect)
    {
        // a move through the transform (a world-position tween) becomes a change of the anchored position
        if (_hasPendingScreen && Parent is not null) ApplyScreenPosition(Parent, parentRect);
        Vector3 local = LocalPosition;
        if (_placed && (local.X != _placedLocal.X || local.Y != _placedLocal.Y))
            AnchoredPosition += new Vector2(local.X, local.Y) - _placedLocal;

        Vector2 aMin = parentRect.PointAt(AnchorMin);
        Vector2 aMax = parentRect.PointAt(AnchorMax);
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        _rect = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        if (local.X != pivotPoint.X || local.Y != pivotPoint.Y) LocalPosition = new Vector3(pivotPoint, local.Z);
        _placedLocal = pivotPoint;
        _placed = true;
    }

    /// <summary>Makes this element a canvas root covering <paramref name="canvasSize"/> units drawn at <paramref name="scale"/> pixels per unit.</summary>
    internal void LayoutAsRoot(Vector2 canvasSize, float scale, Vector2 screenCentre)
    {
        _rect = new Rect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        var pos = new Vector3(screenCentre, 0f);
        if (Position != pos) Position = pos;
        var s = new Vector3(scale, scale, 1f);
        if (LocalScale != s) LocalScale = s;
        if (LocalRotation != Quaternion.Identity) LocalRotation = Quaternion.Identity;
        _placedLocal = new Vector2(LocalPosition.X, LocalPosition.Y);
        _placed = false;
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right (for screen-space canvases, pixels).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        Matrix4x4 m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(_rect.X, _rect.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(_rect.XMax, _rect.Y, 0), m);
    }

    /// <summary>The axis-aligned screen rectangle in pixels (bottom-left origin) of a screen-space element.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            Vector2 min = new(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            Vector2 max = new(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>A screen point in this element's local units (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Vector3 p = InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => _rect.Contains(ScreenToLocal(screen));
}
