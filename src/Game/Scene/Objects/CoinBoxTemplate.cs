/*
 * Assembles the crate, its hinged lid, its colliders and its coin fountain, then fills the CoinBox
 * component's fields with those parts and the timings of its opening. The root's origin is the
 * middle of the crate's underside, and most measures derive from k_Size. The fountain is built by
 * CoinBurst and stays switched off, while the coins to release come from the plain CoinTemplate.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// A wooden crate with a gold lid and a coin sign. Shot open, the lid swings up, a fountain of coins bursts out
/// and the crate shrinks away.
/// </summary>
public sealed class CoinBoxTemplate : Template
{
    public static readonly CoinBoxTemplate Instance = new();

    private const float k_Size = 0.8f;
    private static readonly Color s_Wood = new(0.62f, 0.4f, 0.2f);
    private static readonly Color s_Trim = new(0.42f, 0.25f, 0.12f);
    private static readonly Color s_Gold = new(1f, 0.8f, 0.2f);

    public CoinBoxTemplate() : base("CoinBox") { }

    protected override void Build(SceneObject root)
    {
        root.Tag = SceneNames.TagTarget;
        root.Layer = SceneNames.LayerTarget;
        var box = root.AddComponent<CoinBox>();

        var model = root.CreateChild("Model");
        // Boxes are centred on their position, so 0.45 of the size with a height of 0.9 puts the
        // underside at 0 and the top at 0.72, where the lid's hinge sits.
        EffectParts.Shape(model, "Crate", PrimitiveType.Box, new Vector3(0f, k_Size * 0.45f, 0f), new Vector3(k_Size, k_Size * 0.9f, k_Size), s_Wood);
        foreach (float y in new[] { 0.08f, 0.64f })
            EffectParts.Shape(model, "Slat", PrimitiveType.Box, new Vector3(0f, y, 0f), new Vector3(k_Size + 0.02f, 0.07f, k_Size + 0.02f), s_Trim);
        // Lies 0.002 in front of the crate's face, which keeps the two surfaces from flickering,
        // and fits between the slats, spanning 0.2 to 0.56 in height.
        EffectParts.Disc(model, "Sign", new Vector3(0f, 0.38f, -k_Size * 0.5f - 0.012f), 0.36f, 0.02f, s_Gold);

        // the lid hinges on its back edge
        var hinge = root.CreateChild("Top", new Vector3(0f, k_Size * 0.9f, k_Size * 0.5f));
        // Shifted half a crate forward from the hinge, so the closed lid is centred over the crate
        // while turning the hinge swings it about its back edge.
        EffectParts.Shape(hinge, "Lid", PrimitiveType.Box, new Vector3(0f, 0.05f, -k_Size * 0.5f), new Vector3(k_Size + 0.04f, 0.1f, k_Size + 0.04f), s_Gold);
        box.m_Top = new CoinBox.TopData { Transform = hinge.Transform, Time = 0.25f, Angle = -115f };

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(k_Size + 0.1f, k_Size + 0.1f, k_Size + 0.1f);
        trigger.Center = new Vector3(0f, k_Size * 0.5f, 0f);
        var main = EffectParts.TargetSolid<BoxCollider>(root);
        main.Size = new Vector3(k_Size, k_Size, k_Size);
        main.Center = new Vector3(0f, k_Size * 0.5f, 0f);
        box.m_MainCollider = main;

        // The spawn point is at height 1.0, clear of the closed lid's top at 0.82.
        box.m_CoinSpawntData = new CoinBox.CoinSpawntData
        {
            Position = root.CreateChild("CoinSpawn", new Vector3(0f, k_Size + 0.2f, 0f)).Transform,
            Coin = CoinTemplate.Instance,
            Delay = 0.1f,
        };
        // InBack first moves slightly the opposite way, so the shrink starts with a small swell.
        box.m_HideAnimationData = new CoinBox.HideAnimationData { Time = 0.3f, Delay = 0.25f, Ease = Ease.InBack };
        box.m_RagdollData = new TargetBase.RagdollData { HitDistance = 0.2f, Explosion = CoinBurst(root, new Vector3(0f, k_Size, 0f)) };
    }

    /// <summary>Gold coins thrown up in a fountain with a glint, left in the level when the box opens.</summary>
    private static SceneObject CoinBurst(SceneObject i_Parent, Vector3 i_LocalPosition)
    {
        var o = i_Parent.CreateChild("CoinBurst", i_LocalPosition);
        EffectParts.Upward(EffectParts.Burst(o, "Coins", 30, s_Gold, 1.3f, 7f, 0.3f, 0.9f, i_Gravity: 1.3f, i_Cone: 35f));
        EffectParts.Upward(EffectParts.Burst(o, "Glints", 16, new Color(1f, 1f, 0.75f), 0.6f, 4f, 0.14f, 0.2f, i_Cone: 50f, i_Additive: true));
        // The flash and the splinters keep Burst's default cone of 180, so they are not turned
        // upwards like the narrow cones above.
        EffectParts.Burst(o, "Flash", 2, new Color(1f, 0.9f, 0.5f), 0.2f, 0.2f, 1.6f, 1.5f, i_Additive: true);
        EffectParts.Burst(o, "Splinters", 14, s_Trim, 0.9f, 4f, 0.12f, 0.8f, i_Gravity: 1.2f);
        o.SetActive(false);
        return o;
    }
}
