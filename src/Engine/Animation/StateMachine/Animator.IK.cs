using System.Numerics;

namespace QX.Engine;

public sealed partial class Animator
{
    private readonly Vector3[] _goalPosition = new Vector3[4];
    private readonly Quaternion[] _goalRotation = new Quaternion[4];
    private readonly float[] _goalPositionWeight = new float[4];
    private readonly float[] _goalRotationWeight = new float[4];
    private readonly Vector3[] _hintPosition = new Vector3[4];
    private readonly float[] _hintWeight = new float[4];
    private bool _inIKPass;
    /// <summary>
    /// Goals whose position (bit g) or rotation (bit 4 + g) is known in this pass: set by a callback or taken from the
    /// animated pose. The rest are taken from the end bone when first read or solved, so a pass nobody pulls reads no
    /// bone (reading one brings its whole chain's world pose up to date).
    /// </summary>
    private int _goalsTaken;

    private static int PositionBit(int g) => 1 << g;
    private static int RotationBit(int g) => 1 << (4 + g);

    private Vector3 GoalPosition(int g)
    {
        if ((_goalsTaken & PositionBit(g)) == 0)
        {
            _goalPosition[g] = _bones[(int)HumanBones.LimbOf((AvatarIKGoal)g).End]?.Position ?? Vector3.Zero;
            _goalsTaken |= PositionBit(g);
        }
        return _goalPosition[g];
    }

    private Quaternion GoalRotation(int g)
    {
        if ((_goalsTaken & RotationBit(g)) == 0)
        {
            _goalRotation[g] = _bones[(int)HumanBones.LimbOf((AvatarIKGoal)g).End]?.WorldRotation ?? Quaternion.Identity;
            _goalsTaken |= RotationBit(g);
        }
        return _goalRotation[g];
    }

    /// <summary>The IK pass of a layer, for code that registers a delegate instead of an <see cref="IAnimatorIKReceiver"/>.</summary>
    public event Action<Animator, int>? IKPass;

    /// <summary>True while the IK callbacks of a layer run.</summary>
    public bool InIKPass => _inIKPass;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        int g = Goal(goal);
        _goalPosition[g] = position;
        _goalsTaken |= PositionBit(g);
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        int g = Goal(goal);
        _goalRotation[g] = Quaternion.Normalize(rotation);
        _goalsTaken |= RotationBit(g);
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goalPositionWeight[Goal(goal)] = MathX.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goalRotationWeight[Goal(goal)] = MathX.Clamp01(weight);
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => _hintPosition[Hint(hint)] = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hintWeight[Hint(hint)] = MathX.Clamp01(weight);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => GoalPosition(Goal(goal));
    public Quaternion GetIKRotation(AvatarIKGoal goal) => GoalRotation(Goal(goal));
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goalPositionWeight[Goal(goal)];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goalRotationWeight[Goal(goal)];
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => _hintPosition[Hint(hint)];
    public float GetIKHintPositionWeight(AvatarIKHint hint) => _hintWeight[Hint(hint)];

    private static int Goal(AvatarIKGoal goal) => (uint)goal < 4u ? (int)goal : throw new ArgumentOutOfRangeException(nameof(goal), goal, "IK goal must be 0..3");
    private static int Hint(AvatarIKHint hint) => (uint)hint < 4u ? (int)hint : throw new ArgumentOutOfRangeException(nameof(hint), hint, "IK hint must be 0..3");

    private void RunIKPass(int layerIndex)
    {
        // goals start from the animated pose with no pull; the callbacks set what they want for this layer (the pose
        // is taken when first needed: nothing moves the bones before the solve below)
        _goalsTaken = 0;
        for (int g = 0; g < 4; g++) _goalPositionWeight[g] = _goalRotationWeight[g] = _hintWeight[g] = 0f;

        _inIKPass = true;
        try
        {
            var comps = SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IAnimatorIKReceiver r || !comps[i].IsActiveAndEnabled) continue;
                try { r.OnAnimatorIK(layerIndex); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { Scene.ReportFailure(comps[i], "OnAnimatorIK", ex); }
            }
            if (IKPass is { } pass)
            {
                try { pass(this, layerIndex); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { Scene.ReportFailure(this, "OnAnimatorIK", ex); }
            }
        }
        finally { _inIKPass = false; }

        for (int g = 0; g < 4; g++)
        {
            var (u, l, e) = HumanBones.LimbOf((AvatarIKGoal)g);
            Transform? upper = _bones[(int)u], lower = _bones[(int)l], end = _bones[(int)e];
            if (upper is null || lower is null || end is null) continue;
            bool pull = _goalPositionWeight[g] > 0f, turn = _goalRotationWeight[g] > 0f;
            if (!pull && !turn) continue;
            // both goals before the limb moves: one left unset is the animated pose (limbs share no bones)
            Vector3 position = GoalPosition(g);
            Quaternion rotation = turn ? GoalRotation(g) : Quaternion.Identity;
            if (pull) TwoBoneIK.Solve(upper, lower, end, position, _goalPositionWeight[g], _hintPosition[g], _hintWeight[g]);
            if (turn) end.WorldRotation = Rotation.Slerp(end.WorldRotation, rotation, _goalRotationWeight[g]);
        }
    }
}
