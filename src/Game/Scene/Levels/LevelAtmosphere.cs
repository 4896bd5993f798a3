using System.Numerics;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The air of a level from its colour scheme: the fog far things fade into, the ambient light, and the wide land
/// around the play field that runs to the horizon, so no level floats in the sky.
/// </summary>
public static class LevelAtmosphere
{
    /// <summary>How far the land runs out from the level's centre, in units.</summary>
    public const float k_LandSize = 400f;
    /// <summary>The land lies a hair below the ground, so the ground's colour wins where both are.</summary>
    private const float k_LandDrop = 0.03f;
    /// <summary>The land is the ground's colour a shade darker, so the play field stands out.</summary>
    private const float k_LandShade = 0.82f;

    public static void Apply(SceneObject i_Root, LevelFile i_Level)
    {
        ArgumentNullException.ThrowIfNull(i_Root);
        ArgumentNullException.ThrowIfNull(i_Level);
        var scheme = GameConfig.Instance?.GraphicData.ColorSchemesData.CurrentColorScheme ?? new ColorSchemesData.ColorSchemeData();
        var look = i_Root.Scene.RenderSettings;
        look.Fog = scheme.FogDensity > 0f;
        look.FogColor = (scheme.Fog ?? scheme.Background).WithAlpha(1f);
        look.FogDensity = scheme.FogDensity;
        look.AmbientColor = scheme.Ambient;

        var centre = i_Level.Ground?.Position ?? Vector3.Zero;
        var land = i_Root.CreateChild("Land", new Vector3(centre.X, centre.Y - k_LandDrop - 0.05f, centre.Z));
        land.Transform.LocalScale = new Vector3(k_LandSize, 0.1f, k_LandSize);
        var renderer = land.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Box;
        renderer.CastShadow = false;
        var g = scheme.Ground;
        renderer.Material = new Material(new Color(g.R * k_LandShade, g.G * k_LandShade, g.B * k_LandShade));
    }
}
