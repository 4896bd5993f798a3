namespace QX.Engine;

/// <summary>
/// An off-screen picture a camera draws into and an interface image shows. Its pixels live in the renderer; the
/// headless engine only keeps its size.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
}
