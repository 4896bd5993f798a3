using System.Runtime.InteropServices;
using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>
/// The interface font: a bold TTF found on the system (common Linux, Windows and macOS paths, then fontconfig),
/// else raylib's own font. Never fails. It also measures glyphs for the engine's text layout.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    private readonly float[] _advance = new float[256];
    private readonly Glyph[] _glyphs = new Glyph[256];
    private readonly Dictionary<int, Glyph> _otherGlyphs = [];
    private readonly bool _loaded;

    private FontSet(Font font, bool loaded, string source)
    {
        Font = font;
        _loaded = loaded;
        Source = source;
        for (int c = 0; c < 256; c++)
        {
            _advance[c] = MeasureGlyph(c);
            _glyphs[c] = LookUpGlyph(c);
        }
    }

    /// <summary>Where a glyph sits in the atlas and how it is offset from the pen, as raylib draws a codepoint.</summary>
    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Padding, float BaseSize);

    public Font Font { get; }
    /// <summary>The file the font came from, or "raylib default".</summary>
    public string Source { get; }
    public bool IsTrueType => _loaded;

    /// <summary>Loads the best font found; needs an open window.</summary>
    public static FontSet Load() => Load(FontAtlas.Rasterise());

    /// <summary>Uploads a rasterised font, or falls back to raylib's own font when there is none; needs an open window.</summary>
    public static FontSet Load(FontAtlas? atlas)
    {
        if (atlas is not null)
        {
            using (atlas) return new FontSet(atlas.ToFont(), true, atlas.Path);
        }
        Log.Warning("text: no TrueType font found; using raylib's built-in font");
        return new FontSet(Raylib.GetFontDefault(), false, "raylib default");
    }

    private float MeasureGlyph(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(Font, codepoint);
        GlyphInfo g = Font.Glyphs[index];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width + g.OffsetX;
        return adv / Font.BaseSize;
    }

    /// <summary>The atlas glyph of a character (raylib's fallback glyph when the font lacks it), looked up once.</summary>
    public ref readonly Glyph GetGlyph(char c)
    {
        if (c < 256) return ref _glyphs[c];
        if (!_otherGlyphs.ContainsKey(c)) _otherGlyphs[c] = LookUpGlyph(c);
        return ref CollectionsMarshal.GetValueRefOrNullRef(_otherGlyphs, c);
    }

    private Glyph LookUpGlyph(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(Font, codepoint);
        GlyphInfo g = Font.Glyphs[index];
        Rectangle r = Font.Recs[index];
        float pad = Font.GlyphPadding;
        var source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        return new Glyph(source, g.OffsetX, g.OffsetY, pad, Font.BaseSize);
    }

    /// <summary>Advance of a character at a font size; raylib draws with one pixel of spacing per 10 px of size for its own font.</summary>
    public float Advance(char c, float fontSize)
    {
        float unit = c < 256 ? _advance[c] : MeasureGlyph(c);
        return unit * fontSize + Spacing(fontSize);
    }

    public float Spacing(float fontSize) => _loaded ? 0f : fontSize / 10f;

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(Font);
    }
}
