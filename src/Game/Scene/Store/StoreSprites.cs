/*
 * Paints the store's flat pictures and shares them by name. A property passes its key and painter
 * to get, which paints on the first request and returns the cached sprite afterwards. The icons go
 * through shape, which supplies a 128 by 128 canvas, while the rays, glow and frame set up their
 * own. The callback given to StaticState empties the cache, so the next read after it paints
 * afresh.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The store's own pictures, painted once on first use: selection rays, the tab and menu icons, the back arrow and the card frame.</summary>
internal static class StoreSprites
{
    private static readonly Dictionary<string, Sprite> s_Cache = [];

    static StoreSprites() => StaticState.Register(static () => { lock (s_Cache) s_Cache.Clear(); });

    public static Sprite Rays => get("store_rays", paintRays);
    public static Sprite Shirt => get("store_shirt", paintShirt);
    public static Sprite Gun => get("store_gun", paintGun);
    public static Sprite Cart => get("store_cart", paintCart);
    public static Sprite Back => get("store_back", paintBack);
    public static Sprite Frame => get("store_frame", paintFrame);
    public static Sprite Glow => get("store_glow", paintGlow);

    /// <summary>
    /// Painting happens inside the lock, so two threads asking at once share one sprite. A painter
    /// that throws stores nothing, and the next request tries again. The key alone picks the
    /// result, so two pictures must not share one.
    /// </summary>
    private static Sprite get(string i_Name, Func<Sprite> i_Paint)
    {
        lock (s_Cache)
        {
            if (!s_Cache.TryGetValue(i_Name, out var sprite)) s_Cache[i_Name] = sprite = i_Paint();
            return sprite;
        }
    }

    // twelve soft wedges from the centre, fading outwards
    private static Sprite paintRays()
    {
        const int size = 256;
        var c = new SpritePainter(size, size);
        var centre = new Vector2(size * 0.5f);
        c.Shade(p =>
        {
            var d = p - centre;
            float r = d.Length() / (size * 0.5f);
            if (r >= 1f) return new Color(1f, 1f, 1f, 0f);
            float a = MathF.Atan2(d.Y, d.X);
            float wedge = 0.5f + 0.5f * MathF.Cos(a * 12f);
            // the beams reach the rim and fade only near it; a soft glow fills the middle
            float fade = 1f - r * r * r;
            // Halfway out, at r = 0.5, the middle of a beam gives 0.875 * 0.9 + 0.125 = 0.91 and a
            // gap 0.125. At the centre a beam sums to 1.15, hence the cap at 1.
            float alpha = MathF.Min(1f, wedge * wedge * fade * 0.9f + (1f - r) * 0.25f);
            return new Color(1f, 1f, 1f, alpha);
        });
        return c.ToSprite("store_rays");
    }

    private static Sprite paintGlow()
    {
        const int size = 256;
        var c = new SpritePainter(size, size);
        var centre = new Vector2(size * 0.5f);
        c.Shade(p =>
        {
            float r = Vector2.Distance(p, centre) / (size * 0.5f);
            // The test at the rim is needed because the square rises again past it: a corner, at r
            // = 1.41, would get 0.17 instead of 0.
            float a = r >= 1f ? 0f : (1f - r) * (1f - r);
            return new Color(1f, 1f, 1f, a);
        });
        return c.ToSprite("store_glow");
    }

    private static Sprite paintShirt() => shape("store_shirt", c =>
    {
        c.Fill(SpritePainter.Polygon([new(14, 88), new(44, 110), new(84, 110), new(114, 88), new(100, 64), new(90, 70),
            new(90, 16), new(38, 16), new(38, 70), new(28, 64)]), Color.White);
        // The cut follows the fill because it takes away paint already laid. The circle reaches
        // down to y = 98 and bites the neckline out of the edge at y = 110.
        c.Cut(SpritePainter.Circle(new Vector2(64, 112), 14));
    });

    private static Sprite paintGun() => shape("store_gun", c =>
    {
        c.Fill(SpritePainter.RoundedBox(new Vector2(64, 78), new Vector2(52, 16), 6), Color.White);
        c.Fill(SpritePainter.Polygon([new(30, 66), new(58, 66), new(48, 18), new(18, 18)]), Color.White);
        c.Fill(SpritePainter.Ring(new Vector2(64, 56), 11, 5), Color.White);
    });

    private static Sprite paintCart() => shape("store_cart", c =>
    {
        c.Fill(SpritePainter.Polygon([new(26, 96), new(112, 96), new(100, 48), new(38, 48)]), Color.White);
        c.Fill(SpritePainter.Segment(new(8, 110), new(26, 110), 9), Color.White);
        c.Fill(SpritePainter.Segment(new(24, 110), new(40, 40), 9), Color.White);
        c.Fill(SpritePainter.Segment(new(38, 36), new(100, 36), 9), Color.White);
        c.Fill(SpritePainter.Circle(new Vector2(46, 18), 11), Color.White);
        c.Fill(SpritePainter.Circle(new Vector2(94, 18), 11), Color.White);
    });

    private static Sprite paintBack() => shape("store_back", c =>
    {
        c.Fill(SpritePainter.Segment(new(30, 64), new(64, 98), 14), Color.White);
        c.Fill(SpritePainter.Segment(new(30, 64), new(64, 30), 14), Color.White);
        c.Fill(SpritePainter.Segment(new(32, 64), new(100, 64), 14), Color.White);
    });

    /// <summary>A rounded outline for nine-slice drawing around a card.</summary>
    private static Sprite paintFrame()
    {
        var c = new SpritePainter(96, 96);
        var outer = SpritePainter.RoundedBox(new Vector2(48), new Vector2(46), 24);
        var inner = SpritePainter.RoundedBox(new Vector2(48), new Vector2(38), 17);
        // Distances are negative inside a shape, so this maximum is negative just between the two
        // boxes: a band 46 - 38 = 8 pixels wide along the straight sides.
        c.Fill(p => MathF.Max(outer(p), -inner(p)), Color.White);
        var sprite = c.ToSprite("store_frame");
        // The rounded corners end 2 + 24 = 26 pixels in, so a border of 32 holds them whole and
        // leaves the middle 32 pixels to stretch.
        sprite.Border = new Vector4(32);
        return sprite;
    }

    private static Sprite shape(string i_Name, Action<SpritePainter> i_Paint)
    {
        var c = new SpritePainter(128, 128);
        i_Paint(c);
        return c.ToSprite(i_Name);
    }
}
