using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The combat effects of characters: the puff at a hit in the victim's own colour (a template copied at each
/// non-lethal hit) and the death burst (a switched-off child shown when the character dies).
/// </summary>
public static class HitEffects
{
    /// <summary>Seconds a hit puff lives.</summary>
    public const float k_PuffLife = 1.2f;

    /// <summary>The hit puff template in <paramref name="i_Color"/>.</summary>
    public static Template HitPuff(Color i_Color) => new DelegateTemplate("HitPuff", root =>
    {
        BuildPuff(root, i_Color, 14, 0.45f);
        // pooled puffs go back to their pool when they end, others are destroyed
        root.AddComponent<TimedEffect>().m_LifeTime = k_PuffLife;
    });

    /// <summary>Adds the death burst under <paramref name="i_Character"/>, switched off, and returns it.</summary>
    public static SceneObject DeathBurst(SceneObject i_Character, Color i_Color)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var o = i_Character.CreateChild("DieParticle", new Vector3(0f, 1f, 0f));
        BuildPuff(o, i_Color, 26, 0.75f);
        EffectParts.Burst(o, "Ring", 18, Color.White, 0.35f, 6f, 0.16f, 0.3f, i_Additive: true);
        o.SetActive(false);
        return o;
    }

    /// <summary>A puff object (switched on) at a local position: a soft cloud, chunks and a white pop.</summary>
    internal static SceneObject Puff(SceneObject i_Parent, Vector3 i_LocalPosition, Color i_Color, int i_Count, float i_Size)
    {
        var o = i_Parent.CreateChild("Puff", i_LocalPosition);
        BuildPuff(o, i_Color, i_Count, i_Size);
        return o;
    }

    private static void BuildPuff(SceneObject i_Root, Color i_Color, int i_Count, float i_Size)
    {
        // the systems carry their own opacity; the victim's colour gives only the hue
        var cloud = EffectParts.Burst(i_Root, "Cloud", i_Count, new Color(1f, 1f, 1f, 0.9f), 0.55f, 2.2f, i_Size, 1.8f, i_Gravity: -0.05f);
        var chunks = EffectParts.Burst(i_Root, "Chunks", i_Count / 2 + 2, Color.White, 0.7f, 4.5f, i_Size * 0.35f, 0.6f, i_Gravity: 1.4f);
        EffectParts.Burst(i_Root, "Pop", 1, new Color(1f, 1f, 1f, 0.9f), 0.12f, 0f, i_Size * 2.2f, 1.4f, i_Additive: true);
        var recolour = i_Root.AddComponent<ParticleColorUpdater>();
        recolour.m_Particles = [cloud, chunks];
        recolour.SetColor(i_Color);
    }
}
