using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The barrel's blast: a white-hot flash, an orange fireball, rising smoke and dark bits flying out. It waits
/// switched off under its barrel and is stepped at the physics rate once switched on, so it looks the same at any
/// frame rate and slows with the final-kill slow motion.
/// </summary>
internal static class BlastEffect
{
    public static SceneObject Build(SceneObject i_Parent, Vector3 i_LocalPosition, float i_Scale = 1f)
    {
        var o = i_Parent.CreateChild("Blast", i_LocalPosition);
        o.Transform.LocalScale = new Vector3(i_Scale);
        var flash = EffectParts.Burst(o, "Flash", 2, new Color(1f, 0.9f, 0.6f), 0.15f, 0.2f, 3f * i_Scale, 1.5f, i_Additive: true,
            i_Offset: new Vector3(0f, 0.9f, 0f));
        // the fire is drawn over the scene, not added to it, so it stays orange on bright grass and sky
        var fire = EffectParts.Burst(o, "Fireball", 48, new Color(1f, 0.5f, 0.08f), 0.8f, 4.5f * i_Scale, 1.5f * i_Scale, 1.5f, i_Gravity: -0.25f,
            i_Offset: new Vector3(0f, 0.7f, 0f));
        fire.ColorOverLifetime = new ColorOverLife(new Color(1f, 1f, 1f, 1f), new Color(0.45f, 0.12f, 0.05f, 0f));
        fire.ShapeRadius = 0.3f * i_Scale;
        var core = EffectParts.Burst(o, "Core", 20, new Color(1f, 0.9f, 0.35f), 0.4f, 2.5f * i_Scale, 1.1f * i_Scale, 1.3f,
            i_Offset: new Vector3(0f, 0.7f, 0f));
        core.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 0.5f, 0.1f, 0f));
        var smoke = EffectParts.Upward(EffectParts.Burst(o, "Smoke", 22, new Color(0.28f, 0.26f, 0.25f, 0.85f), 2.2f, 2.2f * i_Scale,
            1.1f * i_Scale, 2.6f, i_Gravity: -0.08f, i_Cone: 55f, i_Offset: new Vector3(0f, 0.4f, 0f)));
        smoke.ShapeRadius = 0.5f * i_Scale;
        var bits = EffectParts.Upward(EffectParts.Burst(o, "Debris", 26, new Color(0.18f, 0.1f, 0.08f), 1.4f, 10f * i_Scale,
            0.16f * i_Scale, 0.8f, i_Gravity: 1.6f, i_Cone: 75f));
        bits.ShapeRadius = 0.3f;
        EffectParts.Upward(EffectParts.Burst(o, "Sparks", 30, new Color(1f, 0.75f, 0.3f), 0.8f, 12f * i_Scale, 0.1f * i_Scale, 0.3f,
            i_Gravity: 1.2f, i_Cone: 80f, i_Additive: true));
        var stepper = o.AddComponent<FixedTimeParticleSystem>();
        stepper.ps = flash;
        stepper.playing = true;
        o.SetActive(false);
        return o;
    }
}
