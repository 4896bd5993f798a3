using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The view-change button's picture: an eye inside two arrows chasing each other round, drawn once in white.</summary>
public static class ViewChangeIcon
{
    private const int k_Size = 128;
    private static Sprite? s_Sprite;

    public static Sprite Sprite => s_Sprite ??= Paint();

    private static Sprite Paint()
    {
        var c = new SpritePainter(k_Size, k_Size);
        var centre = new Vector2(64, 64);
        const float radius = 50f, thickness = 10f;
        // the two arcs leave gaps at the left and right where the arrow heads sit
        c.Fill(Arc(centre, radius, thickness, 28f, 152f), Color.White);
        c.Fill(Arc(centre, radius, thickness, 208f, 332f), Color.White);
        c.Fill(SpritePainter.Polygon(ArrowHead(centre, radius, 28f, clockwise: true)), Color.White);
        c.Fill(SpritePainter.Polygon(ArrowHead(centre, radius, 208f, clockwise: true)), Color.White);

        // the eye: an almond of two circles, with the pupil cut out and a dot in it
        Func<Vector2, float> upper = SpritePainter.Circle(centre + new Vector2(0, -20), 36);
        Func<Vector2, float> lower = SpritePainter.Circle(centre + new Vector2(0, 20), 36);
        c.Fill(p => MathF.Max(upper(p), lower(p)), Color.White);
        c.Cut(SpritePainter.Circle(centre, 11));
        c.Fill(SpritePainter.Circle(centre, 6), Color.White);
        return c.ToSprite("view_change");
    }

    /// <summary>A ring's part from <paramref name="i_From"/> to <paramref name="i_To"/> degrees (anticlockwise from +x).</summary>
    internal static Func<Vector2, float> Arc(Vector2 i_Centre, float i_Radius, float i_Thickness, float i_From, float i_To)
    {
        var ring = SpritePainter.Ring(i_Centre, i_Radius, i_Thickness);
        return p =>
        {
            float a = MathF.Atan2(p.Y - i_Centre.Y, p.X - i_Centre.X) * MathX.Rad2Deg;
            if (a < 0f) a += 360f;
            float outside = a < i_From ? i_From - a : a > i_To ? a - i_To : 0f;
            // distance past an end of the arc, as an arc length in pixels
            return MathF.Max(ring(p), outside * MathX.Deg2Rad * i_Radius);
        };
    }

    /// <summary>A triangle on the circle at <paramref name="i_Degrees"/>, pointing along the circle.</summary>
    private static Vector2[] ArrowHead(Vector2 i_Centre, float i_Radius, float i_Degrees, bool clockwise)
    {
        float a = i_Degrees * MathX.Deg2Rad;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = clockwise ? new Vector2(radial.Y, -radial.X) : new Vector2(-radial.Y, radial.X);
        Vector2 onRim = i_Centre + radial * i_Radius;
        return [onRim + radial * 15f, onRim - radial * 15f, onRim + tangent * 20f];
    }
}
