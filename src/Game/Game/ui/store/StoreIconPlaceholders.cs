using System.Numerics;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The picture an icon shows while an item has no icon of its own: a flat silhouette of a character or a gun in a
/// colour taken from the item's name, so neighbours differ and the grid never shows a hole. Painted once per item.
/// </summary>
public static class StoreIconPlaceholders
{
    private const int k_Size = 128;
    private static readonly Dictionary<(SkinsData.eRewardType, string), Sprite> s_Cache = [];

    static StoreIconPlaceholders() => StaticState.Register(static () => { lock (s_Cache) s_Cache.Clear(); });

    public static Sprite Get(SkinsData.eRewardType i_Type, string? i_Name)
    {
        string name = i_Name ?? "";
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue((i_Type, name), out var sprite)) return sprite;
            sprite = i_Type == SkinsData.eRewardType.Weapon ? paintGun(name) : paintCharacter(name);
            s_Cache[(i_Type, name)] = sprite;
            return sprite;
        }
    }

    /// <summary>A bright colour that depends only on the name (stable across runs, unlike string hashes).</summary>
    public static Color Tint(string i_Name)
    {
        uint h = 2166136261;
        foreach (char c in i_Name) h = (h ^ c) * 16777619;
        float hue = (h % 360) / 360f;
        return FromHsv(hue, 0.55f, 0.95f);
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color((1f + (r - 1f) * s) * v, (1f + (g - 1f) * s) * v, (1f + (b - 1f) * s) * v);
    }

    private static Sprite paintCharacter(string i_Name)
    {
        var tint = Tint(i_Name);
        var dark = tint * new Color(0.55f, 0.55f, 0.6f);
        var c = new SpritePainter(k_Size, k_Size);
        // shoulders and body, then the head; painter space is y-up
        c.Fill(SpritePainter.RoundedBox(new Vector2(64, 30), new Vector2(38, 30), 18), dark);
        c.Fill(SpritePainter.RoundedBox(new Vector2(64, 36), new Vector2(30, 26), 14), tint);
        c.Fill(SpritePainter.Circle(new Vector2(64, 86), 24), new Color(0.98f, 0.84f, 0.7f));
        c.Fill(SpritePainter.RoundedBox(new Vector2(64, 104), new Vector2(25, 9), 8), dark);
        return c.ToSprite("store_placeholder_skin_" + i_Name);
    }

    private static Sprite paintGun(string i_Name)
    {
        var tint = Tint(i_Name);
        var dark = new Color(0.16f, 0.18f, 0.22f);
        var c = new SpritePainter(k_Size, k_Size);
        c.Fill(SpritePainter.RoundedBox(new Vector2(62, 76), new Vector2(48, 14), 5), dark);
        c.Fill(SpritePainter.RoundedBox(new Vector2(62, 78), new Vector2(44, 9), 4), tint);
        c.Fill(SpritePainter.Polygon([new(32, 64), new(54, 64), new(46, 24), new(22, 24)]), dark);
        c.Fill(SpritePainter.Ring(new Vector2(60, 56), 9, 4), dark);
        return c.ToSprite("store_placeholder_gun_" + i_Name);
    }
}
