namespace QX.Engine;

/// <summary>The tweens of the active scene (<see cref="Scene.Active"/>), for code that has no scene at hand.</summary>
public static class Tweens
{
    /// <summary>The active scene's tween manager.</summary>
    public static TweenManager Current =>
        Scene.Active?.Tweens ?? throw new InvalidOperationException("no active scene: tweens run in the scene a host steps");

    /// <inheritdoc cref="TweenManager.Float"/>
    public static ValueTween<float> Float(float from, float to, float seconds, Action<float> setter) =>
        Current.Float(from, to, seconds, setter);

    /// <inheritdoc cref="TweenManager.Sequence"/>
    public static Sequence Sequence() => Current.Sequence();

    /// <inheritdoc cref="TweenManager.DelayedCall"/>
    public static DelayedCall DelayedCall(float seconds, Action action, bool realTime = false) =>
        Current.DelayedCall(seconds, action, realTime);

    /// <inheritdoc cref="TweenManager.Kill(int, bool)"/>
    public static int Kill(int id, bool complete = false) => Current.Kill(id, complete);

    /// <inheritdoc cref="TweenManager.Kill(string, bool)"/>
    public static int Kill(string id, bool complete = false) => Current.Kill(id, complete);

    /// <inheritdoc cref="TweenManager.KillTarget"/>
    public static int KillTarget(object target, bool complete = false) => Current.KillTarget(target, complete);

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll(bool complete = false) => Current.KillAll(complete);

    /// <inheritdoc cref="TweenManager.KillAllExcept"/>
    public static int KillAllExcept(IReadOnlyCollection<int> keepIds) => Current.KillAllExcept(keepIds);

    public static bool IsTweening(int id) => Current.IsTweening(id);

    public static bool IsTweening(string id) => Current.IsTweening(id);

    public static bool IsTweening(object target) => Current.IsTweening(target);
}
