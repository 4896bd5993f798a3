using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace QX.Engine.Desktop;

/// <summary>A frame read back from the screen: RGBA bytes, top row first.</summary>
public sealed class FramePixels
{
    internal FramePixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) with y measured from the top.</summary>
    public Color GetPixel(int x, int yFromTop)
    {
        int i = (yFromTop * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Reads what has been drawn so far in the current frame.</summary>
    internal static unsafe FramePixels ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        RImage img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new FramePixels(img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Saves what has been drawn so far in the current frame as a PNG (folders are created).</summary>
    internal static void SaveScreen(string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        RImage img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, full)) throw new IOException($"screenshot '{full}' could not be written");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
