using System.Numerics;

namespace QX.Engine;

/// <summary>
/// A pose of the humanoid rig: one local rotation per bone, taken on top of the bone's rest rotation, and an
/// offset of the hips measured in leg lengths (hips height above the ankles), so that one pose fits rigs of any size.
/// </summary>
public sealed class HumanPose
{
    private readonly Quaternion[] _rotations = new Quaternion[HumanBones.Count];

    public HumanPose() => Reset();

    /// <summary>Hips offset from the rest position, in leg lengths, in the rig's own space.</summary>
    public Vector3 HipsOffset { get; set; }

    public Quaternion this[HumanBone bone]
    {
        get => _rotations[(int)bone];
        set => _rotations[(int)bone] = value;
    }

    internal ReadOnlySpan<Quaternion> Rotations => _rotations;

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone's rotation from Euler degrees (roll Z, then pitch X, then yaw Y).</summary>
    public void Set(HumanBone bone, float pitchX, float yawY = 0f, float rollZ = 0f) =>
        _rotations[(int)bone] = Rotation.Euler(pitchX, yawY, rollZ);

    public void CopyFrom(HumanPose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other._rotations.CopyTo(_rotations, 0);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="weight"/> on the bones of the mask (all without one).</summary>
    public void BlendTowards(HumanPose other, float weight, BoneMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (weight <= 0f) return;
        if (weight >= 1f && mask is null) { CopyFrom(other); return; }
        float w = MathF.Min(weight, 1f);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (mask is not null && !mask[(HumanBone)i]) continue;
            _rotations[i] = Rotation.Slerp(_rotations[i], other._rotations[i], w);
        }
        if (mask is null || mask[HumanBone.Hips]) HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, w);
    }

    /// <summary>Adds <paramref name="delta"/> (a pose measured from rest) on top of this pose, scaled by <paramref name="weight"/>.</summary>
    public void Add(HumanPose delta, float weight, BoneMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(delta);
        if (weight <= 0f) return;
        float w = MathF.Min(weight, 1f);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (mask is not null && !mask[(HumanBone)i]) continue;
            var d = w >= 1f ? delta._rotations[i] : Rotation.Slerp(Quaternion.Identity, delta._rotations[i], w);
            _rotations[i] = Quaternion.Normalize(_rotations[i] * d);
        }
        if (mask is null || mask[HumanBone.Hips]) HipsOffset += delta.HipsOffset * w;
    }

    /// <summary>Writes the blend of <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/> (0 gives a) into this pose.</summary>
    public void SetBlend(HumanPose a, HumanPose b, float t)
    {
        CopyFrom(a);
        BlendTowards(b, t);
    }

    /// <summary>True when every value is a finite number.</summary>
    public bool IsFinite()
    {
        foreach (var q in _rotations)
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        return float.IsFinite(HipsOffset.X) && float.IsFinite(HipsOffset.Y) && float.IsFinite(HipsOffset.Z);
    }
}

/// <summary>A set of bones a layer animates; the others keep what the layers below gave them.</summary>
public sealed class BoneMask
{
    private readonly bool[] _bones = new bool[HumanBones.Count];

    public BoneMask(params HumanBone[] bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        foreach (var b in bones) _bones[(int)b] = true;
    }

    public bool this[HumanBone bone] => _bones[(int)bone];

    /// <summary>Spine, chest, neck, head and both arms.</summary>
    public static BoneMask UpperBody { get; } = new(
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
}
