/*
 * Turns marked-up text into positioned runs in three steps that must happen in order. Parse strips
 * the tags and records a colour and size for each character, BreakLines groups the characters into
 * lines using the measurer's advances, and Place aligns the lines and cuts them into runs of one
 * style. The steps pass their results through lists that are cleared and refilled on each build,
 * so Characters and Runs show the latest build only. BuildToFit repeats the whole sequence at
 * smaller sizes until the block fits or no smaller size is left.
 */
using System.Globalization;
using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The order is part of the contract: Place reads the column as value % 3 and the row as value / 3,
/// so MiddleRight (5) is column 2, row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A stretch of characters drawn with one colour and size, placed in the text's local rectangle.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, float FontSize, Vector2 Position);

/// <summary>
/// Lays out a text with light markup (&lt;color=#RRGGBB&gt;, &lt;color=name&gt;, &lt;size=N&gt;, &lt;size=N%&gt;, their
/// closing tags, &lt;b&gt;, &lt;br&gt;) into runs: word wrapping, alignment, line height. Unknown tags stay as text.
/// Run positions are the top-left of each run's glyph cell, in the local rectangle (y up).
/// </summary>
public sealed class TextLayout
{
    private const float LineHeightFactor = 1.2f;
    private readonly List<char> _chars = [];
    /// <summary>
    /// Runs parallel to _chars: whatever adds a character must add its style too, since both are
    /// read with the same index.
    /// </summary>
    private readonly List<(Color Color, float Size)> _style = [];
    private readonly List<TextRun> _runs = [];
    /// <summary>
    /// End is exclusive and leaves out trailing spaces; Height already includes the line spacing.
    /// </summary>
    private readonly List<(int Start, int End, float Width, float Height)> _lines = [];
    private readonly Stack<Color> _colorStack = new();
    private readonly Stack<float> _sizeStack = new();

    /// <summary>The characters left after markup; runs index into them.</summary>
    public IReadOnlyList<char> Characters => _chars;
    public IReadOnlyList<TextRun> Runs => _runs;
    public int LineCount => _lines.Count;
    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 Extent { get; private set; }
    /// <summary>The font size used after shrinking to fit.</summary>
    public float FontSize { get; private set; }

    public string PlainText => new([.. _chars]);

