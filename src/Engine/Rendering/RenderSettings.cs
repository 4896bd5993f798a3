namespace QX.Engine;

/// <summary>Scene-wide look: ambient light, fog and blob shadows.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.62f, 0.75f, 0.9f);
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.012f;
    public float ShadowOpacity { get; set; } = 0.35f;
}

public sealed partial class Scene
{
    /// <summary>Ambient, fog and shadow settings the renderer reads each frame.</summary>
    public RenderSettings RenderSettings { get; } = new();
}
