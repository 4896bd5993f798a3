using System.Numerics;

namespace QX.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: Bottom, Right, Top, Left.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A sprite (or a plain rectangle without one) tinted by a colour; simple, sliced or filled.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathX.Clamp01(value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSize(Sprite.Size);
    }

    /// <summary>The rectangle (local units) the sprite covers, after keeping its aspect if asked.</summary>
    public Rect DrawRect()
    {
        Rect r = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = Sprite.Width / (float)Sprite.Height;
        float w = r.Width, h = r.Height;
        if (w / h > spriteAspect) w = h * spriteAspect; else h = w / spriteAspect;
        return new Rect(r.Center.X - w * 0.5f, r.Center.Y - h * 0.5f, w, h);
    }

    /// <summary>The part of the picture shown by a linear fill, as normalised (0..1, y up) coordinates.</summary>
    public Rect LinearFillRect()
    {
        float a = Type == ImageType.Filled ? _fillAmount : 1f;
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360) return new Rect(0, 0, 1, 1);
        if (FillMethod == FillMethod.Horizontal)
            return FillOrigin == FillOrigin.Right ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1);
        return FillOrigin == FillOrigin.Top ? new Rect(0, 1 - a, 1, a) : new Rect(0, 0, 1, a);
    }

    /// <summary>
    /// The polygon of a radial fill in normalised coordinates (0..1, y up): the centre, then the rim points in order.
    /// Returns how many points were written (0 for an empty fill); <paramref name="points"/> needs room for 8.
    /// </summary>
    public int RadialFillPolygon(Span<Vector2> points) => RadialFill(_fillAmount, FillOrigin, FillClockwise, points);

    public static int RadialFill(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < 8) throw new ArgumentException("needs room for 8 points", nameof(points));
        amount = MathX.Clamp01(amount);
        if (amount <= 0f) return 0;
        float start = origin switch { FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = RimPoint(start);
        // the rim is straight between corners, so the corners crossed are all that is needed
        float step = clockwise ? -90f : 90f;
        float corner = clockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += step;
        float end = start + sweep;
        while (clockwise ? corner > end : corner < end)
        {
            points[n++] = RimPoint(corner);
            corner += step;
        }
        points[n++] = RimPoint(end);
        return n;
    }

    private static Vector2 RimPoint(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }
}