    public void Build(ReadOnlySpan<char> text, Rect rect, float fontSize, Color color, TextAnchor alignment, bool wrap, bool richText,
        ITextMeasurer measurer, float lineSpacing = 1f)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        // Set before the lines are broken, because AddLine falls back on it when the text is
        // empty.
        FontSize = fontSize;
        Parse(text, fontSize, color, richText);
        BreakLines(rect.Width, wrap, measurer, lineSpacing);
        Place(rect, alignment, measurer, lineSpacing);
    }

    /// <summary>Builds, shrinking the font size step by step (down to <paramref name="minSize"/>) until the block fits.</summary>
    public void BuildToFit(ReadOnlySpan<char> text, Rect rect, float fontSize, float minSize, Color color, TextAnchor alignment, bool wrap,
        bool richText, ITextMeasurer measurer, float lineSpacing = 1f)
    {
        float size = fontSize;
        while (true)
        {
            Build(text, rect, size, color, alignment, wrap, richText, measurer, lineSpacing);
            // The tolerance matches the one in BreakLines, so a line accepted there is not judged
            // too wide here.
            bool fits = Extent.X <= rect.Width + 0.01f && Extent.Y <= rect.Height + 0.01f;
            if (fits || size <= minSize) return;
            // Steps down by about 8% to a whole number, for example 36, 33, 30, 27, but not below
            // the minimum. Sizes given as <size=N> do not shrink with it, while percentages do.
            float next = MathF.Max(minSize, MathF.Floor(size * 0.92f));
            // no smaller size left to try: a size that is not a finite number, or a minimum at or below zero
            if (!(next < size)) return;
            size = next;
        }
    }

    private void Parse(ReadOnlySpan<char> text, float baseSize, Color baseColor, bool rich)
    {
        _chars.Clear();
        _style.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        Color color = baseColor;
        float size = baseSize;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int found = text[(i + 1)..].IndexOf('>');
                // The search result is relative to i + 1. In "a<b>" the tag opens at 1, found is 1
                // and close is 3, so the slice holds just "b". If the tag is refused, only the '<'
                // is kept as text and scanning goes on with the next character.
                int close = found < 0 ? -1 : i + 1 + found;
                if (close > i && TryTag(text.Slice(i + 1, close - i - 1), baseColor, baseSize, ref color, ref size))
                {
                    i = close;
                    continue;
                }
            }
            // Dropping carriage returns makes a CR LF pair count as one line break.
            if (c == '\r') continue;
            _chars.Add(c);
            _style.Add((color, size));
        }
    }

    private bool TryTag(ReadOnlySpan<char> tag, Color baseColor, float baseSize, ref Color color, ref float size)
    {
        // Bold tags are removed from the text but leave the style unchanged.
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase))
        {
            _chars.Add('\n');
            _style.Add((color, size));
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open returns to the base colour.
            color = _colorStack.Count > 0 ? _colorStack.Pop() : baseColor;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            size = _sizeStack.Count > 0 ? _sizeStack.Pop() : baseSize;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim('"');
            if (!TryColor(value, out var parsed)) return false;
            _colorStack.Push(color);
            // the text's own alpha (a fade) still applies to coloured runs
            color = parsed.WithAlpha(parsed.A * baseColor.A);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[5..].Trim('"');
            bool percent = value.EndsWith('%');
            if (percent) value = value[..^1];
            // Refusing zero, negative and non-finite sizes before the push leaves the stack
            // untouched, and the tag then shows as text.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v <= 0) return false;
            _sizeStack.Push(size);
            // Percentages refer to the base size, not the enclosing one: with base 36, 150% gives
            // 54 even inside another size tag.
            size = percent ? baseSize * v / 100f : v;
            return true;
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        color = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.6f, 0f),
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ => Color.Clear,
        };
        // Clear doubles as the mark for an unknown name, so a name mapped to it would be refused.
        return color != Color.Clear;
    }

    private float Advance(int i, ITextMeasurer m) => _chars[i] == '\n' ? 0f : m.Advance(_chars[i], _style[i].Size);

    private void BreakLines(float width, bool wrap, ITextMeasurer m, float lineSpacing)
    {
        _lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        // Runs one step past the last character to close the final line, so empty text still
        // yields one line and a trailing newline adds an empty one.
        for (int i = 0; i <= _chars.Count; i++)
        {
            if (i == _chars.Count || _chars[i] == '\n')
            {
                AddLine(lineStart, i, m, lineSpacing);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            float adv = Advance(i, m);
            // Spaces may hang over the edge and do not start a wrap. Requiring i > lineStart
            // leaves at least one character on each line, even when the rectangle has no width.
            if (wrap && x + adv > width + 0.01f && i > lineStart && _chars[i] != ' ')
            {
                // Breaks at the last space, or inside the word if the line has none after its
                // first character. With advances of 10 and width 50, "aa bbb" overflows at index
                // 5, breaks at the space at 2, and the next line starts at 3.
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                AddLine(lineStart, breakAt, m, lineSpacing);
                lineStart = breakAt < _chars.Count && _chars[breakAt] == ' ' ? breakAt + 1 : breakAt;
                lastSpace = -1;
                x = 0f;
                // The characters carried over to the new line are measured again, giving 20 for
                // the two b's in that case.
                for (int k = lineStart; k < i; k++) x += Advance(k, m);
            }
            if (_chars[i] == ' ') lastSpace = i;
            x += adv;
        }
    }

    private void AddLine(int start, int end, ITextMeasurer m, float lineSpacing)
    {
        // trailing spaces do not count towards alignment
        int visibleEnd = end;
        while (visibleEnd > start && _chars[visibleEnd - 1] == ' ') visibleEnd--;
        float w = 0f, h = 0f;
        for (int i = start; i < visibleEnd; i++) w += Advance(i, m);
        for (int i = start; i < end; i++) h = MathF.Max(h, _style[i].Size);
        // An empty line takes its height from its own newline's style, or from the last
        // character's style at the end of the text.
        if (h == 0f) h = start < _style.Count ? _style[start].Size : (_style.Count > 0 ? _style[^1].Size : FontSize);
        _lines.Add((start, visibleEnd, w, h * LineHeightFactor * lineSpacing));
    }

    private void Place(Rect rect, TextAnchor alignment, ITextMeasurer m, float lineSpacing)
    {
        _ = lineSpacing;
        _runs.Clear();
        float total = 0f, widest = 0f;
        foreach (var l in _lines) { total += l.Height; widest = MathF.Max(widest, l.Width); }
        Extent = new Vector2(widest, total);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // y is the top edge of the first line; since y points up, each later line is reached by
        // subtracting a height.
        float y = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.Y + total,
        };
        foreach (var (start, end, width, height) in _lines)
        {
            float x = col switch { 0 => rect.X, 1 => rect.Center.X - width * 0.5f, _ => rect.XMax - width };
            int runStart = start;
            float runX = x;
            for (int i = start; i <= end; i++)
            {
                // The end test comes first because _style[end] may lie past the list. The extra
                // step at i == end emits the last run, and an empty line emits none.
                bool split = i == end || _style[i] != _style[runStart];
                if (!split) continue;
                if (i > runStart)
                {
                    var (c, s) = _style[runStart];
                    float cellTop = y - (height - s * LineHeightFactor) * 0.5f - s * (LineHeightFactor - 1f) * 0.5f;
                    _runs.Add(new TextRun(runStart, i - runStart, c, s, new Vector2(runX, cellTop)));
                    for (int k = runStart; k < i; k++) runX += Advance(k, m);
                }
                runStart = i;
            }
            y -= height;
        }
    }
}
