using System.Numerics;

namespace QX.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Lines up the active children left to right with padding and spacing. Children keep their own width unless
/// <see cref="ChildForceExpandWidth"/> shares the free room; heights follow <see cref="ChildControlHeight"/>.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Stretches every child to the inner height.</summary>
    public bool ChildControlHeight { get; set; }
    /// <summary>Widens the children equally to fill the inner width.</summary>
    public bool ChildForceExpandWidth { get; set; }

    /// <summary>Positions the children inside <paramref name="rect"/> (the group's own laid-out rectangle).</summary>
    internal void Arrange(Rect rect)
    {
        var children = Transform.Children;
        int count = 0;
        float total = 0f;
        foreach (var c in children)
        {
            if (c is not RectTransform rt || !c.SceneObject.ActiveSelf) continue;
            count++;
            total += rt.SizeDelta.X;
        }
        if (count == 0) return;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        total += Spacing * (count - 1);
        float extra = ChildForceExpandWidth && total < innerW ? (innerW - total) / count : 0f;
        if (extra > 0f) total = innerW;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float x = Padding.Left + col switch { 0 => 0f, 1 => (innerW - total) * 0.5f, _ => innerW - total };
        foreach (var c in children)
        {
            if (c is not RectTransform rt || !c.SceneObject.ActiveSelf) continue;
            float w = rt.SizeDelta.X + extra;
            float h = ChildControlHeight ? innerH : rt.SizeDelta.Y;
            float yTop = Padding.Top + row switch { 0 => 0f, 1 => (innerH - h) * 0.5f, _ => innerH - h };
            // anchored to the group's top-left corner
            var anchor = new Vector2(0f, 1f);
            if (rt.AnchorMin != anchor) rt.AnchorMin = anchor;
            if (rt.AnchorMax != anchor) rt.AnchorMax = anchor;
            var size = new Vector2(w, h);
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            var pos = new Vector2(x + w * rt.Pivot.X, -yTop - h * (1f - rt.Pivot.Y));
            if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
            x += w + Spacing;
        }
    }
}
