/*
 * Paints the slot machine's pictures in memory and keeps every finished sprite in a dictionary, so
 * a picture costs its drawing just once. A picture property hands its key and a paint routine to
 * get, which either returns the stored sprite or picks a canvas by key, runs the routine on it and
 * stores the result. The paint routines work in absolute canvas units with y growing upwards, and
 * describe shapes as functions of a point that are negative inside. Later fills cover earlier
 * ones, so the order of the calls in a routine is part of the picture.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The machine's pictures, drawn in memory once: the five reel symbols, the sunburst behind a prize, the video
/// badge and the placeholders a won item shows while it has no icon of its own.
/// </summary>
public static class SlotArt
{
    /// <summary>
    /// Side of the canvas for each symbol, and also the size SlotIconTemplate gives a symbol on the
    /// reel. The paint routines use fixed coordinates meant for 168, so changing this number alone
    /// crops or shifts the drawings instead of scaling them.
    /// </summary>
    public const int k_SymbolSize = 168;

    /// <summary>
    /// Shared by all callers and touched only under its own lock. Nothing here removes an entry, so
    /// a sprite handed out stays the one for its key.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_Cache = [];

    private static readonly Color s_Gold = new(1f, 0.8f, 0.16f);
    private static readonly Color s_GoldDark = new(0.78f, 0.5f, 0.05f);
    private static readonly Color s_GoldLight = new(1f, 0.93f, 0.55f);
    private static readonly Color s_Outline = new(0.16f, 0.08f, 0.2f);

    /// <summary>
    /// The key must be unique among these properties: two pictures under one key would both show
    /// whichever was asked for first.
    /// </summary>
    public static Sprite Coins => get("slot_coins", paintCoins);
    public static Sprite Gun => get("slot_gun", paintGun);
    public static Sprite Skin => get("slot_skin", paintSkin);
    public static Sprite Gem => get("slot_gem", paintGem);
    public static Sprite Seven => get("slot_seven", paintSeven);
    public static Sprite Sunburst => get("slot_sunburst", paintSunburst);
    public static Sprite Video => get("slot_video", paintVideo);
    public static Sprite Reel => get("slot_reel", paintReel);

    private static Sprite get(string i_Name, Action<SpritePainter> i_Paint)
    {
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(i_Name, out var sprite)) return sprite;
            // The sizes belong to the coordinates inside the paint routines: the sunburst divides
            // by 128 as half of 256, the reel by 256 as its height. A key not named here gets the
            // symbol canvas.
            var painter = i_Name switch
            {
                "slot_sunburst" => new SpritePainter(256, 256),
                "slot_reel" => new SpritePainter(64, 256),
                "slot_video" => new SpritePainter(128, 128),
                _ => new SpritePainter(k_SymbolSize, k_SymbolSize),
            };
            // Painting comes before storing, so a routine that throws leaves no entry behind and
            // the next request paints again.
            i_Paint(painter);
            sprite = painter.ToSprite(i_Name);
            s_Cache[i_Name] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// Measures in units of the radii and scales back by the smaller one, which is exact on the
    /// edge but too small along the long axis. For radii 44 and 15 the centre gives -15 and the
    /// edge 0. An outline grown by 5 is therefore 5 thick at the top but about 14.7 at the sides.
    /// </summary>
    private static Func<Vector2, float> ellipse(Vector2 i_Centre, Vector2 i_Radius) => p =>
    {
        var q = (p - i_Centre) / i_Radius;
        return (q.Length() - 1f) * MathF.Min(i_Radius.X, i_Radius.Y);
    };

    /// <summary>
    /// Lowering the value moves the zero line outwards: with 6, a point 4 outside the shape becomes
    /// -2 and counts as inside.
    /// </summary>
    private static Func<Vector2, float> grow(Func<Vector2, float> i_Shape, float i_By) => p => i_Shape(p) - i_By;

    /// <summary>The shape with a dark outline under it, the look of every symbol.</summary>
    private static void outlined(SpritePainter i_Painter, Func<Vector2, float> i_Shape, Color i_Color, float i_Outline = 6f)
    {
        // The grown shape goes first; the coloured one then covers all of it but the rim.
        i_Painter.Fill(grow(i_Shape, i_Outline), s_Outline);
        i_Painter.Fill(i_Shape, i_Color);
    }

    /// <summary>
    /// The parts follow the radius, so the coin keeps its look at any size. For 50 the face has
    /// radius 42, the ring 31, and the highlight of 8 sits 17.5 left and 20 above the centre.
    /// </summary>
    private static void coin(SpritePainter i_Painter, Vector2 i_Centre, float i_Radius)
    {
        outlined(i_Painter, SpritePainter.Circle(i_Centre, i_Radius), s_GoldDark, 5f);
        i_Painter.Fill(SpritePainter.Circle(i_Centre + new Vector2(0f, 2f), i_Radius * 0.84f), s_Gold);
        i_Painter.Fill(SpritePainter.Ring(i_Centre + new Vector2(0f, 2f), i_Radius * 0.62f, i_Radius * 0.09f), s_GoldDark);
        i_Painter.Fill(SpritePainter.Circle(i_Centre + new Vector2(-i_Radius * 0.35f, i_Radius * 0.4f), i_Radius * 0.16f), s_GoldLight);
    }

    private static void paintCoins(SpritePainter c)
    {
        // a stack of coins seen from the side with one big coin leaning on it
        for (int i = 0; i < 4; i++)
        {
            // Centres lie at 34, 51, 68 and 85. The step of 17 is less than a coin's height of 30,
            // so each coin, drawn from the bottom up, covers the back of the one below.
            var centre = new Vector2(60f, 34f + i * 17f);
            outlined(c, ellipse(centre, new Vector2(44f, 15f)), s_GoldDark, 5f);
            c.Fill(ellipse(centre + new Vector2(0f, 3f), new Vector2(40f, 11f)), s_Gold);
        }
        coin(c, new Vector2(108f, 92f), 50f);
        c.Fill(SpritePainter.Polygon(Star(new Vector2(108f, 94f), 22f, 9f)), s_GoldLight);
    }

    private static void paintGun(SpritePainter c)
    {
        var body = new Color(0.22f, 0.55f, 0.98f);
        var dark = new Color(0.12f, 0.28f, 0.62f);
        // One union gives one outline around barrel and grip together; outlining them one by one
        // would draw a dark seam where they meet.
        var shape = SpritePainter.Union(
            SpritePainter.RoundedBox(new Vector2(88f, 112f), new Vector2(66f, 20f), 8f),
            SpritePainter.Polygon([new(40f, 100f), new(76f, 100f), new(66f, 34f), new(28f, 34f)]));
        outlined(c, shape, body);
        c.Fill(SpritePainter.RoundedBox(new Vector2(96f, 121f), new Vector2(56f, 5f), 3f), new Color(0.55f, 0.8f, 1f));
        c.Fill(SpritePainter.Ring(new Vector2(84f, 84f), 16f, 6f), dark);
        c.Fill(SpritePainter.RoundedBox(new Vector2(150f, 112f), new Vector2(6f, 12f), 2f), dark);
        c.Fill(SpritePainter.RoundedBox(new Vector2(47f, 60f), new Vector2(12f, 16f), 4f), dark);
    }

    private static void paintSkin(SpritePainter c)
    {
        // a character's bust in a fancy suit
        var suit = new Color(0.62f, 0.28f, 0.95f);
        var skin = new Color(1f, 0.8f, 0.62f);
        // clear of the picture's edges: a filtered edge row would bleed into the opposite one
        outlined(c, SpritePainter.RoundedBox(new Vector2(84f, 46f), new Vector2(58f, 32f), 22f), suit);
        c.Fill(SpritePainter.Polygon([new(68f, 76f), new(100f, 76f), new(84f, 44f)]), Color.White);
        c.Fill(SpritePainter.Polygon([new(78f, 64f), new(90f, 64f), new(84f, 34f)]), new Color(0.95f, 0.2f, 0.3f));
        // Drawn after the collar so the chin covers its top edge; the hair follows and covers the
        // forehead.
        outlined(c, SpritePainter.RoundedBox(new Vector2(84f, 110f), new Vector2(36f, 38f), 12f), skin);
        c.Fill(SpritePainter.RoundedBox(new Vector2(84f, 142f), new Vector2(38f, 12f), 8f), new Color(0.35f, 0.2f, 0.1f));
        c.Fill(SpritePainter.RoundedBox(new Vector2(70f, 112f), new Vector2(5f, 7f), 2f), s_Outline);
        c.Fill(SpritePainter.RoundedBox(new Vector2(98f, 112f), new Vector2(5f, 7f), 2f), s_Outline);
        c.Fill(SpritePainter.RoundedBox(new Vector2(84f, 92f), new Vector2(12f, 3f), 2f), new Color(0.75f, 0.35f, 0.35f));
    }

    private static void paintGem(SpritePainter c)
    {
        var cyan = new Color(0.25f, 0.9f, 0.95f);
        Vector2[] gem = [new(30f, 112f), new(54f, 140f), new(114f, 140f), new(138f, 112f), new(84f, 26f)];
        outlined(c, SpritePainter.Polygon(gem), cyan);
        // Reuses the outer corners of the gem, so the facet meets its edge exactly; moving a
        // corner means moving it here too.
        c.Fill(SpritePainter.Polygon([new(30f, 112f), new(138f, 112f), new(84f, 26f)]), new Color(0.1f, 0.7f, 0.85f));
        c.Fill(SpritePainter.Polygon([new(62f, 112f), new(106f, 112f), new(84f, 30f)]), new Color(0.45f, 0.95f, 1f));
        c.Fill(SpritePainter.Polygon([new(56f, 136f), new(72f, 136f), new(62f, 116f)]), Color.White.WithAlpha(0.8f));
    }

    private static void paintSeven(SpritePainter c)
    {
        var red = new Color(0.95f, 0.18f, 0.22f);
        var seven = SpritePainter.Union(
            SpritePainter.Polygon([new(30f, 150f), new(140f, 150f), new(140f, 122f), new(62f, 122f), new(30f, 130f)]),
            SpritePainter.Polygon([new(108f, 150f), new(140f, 150f), new(86f, 18f), new(52f, 18f)]));
        outlined(c, seven, red, 7f);
        c.Fill(SpritePainter.Polygon([new(40f, 144f), new(130f, 144f), new(130f, 138f), new(40f, 138f)]), new Color(1f, 0.6f, 0.6f));
    }

    private static void paintSunburst(SpritePainter c)
    {
        var centre = new Vector2(128f, 128f);
        c.Shade(p =>
        {
            var d = p - centre;
            float r = d.Length() / 128f;
            if (r > 1f) return Color.White.WithAlpha(0f);
            float angle = MathF.Atan2(d.Y, d.X);
            // The cosine runs through 12 periods in a full turn, which makes 12 bright rays, each
            // about 13 of its 30 degrees wide. A whole number is needed: otherwise the rays would
            // break where Atan2 jumps from pi to -pi.
            float ray = MathF.Cos(angle * 12f) > 0.2f ? 1f : 0.35f;
            float fade = MathX.Clamp01(1f - r);
            // A smooth step from 1 at the centre to 0 at the rim, without a visible edge. Halfway
            // out it is 0.5, so a ray has alpha 0.5 and a gap 0.175.
            return Color.White.WithAlpha(ray * fade * fade * (3f - 2f * fade));
        });
    }

    private static void paintVideo(SpritePainter c)
    {
        c.Fill(SpritePainter.RoundedBox(new Vector2(54f, 64f), new Vector2(42f, 32f), 10f), Color.White);
        c.Fill(SpritePainter.Polygon([new(94f, 64f), new(124f, 94f), new(124f, 34f)]), Color.White);
        c.Cut(SpritePainter.Polygon([new(42f, 84f), new(72f, 64f), new(42f, 44f)]));
    }

    private static void paintReel(SpritePainter c)
    {
        // the drum's face: bright in the middle, shaded towards the top and bottom as it turns away
        c.Shade(p =>
        {
            // Zero at the middle row and 1 at the top and bottom, so the light falls from 1 to
            // 0.45; a quarter of the way up it is about 0.86.
            float t = MathF.Abs(p.Y / 256f - 0.5f) * 2f;
            float light = 1f - 0.55f * t * t;
            return new Color(light, light, light * 0.96f);
        });
    }

    public static Vector2[] Star(Vector2 i_Centre, float i_Outer, float i_Inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and goes round in steps of 36 degrees, even points on the outer
            // radius and odd ones on the inner, which gives five tips with one pointing up.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? i_Outer : i_Inner;
            points[i] = i_Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }
}
