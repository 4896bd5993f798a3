namespace QX.Engine.Desktop;

/// <summary>
/// Mipmap levels built on the CPU, laid out one after the other as raylib uploads them (each level half the previous,
/// rounded down, never below 1, down to 1 × 1). Software renderers generate mipmaps slowly; this costs a fraction.
/// Colour is averaged weighted by alpha, so transparent texels do not darken the edges of a shape.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain: 1 + ⌊log2(max(width, height))⌋.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        return 1 + (int)Math.Log2(Math.Max(width, height));
    }

    /// <summary>Bytes of a full chain of texels of <paramref name="channels"/> bytes each.</summary>
    public static int ByteCount(int width, int height, int channels)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int i = 0; i < levels; i++)
        {
            total += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (<see cref="ByteCount"/> bytes) with <paramref name="level0"/> and every smaller level;
    /// the last byte of each texel is its alpha (RGBA: 4 channels; grey and alpha: 2).
    /// </summary>
    public static void Build(ReadOnlySpan<byte> level0, int width, int height, int channels, Span<byte> chain)
    {
        if (channels is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "2 (grey, alpha) or 4 (RGBA)");
        int size0 = width * height * channels;
        if (level0.Length < size0) throw new ArgumentException($"{level0.Length} bytes for {width} × {height} × {channels}", nameof(level0));
        if (chain.Length < ByteCount(width, height, channels)) throw new ArgumentException("chain too small", nameof(chain));
        level0[..size0].CopyTo(chain);
        int src = 0, w = width, h = height, levels = LevelCount(width, height);
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * channels;
            Halve(chain.Slice(src, w * h * channels), w, h, chain.Slice(dst, nw * nh * channels), nw, nh, channels);
            src = dst;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> s, int w, int h, Span<byte> d, int nw, int nh, int channels)
    {
        int alpha = channels - 1;
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * channels, b = (y0 * w + x1) * channels, c = (y1 * w + x0) * channels, e = (y1 * w + x1) * channels;
                int aa = s[a + alpha], ab = s[b + alpha], ac = s[c + alpha], ae = s[e + alpha];
                int sumA = aa + ab + ac + ae;
                int o = (y * nw + x) * channels;
                for (int k = 0; k < alpha; k++)
                {
                    d[o + k] = sumA > 0
                        ? (byte)((s[a + k] * aa + s[b + k] * ab + s[c + k] * ac + s[e + k] * ae + sumA / 2) / sumA)
                        : (byte)((s[a + k] + s[b + k] + s[c + k] + s[e + k] + 2) / 4);
                }
                d[o + alpha] = (byte)((sumA + 2) / 4);
            }
        }
    }
}
