using System.Collections;
using QX.Engine;

namespace QX.Game.Animators;

/// <summary>The handle of one running fade of an animator value.</summary>
public abstract class AnimatorFadeData
{
    public Routine? Routine;
}

/// <summary>The linear fade shared by the layer-weight and float setters, run as a routine of the setter.</summary>
internal static class AnimatorFade
{
    /// <summary>
    /// Fades a value from where it is to <paramref name="i_Value"/> over <paramref name="i_Time"/> seconds of game time,
    /// registering <paramref name="i_Data"/> in <paramref name="i_Running"/> until it ends. On an object that is
    /// switched off the value is set at once.
    /// </summary>
    public static void Start<TData>(Component i_Owner, List<TData> i_Running, TData i_Data,
        Func<float> i_Get, Action<float> i_Set, float i_Value, float i_Time) where TData : AnimatorFadeData
    {
        if (!i_Owner.Exists || !i_Owner.SceneObject.ActiveInHierarchy)
        {
            i_Set(i_Value);
            return;
        }
        i_Running.Add(i_Data);
        i_Data.Routine = i_Owner.StartRoutine(Run(i_Owner.Time, i_Get, i_Set, i_Value, i_Time, () => i_Running.Remove(i_Data)));
    }

    /// <summary>Stops and forgets every registered fade that <paramref name="i_Match"/> picks.</summary>
    public static void Stop<TData>(List<TData> i_Running, Func<TData, bool> i_Match) where TData : AnimatorFadeData
    {
        for (int i = i_Running.Count - 1; i >= 0; i--)
        {
            var data = i_Running[i];
            if (data is null || !i_Match(data)) continue;
            i_Running.RemoveAt(i);
            data.Routine?.Stop();
        }
    }

    // the first step counts the current frame's time, so a fade shorter than one frame lands at once
    private static IEnumerator Run(Time i_Clock, Func<float> i_Get, Action<float> i_Set, float i_Value, float i_Time, Action i_Done)
    {
        float start = i_Get();
        float elapsed = i_Clock.DeltaTime;
        while (elapsed < i_Time)
        {
            i_Set(MathX.Lerp(start, i_Value, elapsed / i_Time));
            yield return null;
            elapsed += i_Clock.DeltaTime;
        }
        i_Set(i_Value);
        i_Done();
    }
}
