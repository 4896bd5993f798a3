using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The description of a humanoid rig an animator drives: which scene object is which bone, each bone's rest pose and
/// the leg length that scales a pose's hips offset. Rigs built by <see cref="HumanoidRig"/> carry one each.
/// </summary>
public sealed class Avatar
{
    private readonly string[] _boneNames;
    private readonly Vector3[] _restPositions;
    private readonly Quaternion[] _restRotations;

    public Avatar(string name, IReadOnlyList<string> boneNames, IReadOnlyList<Vector3> restPositions, IReadOnlyList<Quaternion> restRotations, float legLength)
    {
        ArgumentNullException.ThrowIfNull(boneNames);
        ArgumentNullException.ThrowIfNull(restPositions);
        ArgumentNullException.ThrowIfNull(restRotations);
        if (boneNames.Count != HumanBones.Count || restPositions.Count != HumanBones.Count || restRotations.Count != HumanBones.Count)
            throw new ArgumentException($"avatar '{name}' needs exactly {HumanBones.Count} bone names, rest positions and rest rotations");
        if (!(legLength > 0f)) throw new ArgumentOutOfRangeException(nameof(legLength), legLength, $"avatar '{name}': leg length must be positive");
        Name = name ?? "";
        _boneNames = [.. boneNames];
        _restPositions = [.. restPositions];
        _restRotations = [.. restRotations];
        LegLength = legLength;
    }

    public string Name { get; }
    public float LegLength { get; }

    public string BoneName(HumanBone bone) => _boneNames[(int)bone];
    public Vector3 RestPosition(HumanBone bone) => _restPositions[(int)bone];
    public Quaternion RestRotation(HumanBone bone) => _restRotations[(int)bone];

    /// <summary>Describes the bones found by their standard names under <paramref name="root"/>, their current local pose taken as rest.</summary>
    public static Avatar Capture(string name, Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var names = new string[HumanBones.Count];
        var pos = new Vector3[HumanBones.Count];
        var rot = new Quaternion[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            names[i] = HumanBones.NameOf((HumanBone)i);
            var t = root.FindDeep(names[i]) ?? throw new ArgumentException($"avatar '{name}': no bone named '{names[i]}' under '{root.SceneObject.Name}'", nameof(root));
            pos[i] = t.LocalPosition;
            rot[i] = t.LocalRotation;
        }
        float leg = -(pos[(int)HumanBone.LeftLowerLeg].Y + pos[(int)HumanBone.LeftFoot].Y);
        return new Avatar(name, names, pos, rot, leg > 0.01f ? leg : 1f);
    }
}
