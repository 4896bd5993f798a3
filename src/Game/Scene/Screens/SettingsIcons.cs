using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The settings pictures, drawn once: each switch comes as a whole round button, bright with a white sign while
/// on, grey with a red slash while off, so its state reads at a glance; and the gear that opens the settings.
/// </summary>
public static class SettingsIcons
{
    public const int k_Size = 160;

    private static readonly Color s_OnDisc = new(0.16f, 0.62f, 0.98f);
    private static readonly Color s_OffDisc = new(0.34f, 0.37f, 0.43f);
    private static readonly Color s_OffSign = new(0.78f, 0.8f, 0.84f);
    private static readonly Color s_Slash = new(1f, 0.33f, 0.28f);
    private static readonly Vector2 s_Centre = new(k_Size / 2f, k_Size / 2f);

    private static readonly Dictionary<string, Sprite> s_Sprites = [];

    public static Sprite MusicOn => Get("music_on", () => Button("music_on", Note, true));
    public static Sprite MusicOff => Get("music_off", () => Button("music_off", Note, false));
    public static Sprite SoundOn => Get("sound_on", () => Button("sound_on", Speaker, true));
    public static Sprite SoundOff => Get("sound_off", () => Button("sound_off", Speaker, false));
    public static Sprite VibrationOn => Get("vibration_on", () => Button("vibration_on", Phone, true));
    public static Sprite VibrationOff => Get("vibration_off", () => Button("vibration_off", Phone, false));
    public static Sprite Gear => Get("gear", PaintGear);

    private static Sprite Get(string i_Name, Func<Sprite> i_Paint)
    {
        if (!s_Sprites.TryGetValue(i_Name, out var sprite)) s_Sprites[i_Name] = sprite = i_Paint();
        return sprite;
    }

    private static Sprite Button(string i_Name, Action<SpritePainter, Color> i_Sign, bool i_On)
    {
        var c = new SpritePainter(k_Size, k_Size);
        c.Fill(SpritePainter.Circle(s_Centre, 76f), new Color(0f, 0f, 0f, 0.35f));
        c.Fill(SpritePainter.Circle(s_Centre, 70f), i_On ? s_OnDisc : s_OffDisc);
        i_Sign(c, i_On ? Color.White : s_OffSign);
        if (!i_On)
        {
            // the slash cuts a gap through the sign first, so it stands out from it
            var from = new Vector2(42f, 118f);
            var to = new Vector2(118f, 42f);
            c.Fill(SpritePainter.Segment(from, to, 26f), s_OffDisc);
            c.Fill(SpritePainter.Segment(from, to, 13f), s_Slash);
        }
        return c.ToSprite(i_Name);
    }

    /// <summary>Two beamed eighth notes.</summary>
    private static void Note(SpritePainter c, Color i_Color)
    {
        c.Fill(Ellipse(new Vector2(62f, 54f), new Vector2(16f, 12f)), i_Color);
        c.Fill(Ellipse(new Vector2(104f, 62f), new Vector2(16f, 12f)), i_Color);
        c.Fill(SpritePainter.Segment(new Vector2(73f, 56f), new Vector2(73f, 112f), 7f), i_Color);
        c.Fill(SpritePainter.Segment(new Vector2(115f, 64f), new Vector2(115f, 120f), 7f), i_Color);
        c.Fill(SpritePainter.Polygon([new(70f, 106f), new(118f, 114f), new(118f, 128f), new(70f, 120f)]), i_Color);
    }

    /// <summary>A loudspeaker with two waves.</summary>
    private static void Speaker(SpritePainter c, Color i_Color)
    {
        c.Fill(SpritePainter.RoundedBox(new Vector2(50f, 80f), new Vector2(12f, 16f), 3f), i_Color);
        c.Fill(SpritePainter.Polygon([new(56f, 64f), new(84f, 42f), new(84f, 118f), new(56f, 96f)]), i_Color);
        var mouth = new Vector2(84f, 80f);
        c.Fill(Round(ViewChangeIcon.Arc(mouth, 18f, 8f, -50f, 50f)), i_Color);
        c.Fill(Round(ViewChangeIcon.Arc(mouth, 34f, 8f, -50f, 50f)), i_Color);
    }

    /// <summary>A phone buzzing: the handset between two short waves on each side.</summary>
    private static void Phone(SpritePainter c, Color i_Color)
    {
        c.Fill(SpritePainter.RoundedBox(s_Centre, new Vector2(22f, 38f), 8f), i_Color);
        c.Cut(SpritePainter.RoundedBox(s_Centre + new Vector2(0f, 3f), new Vector2(15f, 27f), 3f));
        c.Fill(SpritePainter.Circle(s_Centre + new Vector2(0f, -30f), 3.5f), i_Color);
        foreach (float radius in (ReadOnlySpan<float>)[36f, 50f])
        {
            c.Fill(Round(ViewChangeIcon.Arc(s_Centre, radius, 7f, -28f, 28f)), i_Color);
            c.Fill(Round(ViewChangeIcon.Arc(s_Centre, radius, 7f, 152f, 208f)), i_Color);
        }
    }

    /// <summary>A white gear with eight teeth and a hole, on a dark disc.</summary>
    private static Sprite PaintGear()
    {
        var c = new SpritePainter(k_Size, k_Size);
        c.Fill(SpritePainter.Circle(s_Centre, 76f), new Color(0.08f, 0.1f, 0.16f, 0.7f));
        c.Fill(SpritePainter.Circle(s_Centre, 38f), Color.White);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X);
            Vector2 inner = s_Centre + along * 30f, outer = s_Centre + along * 52f;
            c.Fill(SpritePainter.Polygon([inner - across * 11f, outer - across * 8f, outer + across * 8f, inner + across * 11f]), Color.White);
        }
        c.Cut(SpritePainter.Circle(s_Centre, 15f));
        return c.ToSprite("gear");
    }

    private static Func<Vector2, float> Ellipse(Vector2 i_Centre, Vector2 i_Radii) => p =>
    {
        Vector2 q = (p - i_Centre) / i_Radii;
        // scaled back by the smaller radius: close enough to a distance for a one-pixel soft edge
        return (q.Length() - 1f) * MathF.Min(i_Radii.X, i_Radii.Y);
    };

    /// <summary>Rounds a shape's ends by half a pixel of softness more; keeps arcs from looking cut off.</summary>
    private static Func<Vector2, float> Round(Func<Vector2, float> i_Shape) => p => i_Shape(p) - 0.5f;
}
