using System.Buffers;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace QX.Engine.Desktop;

/// <summary>GPU textures of the engine's sprites, uploaded on first use and again when a sprite changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _textures = [];

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version) return entry.Texture;
            // every mipmap level must follow the new picture: upload the chain again
            Raylib.UnloadTexture(entry.Texture);
        }
        Texture2D tex = UploadMipmapped(sprite.Pixels, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, 4);
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    /// <summary>Uploads every procedural sprite now, so the first frames do not stall.</summary>
    public void WarmProceduralSprites()
    {
        ProceduralSprites.Warm();
        foreach (var name in ProceduralSprites.Names) Get(ProceduralSprites.Get(name));
    }

    /// <summary>
    /// Uploads a picture with its mipmaps built on the CPU and trilinear filtering, for drawing minified without shimmer.
    /// </summary>
    internal static Texture2D UploadMipmapped(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, int channels)
    {
        int bytes = MipChain.ByteCount(width, height, channels);
        byte[] chain = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            MipChain.Build(pixels, width, height, channels, chain);
            return Upload(chain, width, height, format, MipChain.LevelCount(width, height));
        }
        finally { ArrayPool<byte>.Shared.Return(chain); }
    }

    /// <summary>Uploads a mipmap chain (levels one after the other, as <see cref="MipChain"/> lays them out), filtered trilinearly.</summary>
    internal static Texture2D Upload(byte[] chain, int width, int height, PixelFormat format, int levels)
    {
        Texture2D tex;
        fixed (byte* p = chain)
        {
            var img = new RImage { Data = p, Width = width, Height = height, Mipmaps = levels, Format = format };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
