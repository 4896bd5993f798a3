using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>The aim ring over an armed opponent's head: hidden until it aims, then filling up towards its shot.</summary>
internal static class AimRingParts
{
    public static readonly Color k_Fill = new(1f, 0.28f, 0.18f);
    public static readonly Color k_Back = new(0.05f, 0.05f, 0.07f, 0.55f);

    /// <summary>A camera-facing ring <paramref name="i_Height"/> above the character's feet, switched off and scaled to 0.</summary>
    public static CharacterAimProgress AimRing(CharacterBase i_Character, float i_Height, float i_Radius = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var holder = i_Character.SceneObject.CreateChild("AimProgress", new Vector3(0f, i_Height, 0f));
        var ring = holder.CreateChild("Ring");
        var radial = ring.AddComponent<RadialProgress>();
        radial.Facing = RingFacing.Camera;
        radial.Radius = i_Radius;
        radial.Thickness = i_Radius * 0.32f;
        radial.Color = k_Fill;
        radial.BackgroundColor = k_Back;
        radial.Fill = 0f;
        ring.Transform.LocalScale = Vector3.Zero;
        ring.SetActive(false);
        var progress = holder.AddComponent<CharacterAimProgress>();
        progress.m_Root = ring.Transform;
        progress.m_Renderer = radial;
        return progress;
    }
}
