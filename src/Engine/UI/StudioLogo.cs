using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The studio's splash logo, painted in memory once: an orange target badge over the white "QX" wordmark, on a
/// clear background so it sits on the splash backdrop (<see cref="Backdrop"/>). It is painted while the game
/// starts, so it is rasterised directly: each shape's distance is worked out inline, only inside its own box.
/// </summary>
public static class StudioLogo
{
    public const int Width = 320;
    public const int Height = 384;

    /// <summary>The colour of the full-screen backdrop the logo is drawn on.</summary>
    public static Color Backdrop { get; } = new(0.067f, 0.082f, 0.118f);

    public static Color Accent { get; } = new(1f, 0.45f, 0.1f);

    // the badge: a disc with a ring, a centre dot and four notches cut out of it (pixels, y up)
    private static readonly Vector2 s_badge = new(Width * 0.5f, 272f);
    private const float k_BadgeRadius = 84f, k_RingRadius = 60f, k_RingWidth = 12f, k_DotRadius = 18f;
    private const float k_NotchAt = 72f, k_NotchLength = 14f, k_NotchHalfWidth = 5f;

    // the wordmark: a Q (ring and slanted tail) and an X of two bars with level ends
    private static readonly Vector2 s_word = new(Width * 0.5f, 86f);
    private const float k_Stroke = 24f, k_LetterHalfHeight = 58f, k_XHalfWidth = 44f;
    private static readonly Vector2 s_q = s_word + new Vector2(-62, 0);
    private static readonly Vector2 s_tailFrom = s_q + new Vector2(14, -16);
    private static readonly Vector2 s_tailTo = s_q + new Vector2(k_LetterHalfHeight - 4, -k_LetterHalfHeight + 2);
    private static readonly Vector2 s_x = s_word + new Vector2(70, 0);
    // unit normal of the rising bar (the falling bar's is mirrored in x)
    private static readonly Vector2 s_barNormal = Vector2.Normalize(new Vector2(-2 * k_LetterHalfHeight, 2 * k_XHalfWidth));

    private static Sprite? s_sprite;

    public static Sprite Sprite => s_sprite ??= Paint();

    private static Sprite Paint()
    {
        var pixels = new byte[Width * Height * 4];
        const float pad = 2f;
        PaintBox(pixels, s_badge - new Vector2(k_BadgeRadius + pad), s_badge + new Vector2(k_BadgeRadius + pad), BadgeDistance, Accent);
        var wordHalf = new Vector2(140f, k_LetterHalfHeight + k_Stroke * 0.5f + pad); // the Q's tail reaches below the line
        PaintBox(pixels, s_word - wordHalf, s_word + wordHalf, WordDistance, Color.White);
        return new Sprite("studio_logo", Width, Height, pixels);
    }

    /// <summary>Writes the colour with the shape's anti-aliased coverage as alpha over a box (shapes do not overlap).</summary>
    private static void PaintBox(byte[] pixels, Vector2 min, Vector2 max, Func<Vector2, float> distance, Color color)
    {
        int x0 = Math.Max(0, (int)min.X), x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)min.Y), y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover <= 0f) continue;
                int o = ((Height - 1 - y) * Width + x) * 4; // sprites store the top row first
                pixels[o] = r;
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = Color.ToByte(cover * color.A);
            }
    }

    private static float BadgeDistance(Vector2 p)
    {
        Vector2 q = p - s_badge;
        float r = q.Length();
        float disc = r - k_BadgeRadius;
        float ring = MathF.Abs(r - k_RingRadius) - k_RingWidth * 0.5f;
        float dot = r - k_DotRadius;
        // the four notches are one box folded onto both axes
        Vector2 a = Vector2.Abs(q);
        Vector2 along = a.Y > a.X ? new Vector2(a.X, a.Y) : new Vector2(a.Y, a.X);
        float notch = Box(along - new Vector2(0, k_NotchAt), new Vector2(k_NotchHalfWidth, k_NotchLength));
        return MathF.Max(disc, -MathF.Min(MathF.Min(ring, dot), notch));
    }

    private static float WordDistance(Vector2 p)
    {
        float qRing = MathF.Abs(Vector2.Distance(p, s_q) - (k_LetterHalfHeight - k_Stroke * 0.5f)) - k_Stroke * 0.5f;
        float tail = Segment(p, s_tailFrom, s_tailTo) - k_Stroke * 0.5f;
        Vector2 x = p - s_x;
        float level = MathF.Abs(x.Y) - k_LetterHalfHeight;
        float rising = MathF.Abs(Vector2.Dot(x, s_barNormal)) - k_Stroke * 0.5f;
        float falling = MathF.Abs(Vector2.Dot(new Vector2(-x.X, x.Y), s_barNormal)) - k_Stroke * 0.5f;
        float letterX = MathF.Max(MathF.Min(rising, falling), level);
        return MathF.Min(MathF.Min(qRing, tail), letterX);
    }

    /// <summary>Distance to a box centred on the origin with rounded-off corners of 2 px.</summary>
    private static float Box(Vector2 p, Vector2 halfSize)
    {
        const float round = 2f;
        Vector2 q = Vector2.Abs(p) - halfSize + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length();
    }
}
