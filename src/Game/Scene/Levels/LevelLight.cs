using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>A light of the level, under its light root; a directional light shines along its object's forward axis.</summary>
public sealed class LevelLight : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}
