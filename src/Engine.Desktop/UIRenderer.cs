using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace QX.Engine.Desktop;

/// <summary>
/// Draws the laid-out canvases over the world, in sort order: images (simple, sliced, filled horizontally,
/// vertically or radially), raw images showing what a camera drew, texts with their runs and outlines, clipped by
/// masks. Elements turned or scaled by their transform (or a parent's) are drawn turned and scaled about their pivot:
/// axis-aligned ones go through raylib's rectangle calls, turned ones as quads through the element's matrix.
/// Screen pixels, y down for raylib.
/// </summary>
public sealed class UIRenderer
{
    private readonly TextureCache _textures;
    private readonly FontSet _font;
    private readonly Vector2[] _poly = new Vector2[8];
    private float _screenH;
    private bool _scissor;
    private Rect _scissorRect;

    public UIRenderer(TextureCache textures, FontSet font)
    {
        _textures = textures;
        _font = font;
    }

    /// <summary>The pictures cameras drew into render textures; raw images show nothing without them.</summary>
    internal RenderTargets? Targets { get; init; }

    public void Draw(Scene scene)
    {
        var ui = scene.GetSystem<UISystem>();
        if (ui is null) return;
        _screenH = Raylib.GetScreenHeight();
        // index loops: the lists come as interfaces, and foreach over one boxes its enumerator every frame
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var items = canvases[c].DrawItems;
            for (int k = 0; k < items.Count; k++)
            {
                UIDrawItem item = items[k];
                if (!item.Visible || item.Alpha <= 0f || item.Graphic.Destroyed) continue;
                SetClip(item.Clipped, item.Clip);
                switch (item.Graphic)
                {
                    case Image img: DrawImage(img, item.Alpha); break;
                    case RawImage raw: DrawRawImage(raw, item.Alpha); break;
                    case Text txt: DrawText(txt, item.Alpha); break;
                }
            }
        }
        SetClip(false, default);
    }

    private void SetClip(bool clipped, Rect clip)
    {
        if (clipped == _scissor && (!clipped || clip == _scissorRect)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _scissorRect = clip;
        if (clipped)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(_screenH - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    /// <summary>An element-local rectangle as a raylib screen rectangle (top-left origin).</summary>
    private Rectangle ToScreen(RectTransform rt, Rect local)
    {
        Matrix4x4 m = rt.LocalToWorld;
        Vector3 a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        Vector3 b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new Rectangle(x0, _screenH - y1, x1 - x0, y1 - y0);
    }

    private void DrawImage(Image img, float alpha)
    {
        RColor color = Convert.ToRaylib(img.DrawColor(alpha));
        if (color.A == 0) return;
        Rect local = img.DrawRect();
        if (IsTurned(img.RectTransform.LocalToWorld))
        {
            DrawTurnedImage(img, local, color);
            return;
        }
        Rectangle dst = ToScreen(img.RectTransform, local);
        if (dst.Width <= 0 || dst.Height <= 0) return;
        Sprite? sprite = img.Sprite;
        Texture2D tex = sprite is null ? default : _textures.Get(sprite);

        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, img.RectTransform.LocalToWorld, local, sprite is null ? Rlgl.GetTextureIdDefault() : tex.Id, color);
            return;
        }
        if (img.Type == ImageType.Filled)
        {
            Rect f = img.LinearFillRect();
            if (f.Width <= 0 || f.Height <= 0) return;
            var part = new Rectangle(dst.X + dst.Width * f.X, dst.Y + dst.Height * (1 - f.YMax), dst.Width * f.Width, dst.Height * f.Height);
            if (sprite is null) { Raylib.DrawRectangleRec(part, color); return; }
            var src = new Rectangle(tex.Width * f.X, tex.Height * (1 - f.YMax), tex.Width * f.Width, tex.Height * f.Height);
            Raylib.DrawTexturePro(tex, src, part, Vector2.Zero, 0f, color);
            return;
        }
        if (sprite is null) { Raylib.DrawRectangleRec(dst, color); return; }
        if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            float scale = img.RectTransform.LossyScale.X;
            DrawSliced(tex, sprite.Border, dst, scale, color);
            return;
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0f, color);
    }

    /// <summary>Nine patches with borders scaled like the canvas (raylib's own n-patch keeps them at texture size).</summary>
    private static void DrawSliced(Texture2D tex, Vector4 border, Rectangle dst, float scale, RColor color)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float dl = l * scale, db = b * scale, dr = r * scale, dt = t * scale;
        // keep the corners inside small rectangles
        float fx = MathF.Min(1f, dst.Width / MathF.Max(dl + dr, 1e-3f)), fy = MathF.Min(1f, dst.Height / MathF.Max(dt + db, 1e-3f));
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        Span<float> sx = [0, l, tex.Width - r, tex.Width];
        Span<float> sy = [0, t, tex.Height - b, tex.Height];
        Span<float> dx = [dst.X, dst.X + dl, dst.X + dst.Width - dr, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + dt, dst.Y + dst.Height - db, dst.Y + dst.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0 || d.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
                Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, color);
            }
    }

    private void DrawText(Text text, float alpha)
    {
        TextLayout layout = text.Layout;
        if (layout.Runs.Count == 0) return;
        RectTransform rt = text.RectTransform;
        Matrix4x4 m = rt.LocalToWorld;
        if (IsTurned(m))
        {
            DrawTurnedText(text, layout, m, alpha);
            return;
        }
        float scale = rt.LossyScale.Y;
        Color tint = text.StateTint;
        float outline = text.OutlineWidth * scale;
        if (outline > 0f && text.OutlineColor.A > 0f)
        {
            Color oc = text.OutlineColor;
            RColor o = Convert.ToRaylib(oc.WithAlpha(oc.A * text.Color.A * alpha));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawRuns(layout, m, scale, new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, o, useRunColor: false);
            }
        }
        RColor face = default;
        DrawRuns(layout, m, scale, Vector2.Zero, face, useRunColor: true, tint: tint, alpha: alpha);
    }

    private void DrawRuns(TextLayout layout, Matrix4x4 m, float scale, Vector2 offset, RColor fixedColor, bool useRunColor,
        Color tint = default, float alpha = 1f)
    {
        var chars = layout.Characters;
        var runs = layout.Runs;
        Texture2D atlas = _font.Font.Texture;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            RColor color = fixedColor;
            if (useRunColor)
            {
                Color c = run.Color * tint;
                color = Convert.ToRaylib(c.WithAlpha(c.A * alpha));
            }
            Vector3 p = Vector3.Transform(new Vector3(run.Position, 0), m);
            float x = p.X + offset.X, y = _screenH - p.Y + offset.Y;
            float px = run.FontSize * scale;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char c = chars[i];
                if (c != ' ')
                {
                    // raylib's DrawTextCodepoint, minus its linear search for the glyph
                    ref readonly FontSet.Glyph g = ref _font.GetGlyph(c);
                    float k = px / g.BaseSize;
                    var dst = new Rectangle(x + g.OffsetX * k - g.Padding * k, y + g.OffsetY * k - g.Padding * k,
                        g.Source.Width * k, g.Source.Height * k);
                    Raylib.DrawTexturePro(atlas, g.Source, dst, Vector2.Zero, 0f, color);
                }
                x += _font.Advance(c, run.FontSize) * scale;
            }
        }
    }

    // ---- turned elements and raw images ------------------------------------------------------------

    /// <summary>True when the matrix turns the plane (a rotation about the view axis, or a skew): rectangles no longer stay rectangles on screen.</summary>
    private static bool IsTurned(in Matrix4x4 m) => MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f;

    /// <summary>A point in an element's local units as a raylib screen point (y down).</summary>
    private Vector2 ToScreen(in Matrix4x4 m, float x, float y)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, _screenH - p.Y);
    }

    /// <summary>
    /// One textured quad over a local rectangle, through the element's matrix. Texture coordinates of the rectangle's
    /// left, top, right and bottom edges are given as they are read by the GPU.
    /// </summary>
    private void Quad(uint textureId, in Matrix4x4 m, Rect local, float uLeft, float vTop, float uRight, float vBottom, RColor color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        Vector2 tl = ToScreen(m, local.X, local.YMax), bl = ToScreen(m, local.X, local.Y);
        Vector2 br = ToScreen(m, local.XMax, local.Y), tr = ToScreen(m, local.XMax, local.YMax);
        // winding as raylib's own textured quads: top-left, bottom-left, bottom-right, top-right
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uLeft, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uLeft, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uRight, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uRight, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad showing part of a sprite texture: <paramref name="src"/> in texture pixels, top row first.</summary>
    private void SpriteQuad(Texture2D tex, Rectangle src, in Matrix4x4 m, Rect local, RColor color) =>
        Quad(tex.Id, m, local, src.X / tex.Width, src.Y / tex.Height, (src.X + src.Width) / tex.Width, (src.Y + src.Height) / tex.Height, color);

    private void DrawTurnedImage(Image img, Rect local, RColor color)
    {
        Matrix4x4 m = img.RectTransform.LocalToWorld;
        Sprite? sprite = img.Sprite;
        Texture2D tex = sprite is null ? default : _textures.Get(sprite);
        uint id = sprite is null ? Rlgl.GetTextureIdDefault() : tex.Id;
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, m, local, id, color);
            return;
        }
        if (img.Type == ImageType.Filled)
        {
            Rect f = img.LinearFillRect();
            if (f.Width <= 0 || f.Height <= 0) return;
            var part = new Rect(local.X + local.Width * f.X, local.Y + local.Height * f.Y, local.Width * f.Width, local.Height * f.Height);
            // fill coordinates have y up, textures y down
            Quad(id, m, part, f.X, 1f - f.YMax, f.XMax, 1f - f.Y, color);
            return;
        }
        if (sprite is not null && img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawTurnedSliced(tex, sprite.Border, m, local, color);
            return;
        }
        Quad(id, m, local, 0f, 0f, 1f, 1f, color);
    }

    /// <summary>Nine patches in local units: a border of n sprite pixels is n local units, as the unturned path draws it.</summary>
    private void DrawTurnedSliced(Texture2D tex, Vector4 border, in Matrix4x4 m, Rect local, RColor color)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float fx = MathF.Min(1f, local.Width / MathF.Max(l + r, 1e-3f)), fy = MathF.Min(1f, local.Height / MathF.Max(t + b, 1e-3f));
        float dl = l * fx, dr = r * fx, dt = t * fy, db = b * fy;
        Span<float> sx = [0, l, tex.Width - r, tex.Width];
        Span<float> sy = [0, t, tex.Height - b, tex.Height];
        Span<float> dx = [local.X, local.X + dl, local.XMax - dr, local.XMax];
        // rows from the top down, as the texture's
        Span<float> dy = [local.YMax, local.YMax - dt, local.Y + db, local.Y];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var d = new Rect(dx[i], dy[j + 1], dx[i + 1] - dx[i], dy[j] - dy[j + 1]);
                if (d.Width <= 0 || d.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
                SpriteQuad(tex, src, m, d, color);
            }
    }

    /// <summary>A radial fill as a triangle fan through the element's matrix (turned or not).</summary>
    private void DrawRadial(Image img, in Matrix4x4 m, Rect local, uint textureId, RColor color)
    {
        int n = img.RadialFillPolygon(_poly);
        if (n < 3) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(_poly[0], m, local);
            FanVertex(_poly[i], m, local);
            FanVertex(_poly[i + 1], m, local);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void FanVertex(Vector2 uv, in Matrix4x4 m, Rect local)
    {
        Vector2 p = ToScreen(m, local.X + uv.X * local.Width, local.Y + uv.Y * local.Height);
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Shows what a camera drew. The render texture is stored bottom row first, so the image's uv rectangle (y up) is
    /// read as it stands; nothing is drawn before a camera has drawn into the texture.
    /// </summary>
    private void DrawRawImage(RawImage raw, float alpha)
    {
        if (raw.Texture is not { } texture || Targets is null || !Targets.TryGet(texture, out Texture2D tex)) return;
        RColor color = Convert.ToRaylib(raw.DrawColor(alpha));
        if (color.A == 0) return;
        Rect uv = raw.UvRect;
        Quad(tex.Id, raw.RectTransform.LocalToWorld, raw.RectTransform.Rect, uv.X, uv.YMax, uv.XMax, uv.Y, color);
    }

    /// <summary>Text turned with its element: every glyph a quad in local units (a font size of n is n local units).</summary>
    private void DrawTurnedText(Text text, TextLayout layout, in Matrix4x4 m, float alpha)
    {
        float outline = text.OutlineWidth;
        if (outline > 0f && text.OutlineColor.A > 0f)
        {
            Color oc = text.OutlineColor;
            RColor o = Convert.ToRaylib(oc.WithAlpha(oc.A * text.Color.A * alpha));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                // screen offsets have y down; local units y up
                DrawTurnedRuns(layout, m, new Vector2(MathF.Cos(a), -MathF.Sin(a)) * outline, o, null, alpha);
            }
        }
        DrawTurnedRuns(layout, m, Vector2.Zero, default, text.StateTint, alpha);
    }

    private void DrawTurnedRuns(TextLayout layout, in Matrix4x4 m, Vector2 offset, RColor fixedColor, Color? tint, float alpha)
    {
        var chars = layout.Characters;
        var runs = layout.Runs;
        Texture2D atlas = _font.Font.Texture;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            RColor color = fixedColor;
            if (tint is { } t)
            {
                Color c = run.Color * t;
                color = Convert.ToRaylib(c.WithAlpha(c.A * alpha));
            }
            float x = run.Position.X + offset.X, top = run.Position.Y + offset.Y;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char c = chars[i];
                if (c != ' ')
                {
                    ref readonly FontSet.Glyph g = ref _font.GetGlyph(c);
                    float k = run.FontSize / g.BaseSize;
                    float gx = x + (g.OffsetX - g.Padding) * k, gTop = top - (g.OffsetY - g.Padding) * k;
                    float w = g.Source.Width * k, h = g.Source.Height * k;
                    SpriteQuad(atlas, g.Source, m, new Rect(gx, gTop - h, w, h), color);
                }
                x += _font.Advance(c, run.FontSize);
            }
        }
    }
}
