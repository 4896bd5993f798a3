namespace QX.Engine;

/// <summary>
/// An off-screen picture a camera draws into and an interface image shows. Its pixels live in the renderer, which
/// makes them on first use, remakes them after <see cref="Resize"/> and frees them once this object is released,
/// collected or its scene is no longer drawn; the headless engine only keeps its size.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Increases with every change of size, so the renderer knows to remake its pixels.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> was called: cameras skip it and images show nothing until it is resized.</summary>
    public bool IsReleased { get; private set; }

    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        IsReleased = false;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Gives the pixels back now rather than when this object is collected.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Version++;
    }

    // a picture bigger than any GPU texture would fail later on the GPU, far from the code that asked for it
    public const int MaxSize = 4096;

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSize);
    }
}
