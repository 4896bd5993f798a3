using System.Numerics;

namespace QX.Engine;

/// <summary>
/// A picture for images: RGBA pixels (top row first, straight alpha) with an optional 9-slice border in pixels.
/// Made procedurally in memory; the back end uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name ?? "";
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"sprite '{Name}': {Pixels.Length} bytes do not make {width} × {height} RGBA pixels", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Left, bottom, right, top border in pixels for sliced drawing.</summary>
    public Vector4 Border { get; set; }
    public int Version { get; private set; }
    public Vector2 Size => new(Width, Height);

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
