using System.Collections;
using QX.Engine;

namespace QX.Game.Animators;

/// <summary>The linear fade shared by the layer-weight and float setters, run as a routine of the setter.</summary>
internal static class AnimatorFade
{
    /// <summary>
    /// Fades a value from where it is to <paramref name="i_Value"/> over <paramref name="i_Duration"/> seconds of game time.
    /// The first step counts the current frame's time, so a fade shorter than one frame lands at once.
    /// </summary>
    public static IEnumerator Run(Time i_Time, Func<float> i_Get, Action<float> i_Set, float i_Value, float i_Duration, Action i_Done)
    {
        float start = i_Get();
        float elapsed = i_Time.DeltaTime;
        while (elapsed < i_Duration)
        {
            i_Set(MathX.Lerp(start, i_Value, elapsed / i_Duration));
            yield return null;
            elapsed += i_Time.DeltaTime;
        }
        i_Set(i_Value);
        i_Done();
    }
}
