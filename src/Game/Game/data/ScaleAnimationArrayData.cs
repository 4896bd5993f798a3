using System.Numerics;
using QX.Engine;

namespace QX.Game.Data;

/// <summary>A scale animation as a list of steps played one after the other.</summary>
public sealed class ScaleAnimationArrayData
{
    public sealed class StepData
    {
        public Vector3 Scale = Vector3.One;
        public float Time = 0.2f;
        public Ease Ease = Ease.OutSine;
        public float Delay;
    }

    public List<StepData> m_Steps = [];

    public int StepCount => m_Steps.Count;

    /// <summary>Seconds the whole animation lasts: every step's time and its delay when positive.</summary>
    public float FullTime
    {
        get
        {
            float total = 0f;
            foreach (var step in m_Steps) total += step.Time + MathF.Max(0f, step.Delay);
            return total;
        }
    }

    /// <summary>A new sequence scaling <paramref name="i_Transform"/> through every step.</summary>
    public Sequence Start(Transform i_Transform)
    {
        ArgumentNullException.ThrowIfNull(i_Transform);
        var sequence = i_Transform.Scene.Tweens.Sequence();
        for (int i = 0; i < m_Steps.Count; i++) AddStep(i_Transform, sequence, i);
        return sequence;
    }

    /// <summary>Appends step <paramref name="i_Step"/> to the sequence; an index outside the list adds nothing.</summary>
    public void AddStep(Transform i_Transform, Sequence i_Tweens, int i_Step)
    {
        ArgumentNullException.ThrowIfNull(i_Transform);
        ArgumentNullException.ThrowIfNull(i_Tweens);
        if ((uint)i_Step >= (uint)m_Steps.Count || m_Steps[i_Step] is not { } step) return;
        // reused with the sequence when the sequence is marked so; left to the collector otherwise
        var tween = i_Transform.TweenScale(step.Scale, MathF.Max(step.Time, 0f)).SetEase(step.Ease).SetRecyclable();
        if (step.Delay > 0f) tween.SetDelay(step.Delay);
        i_Tweens.Append(tween);
    }
}
