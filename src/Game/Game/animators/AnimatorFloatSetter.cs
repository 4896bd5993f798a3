using QX.Engine;

namespace QX.Game.Animators;

/// <summary>Fades animator float parameters over time; a new fade of a parameter replaces the one running on it.</summary>
public class AnimatorFloatSetter : Component
{
    /// <summary>A running fade of one parameter.</summary>
    public sealed class SetFloatData : AnimatorFadeData
    {
        public string Name = "";
    }

    public Animator? m_Animator;
    public List<SetFloatData> m_SetFloatDatas = new();

    /// <summary>
    /// Fades the float parameter <paramref name="i_Name"/> from its current value to <paramref name="i_Value"/> over
    /// <paramref name="i_Time"/> seconds of game time. On an object that is switched off the value is set at once.
    /// </summary>
    public void SetFloat(string i_Name, float i_Value, float i_Time)
    {
        var animator = m_Animator;
        if (!animator.IsAlive()) return;
        if (animator.GetParameterType(i_Name) != AnimatorParameterType.Float)
        {
            Log.Error($"{Name} : SetFloat() animator '{animator.Name}' has no float parameter '{i_Name}'");
            return;
        }
        if (!float.IsFinite(i_Value))
        {
            Log.Error($"{Name} : SetFloat() value {i_Value} for '{i_Name}' is not a number");
            return;
        }

        StopFloat(i_Name);
        AnimatorFade.Start(this, m_SetFloatDatas, new SetFloatData { Name = i_Name },
            () => animator.GetFloat(i_Name), v => animator.SetFloat(i_Name, v), i_Value, i_Time);
    }

    /// <summary>Stops and forgets every fade of the parameter; the value stays where the fade left it.</summary>
    public void StopFloat(string i_Name)
    {
        AnimatorFade.Stop(m_SetFloatDatas, d => string.Equals(d.Name, i_Name, StringComparison.Ordinal));
    }
}
