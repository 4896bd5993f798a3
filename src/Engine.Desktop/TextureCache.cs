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
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(entry.Texture, p);
            _textures[sprite] = (entry.Texture, sprite.Version);
            return entry.Texture;
        }
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            var img = new RImage { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    /// <summary>Uploads every procedural sprite now, so the first frames do not stall.</summary>
    public void WarmProceduralSprites()
    {
        ProceduralSprites.Warm();
        foreach (var name in ProceduralSprites.Names) Get(ProceduralSprites.Get(name));
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
