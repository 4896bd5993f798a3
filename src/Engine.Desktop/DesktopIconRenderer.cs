using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace QX.Engine.Desktop;

/// <summary>
/// Renders a camera's view into a temporary texture at twice the asked size, reads it back once, halves it (smooth
/// edges without multisampling) and hands the pixels to a new sprite; the GPU texture is freed at once. Only on the
/// thread that opened the window: GL calls from anywhere else are refused with a null.
/// </summary>
internal sealed unsafe class DesktopIconRenderer(WorldRenderer world, int drawingThread) : IIconRenderer
{
    private const int Supersample = 2;

    public Sprite? Render(Camera camera, string name)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Environment.CurrentManagedThreadId != drawingThread)
        {
            Log.Warning($"icon '{name}': asked for off the drawing thread; painted instead");
            return null;
        }
        if (camera.TargetTexture is not { } size) return null;
        int w = size.Width, h = size.Height;
        RenderTexture2D target = Raylib.LoadRenderTexture(w * Supersample, h * Supersample);
        try
        {
            world.DrawInto(camera.Scene, camera, target);
            RImage img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
                // render textures are stored bottom row first; sprites top row first
                Raylib.ImageFlipVertical(&img);
                Raylib.ImageResize(&img, w, h);
                var pixels = new byte[w * h * 4];
                new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
                return new Sprite(name, w, h, pixels);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
