using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The short effects of a shot: the flash at the muzzle and the sparks where the bullet stops.</summary>
internal static class WeaponEffects
{
    /// <summary>One burst of particles: how many, how long they live, how fast and big they are, and their colours.</summary>
    private readonly record struct BurstLook(
        int Count, float MinLife, float MaxLife, float MinSpeed, float MaxSpeed, float MinSize, float MaxSize, float EndSize,
        Color Start, Color End, float Cone = 180f, float Gravity = 0f, bool Additive = true);

    private static readonly BurstLook s_FlashCore = new(3, 0.06f, 0.09f, 0f, 0.3f, 0.22f, 0.32f, 0.4f,
        new Color(1f, 0.95f, 0.7f), new Color(1f, 0.6f, 0.2f, 0f));
    private static readonly BurstLook s_FlashFlame = new(8, 0.05f, 0.12f, 2f, 5f, 0.06f, 0.14f, 0.3f,
        new Color(1f, 0.75f, 0.3f), new Color(1f, 0.3f, 0.05f, 0f), Cone: 20f);
    private static readonly BurstLook s_Sparks = new(18, 0.2f, 0.45f, 2.5f, 6f, 0.07f, 0.15f, 0.2f,
        new Color(1f, 0.85f, 0.35f), new Color(1f, 0.35f, 0.05f, 0f), Gravity: 1.2f);
    private static readonly BurstLook s_Puff = new(4, 0.3f, 0.5f, 0.2f, 0.6f, 0.16f, 0.26f, 2f,
        new Color(0.85f, 0.82f, 0.78f, 0.7f), Color.White.WithAlpha(0f), Additive: false);

    /// <summary>A hot burst along the barrel with a bright core, gone in a tenth of a second.</summary>
    public static SceneObject MuzzleFlash(SceneObject i_Parent)
    {
        var o = i_Parent.CreateChild("Muzzle");
        var life = o.AddComponent<TimedEffect>();
        life.m_LifeTime = 0.5f;
        life.m_Home = i_Parent.Transform;
        Burst(o, s_FlashCore);
        Burst(o.CreateChild("Flame"), s_FlashFlame);
        return o;
    }

    /// <summary>Sparks thrown about and falling, with a small dust puff; switched off until the bullet stops.</summary>
    public static SceneObject ImpactSparks(SceneObject i_Parent)
    {
        var o = i_Parent.CreateChild("Impact");
        var life = o.AddComponent<TimedEffect>();
        life.m_LifeTime = 1f;
        life.m_Home = i_Parent.Transform;
        Burst(o, s_Sparks);
        Burst(o.CreateChild("Puff"), s_Puff);
        o.SetActive(false);
        return o;
    }

    private static ParticleSystem Burst(SceneObject i_Object, in BurstLook i_Look)
    {
        var ps = i_Object.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Burst = i_Look.Count;
        ps.MinLifetime = i_Look.MinLife;
        ps.MaxLifetime = i_Look.MaxLife;
        ps.MinSpeed = i_Look.MinSpeed;
        ps.MaxSpeed = i_Look.MaxSpeed;
        ps.MinSize = i_Look.MinSize;
        ps.MaxSize = i_Look.MaxSize;
        ps.EndSizeFactor = i_Look.EndSize;
        ps.StartColor = i_Look.Start;
        ps.ColorOverLifetime = new ColorOverLife(Color.White, i_Look.End);
        ps.ConeAngle = i_Look.Cone;
        ps.GravityModifier = i_Look.Gravity;
        ps.Additive = i_Look.Additive;
        return ps;
    }
}
