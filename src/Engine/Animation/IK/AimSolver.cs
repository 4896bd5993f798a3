using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Bends a weighted chain of bones so that an aim transform (a gun's barrel) points along <see cref="Axis"/> at the
/// target, blended with the animated pose by <see cref="IKPositionWeight"/>. Stepped on demand with <see cref="Update"/>,
/// after the frame's animation. Bones run from the root of the chain (spine) to its end (the hand).
/// </summary>
public sealed class AimSolver
{
    private Transform[] _bones = [];
    private float[] _weights = [];
    private Quaternion[] _animated = [];
    private float _weight;

    /// <summary>The transform followed as the aim point; when null <see cref="TargetPosition"/> is used.</summary>
    public Transform? Target { get; set; }
    public Vector3 TargetPosition { get; set; }
    /// <summary>The transform that must point at the target; the last bone when null.</summary>
    public Transform? AimTransform { get; set; }
    /// <summary>The aim transform's local axis that points at the target (+Z, a barrel, by default).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;
    public int Iterations { get; set; } = 10;
    /// <summary>Angle in degrees below which the solve stops early.</summary>
    public float Tolerance { get; set; } = 0.02f;

    /// <summary>0 leaves the animated pose untouched, 1 aims fully.</summary>
    public float IKPositionWeight
    {
        get => _weight;
        set => _weight = MathX.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    public int BoneCount => _bones.Length;
    public Transform GetBone(int index) => _bones[index];
    public float GetBoneWeight(int index) => _weights[index];

    /// <summary>Replaces the chain (root first); weights are clamped to 0..1.</summary>
    public void SetBones(IReadOnlyList<(Transform Bone, float Weight)> bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        var b = new Transform[bones.Count];
        var w = new float[bones.Count];
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = bones[i].Bone ?? throw new ArgumentException($"aim chain bone {i} is null", nameof(bones));
            w[i] = MathX.Clamp01(bones[i].Weight);
        }
        _bones = b;
        _weights = w;
        _animated = new Quaternion[b.Length];
    }

    /// <summary>The angle in degrees between the aim axis and the line from the aim transform to the target.</summary>
    public float AngleToTarget()
    {
        var aim = AimTransform ?? (_bones.Length > 0 ? _bones[^1] : null);
        if (aim is null) return 0f;
        return Rotation.Angle(aim.TransformDirection(Axis), CurrentTarget - aim.Position);
    }

    private Vector3 CurrentTarget => Target is not null && Target.Exists ? Target.Position : TargetPosition;

    /// <summary>Solves once from the current (animated) pose.</summary>
    public void Update()
    {
        if (_weight <= 0f || _bones.Length == 0) return;
        var aim = AimTransform ?? _bones[^1];
        if (!aim.Exists) return;
        Vector3 target = CurrentTarget;
        if (!TwoBoneIK.IsFinite(target) || Axis.LengthSquared() < 1e-12f) return;

        for (int i = 0; i < _bones.Length; i++) _animated[i] = _bones[i].LocalRotation;

        for (int iter = 0; iter < Iterations; iter++)
        {
            for (int i = 0; i < _bones.Length; i++)
            {
                float w = _weights[i];
                if (w <= 0f) continue;
                Vector3 dir = aim.TransformDirection(Axis);
                Vector3 toTarget = target - aim.Position;
                if (toTarget.LengthSquared() < 1e-10f) return;
                Quaternion q = Rotation.FromToRotation(dir, toTarget);
                if (w < 1f) q = Rotation.Slerp(Quaternion.Identity, q, w);
                _bones[i].WorldRotation = q * _bones[i].WorldRotation;
            }
            if (Rotation.Angle(aim.TransformDirection(Axis), target - aim.Position) < Tolerance) break;
        }

        if (_weight < 1f)
            for (int i = 0; i < _bones.Length; i++)
                _bones[i].LocalRotation = Rotation.Slerp(_animated[i], _bones[i].LocalRotation, _weight);
    }
}

/// <summary>A three-bone limb (upper arm, forearm, hand) pulled so that its end reaches a target, blended by weights.</summary>
public sealed class LimbSolver
{
    private float _positionWeight, _rotationWeight, _bendWeight = 1f;

    public Transform? Bone1 { get; set; }
    public Transform? Bone2 { get; set; }
    public Transform? Bone3 { get; set; }
    /// <summary>The transform followed (position and rotation); when null <see cref="TargetPosition"/> and <see cref="TargetRotation"/> are used.</summary>
    public Transform? Target { get; set; }
    public Vector3 TargetPosition { get; set; }
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;
    /// <summary>Where the middle joint bends towards; the limb's current bend when null.</summary>
    public Transform? BendGoal { get; set; }

    public float IKPositionWeight { get => _positionWeight; set => _positionWeight = MathX.Clamp01(float.IsFinite(value) ? value : 0f); }
    public float IKRotationWeight { get => _rotationWeight; set => _rotationWeight = MathX.Clamp01(float.IsFinite(value) ? value : 0f); }
    public float BendGoalWeight { get => _bendWeight; set => _bendWeight = MathX.Clamp01(float.IsFinite(value) ? value : 0f); }

    public void SetBones(Transform bone1, Transform bone2, Transform bone3)
    {
        Bone1 = bone1;
        Bone2 = bone2;
        Bone3 = bone3;
    }

    public void Update()
    {
        if (Bone1 is null || Bone2 is null || Bone3 is null) return;
        bool hasTarget = Target is not null && Target.Exists;
        Vector3 pos = hasTarget ? Target!.Position : TargetPosition;
        Quaternion rot = hasTarget ? Target!.WorldRotation : TargetRotation;
        if (_positionWeight > 0f)
        {
            bool bend = BendGoal is not null && BendGoal.Exists;
            TwoBoneIK.Solve(Bone1, Bone2, Bone3, pos, _positionWeight, bend ? BendGoal!.Position : default, bend ? _bendWeight : 0f);
        }
        if (_rotationWeight > 0f) Bone3.WorldRotation = Rotation.Slerp(Bone3.WorldRotation, rot, _rotationWeight);
    }
}
