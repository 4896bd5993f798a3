using System.Numerics;

namespace QX.Engine;

/// <summary>
/// A perspective camera looking along its transform's +Z. Screen coordinates are pixels with the origin at the
/// bottom-left, y up; viewport coordinates are 0..1 over the camera's viewport rectangle.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>When false the camera draws over what is already there (no clear).</summary>
    public bool ClearsBackground { get; set; } = true;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }
    /// <summary>Normalised viewport rectangle (x, y from the bottom-left, width, height).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>The camera that draws the interface canvases; it draws no world.</summary>
    public bool IsUICamera { get; set; }
    /// <summary>The extra images asked of this camera (the desktop renderer draws none of them yet).</summary>
    public DepthTextureMode DepthTextureMode { get; set; }
    /// <summary>The layers this camera draws, as a layer mask (bit n = layer n); all of them by default.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>
    /// When set, the camera draws into this texture instead of the screen (a model shown inside a panel), before the
    /// interface is drawn, clearing it to <see cref="ClearColor"/> (a transparent one lets the panel show through).
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>True when the camera draws into a texture, not on the screen.</summary>
    public bool DrawsToTexture => TargetTexture is { IsReleased: false };

    /// <summary>The size of the picture the camera renders: its target texture's, else the scene's screen size.</summary>
    public Vector2 ScreenSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Scene.Input.ScreenSize;

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether this camera draws <paramref name="obj"/>'s own renderers: it is switched on and on a layer of the mask.</summary>
    public bool Draws(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.ActiveInHierarchy && !obj.IsDestroyed && DrawsLayer(obj.Layer);
    }

    /// <summary>The enabled mesh renderers of this camera's scene that it draws, in tree order (before the view's own bounds test).</summary>
    public void CollectRenderers(List<MeshRenderer> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        var roots = Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], result);
    }

    private void Collect(SceneObject o, List<MeshRenderer> result)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        if (DrawsLayer(o.Layer))
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is MeshRenderer { Enabled: true } m) result.Add(m);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, result);
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(ScreenSize.X * Viewport.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(ScreenSize.Y * Viewport.Height));
    public Rect PixelRect => new(ScreenSize.X * Viewport.X, ScreenSize.Y * Viewport.Y, PixelWidth, PixelHeight);
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>
    /// The main camera of the active scene: the first active one tagged "MainCamera", else the first active world
    /// camera that draws on the screen (a preview camera drawing into a texture never stands in for it).
    /// </summary>
    public static Camera? Main => Scene.Active is { } s ? FindMain(s) : null;

    /// <summary>The interface camera of the active scene, if any.</summary>
    public static Camera? UI
    {
        get
        {
            if (Scene.Active is not { } s) return null;
            Camera? ui = null;
            Search(s, ref ui, uiCamera: true);
            return ui;
        }
    }

    public static Camera? FindMain(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Camera? fallback = null;
        return Search(scene, ref fallback, uiCamera: false) ?? fallback;
    }

    /// <summary>
    /// Active cameras of one kind in tree order: <paramref name="first"/> keeps the first found; the result is the
    /// first world camera tagged "MainCamera" (always null for interface cameras, where the first one is all that counts).
    /// Aiming and interface code ask every frame, so the tree is walked in place, with no list.
    /// </summary>
    private static Camera? Search(Scene scene, ref Camera? first, bool uiCamera)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsDestroyQueued) continue;
            if (Search(roots[i].Transform, ref first, uiCamera) is { } tagged) return tagged;
            if (uiCamera && first is not null) return null;
        }
        return null;
    }

    private static Camera? Search(Transform t, ref Camera? first, bool uiCamera)
    {
        if (!t.SceneObject.ActiveSelf) return null;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Camera { IsActiveAndEnabled: true } c || c.IsUICamera != uiCamera) continue;
            if (!uiCamera && c.CompareTag(MainCameraTag)) return c;
            if (!uiCamera && c.TargetTexture is not null) continue;
            first ??= c;
            if (uiCamera) return null;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Search(children[i], ref first, uiCamera) is { } tagged) return tagged;
            if (uiCamera && first is not null) return null;
        }
        return null;
    }

    /// <summary>World to camera space (left-handed, +Z in front of the camera).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Half extents of the view at distance 1 (tangents of the half angles).</summary>
    private Vector2 HalfTangents
    {
        get
        {
            float ty = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            return new Vector2(ty * Aspect, ty);
        }
    }

    /// <summary>Viewport point (x, y in 0..1, z = distance in front of the camera) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, WorldToCamera);
        Vector2 t = HalfTangents;
        float z = MathF.Abs(c.Z) < 1e-9f ? 1e-9f : c.Z;
        return new Vector3(0.5f + c.X / (z * t.X) * 0.5f, 0.5f + c.Y / (z * t.Y) * 0.5f, c.Z);
    }

    /// <summary>Screen point (pixels, z = distance in front of the camera) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 t = HalfTangents;
        var local = new Vector3((viewport.X * 2f - 1f) * t.X * viewport.Z, (viewport.Y * 2f - 1f) * t.Y * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.WorldRotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>
    /// The ray through a viewport point: it starts on the near clip plane under that point (where drawing begins) and
    /// points away from the camera through it, so hit distances count from the near plane.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector2 t = HalfTangents;
        // the view direction scaled to reach depth 1; times the near distance it lands on the near plane
        var local = new Vector3((viewport.X * 2f - 1f) * t.X, (viewport.Y * 2f - 1f) * t.Y, 1f);
        Vector3 through = Vector3.Transform(local, Transform.WorldRotation);
        return new Ray(Transform.Position + through * NearClipPlane, through);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }
}
