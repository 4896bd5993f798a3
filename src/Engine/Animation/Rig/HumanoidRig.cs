/*
 * Builds a box-figure humanoid in a scene and keeps hold of its bones, sockets and renderers.
 * Build checks the sizes, creates the root object and its component, then hands over to Construct.
 * Construct creates bones from the hips outwards, because each needs its parent's transform, and
 * hangs scaled primitives, sockets and accessories on them. Bone fills the shared bone table that
 * GetBone and Accessory read, and Part fills the renderer list. The Avatar is taken from the
 * finished bones at the end.
 */
using System.Numerics;

namespace QX.Engine;

/// <summary>
/// A humanoid built from primitives on a real bone hierarchy, with gun, axe and head-marker sockets.
/// Bones have identity rest rotations and face +Z; arms hang along −Y. The root stands on its feet at y = 0.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>
    /// Indexed by HumanBone. Only Bone writes it, so a slot is null until Construct has reached
    /// that bone.
    /// </summary>
    private readonly Transform[] _bones = new Transform[HumanBones.Count];
    private readonly List<MeshRenderer> _renderers = [];

    public const string RightGunSocketName = "RightGunSocket";
    public const string LeftGunSocketName = "LeftGunSocket";
    public const string AxeSocketName = "AxeSocket";
    public const string HeadMarkerName = "HeadMarker";

    public HumanoidLook Look { get; private set; } = HumanoidLook.Default;
    /// <summary>
    /// Assigned in Construct's last step, so it is null to anything that runs during construction.
    /// </summary>
    public Avatar Avatar { get; private set; } = null!;

    /// <summary>Right-hand gun socket: +Z along the barrel (down the forearm), +Y out of the top of the fist.</summary>
    public Transform RightGunSocket { get; private set; } = null!;
    public Transform LeftGunSocket { get; private set; } = null!;
    /// <summary>Axe socket in the right fist: +Y along the handle, +Z the blade's edge.</summary>
    public Transform AxeSocket { get; private set; } = null!;
    /// <summary>At the base of the head: a hit above its height is a hit on the head.</summary>
    public Transform HeadMarker { get; private set; } = null!;

    /// <summary>Every part drawn for the body and accessories (for tinting by side).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public Transform GetBone(HumanBone bone) => _bones[(int)bone];

    /// <summary>A spine-to-hand chain with weights for the aim solver, ending at the gun hand.</summary>
    public IReadOnlyList<(Transform Bone, float Weight)> DefaultAimChain(bool leftHand = false) =>
    [
        (GetBone(HumanBone.Spine), 0.25f),
        (GetBone(HumanBone.Chest), 0.45f),
        (GetBone(leftHand ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm), 0.8f),
        (GetBone(leftHand ? HumanBone.LeftHand : HumanBone.RightHand), 1f),
    ];

    /// <summary>Builds a rig for <paramref name="look"/> under <paramref name="parent"/> (the scene root when null).</summary>
    public static HumanoidRig Build(Scene scene, HumanoidLook? look = null, Transform? parent = null, string name = "Humanoid")
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Look and sizes are settled before the scene is touched: a zero, negative or non-finite
        // size throws here and leaves no half-built object behind.
        look ??= HumanoidLook.Default;
        look.Proportions.Validate();
        using var build = scene.BeginBuild();
        var root = new SceneObject(scene, name, parent);
        var rig = root.AddComponent<HumanoidRig>();
        // Runs after AddComponent because it needs the component's Scene and Transform. Run it
        // once per rig: a second call would add another set of bones and renderers.
        rig.Construct(look);
        return rig;
    }

    private void Construct(HumanoidLook look)
    {
        Look = look;
        var p = look.Proportions;
        // Hips height is ankle + shin + thigh, 0.08 + 0.42 + 0.43 = 0.93 m by default. The leg
        // bones below step down by the same thigh and shin lengths, which puts the foot bone back
        // at ankle height.
        var hips = Bone(HumanBone.Hips, Transform, new Vector3(0, p.HipsHeight, 0));
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0, 0.06f, 0));
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0, p.SpineLength, 0));
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0, p.ChestLength, 0));
        var head = Bone(HumanBone.Head, neck, new Vector3(0, p.NeckLength, 0));
        // The left side is −X and the right +X; multiplying X offsets by side mirrors the limb.
        // Seven bones per side plus the five central ones fill all 19 slots.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            bool left = side < 0f;
            // The shoulder takes 0.45 of the half width and the upper arm 0.55, so the arm joint
            // lands exactly at ShoulderHalfWidth: 0.1035 + 0.1265 = 0.23 m. Change the two factors
            // together.
            var shoulder = Bone(left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, chest, new Vector3(side * p.ShoulderHalfWidth * 0.45f, p.ChestLength * 0.9f, 0));
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder, new Vector3(side * p.ShoulderHalfWidth * 0.55f, -0.03f, 0));
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, new Vector3(0, -p.UpperArmLength, 0));
            var hand = Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, new Vector3(0, -p.LowerArmLength, 0));
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, new Vector3(side * p.HipHalfWidth, 0, 0));
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, new Vector3(0, -p.ThighLength, 0));
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, new Vector3(0, -p.ShinLength, 0));

            Part(shoulder, "Mesh", new Vector3(side * p.ShoulderHalfWidth * 0.3f, -0.03f, 0), new Vector3(p.ShoulderHalfWidth * 0.7f, p.ArmThickness * 1.15f, p.ArmThickness * 1.3f), look.Shirt);
            // The extra 0.02 makes the box run 1 cm past the joint at both ends, so it overlaps
            // its neighbours; the thigh does the same.
            Part(upperArm, "Mesh", new Vector3(0, -p.UpperArmLength * 0.5f, 0), new Vector3(p.ArmThickness, p.UpperArmLength + 0.02f, p.ArmThickness), look.Shirt);
            Part(lowerArm, "Mesh", new Vector3(0, -p.LowerArmLength * 0.5f, 0), new Vector3(p.ArmThickness * 0.85f, p.LowerArmLength, p.ArmThickness * 0.85f), look.Skin);
            Part(hand, "Mesh", new Vector3(0, -p.HandSize * 0.5f, 0), new Vector3(p.HandSize * 0.8f, p.HandSize, p.HandSize), look.Gloves ?? look.Skin);
            Part(upperLeg, "Mesh", new Vector3(0, -p.ThighLength * 0.5f, 0), new Vector3(p.LegThickness, p.ThighLength + 0.02f, p.LegThickness), look.Pants);
            Part(lowerLeg, "Mesh", new Vector3(0, -p.ShinLength * 0.5f, 0), new Vector3(p.LegThickness * 0.85f, p.ShinLength, p.LegThickness * 0.85f), look.Pants);
            // Centred half an ankle height below the bone, so the sole touches y = 0. The forward
            // shift of a quarter length puts the default foot from 0.0625 m behind the ankle to
            // 0.1875 m in front.
            Part(foot, "Mesh", new Vector3(0, -p.AnkleHeight * 0.5f, p.FootLength * 0.25f), new Vector3(p.LegThickness * 0.9f, p.AnkleHeight, p.FootLength), look.Shoes);

            // Sockets are children of the hand and follow it, but they are not in the bone table,
            // so the Avatar does not list them.
            var socket = new SceneObject(Scene, left ? LeftGunSocketName : RightGunSocketName, hand).Transform;
            socket.LocalPosition = new Vector3(0, -p.HandSize * 0.55f, p.HandSize * 0.1f);
            // A 90° pitch turns the socket's +Z onto the hand's −Y, the direction the arm hangs.
            socket.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            if (left) LeftGunSocket = socket;
            else
            {
                RightGunSocket = socket;
                AxeSocket = new SceneObject(Scene, AxeSocketName, hand).Transform;
                // Starts in the same pose as the gun socket, but as its own object, so moving one
                // leaves the other in place.
                AxeSocket.LocalPosition = socket.LocalPosition;
                AxeSocket.LocalRotation = socket.LocalRotation;
            }
        }

        Part(hips, "Mesh", new Vector3(0, 0.02f, 0), new Vector3(p.TorsoWidth * 0.92f, 0.16f, p.TorsoDepth * 0.95f), look.Pants);
        Part(spine, "Mesh", new Vector3(0, p.SpineLength * 0.5f, 0), new Vector3(p.TorsoWidth * 0.88f, p.SpineLength + 0.02f, p.TorsoDepth * 0.92f), look.Shirt);
        Part(chest, "Mesh", new Vector3(0, p.ChestLength * 0.5f, 0), new Vector3(p.TorsoWidth, p.ChestLength, p.TorsoDepth), look.Shirt);
        Part(neck, "Mesh", new Vector3(0, p.NeckLength * 0.5f, 0), new Vector3(0.1f, p.NeckLength + 0.04f, 0.1f), look.Skin);
        float hs = p.HeadSize;
        // The box rises from the head bone to its full height. By default the top is at 0.93 +
        // 0.06 + 0.14 + 0.3 + 0.08 + 0.3 = 1.81 m.
        Part(head, "Mesh", new Vector3(0, hs * 0.5f, 0), new Vector3(hs * 0.9f, hs, hs * 0.92f), look.Skin);
        // The face is at half the head's depth, 0.46 of its size. Eyes centred there stand out by
        // half their thickness, 6 mm by default.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(head, side < 0 ? "EyeL" : "EyeR", new Vector3(side * hs * 0.2f, hs * 0.55f, hs * 0.46f), new Vector3(hs * 0.12f, hs * 0.14f, hs * 0.04f), look.Eyes);

        // No local position is set: the head bone's origin is already the base of the head.
        HeadMarker = new SceneObject(Scene, HeadMarkerName, head).Transform;

        // Must follow the bones, since Accessory looks its bone up in the table.
        foreach (var a in look.Accessories) Accessory(a, p);

        var names = new string[HumanBones.Count];
        var pos = new Vector3[HumanBones.Count];
        var rot = new Quaternion[HumanBones.Count];
        // Reads the bones back as built, so the rest pose cannot drift from the hierarchy. An
        // empty slot would throw here, so a bone added to the enum must also be created above.
        for (int i = 0; i < HumanBones.Count; i++)
        {
            names[i] = HumanBones.NameOf((HumanBone)i);
            pos[i] = _bones[i].LocalPosition;
            rot[i] = _bones[i].LocalRotation;
        }
        Avatar = new Avatar(look.Name, names, pos, rot, p.LegLength);
    }

    /// <summary>
    /// Creates a bone under an existing parent and records it. Rotation is left untouched, which
    /// keeps the rest pose free of turns.
    /// </summary>
    private Transform Bone(HumanBone bone, Transform parent, Vector3 localPosition)
    {
        var t = new SceneObject(Scene, HumanBones.NameOf(bone), parent).Transform;
        t.LocalPosition = localPosition;
        _bones[(int)bone] = t;
        return t;
    }

    /// <summary>
    /// Draws one primitive on a child object of its own. The size goes into that child's scale, so
    /// it never stretches the bone or the bones below it.
    /// </summary>
    private MeshRenderer Part(Transform bone, string name, Vector3 localPosition, Vector3 size, Color color,
        PrimitiveType shape = PrimitiveType.Box, Vector3 euler = default)
    {
        // The prefix, as in "LeftHand.Mesh", keeps part names distinct from the bare bone names
        // that Avatar.Capture searches for.
        var o = new SceneObject(Scene, $"{bone.SceneObject.Name}.{name}", bone);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        if (euler != default) o.Transform.LocalRotation = Rotation.Euler(euler);
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        // One material per part, so a part can be recoloured without changing others.
        r.Material = new Material(color) { Name = name };
        _renderers.Add(r);
        return r;
    }

    /// <summary>
    /// Named kinds are sized as fractions of the head or torso, so they fit any proportions; the
    /// fractions follow the boxes laid out in Construct.
    /// </summary>
    private void Accessory(HumanoidAccessory a, HumanoidProportions p)
    {
        float hs = p.HeadSize;
        var head = GetBone(HumanBone.Head);
        switch (a.Kind)
        {
            case AccessoryKind.Hat:
                Part(head, "HatBrim", new Vector3(0, hs * 0.92f, 0), new Vector3(hs * 1.5f, hs * 0.06f, hs * 1.5f), a.Color, PrimitiveType.Cylinder);
                Part(head, "HatCrown", new Vector3(0, hs * 0.95f, 0), new Vector3(hs * 0.85f, hs * 0.45f, hs * 0.85f), a.Color, PrimitiveType.Cylinder);
                break;
            case AccessoryKind.Cap:
                Part(head, "CapCrown", new Vector3(0, hs * 0.9f, 0), new Vector3(hs * 0.95f, hs * 0.2f, hs * 0.97f), a.Color);
                // Spans 0.4 to 0.8 head sizes forward: it starts inside the head, whose face is at
                // 0.46, and leaves no gap.
                Part(head, "CapPeak", new Vector3(0, hs * 0.88f, hs * 0.6f), new Vector3(hs * 0.8f, hs * 0.05f, hs * 0.4f), a.Color);
                break;
            case AccessoryKind.Helmet:
                Part(head, "Helmet", new Vector3(0, hs * 0.72f, -hs * 0.02f), new Vector3(hs * 1.05f, hs * 0.6f, hs * 1.05f), a.Color);
                break;
            case AccessoryKind.Mask:
                // Reaches up to 0.28 + 0.18 = 0.46 head sizes, just below the eyes, which begin at
                // 0.48.
                Part(head, "Mask", new Vector3(0, hs * 0.28f, hs * 0.44f), new Vector3(hs * 0.86f, hs * 0.36f, hs * 0.08f), a.Color);
                break;
            case AccessoryKind.Hair:
                Part(head, "Hair", new Vector3(0, hs * 0.86f, -hs * 0.06f), new Vector3(hs * 0.96f, hs * 0.3f, hs * 0.9f), a.Color);
                break;
            case AccessoryKind.Beard:
                Part(head, "Beard", new Vector3(0, hs * 0.12f, hs * 0.42f), new Vector3(hs * 0.8f, hs * 0.3f, hs * 0.16f), a.Color);
                break;
            case AccessoryKind.Backpack:
                // Half the torso depth plus half the pack's 0.16 m thickness, so its front lies
                // flush against the back of the chest.
                Part(GetBone(HumanBone.Chest), "Backpack", new Vector3(0, p.ChestLength * 0.45f, -p.TorsoDepth * 0.5f - 0.08f),
                    new Vector3(p.TorsoWidth * 0.8f, p.ChestLength * 0.85f, 0.16f), a.Color);
                break;
            // Custom, and any kind without a case above, is placed exactly as given, in metres
            // relative to its bone.
            default:
                Part(GetBone(a.Bone), "Custom", a.LocalPosition, a.Size, a.Color, a.Primitive, a.LocalEuler);
                break;
        }
    }
}
