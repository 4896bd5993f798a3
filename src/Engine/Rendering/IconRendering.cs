namespace QX.Engine;

/// <summary>
/// Turns what a camera sees into a picture for the interface (a store icon made from a model). The camera draws
/// into a texture of its <see cref="Camera.TargetTexture"/>'s size, with its clear colour (a transparent one gives a
/// transparent background), and the pixels come back once into a <see cref="Sprite"/> the game keeps.
/// </summary>
public interface IIconRenderer
{
    /// <summary>
    /// The picture <paramref name="camera"/> sees of its scene, named <paramref name="name"/>; null when it cannot be
    /// made (no target texture, or called off the thread that draws).
    /// </summary>
    Sprite? Render(Camera camera, string name);
}

/// <summary>The icon renderer of the running back end: none headless, where icons fall back to painted pictures.</summary>
public static class IconRendering
{
    public static IIconRenderer? Current { get; set; }
}
