using System.Numerics;

namespace QX.Engine;

/// <summary>The directional light: it shines along its transform's +Z.</summary>
public sealed class Light : Component, IColored
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    /// <summary>The first active light of a scene.</summary>
    public static Light? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var l in scene.FindObjectsOfType<Light>())
            if (l.IsActiveAndEnabled) return l;
        return null;
    }
}
