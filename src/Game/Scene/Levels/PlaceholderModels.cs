using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>Stand-in characters built from primitives, for the kinds that have no template of their own yet.</summary>
internal static class PlaceholderModels
{
    /// <summary>
    /// A character of <paramref name="i_Kind"/> as a bare rig in its side's colour, holding its idle clip, on a
    /// kinematic body with the hit capsule of the real characters.
    /// </summary>
    public static CharacterBase Character(SceneObject i_Parent, CharacterKind i_Kind)
    {
        ArgumentNullException.ThrowIfNull(i_Parent);
        var o = i_Parent.CreateChild(i_Kind.ToString());
        var character = AddCharacter(o, i_Kind);
        var colour = CharacterTemplates.SideColour(character.TypeCharacter);
        var idle = i_Kind switch
        {
            CharacterKind.Axe => HumanoidClip.AxeIdle,
            CharacterKind.Hostage => HumanoidClip.HostageFear,
            CharacterKind.Player => HumanoidClip.Idle,
            _ => HumanoidClip.AimRifle,
        };
        bool isBoss = i_Kind == CharacterKind.Boss;
        Humanoid(o, isBoss ? (colour * 0.75f) with { A = 1f } : colour, idle,
            i_Gun: i_Kind is not (CharacterKind.Axe or CharacterKind.Hostage), i_Axe: i_Kind == CharacterKind.Axe);
        if (isBoss)
        {
            // the boss stands a head taller; the capsule is sized before the scale, so it grows with it
            o.Transform.LocalScale = new Vector3(1.35f);
        }
        CharacterParts.HitCapsule(character);
        return character;
    }

    /// <summary>Adds the character component of <paramref name="i_Kind"/> to <paramref name="i_Object"/>.</summary>
    public static CharacterBase AddCharacter(SceneObject i_Object, CharacterKind i_Kind)
    {
        ArgumentNullException.ThrowIfNull(i_Object);
        return i_Kind switch
        {
            CharacterKind.Player => i_Object.AddComponent<CharacterPlayer>(),
            CharacterKind.ShooterEnemy => i_Object.AddComponent<CharacterShooterEnemy>(),
            CharacterKind.Boss => i_Object.AddComponent<CharacterBossSimpleShoot>(),
            CharacterKind.Axe => i_Object.AddComponent<CharacterAxe>(),
            CharacterKind.Hostage => i_Object.AddComponent<CharacterHostage>(),
            _ => i_Object.AddComponent<CharacterShooterHostage>(),
        };
    }

    // one sealed graph per idle clip, shared by every stand-in holding it
    private static readonly Dictionary<HumanoidClip, AnimatorController> s_IdleGraphs = [];

    /// <summary>
    /// A humanoid rig in the side's shirt colour, holding its idle clip; shooters carry a gun and axe men an axe.
    /// Until the characters' own animators arrive, this is what stands in the level.
    /// </summary>
    public static void Humanoid(SceneObject i_Character, Color i_Color, HumanoidClip i_Idle, bool i_Gun, bool i_Axe)
    {
        var look = HumanoidLook.Default with { Name = i_Character.Name, Shirt = i_Color };
        var rig = HumanoidRig.Build(i_Character.Scene, look, i_Character.Transform, "Model");
        var metal = new Color(0.22f, 0.22f, 0.25f);
        if (i_Gun) EffectParts.Shape(rig.RightGunSocket.SceneObject, "Gun", PrimitiveType.Box, new Vector3(0f, 0.03f, 0.1f), new Vector3(0.06f, 0.09f, 0.3f), metal);
        if (i_Axe)
        {
            EffectParts.Shape(rig.AxeSocket.SceneObject, "Handle", PrimitiveType.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.04f, 0.7f, 0.04f), new Color(0.5f, 0.33f, 0.18f));
            EffectParts.Shape(rig.AxeSocket.SceneObject, "Blade", PrimitiveType.Box, new Vector3(0f, 0.48f, 0.08f), new Vector3(0.03f, 0.18f, 0.16f), metal);
        }
        var animator = rig.SceneObject.AddComponent<Animator>();
        if (!s_IdleGraphs.TryGetValue(i_Idle, out var graph)) s_IdleGraphs[i_Idle] = graph = HumanoidControllers.Single(HumanoidClips.Create(i_Idle));
        animator.Controller = graph;
    }
}
