using System.Numerics;
using QX.Engine;

namespace QX.Game.Tests.Animators;

/// <summary>
/// A character on the humanoid rig as the templates build it: the animator on the character's object, the rig below
/// it. The shooter graph gives an IK pass on layer 0, an additive layer 1 and the float parameter "Right".
/// </summary>
internal sealed class AnimatedCharacter
{
    public const string k_FloatParameter = "Right";

    private AnimatedCharacter(SceneObject i_Root, HumanoidRig i_Rig, Animator i_Animator)
    {
        Root = i_Root;
        Rig = i_Rig;
        Animator = i_Animator;
    }

    public SceneObject Root { get; }
    public HumanoidRig Rig { get; }
    public Animator Animator { get; }

    public Transform Bone(HumanBone i_Bone) => Rig.GetBone(i_Bone);

    /// <summary>Where a bone is, seen from the character's own position.</summary>
    public Vector3 Offset(HumanBone i_Bone) => Bone(i_Bone).Position - Root.Transform.Position;

    public static AnimatedCharacter Build(GameHost i_Host, string i_Name, Vector3 i_At)
    {
        var root = new SceneObject(i_Host.Scene, i_Name);
        root.Transform.Position = i_At;
        var rig = HumanoidRig.Build(i_Host.Scene, HumanoidLook.Default with { Name = i_Name }, root.Transform, "Model");
        var animator = root.AddComponent<Animator>();
        animator.Controller = HumanoidControllers.Shooter(new ShooterGraphNames
        {
            Run = "Run", Cover = "Cover", Aim = "Aim", Stand = "Stand", WallSide = k_FloatParameter, Trick = "Trick",
            TrickIndex = "TrickIndex", Finish = "Finish", FinishIndex = "FinishIndex", AimType = "AimType", GetHit = "GetHit",
        });
        return new AnimatedCharacter(root, rig, animator);
    }

    public static SceneObject Marker(GameHost i_Host, string i_Name, Vector3 i_At, Quaternion? i_Rotation = null)
    {
        var o = new SceneObject(i_Host.Scene, i_Name);
        o.Transform.Position = i_At;
        o.Transform.WorldRotation = i_Rotation ?? Quaternion.Identity;
        return o;
    }
}
