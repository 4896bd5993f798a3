using QX.Engine;

namespace QX.Game.Animators;

/// <summary>Fades animator layer weights over time; a new fade of a layer replaces the one running on it.</summary>
public class AnimatorWeightSetter : Component
{
    /// <summary>A running fade of one layer.</summary>
    public sealed class SetWeighData : AnimatorFadeData
    {
        public int LayerIndex;
    }

    public Animator? m_Animator;
    public List<SetWeighData> m_SetWeightDatas = new();

    /// <summary>
    /// Fades the weight of a layer from its current value to <paramref name="m_Value"/> over <paramref name="m_Time"/>
    /// seconds of game time. On an object that is switched off the weight is set at once.
    /// </summary>
    public void SetWeight(int m_LayerIndex, float m_Value, float m_Time)
    {
        var animator = m_Animator;
        if (!animator.IsAlive()) return;
        if ((uint)m_LayerIndex >= (uint)animator.LayerCount)
        {
            Log.Error($"{Name} : SetWeight() layer {m_LayerIndex} is not a layer of animator '{animator.Name}' ({animator.LayerCount} layers)");
            return;
        }
        if (!float.IsFinite(m_Value))
        {
            Log.Error($"{Name} : SetWeight() weight {m_Value} for layer {m_LayerIndex} is not a number");
            return;
        }

        StopWeight(m_LayerIndex);
        AnimatorFade.Start(this, m_SetWeightDatas, new SetWeighData { LayerIndex = m_LayerIndex },
            () => animator.GetLayerWeight(m_LayerIndex), v => animator.SetLayerWeight(m_LayerIndex, v), m_Value, m_Time);
    }

    /// <summary>Stops and forgets every fade of the layer; the weight stays where the fade left it.</summary>
    public void StopWeight(int m_LayerIndex)
    {
        AnimatorFade.Stop(m_SetWeightDatas, d => d.LayerIndex == m_LayerIndex);
    }
}
