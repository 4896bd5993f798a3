/*
 * Builds a picture in a floating-point buffer that starts out transparent, then converts it to
 * bytes. Fill, Shade and Cut change that buffer in place, so their order matters: a cut removes
 * only what was painted before it, and a later fill covers earlier ones. The static functions
 * return distance delegates to pass to Fill and Cut, and ToSprite writes the result into a new
 * Sprite, leaving the buffer as it was.
 */
using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Paints anti-aliased shapes into a sprite from signed distances (negative inside, in pixels): each shape's
/// coverage is blended over what is already there. Pixel coordinates have y up from the bottom-left.
/// </summary>
public sealed class SpritePainter
{
    private readonly Vector4[] _px; // premultiplied RGBA

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Func<Vector2, float> distance, Color color)
    {
        ArgumentNullException.ThrowIfNull(distance);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Turns the distance at the pixel's centre into coverage over a one-pixel-wide
                // edge: -0.5 or less gives 1, 0 gives 0.5, and 0.5 or more gives 0.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                float a = color.A * cover;
                ref var p = ref _px[y * Width + x];
                // Source-over blending: an opaque colour at half coverage over an opaque pixel
                // gives alpha 0.5 + 1 × 0.5 = 1.
                p = new Vector4(color.R * a, color.G * a, color.B * a, a) + p * (1f - a);
            }
    }

    /// <summary>Fills with a colour that depends on the point (gradients); alpha comes from the colour.</summary>
    public void Shade(Func<Vector2, Color> shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color c = shader(new Vector2(x + 0.5f, y + 0.5f));
                ref var p = ref _px[y * Width + x];
                p = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A) + p * (1f - c.A);
            }
    }

    /// <summary>Erases where the shape covers (holes, cut-outs).</summary>
    public void Cut(Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                // Scaling all four components keeps the pixel premultiplied, so a half-cut edge
                // fades without changing colour.
                _px[y * Width + x] *= 1f - cover;
            }
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Vector4 p = _px[y * Width + x];
                int o = ((Height - 1 - y) * Width + x) * 4; // sprites store the top row first
                float a = p.W;
                // Sprites hold straight alpha, so the colour is divided by alpha; near-zero alpha
                // gives black instead of a division by zero.
                float inv = a > 1e-6f ? 1f / a : 0f;
                bytes[o] = Color.ToByte(p.X * inv);
                bytes[o + 1] = Color.ToByte(p.Y * inv);
                bytes[o + 2] = Color.ToByte(p.Z * inv);
                bytes[o + 3] = Color.ToByte(a);
            }
        return new Sprite(name, Width, Height, bytes);
    }

    // ---- distance functions -------------------------------------------------------------------

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// The band is centred on the radius: radius 60 and thickness 12 cover 54 to 66.
    /// </summary>
    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 halfSize, float radius) => p =>
    {
        // The half size includes the rounding. With half size 10 and radius 3, a point 12 to the
        // right of the centre has q = (5, -7), so its distance is 5 - 3 = 2.
        Vector2 q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        // Clamping to the ends gives round caps; the small floor avoids 0/0 when both ends
        // coincide, which leaves a disc.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Func<Vector2, float> Polygon(Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        return p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                Vector2 a = points[j], b = points[i];
                Vector2 pa = p - a, ba = b - a;
                float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
                best = MathF.Min(best, (pa - ba * h).LengthSquared());
                // Each edge crossed to the right of the point flips the flag. The strict test on
                // both ends counts a shared corner once and skips level edges, so the division
                // never meets a zero height.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
}
