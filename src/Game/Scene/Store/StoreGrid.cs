using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// Lays the icons under this element out in a centred grid: of every column count, the one that gives the largest
/// cells of the cell shape, so the grid fills a tall panel and a wide one alike. Laid out again only when the
/// element's size or the number of icons changes.
/// </summary>
internal sealed class StoreGrid : Component
{
    /// <summary>Width over height of one cell.</summary>
    public float m_CellAspect = 0.8f;
    public float m_Spacing = 22f;
    /// <summary>Cells never grow beyond this height, so a few items do not become posters.</summary>
    public float m_MaxCellHeight = 460f;

    private readonly List<RectTransform> m_Cells = [];
    private Vector2 m_LaidOutSize = new(-1f);
    private int m_LaidOutCount = -1;
    private int m_LaidOutFirst;

    protected override void LateUpdate() => Layout(force: false);

    public void Layout(bool force)
    {
        var rect = SceneObject.RectTransform;
        if (rect is null) return;
        m_Cells.Clear();
        var children = rect.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform r && r.SceneObject.ActiveSelf && !r.SceneObject.IsDestroyQueued) m_Cells.Add(r);
        int first = m_Cells.Count > 0 ? m_Cells[0].SceneObject.InstanceId : 0;
        Vector2 size = rect.Size;
        if (!force && size == m_LaidOutSize && m_Cells.Count == m_LaidOutCount && first == m_LaidOutFirst) return;
        m_LaidOutSize = size;
        m_LaidOutCount = m_Cells.Count;
        m_LaidOutFirst = first;
        if (m_Cells.Count == 0 || size.X <= 0f || size.Y <= 0f) return;

        var (columns, cell) = Fit(size, m_Cells.Count, m_CellAspect, m_Spacing, m_MaxCellHeight);
        int rows = (m_Cells.Count + columns - 1) / columns;
        float gridHeight = rows * cell.Y + (rows - 1) * m_Spacing;
        for (int i = 0; i < m_Cells.Count; i++)
        {
            int row = i / columns, column = i % columns;
            // a short last row is centred under the full ones
            int inRow = Math.Min(columns, m_Cells.Count - row * columns);
            float rowWidth = inRow * cell.X + (inRow - 1) * m_Spacing;
            float x = -rowWidth * 0.5f + cell.X * 0.5f + column * (cell.X + m_Spacing);
            float y = gridHeight * 0.5f - cell.Y * 0.5f - row * (cell.Y + m_Spacing);
            var r = m_Cells[i];
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f);
            r.Pivot = new Vector2(0.5f);
            r.SizeDelta = cell;
            r.AnchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>The column count and cell size that give the largest cells of the aspect inside the area.</summary>
    public static (int Columns, Vector2 Cell) Fit(Vector2 i_Area, int i_Count, float i_Aspect, float i_Spacing, float i_MaxHeight)
    {
        int best = 1;
        float bestHeight = 0f;
        for (int columns = 1; columns <= i_Count; columns++)
        {
            int rows = (i_Count + columns - 1) / columns;
            float width = (i_Area.X - (columns - 1) * i_Spacing) / columns;
            float height = (i_Area.Y - (rows - 1) * i_Spacing) / rows;
            float h = MathF.Min(height, width / i_Aspect);
            if (h > bestHeight + 0.5f) { bestHeight = h; best = columns; }
        }
        float cellHeight = MathF.Max(1f, MathF.Min(bestHeight, i_MaxHeight));
        return (best, new Vector2(cellHeight * i_Aspect, cellHeight));
    }
}
