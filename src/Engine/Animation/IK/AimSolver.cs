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
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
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
        _positions = new Vector3[b.Length];
        _rotations = new Quaternion[b.Length];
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

        // a target on the aim point itself ends the solve where it stands, unblended
        bool reached = IsNestedChain(aim) ? SolveInWorldSpace(aim, target) : SolveOnTransforms(aim, target);
        if (reached && _weight < 1f)
            for (int i = 0; i < _bones.Length; i++)
                _bones[i].LocalRotation = Rotation.Slerp(_animated[i], _bones[i].LocalRotation, _weight);
    }

    /// <summary>
    /// Whether each bone lies below the one before it and the aim transform below the last, all evenly scaled: then
    /// turning a bone carries the rest rigidly.
    /// </summary>
    private bool IsNestedChain(Transform aim)
    {
        int next = _bones.Length - 1;
        for (var t = aim; t is not null && next >= 0; t = t.Parent)
        {
            if (!EvenlyScaled(t.LossyScale)) return false;
            if (t == _bones[next]) next--;
        }
        return next < 0;
    }

    private static bool EvenlyScaled(Vector3 s) => MathF.Abs(s.X - s.Y) <= 1e-4f * MathF.Abs(s.X) && MathF.Abs(s.X - s.Z) <= 1e-4f * MathF.Abs(s.X);

    /// <summary>
    /// The solve on the chain's world poses kept here, writing the bones once at the end: turning a bone about its pivot
    /// carries the bones after it and the aim transform with it, so nothing needs the transforms in between.
    /// </summary>
    private bool SolveInWorldSpace(Transform aim, Vector3 target)
    {
        int n = _bones.Length;
        for (int i = 0; i < n; i++)
        {
            _positions[i] = _bones[i].Position;
            _rotations[i] = _bones[i].WorldRotation;
        }
        Vector3 aimPosition = aim.Position;
        Quaternion aimRotation = aim.WorldRotation;
        float cosTolerance = Tolerance > 0f ? MathF.Cos(Tolerance * MathX.Deg2Rad) : float.PositiveInfinity;
        for (int iter = 0; iter < Iterations; iter++)
        {
            bool turned = false;
            for (int i = 0; i < n; i++)
            {
                float w = _weights[i];
                if (w <= 0f) continue;
                Vector3 dir = Vector3.Transform(Axis, aimRotation);
                Vector3 toTarget = target - aimPosition;
                if (toTarget.LengthSquared() < 1e-10f) { WriteRotations(); return false; }
                Quaternion q = Rotation.FromToRotation(dir, toTarget);
                // the turn is too small to tell from none: it would leave the chain where it is
                if (q == Quaternion.Identity) continue;
                if (w < 1f) q = Rotation.Slerp(Quaternion.Identity, q, w);
                turned = true;
                Vector3 pivot = _positions[i];
                _rotations[i] = Quaternion.Normalize(q * _rotations[i]);
                // the bones further down are normalised once their own turn comes (or when written): a product of
                // unit turns drifts from unit length by rounding alone
                for (int j = i + 1; j < n; j++)
                {
                    _positions[j] = pivot + Vector3.Transform(_positions[j] - pivot, q);
                    _rotations[j] = q * _rotations[j];
                }
                aimPosition = pivot + Vector3.Transform(aimPosition - pivot, q);
                aimRotation = Quaternion.Normalize(q * aimRotation);
            }
            // an iteration that turned no bone leaves the next one the same pose to start from: it cannot get closer
            if (!turned || Aligned(Vector3.Transform(Axis, aimRotation), target - aimPosition, cosTolerance)) break;
        }
        WriteRotations();
        return true;
    }

    /// <summary>Whether the angle between the two is below the tolerance whose cosine is given (no arccosine per iteration).</summary>
    private static bool Aligned(Vector3 a, Vector3 b, float cosTolerance)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return cosTolerance <= 1f;
        return Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f) >= cosTolerance;
    }

    /// <summary>Root first, so each bone's local rotation is taken against its parent's final pose.</summary>
    private void WriteRotations()
    {
        for (int i = 0; i < _bones.Length; i++) _bones[i].WorldRotation = Quaternion.Normalize(_rotations[i]);
    }

    /// <summary>The solve for a chain that is not nested: every turn goes through the transforms.</summary>
    private bool SolveOnTransforms(Transform aim, Vector3 target)
    {
        for (int iter = 0; iter < Iterations; iter++)
        {
            for (int i = 0; i < _bones.Length; i++)
            {
                float w = _weights[i];
                if (w <= 0f) continue;
                Vector3 dir = aim.TransformDirection(Axis);
                Vector3 toTarget = target - aim.Position;
                if (toTarget.LengthSquared() < 1e-10f) return false;
                Quaternion q = Rotation.FromToRotation(dir, toTarget);
                if (w < 1f) q = Rotation.Slerp(Quaternion.Identity, q, w);
                _bones[i].WorldRotation = q * _bones[i].WorldRotation;
            }
            if (Rotation.Angle(aim.TransformDirection(Axis), target - aim.Position) < Tolerance) break;
        }
        return true;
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
