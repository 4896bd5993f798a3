using System.Numerics;
using QX.Engine;
using QX.Game.Animators;
using QX.Game.Characters;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The parts every character template gives its character: the hit capsule bullets and aim rays find, the parent of
/// the skin, the animation handles, the health bar, and for gun carriers the gun and the aim solver.
/// </summary>
internal static class CharacterParts
{
    public const float k_Height = 1.8f;
    public const float k_Radius = 0.35f;

    /// <summary>
    /// The character's own object becomes its hit capsule: tagged "Character", on the "Character" layer, on a kinematic
    /// body (so contacts and rays report the character's body, and nothing pushes it).
    /// </summary>
    public static CapsuleCollider HitCapsule(CharacterBase i_Character, float i_Height = k_Height, float i_Radius = k_Radius)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var o = i_Character.SceneObject;
        o.Tag = SceneNames.TagCharacter;
        o.Layer = SceneNames.LayerCharacter;
        var body = o.GetComponent<PhysicsBody>() ?? o.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        body.UseGravity = false;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Y;
        capsule.Height = i_Height;
        capsule.Radius = i_Radius;
        capsule.Center = new Vector3(0f, i_Height * 0.5f, 0f);
        i_Character.m_Body = body;
        return capsule;
    }

    /// <summary>The empty child the skin is created under (the player hides it in first-person aim).</summary>
    public static Transform SkinParent(CharacterBase i_Character)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var parent = i_Character.SceneObject.CreateChild("Skin").Transform;
        i_Character.m_SkinParent = parent;
        return parent;
    }

    /// <summary>The animator on the character's object, driving the skin below it, with its weight and IK helpers.</summary>
    public static Animator AnimatorData(CharacterBase i_Character, AnimatorController? i_Controller)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var o = i_Character.SceneObject;
        var animator = o.AddComponent<Animator>();
        animator.Controller = i_Controller;
        var weights = o.AddComponent<AnimatorWeightSetter>();
        weights.m_Animator = animator;
        var ik = o.AddComponent<AnimatorIK>();
        ik.m_Animator = animator;
        i_Character.m_AnimatorData.Animator = animator;
        i_Character.m_AnimatorData.AnimatorWeightSetter = weights;
        i_Character.m_AnimatorData.AnimatorIK = ik;
        return animator;
    }

    /// <summary>A health bar of the given kind; none for <see cref="CharacterHealthBarBase.eType.Off"/>.</summary>
    public static CharacterHealthBarBase? HealthBar(CharacterBase i_Character, CharacterHealthBarBase.eType i_Type, float i_Height = k_Height + 0.35f)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        CharacterHealthBarBase? bar = i_Type switch
        {
            CharacterHealthBarBase.eType.Top => TopBar(i_Character.SceneObject, i_Height),
            CharacterHealthBarBase.eType.CircleRadial => CircleBar(i_Character.SceneObject),
            _ => null,
        };
        if (bar is not null) bar.m_Character = i_Character;
        return bar;
    }

    /// <summary>Puts a gun from <paramref name="i_Gun"/> into the character's hands (the skin's gun bone once it has a skin).</summary>
    public static WeaponBase Gun(CharacterShooter i_Character, Template i_Gun)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        ArgumentNullException.ThrowIfNull(i_Gun);
        var parent = i_Character.Transform;
        var at = parent.TransformPoint(new Vector3(0.25f, 1.3f, 0.35f));
        var weapon = i_Gun.Instantiate<WeaponBase>(i_Character.Scene, parent, at, parent.WorldRotation);
        i_Character.m_Weapon = weapon;
        return weapon;
    }

    /// <summary>
    /// The aim solver and the target it aims at. Its chain comes from the skin; it is stepped by its owner after the
    /// frame's animation unless <paramref name="i_StepsItself"/>.
    /// </summary>
    public static AimIK AimIK(CharacterShooter i_Character, bool i_StepsItself = false)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var o = i_Character.SceneObject;
        var aim = o.AddComponent<AimIK>();
        aim.Enabled = i_StepsItself;
        var target = o.CreateChild("AimTarget", new Vector3(0f, 1.3f, 5f));
        aim.Solver.Target = target.Transform;
        i_Character.m_AimIKData.AimIK = aim;
        i_Character.m_AimIKData.Target = target.Transform;
        return aim;
    }

    private static CharacterHealthBarTop TopBar(SceneObject i_Character, float i_Height)
    {
        const float width = 0.8f, height = 0.09f;
        var o = i_Character.CreateChild("HealthBar", new Vector3(0f, i_Height, 0f));
        // characters with a bar face the player, so the bar is turned to read left to right from the camera's side
        o.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        Quad(o, "Back", Vector3.Zero, new Vector3(width + 0.04f, height + 0.04f, 0.01f), new Color(0.08f, 0.08f, 0.1f, 0.85f));
        // the fill hangs from a pivot at the left end, so scaling the pivot shortens it from the right
        var pivot = o.CreateChild("Progress", new Vector3(-width * 0.5f, 0f, 0f));
        Quad(pivot, "Fill", new Vector3(width * 0.5f, 0f, 0f), new Vector3(width, height, 0.02f), new Color(0.35f, 0.9f, 0.3f));
        var bar = o.AddComponent<CharacterHealthBarTop>();
        bar.m_Progress = pivot.Transform;
        return bar;
    }

    private static CharacterHealthBarCircle CircleBar(SceneObject i_Character)
    {
        var o = i_Character.CreateChild("HealthRing", new Vector3(0f, 0.05f, 0f));
        var ring = o.AddComponent<RadialProgress>();
        ring.Facing = RingFacing.PlaneXZ;
        ring.Radius = 0.75f;
        ring.Thickness = 0.12f;
        // the material value counts the health used up, so the coloured arc is what is left
        ring.Invert = true;
        ring.BackgroundColor = new Color(0f, 0f, 0f, 0.35f);
        var bar = o.AddComponent<CharacterHealthBarCircle>();
        bar.m_MeshRenderer = ring;
        return bar;
    }

    private static void Quad(SceneObject i_Parent, string i_Name, Vector3 i_At, Vector3 i_Size, Color i_Color)
    {
        var q = i_Parent.CreateChild(i_Name, i_At);
        q.Transform.LocalScale = i_Size;
        var r = q.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.Material = new Material(i_Color) { Unlit = true };
        r.CastShadow = false;
    }

    /// <summary>
    /// A body and box carried in a hand and kept out of the physics world (switched off) until it is dropped: a gun
    /// falling from a dead character, an axe thrown off.
    /// </summary>
    public static PhysicsBody HeldLooseBody(SceneObject i_Object, float i_Mass, float i_AngularDrag, Vector3 i_Size, Vector3 i_Centre)
    {
        ArgumentNullException.ThrowIfNull(i_Object);
        var body = i_Object.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        body.Enabled = false;
        body.Mass = i_Mass;
        body.AngularDrag = i_AngularDrag;
        var box = i_Object.AddComponent<BoxCollider>();
        box.Size = i_Size;
        box.Center = i_Centre;
        box.Enabled = false;
        return body;
    }
}
