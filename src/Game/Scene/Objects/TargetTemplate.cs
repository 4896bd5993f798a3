/*
 * Builds a practice target from three groups of parts: the visible post and rings, the colliders,
 * and the pieces and puff for its destruction. The root carries the target tag, the layer, the
 * TargetBase component and the trigger. Build hands TargetBase the solid collider and a
 * RagdollData holding the debris bodies, the explosion settings and the puff.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>A round practice target on a wooden stand: red and white rings that burst into flying pieces.</summary>
public sealed class TargetTemplate : Template
{
    public static readonly TargetTemplate Instance = new();

    private static readonly Color s_Red = new(0.88f, 0.15f, 0.15f);
    private static readonly Color s_White = new(0.97f, 0.97f, 0.95f);
    private static readonly Color s_Wood = new(0.55f, 0.36f, 0.2f);
    /// <summary>
    /// Height of the ring centre, shared by rings, colliders, debris and puff so that they stay
    /// lined up.
    /// </summary>
    private const float k_Centre = 1.05f;

    public TargetTemplate() : base("Target") { }

    protected override void Build(SceneObject root)
    {
        root.Tag = SceneNames.TagTarget;
        root.Layer = SceneNames.LayerTarget;
        var target = root.AddComponent<TargetBase>();

        var model = root.CreateChild("Model");
        EffectParts.Shape(model, "Post", PrimitiveType.Box, new Vector3(0f, 0.4f, 0.06f), new Vector3(0.1f, 0.8f, 0.1f), s_Wood);
        float[] rings = [0.5f, 0.37f, 0.24f, 0.11f];
        for (int i = 0; i < rings.Length; i++)
        {
            // Each smaller ring sits 0.01 further towards -Z, so its face lies in front of the
            // larger one instead of coinciding with it; the colours run red, white, red, white
            // from the outside in.
            EffectParts.Disc(model, "Ring", new Vector3(0f, k_Centre, -0.01f * i), rings[i] * 2f, 0.06f, i % 2 == 0 ? s_Red : s_White);
        }

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Extends 0.05 past the solid box at each edge and 0.1 in front and behind. Its lower edge
        // is at 0.5, so the foot of the post lies outside both boxes.
        trigger.Size = new Vector3(1.1f, 1.1f, 0.3f);
        trigger.Center = new Vector3(0f, k_Centre, 0f);
        var main = EffectParts.TargetSolid<BoxCollider>(root);
        main.Size = new Vector3(1f, 1f, 0.1f);
        main.Center = new Vector3(0f, k_Centre, 0f);
        target.m_MainCollider = main;

        var debris = root.CreateChild("Debris");
        var bodies = new List<PhysicsBody?>();
        for (int i = 0; i < 6; i++)
        {
            // Six pieces stand 60 degrees apart, starting at the top; piece 1 lands near (0.24,
            // 1.19). Turning each by -a points its upper side outwards from the centre.
            float a = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Sin(a) * 0.28f, k_Centre + MathF.Cos(a) * 0.28f, 0f);
            bodies.Add(EffectParts.Debris(debris, "Piece", PrimitiveType.Box, at, new Vector3(0.32f, 0.3f, 0.06f),
                Rotation.Euler(0f, 0f, -a * MathX.Rad2Deg), i % 2 == 0 ? s_Red : s_White, 0.4f));
        }
        target.m_RagdollData = new TargetBase.RagdollData
        {
            Bodies = [.. bodies],
            ExplosionData = new ExplosionData { m_Force = new RangeValue(2.5f, 4f), m_Radius = 2f, m_UpModiefer = 0.6f },
            HitDistance = 0.3f,
            Explosion = HitEffects.Puff(root, new Vector3(0f, k_Centre, 0f), s_White, 18, 0.6f),
        };
        // Puff returns its object switched on, so it is switched off here to stay hidden until the
        // target bursts.
        target.m_RagdollData.Explosion.SetActive(false);
    }
}
