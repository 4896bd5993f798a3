/*
 * Sprites are painted from geometric shapes and kept by name, so a caller needs only a string. A
 * request goes through Get, which looks in the cache and otherwise runs the maker from the name
 * table and stores the result. Makers paint on a SpritePainter, mostly through Shape, where later
 * fills cover earlier ones and cuts act on what is already painted, so the order of calls is part
 * of each picture. Coordinates are pixels with y pointing up.
 */
using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The interface's pictures, drawn in memory on first use: coin, star, crosshair, circles, rounded panels, arrows,
/// lock and small icons. White shapes are meant to be tinted by the image colour.
/// </summary>
public static class ProceduralSprites
{
    /// <summary>
    /// Also the lock object. Entries are never removed or replaced, so callers of one name share a
    /// single Sprite instance, and changing it changes it for all of them.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = [];
    /// <summary>
    /// Each key is repeated as the name given to the sprite, so rename both together. Nothing is
    /// painted until Get calls a maker.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> s_makers = new()
    {
        ["coin"] = Coin,
        ["star"] = () => Shape("star", 128, c => c.Fill(SpritePainter.Polygon(StarPoints(new(64, 62), 60, 26)), Color.White)),
        ["crosshair"] = () => Crosshair("crosshair"),
        ["crosshair_aim"] = () => OutlinedCrosshair("crosshair_aim", diagonal: false),
        ["crosshair_hit"] = () => OutlinedCrosshair("crosshair_hit", diagonal: true),
        ["circle"] = () => Shape("circle", 128, c => c.Fill(SpritePainter.Circle(new(64, 64), 62), Color.White)),
        ["ring"] = () => Shape("ring", 128, c => c.Fill(SpritePainter.Ring(new(64, 64), 56, 12), Color.White)),
        ["soft_circle"] = SoftCircle,
        ["panel"] = () => Panel("panel", 24f),
        ["panel_small"] = () => Panel("panel_small", 12f),
        ["arrow"] = () => Shape("arrow", 128, c => c.Fill(SpritePainter.Polygon(
            [new(14, 48), new(70, 48), new(70, 20), new(118, 64), new(70, 108), new(70, 80), new(14, 80)]), Color.White)),
        ["lock"] = Lock,
        ["play"] = () => Shape("play", 128, c => c.Fill(SpritePainter.Polygon([new(34, 16), new(112, 64), new(34, 112)]), Color.White)),
        ["check"] = () => Shape("check", 128, c =>
        {
            // Both strokes share the point (52, 32), which joins them into one tick.
            c.Fill(SpritePainter.Segment(new(22, 64), new(52, 32), 18), Color.White);
            c.Fill(SpritePainter.Segment(new(52, 32), new(108, 96), 18), Color.White);
        }),
        ["cross"] = () => Shape("cross", 128, c =>
        {
            c.Fill(SpritePainter.Segment(new(28, 28), new(100, 100), 20), Color.White);
            c.Fill(SpritePainter.Segment(new(28, 100), new(100, 28), 20), Color.White);
        }),
        ["skull"] = Skull,
        ["gift"] = Gift,
        ["heart"] = () => Shape("heart", 128, c =>
        {
            c.Fill(SpritePainter.Circle(new(44, 80), 30), Color.White);
            c.Fill(SpritePainter.Circle(new(84, 80), 30), Color.White);
            c.Fill(SpritePainter.Polygon([new(17, 70), new(111, 70), new(64, 14)]), Color.White);
        }),
    };

    public static IReadOnlyCollection<string> Names => s_makers.Keys;

