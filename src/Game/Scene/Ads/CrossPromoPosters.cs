/*
 * Paints promotional stills in code and keeps them for reuse. Get looks a name up in the cache
 * and, on a miss, picks two sky colours and an emblem method for paint, which lays the gradient
 * before the emblem covers it.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The stills of the advertised games, painted once by name: a sky gradient and the game's emblem.</summary>
public static class CrossPromoPosters
{
    public const string k_Runner = "poster_runner";
    public const string k_Puzzle = "poster_puzzle";
    private const int k_Size = 256;
    private static readonly Dictionary<string, Sprite> s_Cache = [];

    public static Sprite? Get(string i_Name)
    {
        // Painting happens inside the lock too, so simultaneous requests for one name share a
        // single sprite.
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(i_Name, out var sprite)) return sprite;
            sprite = i_Name switch
            {
                k_Runner => paint(i_Name, new Color(0.99f, 0.55f, 0.25f), new Color(0.45f, 0.15f, 0.55f), runner),
                k_Puzzle => paint(i_Name, new Color(0.3f, 0.85f, 0.75f), new Color(0.1f, 0.25f, 0.55f), puzzle),
                _ => null,
            };
            // An unknown name gives null and is not stored, so it cannot fill the cache.
            if (sprite is not null) s_Cache[i_Name] = sprite;
            return sprite;
        }
    }

    private static Sprite paint(string i_Name, Color i_Top, Color i_Bottom, Action<SpritePainter> i_Emblem)
    {
        var painter = new SpritePainter(k_Size, k_Size);
        // Y grows upwards: height 0 takes the bottom colour, 128 of 256 an even mix.
        painter.Shade(p => Color.Lerp(i_Bottom, i_Top, p.Y / k_Size));
        i_Emblem(painter);
        return painter.ToSprite(i_Name);
    }

    private static void runner(SpritePainter i_Painter)
    {
        i_Painter.Fill(SpritePainter.Circle(new Vector2(128, 190), 22), Color.White);
        // Torso and both legs share the point (118, 105), which keeps the figure joined; move it
        // in all three.
        i_Painter.Fill(SpritePainter.Segment(new Vector2(128, 165), new Vector2(118, 105), 14), Color.White);
        i_Painter.Fill(SpritePainter.Segment(new Vector2(118, 105), new Vector2(150, 60), 12), Color.White);
        i_Painter.Fill(SpritePainter.Segment(new Vector2(118, 105), new Vector2(88, 62), 12), Color.White);
        i_Painter.Fill(SpritePainter.RoundedBox(new Vector2(128, 30), new Vector2(120, 8), 4), new Color(1f, 1f, 1f, 0.6f));
    }

    private static void puzzle(SpritePainter i_Painter)
    {
        // Centres fall at 68, 128 and 188 on each axis, so the grid sits around the middle, 128.
        // Even sums of x and y are white, giving five white tiles and four yellow.
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                i_Painter.Fill(SpritePainter.RoundedBox(new Vector2(68 + x * 60, 68 + y * 60), new Vector2(24, 24), 8),
                    (x + y) % 2 == 0 ? Color.White : new Color(1f, 0.85f, 0.3f));
    }
}
