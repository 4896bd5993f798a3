using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The studio's splash logo, painted in memory once: an orange target badge over the white "QX" wordmark, on a
/// clear background so it sits on the splash backdrop (<see cref="Backdrop"/>).
/// </summary>
public static class StudioLogo
{
    public const int Width = 320;
    public const int Height = 384;

    /// <summary>The colour of the full-screen backdrop the logo is drawn on.</summary>
    public static Color Backdrop { get; } = new(0.067f, 0.082f, 0.118f);

    public static Color Accent { get; } = new(1f, 0.45f, 0.1f);

    private static Sprite? s_sprite;

    public static Sprite Sprite => s_sprite ??= Paint();

    private static Sprite Paint()
    {
        var c = new SpritePainter(Width, Height);
        PaintBadge(c, new Vector2(Width * 0.5f, 272f));
        PaintWordmark(c, new Vector2(Width * 0.5f, 86f));
        return c.ToSprite("studio_logo");
    }

    /// <summary>A round badge with a target cut into it: an outer rim, a ring and a centre dot.</summary>
    private static void PaintBadge(SpritePainter c, Vector2 centre)
    {
        c.Fill(SpritePainter.Circle(centre, 84), Accent);
        c.Cut(SpritePainter.Ring(centre, 60, 12));
        c.Cut(SpritePainter.Circle(centre, 18));
        // four notches through the rim, like the ticks of a sight
        c.Cut(SpritePainter.RoundedBox(centre + new Vector2(0, 72), new Vector2(5, 14), 2));
        c.Cut(SpritePainter.RoundedBox(centre - new Vector2(0, 72), new Vector2(5, 14), 2));
        c.Cut(SpritePainter.RoundedBox(centre + new Vector2(72, 0), new Vector2(14, 5), 2));
        c.Cut(SpritePainter.RoundedBox(centre - new Vector2(72, 0), new Vector2(14, 5), 2));
    }

    /// <summary>"QX" in heavy strokes: a round Q with a slanted tail, and an X of two bars.</summary>
    private static void PaintWordmark(SpritePainter c, Vector2 centre)
    {
        const float stroke = 24f, half = 58f;
        var white = Color.White;
        var q = centre + new Vector2(-62, 0);
        c.Fill(SpritePainter.Ring(q, half - stroke * 0.5f, stroke), white);
        c.Fill(SpritePainter.Segment(q + new Vector2(14, -16), q + new Vector2(half - 4, -half + 2), stroke), white);

        var x = centre + new Vector2(70, 0);
        const float w = 44f;
        c.Fill(SpritePainter.Polygon(Bar(x + new Vector2(-w, -half), x + new Vector2(w, half), stroke)), white);
        c.Fill(SpritePainter.Polygon(Bar(x + new Vector2(-w, half), x + new Vector2(w, -half), stroke)), white);
    }

    /// <summary>A bar from <paramref name="a"/> to <paramref name="b"/> with flat, level ends.</summary>
    private static Vector2[] Bar(Vector2 a, Vector2 b, float thickness)
    {
        // level ends: the bar is cut by horizontal lines, so its horizontal width grows with the slant
        Vector2 d = Vector2.Normalize(b - a);
        float halfWidth = thickness * 0.5f / MathF.Max(MathF.Abs(d.Y), 1e-3f);
        return [a - new Vector2(halfWidth, 0), a + new Vector2(halfWidth, 0), b + new Vector2(halfWidth, 0), b - new Vector2(halfWidth, 0)];
    }
}