    /// <summary>The sprite with that name; unknown names throw, naming the known ones.</summary>
    public static Sprite Get(string name)
    {
        // start-up draws them on a worker while the content reader (which names sprites) runs on another
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var s)) return s;
            if (!s_makers.TryGetValue(name, out var make))
                throw new ArgumentException($"no procedural sprite '{name}' (known: {string.Join(", ", s_makers.Keys)})", nameof(name));
            // Made while the lock is held, so a second thread asking for the same name waits
            // instead of drawing it again. If the maker throws, nothing is stored and the next
            // call tries anew.
            s = make();
            s_cache[name] = s;
            return s;
        }
    }

    /// <summary>Draws every sprite now (start-up), so none is made in the middle of play.</summary>
    public static void Warm()
    {
        // The lock is taken per name, so another thread's Get can slip in between two sprites.
        foreach (var n in s_makers.Keys) Get(n);
    }

    private static Sprite Shape(string name, int size, Action<SpritePainter> paint)
    {
        var c = new SpritePainter(size, size);
        paint(c);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Ten rim points counter-clockwise from the top, 36° apart, alternating tips (even) and
    /// notches (odd). With centre (64, 62) and radii 60 and 26, point 0 is the tip (64, 122) and
    /// point 5 the notch (64, 36).
    /// </summary>
    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Painted from back to front: the 54 disc over the 62 one leaves an 8 pixel dark edge. The
    /// colours are baked in, so a white tint shows them unchanged.
    /// </summary>
    private static Sprite Coin() => Shape("coin", 128, c =>
    {
        var centre = new Vector2(64, 64);
        c.Fill(SpritePainter.Circle(centre, 62), new Color(0.78f, 0.5f, 0.05f));
        c.Fill(SpritePainter.Circle(centre, 54), new Color(1f, 0.8f, 0.15f));
        c.Fill(SpritePainter.Ring(centre, 42, 5), new Color(0.85f, 0.6f, 0.08f));
        c.Fill(SpritePainter.Polygon(StarPoints(centre, 28, 12)), new Color(1f, 0.93f, 0.55f));
    });

    private static Sprite Crosshair(string name) => Shape(name, 128, c =>
    {
        var centre = new Vector2(64, 64);
        c.Fill(SpritePainter.Ring(centre, 40, 8), Color.White);
        // The four ticks run from 62 to 30 pixels off the centre, crossing the ring at 40.
        c.Fill(SpritePainter.Segment(new(64, 2), new(64, 34), 8), Color.White);
        c.Fill(SpritePainter.Segment(new(64, 94), new(64, 126), 8), Color.White);
        c.Fill(SpritePainter.Segment(new(2, 64), new(34, 64), 8), Color.White);
        c.Fill(SpritePainter.Segment(new(94, 64), new(126, 64), 8), Color.White);
        c.Fill(SpritePainter.Circle(centre, 5), Color.White);
    });

    /// <summary>
    /// A crosshair with a dark rim that the tint leaves dark, so it reads on sky and sand alike; the diagonal form has
    /// its ticks turned 45°.
    /// </summary>
    private static Sprite OutlinedCrosshair(string name, bool diagonal) => Shape(name, 128, c =>
    {
        var centre = new Vector2(64, 64);
        const float inner = 40f, outer = 59f;
        // Shapes are distance functions, negative inside. Merging all parts into one first lets
        // the rim follow the whole outline.
        var shape = SpritePainter.Union(SpritePainter.Ring(centre, 29, 6), SpritePainter.Circle(centre, 5));
        for (int i = 0; i < 4; i++)
        {
            float a = (diagonal ? 45f : 0f) + i * 90f;
            var dir = new Vector2(MathF.Cos(a * MathX.Deg2Rad), MathF.Sin(a * MathX.Deg2Rad));
            shape = SpritePainter.Union(shape, SpritePainter.Segment(centre + dir * inner, centre + dir * outer, 8));
        }
        var rim = shape;
        // Subtracting 3.5 grows the shape by that many pixels: a point 3 outside gives -0.5 and
        // counts as inside. It is filled before the white shape, which would otherwise be covered.
        c.Fill(p => rim(p) - 3.5f, new Color(0f, 0f, 0f, 0.6f));
        c.Fill(shape, Color.White);
    });

    private static Sprite SoftCircle() => Shape("soft_circle", 64, c => c.Shade(p =>
    {
        float d = Vector2.Distance(p, new Vector2(32, 32)) / 32f;
        // The clamp matters in the corners, where d exceeds 1: a negative value would be squared
        // below and show up as opacity.
        float a = MathX.Clamp01(1f - d);
        // Smoothstep falloff, flat at the centre and at the edge: 8 pixels out a is 0.75 and the
        // opacity about 0.84, 16 pixels out both are 0.5.
        return Color.White.WithAlpha(a * a * (3f - 2f * a));
    }));

    private static Sprite Panel(string name, float radius)
    {
        // Two corners plus 16 pixels: radius 24 gives 64, radius 12 gives 40.
        int size = (int)(radius * 2 + 16);
        var c = new SpritePainter(size, size);
        float h = size * 0.5f;
        c.Fill(SpritePainter.RoundedBox(new(h, h), new(h - 1, h - 1), radius), Color.White);
        var s = c.ToSprite(name);
        // The box starts 1 pixel in, so its corner curve ends at radius + 1 and the border clears
        // it by one more. That leaves a 12 pixel middle to stretch: 64 - 2 × 26.
        float border = radius + 2;
        s.Border = new Vector4(border);
        return s;
    }

    private static Sprite Lock() => Shape("lock", 128, c =>
    {
        c.Fill(SpritePainter.Ring(new(64, 74), 26, 12), Color.White);
        // Removes the ring below y = 78, leaving the arch. The legs and body must come after this,
        // or they would be erased too; the legs stand at x = 38 and 90, the ring's radius of 26
        // either side of 64.
        c.Cut(SpritePainter.RoundedBox(new(64, 56), new(60, 22), 0));
        c.Fill(SpritePainter.Segment(new(38, 74), new(38, 60), 12), Color.White);
        c.Fill(SpritePainter.Segment(new(90, 74), new(90, 60), 12), Color.White);
        c.Fill(SpritePainter.RoundedBox(new(64, 42), new(44, 34), 8), Color.White);
        c.Cut(SpritePainter.Circle(new(64, 48), 9));
        c.Cut(SpritePainter.Segment(new(64, 46), new(64, 26), 7));
    });

    private static Sprite Skull() => Shape("skull", 128, c =>
    {
        c.Fill(SpritePainter.Circle(new(64, 72), 44), Color.White);
        c.Fill(SpritePainter.RoundedBox(new(64, 34), new(26, 20), 6), Color.White);
        // Eyes, nose and tooth gaps are cut once head and jaw are both filled, since a later fill
        // would close them.
        c.Cut(SpritePainter.Circle(new(46, 70), 12));
        c.Cut(SpritePainter.Circle(new(82, 70), 12));
        c.Cut(SpritePainter.Polygon([new(64, 56), new(56, 42), new(72, 42)]));
        c.Cut(SpritePainter.Segment(new(54, 22), new(54, 30), 5));
        c.Cut(SpritePainter.Segment(new(74, 22), new(74, 30), 5));
    });

    private static Sprite Gift() => Shape("gift", 128, c =>
    {
        c.Fill(SpritePainter.RoundedBox(new(64, 44), new(44, 34), 6), Color.White);
        c.Fill(SpritePainter.RoundedBox(new(64, 84), new(52, 10), 4), Color.White);
        c.Fill(SpritePainter.Ring(new(48, 104), 12, 7), Color.White);
        c.Fill(SpritePainter.Ring(new(80, 104), 12, 7), Color.White);
        // The ribbon gap, x 58 to 70, is cut last so that it splits box and lid alike and trims
        // the inner sides of the bow's loops.
        c.Cut(SpritePainter.RoundedBox(new(64, 60), new(6, 60), 0));
    });
}
