using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>
/// The GPU pictures behind the engine's <see cref="RenderTexture"/>s: made when a camera first draws into one, made
/// again at its new size after a resize, and unloaded on the main thread (the only thread that draws) once the engine
/// object is released, collected, or belongs to a scene that is no longer drawn. Entries hold the engine object
/// weakly, so a forgotten texture does not keep its pixels alive.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<RenderTexture> Owner;
        public RenderTexture2D Gpu;
        public int Version;
        public Scene? Scene;
        /// <summary>A camera drew into it since it was made: until then images show nothing rather than garbage.</summary>
        public bool Drawn;
    }

    private readonly List<Entry> _entries = [];

    /// <summary>GPU pictures currently held (tests check nothing is left behind).</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU picture for a camera to draw into: made or remade at the texture's size.</summary>
    public RenderTexture2D Acquire(RenderTexture texture, Scene scene)
    {
        Entry? e = Find(texture);
        if (e is not null && e.Version != texture.Version)
        {
            Raylib.UnloadRenderTexture(e.Gpu);
            _entries.Remove(e);
            e = null;
        }
        if (e is null)
        {
            e = new Entry { Owner = new WeakReference<RenderTexture>(texture), Gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height), Version = texture.Version };
            Raylib.SetTextureFilter(e.Gpu.Texture, TextureFilter.Bilinear);
            _entries.Add(e);
        }
        e.Scene = scene;
        e.Drawn = true;
        return e.Gpu;
    }

    /// <summary>The picture a camera drew into this texture, if one has (an image shows nothing before that).</summary>
    public bool TryGet(RenderTexture texture, out Texture2D result)
    {
        Entry? e = Find(texture);
        if (e is null || !e.Drawn || e.Version != texture.Version || texture.IsReleased)
        {
            result = default;
            return false;
        }
        result = e.Gpu.Texture;
        return true;
    }

    /// <summary>Frees the pictures of collected or released textures and of scenes other than <paramref name="drawn"/>.</summary>
    public void Sweep(Scene drawn)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            bool alive = e.Owner.TryGetTarget(out var owner) && !owner.IsReleased;
            if (alive && ReferenceEquals(e.Scene, drawn)) continue;
            Raylib.UnloadRenderTexture(e.Gpu);
            _entries.RemoveAt(i);
        }
    }

    private Entry? Find(RenderTexture texture)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Owner.TryGetTarget(out var t) && ReferenceEquals(t, texture)) return _entries[i];
        return null;
    }

    public void Dispose()
    {
        foreach (var e in _entries) Raylib.UnloadRenderTexture(e.Gpu);
        _entries.Clear();
    }
}
