namespace QX.Engine;

/// <summary>How a ring is turned in the world.</summary>
public enum RingFacing
{
    /// <summary>Always faces the camera, upright on screen: up is the camera's up.</summary>
    Camera,
    /// <summary>Upright in the object's XY plane, read from its -Z side: up is local +Y, right is local +X.</summary>
    PlaneXY,
    /// <summary>Flat in the object's XZ plane, read from above: up is local +Z, right is local +X.</summary>
    PlaneXZ,
}

/// <summary>
/// A ring in the world that fills round from a start angle: countdowns and health above or around characters.
/// The fill lives in the material's float <see cref="ProgressProperty"/> and the fill colour is the material's colour,
/// so material tweens drive it. Drawn unlit, without fog, with soft edges; sizes are world units, scaled by the
/// object's largest world scale (a ring scaled to 0 vanishes).
/// </summary>
public sealed class RadialProgress : Component, IColored
{
    public const string ProgressProperty = "_Progress";

    /// <summary>Its colour is the fill's; its float <see cref="ProgressProperty"/> is the fill.</summary>
    public Material Material { get; set; } = new() { Unlit = true };

    /// <summary>Outer radius, world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Width of the band from the outer radius inwards, world units; at the radius or more it is a disc.</summary>
    public float Thickness { get; set; } = 0.1f;

    /// <summary>The unfilled part of the band; fully clear shows only the fill.</summary>
    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>Where the fill begins, degrees from the top, measured clockwise as the ring is read.</summary>
    public float StartAngle { get; set; }

    /// <summary>The fill grows clockwise as the ring is read (from the top towards the right).</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>The material value counts what is used up: the coloured arc is 1 − it (a ring that runs down from full).</summary>
    public bool Invert { get; set; }

    public RingFacing Facing { get; set; } = RingFacing.Camera;

    /// <summary>Drawn over everything, never hidden by the world; otherwise walls in front hide it.</summary>
    public bool OnTop { get; set; }

    /// <summary>The filled share of the ring, 0..1 (the material value, held in range).</summary>
    public float Fill
    {
        get => MathX.Clamp01(Material.GetFloat(ProgressProperty));
        set => Material.SetFloat(ProgressProperty, value);
    }

    /// <summary>The share drawn in the fill colour, after <see cref="Invert"/>.</summary>
    public float ShownFill => Invert ? 1f - Fill : Fill;

    /// <summary>The fill colour.</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }
}
