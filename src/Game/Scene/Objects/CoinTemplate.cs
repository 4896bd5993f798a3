/*
 * Builds both kinds of coin from one Build method: a turning child carries the visible faces,
 * while the root carries the Gem component and the pickup trigger. The private constructor limits
 * the kinds to the two static instances, whose m_IsLoose flag decides whether Build goes on to add
 * the sparkle.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// A spinning gold coin standing on its edge, collected by the player's touch. The loose coins of a level add a
/// slow bob and a sparkle so they catch the eye; a coin box releases the plain kind.
/// </summary>
public sealed class CoinTemplate : Template
{
    public static readonly CoinTemplate Instance = new("Coin", i_IsLoose: false);
    public static readonly CoinTemplate Gem = new("Gem", i_IsLoose: true);

    private static readonly Color s_Gold = new(1f, 0.78f, 0.15f);
    private static readonly Color s_Rim = new(0.85f, 0.55f, 0.08f);

    private readonly bool m_IsLoose;

    private CoinTemplate(string i_Name, bool i_IsLoose) : base(i_Name) => m_IsLoose = i_IsLoose;

    /// <summary>
    /// Replaces the plain material that Disc assigned with one that also emits, so the face keeps
    /// some gold in shadow.
    /// </summary>
    private static void face(SceneObject i_Model) =>
        EffectParts.Disc(i_Model, "Face", Vector3.Zero, 0.56f, 0.07f, s_Gold).Material = new Material(s_Gold) { Emission = new Color(0.25f, 0.17f, 0f) };

    protected override void Build(SceneObject root)
    {
        var gem = root.AddComponent<Gem>();
        var spin = root.CreateChild("Spin", new Vector3(0f, 0.45f, 0f));
        spin.AddComponent<SpinAnimation>().m_Speed = 200f;
        // two minted faces; each coin shows one, picked at random
        spin.AddComponent<QX.Game.UI.CoinEarn3D>();
        var marked = spin.CreateChild("Marked", Vector3.Zero);
        face(marked);
        // The face is 0.07 thick, so its surface is at z = -0.035; the mark reaches from -0.03 to
        // -0.05, sunk in a little and standing 0.015 proud.
        var rim = EffectParts.Shape(marked, "Mark", PrimitiveType.Box, new Vector3(0f, 0f, -0.04f), new Vector3(0.09f, 0.28f, 0.02f), s_Rim);
        rim.CastShadow = false;
        EffectParts.Shape(marked, "MarkBack", PrimitiveType.Box, new Vector3(0f, 0f, 0.04f), new Vector3(0.09f, 0.28f, 0.02f), s_Rim).CastShadow = false;
        var embossed = spin.CreateChild("Embossed", Vector3.Zero);
        face(embossed);
        // Thicker than the face, 0.1 against 0.07, so a single disc shows on both sides.
        EffectParts.Disc(embossed, "Boss", Vector3.Zero, 0.34f, 0.1f, s_Rim).CastShadow = false;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        // Centred on the coin but wider than it, 0.45 against a face radius of 0.28, so a near
        // touch also collects it.
        trigger.Center = new Vector3(0f, 0.45f, 0f);
        gem.m_SpawnIconPosition = spin.Transform;

        // Anything added below this line reaches only the loose kind.
        if (!m_IsLoose) return;
        var sparkle = root.CreateChild("Sparkle", new Vector3(0f, 0.45f, 0f)).AddComponent<ParticleSystem>();
        sparkle.RateOverTime = 3f;
        sparkle.MinLifetime = 0.4f;
        sparkle.MaxLifetime = 0.7f;
        sparkle.MinSpeed = 0.1f;
        sparkle.MaxSpeed = 0.3f;
        sparkle.MinSize = 0.08f;
        sparkle.MaxSize = 0.14f;
        sparkle.ShapeRadius = 0.3f;
        sparkle.StartColor = new Color(1f, 1f, 0.8f);
        sparkle.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 1f, 1f, 0f));
        sparkle.Additive = true;
    }
}
