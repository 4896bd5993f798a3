using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace QX.Engine.Desktop;

/// <summary>
/// The interface font: a bold TTF found on the system (fontconfig, then common Linux, Windows and macOS paths),
/// else raylib's own font. Never fails. It also measures glyphs for the engine's text layout.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    private const int BaseSize = 64;
    // raylib's padding around each glyph of a TrueType atlas
    private const int GlyphPadding = 4;
    private static readonly string[] s_commonPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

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
    public static FontSet Load()
    {
        int[] codepoints = Codepoints();
        foreach (var path in Candidates())
        {
            if (TryLoad(path, codepoints) is { } font) return new FontSet(font, true, path);
        }
        Log.Warning("text: no TrueType font found; using raylib's built-in font");
        return new FontSet(Raylib.GetFontDefault(), false, "raylib default");
    }

    /// <summary>
    /// The font at <paramref name="path"/> rasterised into an atlas whose mipmaps are built on the CPU (raylib's own
    /// loader uploads the atlas without them, and generating them on a software renderer costs more than the rest of
    /// the launch together). Null when the file is missing or not a font.
    /// </summary>
    private static Font? TryLoad(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (LaunchTrace.IsOn) LaunchTrace.Mark("font: found " + path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        RImage atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            return null;
        }
        Texture2D texture;
        try
        {
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            texture = atlas.Format == PixelFormat.UncompressedGrayAlpha
                ? TextureCache.UploadMipmapped(pixels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, 2)
                : Raylib.LoadTextureFromImage(atlas);
        }
        finally { Raylib.UnloadImage(atlas); }
        LaunchTrace.Mark("font: rasterised");
        // the same parts raylib's own loader assembles, so unloading the font frees them all
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private static IEnumerable<string> Candidates()
    {
        // the well-known places first: asking fontconfig starts a process, which costs more than looking
        foreach (var p in s_commonPaths) yield return p;
        if (FromFontconfig() is { } fc) yield return fc;
    }

    private static string? FromFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("DejaVu Sans:bold");
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['–', '—', '…', '•', '€', '×', '’', '“', '”', '✓', '→', '←']);
        return [.. list];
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
