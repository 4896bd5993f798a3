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

    /// <summary>The IK pass of a layer, for code that registers a delegate instead of an <see cref="IAnimatorIKReceiver"/>.</summary>
    public event Action<Animator, int>? IKPass;

    /// <summary>True while the IK callbacks of a layer run.</summary>
    public bool InIKPass => _inIKPass;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goalPosition[Goal(goal)] = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goalRotation[Goal(goal)] = Quaternion.Normalize(rotation);
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goalPositionWeight[Goal(goal)] = MathX.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goalRotationWeight[Goal(goal)] = MathX.Clamp01(weight);
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => _hintPosition[Hint(hint)] = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hintWeight[Hint(hint)] = MathX.Clamp01(weight);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goalPosition[Goal(goal)];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goalRotation[Goal(goal)];
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goalPositionWeight[Goal(goal)];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goalRotationWeight[Goal(goal)];
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => _hintPosition[Hint(hint)];
    public float GetIKHintPositionWeight(AvatarIKHint hint) => _hintWeight[Hint(hint)];

    private static int Goal(AvatarIKGoal goal) => (uint)goal < 4u ? (int)goal : throw new ArgumentOutOfRangeException(nameof(goal), goal, "IK goal must be 0..3");
    private static int Hint(AvatarIKHint hint) => (uint)hint < 4u ? (int)hint : throw new ArgumentOutOfRangeException(nameof(hint), hint, "IK hint must be 0..3");

    private void RunIKPass(int layerIndex)
    {
        // goals start from the animated pose with no pull; the callbacks set what they want for this layer
        for (int g = 0; g < 4; g++)
        {
            var end = _bones[(int)HumanBones.LimbOf((AvatarIKGoal)g).End];
            _goalPosition[g] = end?.Position ?? Vector3.Zero;
            _goalRotation[g] = end?.WorldRotation ?? Quaternion.Identity;
            _goalPositionWeight[g] = _goalRotationWeight[g] = _hintWeight[g] = 0f;
        }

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
            if (_goalPositionWeight[g] > 0f)
                TwoBoneIK.Solve(upper, lower, end, _goalPosition[g], _goalPositionWeight[g], _hintPosition[g], _hintWeight[g]);
            if (_goalRotationWeight[g] > 0f)
                end.WorldRotation = Rotation.Slerp(end.WorldRotation, _goalRotation[g], _goalRotationWeight[g]);
        }
    }
}
