using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Helpers that write body parts of a <see cref="HumanPose"/> in plain terms (degrees). Legs and arms hang along −Y
/// at rest, so "forward" swings them towards +Z; "outward" moves them away from the centre line.
/// </summary>
public static class PoseKit
{
    private static float Side(bool left) => left ? -1f : 1f;

    /// <summary>A leg: thigh swung forward, knee bent back, toes pointed down from flat, the leg spread out and twisted.</summary>
    public static void Leg(HumanPose pose, bool left, float forward, float knee, float toe = 0f, float outward = 0f, float twist = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        float s = Side(left);
        pose.Set(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, -forward, s * twist, s * outward);
        pose.Set(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, knee);
        pose.Set(left ? HumanBone.LeftFoot : HumanBone.RightFoot, forward - knee + toe);
    }

    /// <summary>An arm: raised forward, spread outward (negative: across the body), elbow bent, twisted about its length, wrist bent.</summary>
    public static void Arm(HumanPose pose, bool left, float forward, float outward, float elbow, float twist = 0f, float wrist = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        float s = Side(left);
        pose.Set(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, -forward, s * twist, s * outward);
        pose.Set(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, -elbow);
        pose.Set(left ? HumanBone.LeftHand : HumanBone.RightHand, -wrist);
    }

    /// <summary>Shrugs a shoulder up (positive) or down.</summary>
    public static void Shoulder(HumanPose pose, bool left, float up, float forward = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Set(left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, 0f, -Side(left) * forward, -Side(left) * up);
    }

    /// <summary>Spine and chest: lean forward, twist to the right, bend to the right.</summary>
    public static void Torso(HumanPose pose, float lean, float twist = 0f, float bendRight = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Set(HumanBone.Spine, lean * 0.45f, twist * 0.4f, -bendRight * 0.45f);
        pose.Set(HumanBone.Chest, lean * 0.55f, twist * 0.6f, -bendRight * 0.55f);
    }

    /// <summary>Neck and head: look down, turn right, tilt right.</summary>
    public static void Head(HumanPose pose, float down, float right = 0f, float tiltRight = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Set(HumanBone.Neck, down * 0.4f, right * 0.4f, -tiltRight * 0.4f);
        pose.Set(HumanBone.Head, down * 0.6f, right * 0.6f, -tiltRight * 0.6f);
    }

    /// <summary>The whole body about the hips: pitch forward, turn right, roll right.</summary>
    public static void Hips(HumanPose pose, float pitch, float yaw = 0f, float rollRight = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Set(HumanBone.Hips, pitch, yaw, -rollRight);
    }

    /// <summary>Height of the hips above the ankle of a leg, in leg lengths (thigh and shin taken as equal).</summary>
    public static float LegReach(float forward, float knee) =>
        0.5f * MathF.Cos(forward * MathX.Deg2Rad) + 0.5f * MathF.Cos((forward - knee) * MathX.Deg2Rad);

    /// <summary>Lowers the hips so that the longer of the two legs stands on the ground, plus <paramref name="lift"/> leg lengths.</summary>
    public static void Ground(HumanPose pose, float leftForward, float leftKnee, float rightForward, float rightKnee, float lift = 0f, float shiftRight = 0f, float shiftForward = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        float reach = MathF.Max(LegReach(leftForward, leftKnee), LegReach(rightForward, rightKnee));
        pose.HipsOffset = new Vector3(shiftRight, reach - 1f + lift, shiftForward);
    }

    /// <summary>Both legs bent equally by <paramref name="bend"/> degrees at the hip (twice that at the knee), feet flat under the hips.</summary>
    public static void Squat(HumanPose pose, float bend, float outward = 6f)
    {
        Leg(pose, true, bend, bend * 2f, 0f, outward);
        Leg(pose, false, bend, bend * 2f, 0f, outward);
        Ground(pose, bend, bend * 2f, bend, bend * 2f);
    }

    /// <summary>Mirrors a pose left to right (swaps the sides, reverses turns and rolls).</summary>
    public static void Mirror(HumanPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        Span<Quaternion> q = stackalloc Quaternion[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++) q[i] = pose[(HumanBone)i];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var src = q[(int)HumanBones.Mirror((HumanBone)i)];
            pose[(HumanBone)i] = new Quaternion(src.X, -src.Y, -src.Z, src.W);
        }
        var h = pose.HipsOffset;
        pose.HipsOffset = new Vector3(-h.X, h.Y, h.Z);
    }

    /// <summary>0 → 1 → 0 over a window: eases in over <paramref name="attack"/>, holds, eases out over <paramref name="release"/>.</summary>
    public static float Envelope(float t, float start, float attack, float end, float release)
    {
        if (t <= start || t >= end) return 0f;
        if (t < start + attack) return Smooth((t - start) / attack);
        if (t > end - release) return Smooth((end - t) / release);
        return 1f;
    }

    /// <summary>Smooth 0..1 ramp between two times.</summary>
    public static float Ramp(float t, float from, float to) => Smooth(MathX.InverseLerp(from, to, t));

    public static float Smooth(float x)
    {
        x = MathX.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>A sine that completes <paramref name="cycles"/> whole cycles over a clip of <paramref name="length"/> seconds, so loops join.</summary>
    public static float Wave(float t, float length, float cycles = 1f, float phase = 0f) =>
        MathF.Sin(2f * MathF.PI * (cycles * t / length + phase));
}
