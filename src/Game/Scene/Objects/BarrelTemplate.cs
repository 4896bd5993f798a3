/*
 * Assembles the barrel's object tree in a single pass: the visible model, two colliders, the blast
 * sphere, the loose pieces and the blast effect. The Barrel component is added first and then
 * handed references to these parts through its fields, so it has no need to search for them. The
 * root's origin is the centre of the barrel's foot, and heights are measured up from there. The
 * blast sphere, the debris and the effect are all left switched off.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// A red oil barrel with white bands: a bullet trigger and a solid body on the target layer, the blast sphere
/// (switched on by the barrel at start), staves and lids that fly as loose bodies, and the blast effect.
/// </summary>
public sealed class BarrelTemplate : Template
{
    public static readonly BarrelTemplate Instance = new();

    private const float k_Height = 1.1f;
    private const float k_Radius = 0.36f;
    private static readonly Color s_Red = new(0.82f, 0.13f, 0.1f);
    private static readonly Color s_Band = new(0.95f, 0.92f, 0.85f);
    private static readonly Color s_Lid = new(0.55f, 0.08f, 0.06f);

    public BarrelTemplate() : base("Barrel") { }

    protected override void Build(SceneObject root)
    {
        root.Tag = SceneNames.TagTarget;
        // Reading the layer looks it up by name and defines the game's layers first if they are
        // not named yet.
        root.Layer = SceneNames.LayerTarget;
        var barrel = root.AddComponent<Barrel>();

        var model = root.CreateChild("Model");
        EffectParts.Shape(model, "Body", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(k_Radius * 2f, k_Height, k_Radius * 2f), s_Red);
        // A cylinder stands on its base, so half the band's 0.07 height is taken off: the band at
        // 0.3 runs from 0.265 to 0.335. The 2.04 factor makes it slightly wider than the body, so
        // it is not hidden inside.
        foreach (float y in new[] { 0.3f, 0.8f })
            EffectParts.Shape(model, "Band", PrimitiveType.Cylinder, new Vector3(0f, y - 0.035f, 0f), new Vector3(k_Radius * 2.04f, 0.07f, k_Radius * 2.04f), s_Band);
        EffectParts.Shape(model, "Lid", PrimitiveType.Cylinder, new Vector3(0f, k_Height, 0f), new Vector3(k_Radius * 1.8f, 0.03f, k_Radius * 1.8f), s_Lid);
        EffectParts.Shape(model, "Warning", PrimitiveType.Box, new Vector3(0f, 0.55f, -k_Radius - 0.005f), new Vector3(0.26f, 0.26f, 0.01f), new Color(1f, 0.85f, 0.1f));

        // bullets meet the trigger; the solid body stops ragdolls and debris and is what the crosshair sees
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        // Wider than the solid body (0.42 against 0.36), so a bullet reaches the trigger before
        // the solid surface. Keep this margin when resizing.
        trigger.Radius = k_Radius + 0.06f;
        trigger.Height = k_Height + 0.1f;
        trigger.Center = new Vector3(0f, k_Height * 0.5f, 0f);
        var main = EffectParts.TargetSolid<CapsuleCollider>(root);
        main.Radius = k_Radius;
        main.Height = k_Height;
        main.Center = new Vector3(0f, k_Height * 0.5f, 0f);
        barrel.m_MainCollider = main;

        var sphere = root.CreateChild("ExplosionTrigger", new Vector3(0f, 0.5f, 0f));
        var blast = sphere.AddComponent<BarrelExplosionTrigger>();
        blast.Trigger = sphere.AddComponent<SphereCollider>();
        blast.Trigger.IsTrigger = true;
        sphere.SetActive(false);
        barrel.m_ExplosionTrigger = blast;

        var debris = root.CreateChild("Debris");
        var bodies = new List<PhysicsBody?>();
        // Eight staves stand 45 degrees apart on the body's radius, each turned by its own angle
        // so its thin side faces outwards. For i = 2 the angle is 90 degrees and the stave sits at
        // x = 0.36, z = 0. Staves 0, 3 and 6 take the band colour.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = new Vector3(MathF.Sin(a) * k_Radius, k_Height * 0.5f, MathF.Cos(a) * k_Radius);
            bodies.Add(EffectParts.Debris(debris, "Stave", PrimitiveType.Box, at, new Vector3(0.26f, k_Height * 0.8f, 0.05f),
                Rotation.Euler(0f, a * MathX.Rad2Deg, 0f), i % 3 == 0 ? s_Band : s_Red, 1.2f));
        }
        bodies.Add(EffectParts.Debris(debris, "Top", PrimitiveType.Cylinder, new Vector3(0f, k_Height, 0f), new Vector3(0.6f, 0.05f, 0.6f), Quaternion.Identity, s_Lid, 1.5f));
        bodies.Add(EffectParts.Debris(debris, "Bottom", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.6f, 0.05f, 0.6f), Quaternion.Identity, s_Lid, 1.5f));
        barrel.m_RagdollData = new TargetBase.RagdollData
        {
            Bodies = [.. bodies],
            ExplosionData = new ExplosionData { m_Force = new RangeValue(7f, 12f), m_Radius = 3f, m_UpModiefer = 1.2f },
            HitDistance = 0.2f,
            Explosion = BlastEffect.Build(root, new Vector3(0f, 0.5f, 0f)),
        };
    }
}
