using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The short effects of a shot: the flash at the muzzle and the sparks where the bullet stops.</summary>
internal static class WeaponEffects
{
    /// <summary>A hot burst along the barrel with a bright core, gone in a tenth of a second.</summary>
    public static SceneObject MuzzleFlash(SceneObject i_Parent)
    {
        var o = i_Parent.CreateChild("Muzzle");
        o.AddComponent<TimedEffect>().m_LifeTime = 0.5f;
        var core = o.AddComponent<ParticleSystem>();
        core.Loop = false;
        core.Duration = 0.05f;
        core.RateOverTime = 0f;
        core.Burst = 3;
        core.MinLifetime = 0.06f;
        core.MaxLifetime = 0.09f;
        core.MinSpeed = 0f;
        core.MaxSpeed = 0.3f;
        core.MinSize = 0.22f;
        core.MaxSize = 0.32f;
        core.EndSizeFactor = 0.4f;
        core.StartColor = new Color(1f, 0.95f, 0.7f);
        core.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 0.6f, 0.2f, 0f));
        core.Additive = true;

        var sparks = o.CreateChild("Flame").AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = 0.05f;
        sparks.RateOverTime = 0f;
        sparks.Burst = 8;
        sparks.MinLifetime = 0.05f;
        sparks.MaxLifetime = 0.12f;
        sparks.MinSpeed = 2f;
        sparks.MaxSpeed = 5f;
        sparks.MinSize = 0.06f;
        sparks.MaxSize = 0.14f;
        sparks.EndSizeFactor = 0.3f;
        sparks.ConeAngle = 20f;
        sparks.StartColor = new Color(1f, 0.75f, 0.3f);
        sparks.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 0.3f, 0.05f, 0f));
        sparks.Additive = true;
        return o;
    }

    /// <summary>Sparks thrown about and falling, with a small dust puff; switched off until the bullet stops.</summary>
    public static SceneObject ImpactSparks(SceneObject i_Parent)
    {
        var o = i_Parent.CreateChild("Impact");
        o.AddComponent<TimedEffect>().m_LifeTime = 1f;
        var sparks = o.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = 0.1f;
        sparks.RateOverTime = 0f;
        sparks.Burst = 18;
        sparks.MinLifetime = 0.2f;
        sparks.MaxLifetime = 0.45f;
        sparks.MinSpeed = 2.5f;
        sparks.MaxSpeed = 6f;
        sparks.MinSize = 0.07f;
        sparks.MaxSize = 0.15f;
        sparks.EndSizeFactor = 0.2f;
        sparks.GravityModifier = 1.2f;
        sparks.StartColor = new Color(1f, 0.85f, 0.35f);
        sparks.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 0.35f, 0.05f, 0f));
        sparks.Additive = true;

        var puff = o.CreateChild("Puff").AddComponent<ParticleSystem>();
        puff.Loop = false;
        puff.Duration = 0.1f;
        puff.RateOverTime = 0f;
        puff.Burst = 4;
        puff.MinLifetime = 0.3f;
        puff.MaxLifetime = 0.5f;
        puff.MinSpeed = 0.2f;
        puff.MaxSpeed = 0.6f;
        puff.MinSize = 0.16f;
        puff.MaxSize = 0.26f;
        puff.EndSizeFactor = 2f;
        puff.StartColor = new Color(0.85f, 0.82f, 0.78f, 0.7f);
        puff.ColorOverLifetime = new ColorOverLife(Color.White, Color.White.WithAlpha(0f));
        o.SetActive(false);
        return o;
    }
}
