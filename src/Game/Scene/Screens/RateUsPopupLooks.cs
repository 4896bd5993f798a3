using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The rate-us prompt's looks, drawn once: a bordered card, a title ribbon, a lit and an unlit star and a raised
/// "rate" button, each in two colourings.
/// </summary>
public static class RateUsPopupLooks
{
    private static RateUsPopupSchema[]? s_Schemas;

    /// <summary>Gold on the game's night blue first, then a violet one.</summary>
    public static RateUsPopupSchema[] Schemas => s_Schemas ??=
    [
        make("Gold", new Color(0.08f, 0.11f, 0.19f, 0.97f), new Color(1f, 0.77f, 0.2f), new Color(0.95f, 0.55f, 0.1f),
            new Color(0.2f, 0.75f, 0.35f), new Color(0.12f, 0.5f, 0.22f)),
        make("Violet", new Color(0.16f, 0.1f, 0.28f, 0.97f), new Color(0.98f, 0.42f, 0.62f), new Color(0.78f, 0.22f, 0.46f),
            new Color(1f, 0.58f, 0.16f), new Color(0.78f, 0.36f, 0.05f)),
    ];

    private static RateUsPopupSchema make(string i_Name, Color i_Panel, Color i_Ribbon, Color i_RibbonEdge, Color i_Button, Color i_ButtonEdge) => new()
    {
        Name = i_Name,
        PanelBg = card("rateus_panel_" + i_Name, i_Panel, i_Ribbon),
        TitleBg = raised("rateus_title_" + i_Name, i_Ribbon, i_RibbonEdge),
        TitleTextColor = Color.White,
        StarOn = star("rateus_star_on", new Color(0.85f, 0.42f, 0.04f), new Color(1f, 0.8f, 0.16f), new Color(1f, 0.93f, 0.6f)),
        StarOff = star("rateus_star_off", new Color(0.14f, 0.16f, 0.22f), new Color(0.34f, 0.38f, 0.47f), new Color(0.42f, 0.46f, 0.55f)),
        YesButtonBg = raised("rateus_yes_" + i_Name, i_Button, i_ButtonEdge),
        YesButtonTextColor = Color.White,
    };

    /// <summary>A rounded card with a thin coloured rim, sliced so it stretches to any size.</summary>
    private static Sprite card(string i_Name, Color i_Fill, Color i_Rim)
    {
        const int size = 112;
        const float radius = 40f;
        var c = new SpritePainter(size, size);
        var centre = new Vector2(size / 2f);
        c.Fill(SpritePainter.RoundedBox(centre, new Vector2(size / 2f - 1f), radius), i_Rim);
        c.Fill(SpritePainter.RoundedBox(centre, new Vector2(size / 2f - 7f), radius - 6f), i_Fill);
        var sprite = c.ToSprite(i_Name);
        sprite.Border = new Vector4(radius + 4f);
        return sprite;
    }

    /// <summary>A pill with a darker lower edge, so it reads as raised; sliced.</summary>
    private static Sprite raised(string i_Name, Color i_Face, Color i_Edge)
    {
        const int width = 160, height = 112;
        const float radius = 44f;
        var c = new SpritePainter(width, height);
        c.Fill(SpritePainter.RoundedBox(new Vector2(width / 2f, height / 2f), new Vector2(width / 2f - 1f, height / 2f - 1f), radius), i_Edge);
        c.Fill(SpritePainter.RoundedBox(new Vector2(width / 2f, height / 2f + 5f), new Vector2(width / 2f - 1f, height / 2f - 6f), radius), i_Face);
        // a soft sheen along the top
        c.Fill(SpritePainter.RoundedBox(new Vector2(width / 2f, height - 24f), new Vector2(width / 2f - 26f, 7f), 7f), Color.White.WithAlpha(0.22f));
        var sprite = c.ToSprite(i_Name);
        sprite.Border = new Vector4(radius + 4f, radius + 4f, radius + 4f, radius + 4f);
        return sprite;
    }

    private static readonly Dictionary<string, Sprite> s_Stars = [];

    /// <summary>A five-pointed star with a rim, a face and a small glint; shared by both looks.</summary>
    private static Sprite star(string i_Name, Color i_Rim, Color i_Face, Color i_Glint)
    {
        if (s_Stars.TryGetValue(i_Name, out var cached)) return cached;
        const int size = 128;
        var centre = new Vector2(64f, 60f);
        var c = new SpritePainter(size, size);
        c.Fill(rounded(SpritePainter.Polygon(points(centre, 58f, 27f)), 4f), i_Rim);
        c.Fill(rounded(SpritePainter.Polygon(points(centre, 47f, 21f)), 3f), i_Face);
        c.Fill(SpritePainter.Polygon(points(centre + new Vector2(-10f, 14f), 11f, 5f)), i_Glint);
        var sprite = c.ToSprite(i_Name);
        s_Stars[i_Name] = sprite;
        return sprite;
    }

    private static Func<Vector2, float> rounded(Func<Vector2, float> i_Shape, float i_Radius) => p => i_Shape(p) - i_Radius;

    private static Vector2[] points(Vector2 i_Centre, float i_Outer, float i_Inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? i_Outer : i_Inner;
            pts[i] = i_Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
