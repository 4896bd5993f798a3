/*
 * Draws a character look as a flat bust by filling simple shapes back to front on a new canvas,
 * then turns the canvas into a sprite. Later fills cover earlier ones, so the order of the steps
 * in Paint decides what hides what. The look supplies colours and accessories, while the body only
 * sets the shoulder width. No state is kept between calls, so every call paints again.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// Paints a look's store icon: the character's bust on a coloured tile, with its hair, headwear, masks, beard and
/// cape, broad or narrow as its body. Painted on first use, so start-up pays nothing for icons.
/// </summary>
internal static class SkinIconPainter
{
    /// <summary>
    /// The shapes in Paint are written in pixels for this size, with 64 as the middle, so changing
    /// it alone would not scale the drawing.
    /// </summary>
    public const int k_Size = 128;

    public static Sprite Paint(CharacterLook i_Look, HumanoidProportions i_Body)
    {
        ArgumentNullException.ThrowIfNull(i_Look);
        ArgumentNullException.ThrowIfNull(i_Body);
        var look = i_Look.Look;
        var c = new SpritePainter(k_Size, k_Size);
        var bg = i_Look.IconBackground;
        c.Fill(SpritePainter.RoundedBox(new(64, 64), new(62, 62), 18), bg);
        c.Fill(SpritePainter.Circle(new(64, 70), 50), Lighter(bg, 0.18f));

        // A shoulder half width of 0.23 gives 1, or 40 pixels each side. The upper limit gives 54,
        // and the cape's extra 10 then just reaches the tile's edges at 0 and 128.
        float broad = Math.Clamp(i_Body.ShoulderHalfWidth / 0.23f, 0.8f, 1.35f);
        float shoulders = 40f * broad;
        if (i_Look.Cape is { } cape)
            c.Fill(SpritePainter.Polygon([new(64 - shoulders - 10, 2), new(64 + shoulders + 10, 2), new(64 + shoulders * 0.7f, 46), new(64 - shoulders * 0.7f, 46)]), cape);
        c.Fill(SpritePainter.RoundedBox(new(64, 14), new(shoulders, 26), 16), look.Shirt);
        c.Fill(SpritePainter.RoundedBox(new(64, 40), new(10, 10), 3), look.Skin);

        var head = new Vector2(64, 74);
        c.Fill(SpritePainter.RoundedBox(head, new(26, 28), 12), look.Skin);
        // Headwear kinds match no case here and wait for the second pass, so they cover hair
        // whatever the list's order.
        foreach (var a in look.Accessories)
            switch (a.Kind)
            {
                case AccessoryKind.Hair:
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, 20), new(28, 11), 9), a.Color);
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(-25, 8), new(5, 14), 4), a.Color);
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(25, 8), new(5, 14), 4), a.Color);
                    break;
                case AccessoryKind.Beard:
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, -18), new(22, 11), 8), a.Color);
                    break;
                case AccessoryKind.Mask:
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, -14), new(27, 12), 5), a.Color);
                    break;
            }
        if (i_Look.EyeMask is { } mask) c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, 3), new(28, 8), 5), mask);
        // Drawn after the masks so the eyes stay visible on top of them.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            c.Fill(SpritePainter.Circle(head + new Vector2(side * 10, 3), 5.5f), Color.White);
            c.Fill(SpritePainter.Circle(head + new Vector2(side * 10, 2), 3.2f), look.Eyes);
        }
        foreach (var a in look.Accessories)
            switch (a.Kind)
            {
                case AccessoryKind.Hat:
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, 25), new(42, 4), 3), a.Color);
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, 38), new(23, 13), 5), a.Color);
                    break;
                case AccessoryKind.Cap:
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, 26), new(28, 9), 7), a.Color);
                    // The brim is shifted 14 pixels to one side, so the cap looks turned.
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(14, 18), new(22, 3), 2), Darker(a.Color, 0.15f));
                    break;
                case AccessoryKind.Helmet:
                    c.Fill(SpritePainter.RoundedBox(head + new Vector2(0, 20), new(31, 16), 13), a.Color);
                    break;
            }
        return c.ToSprite("skin_" + i_Look.Name);
    }

    /// <summary>
    /// Moves each channel the share t towards 1 and keeps alpha: 0.5 with t 0.18 becomes 0.59.
    /// </summary>
    private static Color Lighter(Color c, float t) => new(c.R + (1f - c.R) * t, c.G + (1f - c.G) * t, c.B + (1f - c.B) * t, c.A);
    private static Color Darker(Color c, float t) => new(c.R * (1f - t), c.G * (1f - t), c.B * (1f - t), c.A);
}
