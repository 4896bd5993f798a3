using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace QX.Engine.Desktop;

/// <summary>
/// A TrueType font rasterised into an atlas in memory, with its mipmaps built on the CPU, not yet on the GPU. Made on
/// any thread (the window makes it on a worker while it opens); <see cref="FontSet.Load(FontAtlas?)"/> uploads it.
/// raylib's own loader would upload the atlas without mipmaps, and generating them on a software renderer costs more
/// than the rest of the launch together.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    internal const int BaseSize = 64;
    // raylib's padding around each glyph of a TrueType atlas
    internal const int GlyphPadding = 4;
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

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;

    private FontAtlas(string path, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, byte[] chain, int width, int height, PixelFormat format, int levels)
    {
        Path = path;
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = glyphCount;
        Chain = chain;
        Width = width;
        Height = height;
        Format = format;
        Levels = levels;
    }

    public string Path { get; }
    public int GlyphCount { get; }
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    internal PixelFormat Format { get; }
    /// <summary>Every mipmap level, one after the other.</summary>
    internal byte[] Chain { get; }

    /// <summary>The best font found (well-known paths first, then fontconfig), or null when there is none.</summary>
    public static FontAtlas? Rasterise()
    {
        int[] codepoints = Codepoints();
        foreach (var path in Candidates())
        {
            if (TryRasterise(path, codepoints) is { } atlas) return atlas;
        }
        return null;
    }

    /// <summary>The font at <paramref name="path"/>; null when the file is missing, unreadable or not a font.</summary>
    public static FontAtlas? TryRasterise(string path, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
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
        // the rasteriser trusts the file's table directory: a damaged or foreign file would make it read out of bounds
        if (codepoints.Length == 0 || !HasSoundTableDirectory(file)) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        RImage atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        try
        {
            int channels = atlas.Format switch
            {
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (atlas.Data is null || recs is null || channels == 0 || atlas.Width < 1 || atlas.Height < 1)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs is not null) Raylib.MemFree(recs);
                return null;
            }
            var chain = new byte[MipChain.ByteCount(atlas.Width, atlas.Height, channels)];
            MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels, chain);
            return new FontAtlas(path, glyphs, recs, codepoints.Length, chain, atlas.Width, atlas.Height, atlas.Format,
                MipChain.LevelCount(atlas.Width, atlas.Height));
        }
        finally { Raylib.UnloadImage(atlas); }
    }

    /// <summary>
    /// Uploads the atlas and hands the glyph tables over to the font (unloading the font frees them, as with raylib's
    /// own loader); needs an open window. The atlas is spent after this.
    /// </summary>
    internal Font ToFont()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        Texture2D texture = TextureCache.Upload(Chain, Width, Height, Format, Levels);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>
    /// True when <paramref name="file"/> starts like a TrueType or OpenType font (or a collection of them, whose first
    /// font is used) whose tables all lie inside the file, the ones the rasteriser reads among them.
    /// </summary>
    internal static bool HasSoundTableDirectory(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        uint start = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0x74746366) // 'ttcf': the first font of the collection
        {
            if (file.Length < 16) return false;
            start = BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
            if (start > file.Length - 12) return false;
        }
        var font = file[(int)start..];
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return false; // 1.0, 'true', 'OTTO'
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16 * tables > font.Length) return false;
        bool cmap = false, head = false, hhea = false, hmtx = false, maxp = false, glyf = false, loca = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // offsets count from the start of the file, also inside a collection
            if ((ulong)offset + length > (ulong)file.Length) return false;
            switch (BinaryPrimitives.ReadUInt32BigEndian(record))
            {
                case 0x636D6170: cmap = true; break; // 'cmap'
                case 0x68656164: head = true; break; // 'head'
                case 0x68686561: hhea = true; break; // 'hhea'
                case 0x686D7478: hmtx = true; break; // 'hmtx'
                case 0x6D617870: maxp = true; break; // 'maxp'
                case 0x676C7966: glyf = true; break; // 'glyf'
                case 0x6C6F6361: loca = true; break; // 'loca'
                case 0x43464620: cff = true; break;  // 'CFF '
            }
        }
        return cmap && head && hhea && hmtx && maxp && ((glyf && loca) || cff);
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

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['–', '—', '…', '•', '€', '×', '’', '“', '”', '✓', '→', '←']);
        return [.. list];
    }

    /// <summary>Frees the glyph tables when the atlas was never handed to a font.</summary>
    public void Dispose()
    {
        if (_glyphs is not null) Raylib.UnloadFontData(_glyphs, GlyphCount);
        if (_recs is not null) Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
