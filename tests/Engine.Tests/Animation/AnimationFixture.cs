/*
 * Builds the clips, rigged character and name table that animator tests share. A Lean clip sets
 * nothing but the spine, so SpinePitch, the spine's angle away from identity in degrees, shows a
 * test directly which clips are playing and in what mix.
 */
using System.Numerics;

namespace QX.Engine.Tests.Animation;

/// <summary>Small clips and a character for animator tests.</summary>
internal static class AnimationFixture
{
    /// <summary>A clip that holds the spine pitched forward by <paramref name="degrees"/>.</summary>
    public static AnimationClip Lean(string name, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (_, p) => p.Set(HumanBone.Spine, degrees));

    public static (HumanoidRig Rig, Animator Animator) Character(GameHost host, AnimatorController controller, HumanoidLook? look = null)
    {
        var rig = HumanoidRig.Build(host.Scene, look);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        return (rig, animator);
    }

    /// <summary>
    /// Read from the local rotation, so turning the hips or the whole character does not change the
    /// result.
    /// </summary>
    public static float SpinePitch(HumanoidRig rig) => Rotation.Angle(Quaternion.Identity, rig.GetBone(HumanBone.Spine).LocalRotation);

    public static ShooterGraphNames ShooterNames(string? handSide = null) => new()
    {
        Run = "Run", Cover = "Cover", Aim = "Aim", Stand = "Stand", WallSide = "Right", Trick = "Trick", TrickIndex = "TrickIndex",
        Finish = "Finish", FinishIndex = "FinishIndex", AimType = "AimType", GetHit = "GetHit", HandSide = handSide,
    };
}
