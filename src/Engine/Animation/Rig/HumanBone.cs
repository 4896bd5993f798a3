namespace QX.Engine;

/// <summary>The bones of the humanoid rig. The order is a valid parent-before-child order.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>The four limb ends the animator's IK pass can pull (numbered as the game addresses them).</summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>The four bend hints of the limbs (numbered as the game addresses them).</summary>
public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }

/// <summary>Names, parents and limb chains of <see cref="HumanBone"/>.</summary>
public static class HumanBones
{
    public const int Count = 19;

    private static readonly string[] s_names = Enum.GetNames<HumanBone>();

    private static readonly int[] s_parents =
    [
        -1, (int)HumanBone.Hips, (int)HumanBone.Spine, (int)HumanBone.Chest, (int)HumanBone.Neck,
        (int)HumanBone.Chest, (int)HumanBone.LeftShoulder, (int)HumanBone.LeftUpperArm, (int)HumanBone.LeftLowerArm,
        (int)HumanBone.Chest, (int)HumanBone.RightShoulder, (int)HumanBone.RightUpperArm, (int)HumanBone.RightLowerArm,
        (int)HumanBone.Hips, (int)HumanBone.LeftUpperLeg, (int)HumanBone.LeftLowerLeg,
        (int)HumanBone.Hips, (int)HumanBone.RightUpperLeg, (int)HumanBone.RightLowerLeg,
    ];

    /// <summary>The name of the bone's scene object in rigs built by <see cref="HumanoidRig"/>.</summary>
    public static string NameOf(HumanBone bone) => s_names[(int)bone];

    /// <summary>The parent bone, or null for the hips.</summary>
    public static HumanBone? ParentOf(HumanBone bone) => s_parents[(int)bone] < 0 ? null : (HumanBone)s_parents[(int)bone];

    /// <summary>Upper bone, lower bone and end bone of the limb a goal pulls.</summary>
    public static (HumanBone Upper, HumanBone Lower, HumanBone End) LimbOf(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        AvatarIKGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        _ => throw new ArgumentOutOfRangeException(nameof(goal), goal, "unknown IK goal"),
    };

    /// <summary>The hint that bends the limb of a goal (the knee of a foot, the elbow of a hand).</summary>
    public static AvatarIKHint HintOf(AvatarIKGoal goal) => (AvatarIKHint)(int)goal;

    public static bool IsLeft(HumanBone bone) => bone is HumanBone.LeftShoulder or HumanBone.LeftUpperArm or HumanBone.LeftLowerArm
        or HumanBone.LeftHand or HumanBone.LeftUpperLeg or HumanBone.LeftLowerLeg or HumanBone.LeftFoot;

    /// <summary>The same bone on the other side of the body (itself on the centre line).</summary>
    public static HumanBone Mirror(HumanBone bone) => bone switch
    {
        >= HumanBone.LeftShoulder and <= HumanBone.LeftHand => bone + 4,
        >= HumanBone.RightShoulder and <= HumanBone.RightHand => bone - 4,
        >= HumanBone.LeftUpperLeg and <= HumanBone.LeftFoot => bone + 3,
        >= HumanBone.RightUpperLeg and <= HumanBone.RightFoot => bone - 3,
        _ => bone,
    };
}
