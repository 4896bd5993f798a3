namespace QX.Engine;

/// <summary>
/// A model shown inside the interface: a camera that draws one layer into a render texture, shown by a raw image
/// (clipped by any mask above it). The model's objects go on that layer, which the main camera leaves out.
/// </summary>
public static class ModelView
{
    public const int DefaultPixels = 512;

    /// <summary>
    /// Makes a camera under <paramref name="cameraParent"/> (or at the root) that draws <paramref name="layer"/> into
    /// a new texture of <paramref name="pixels"/> (512 × 512 when not given; match the image's shape, since the
    /// picture is stretched over it) with a transparent background, and sets it on <paramref name="image"/>. Place and
    /// aim the camera at the model; resize the texture (<see cref="RenderTexture.Resize"/>) when the image changes size.
    /// </summary>
    public static Camera Show(RawImage image, int layer, Transform? cameraParent = null, (int Width, int Height)? pixels = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
        var (w, h) = pixels ?? (DefaultPixels, DefaultPixels);
        var texture = new RenderTexture(w, h);
        var o = new SceneObject(image.Scene, image.Name + ".Camera", cameraParent);
        var camera = o.AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = texture;
        image.Texture = texture;
        return camera;
    }

    /// <summary>Puts an object and everything below it on <paramref name="layer"/>.</summary>
    public static void SetLayer(Transform root, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.SceneObject.Layer = layer;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }

    /// <summary>Takes <paramref name="layer"/> out of a camera's mask (the main camera, so it does not draw the interface's models).</summary>
    public static void Exclude(Camera camera, int layer)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if ((uint)layer < 32) camera.CullingMask &= ~(1 << layer);
    }
}
