namespace QX.Engine;

/// <summary>Fluent settings for every kind of tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!EnumValues<Ease>.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        tween.EaseKind = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting; the start values are captured after it.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireUnplaced(tween, "delay");
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be a finite number of seconds ≥ 0");
        tween.DelaySeconds = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> passes (−1 forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireUnplaced(tween, "loops");
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops must be −1 (forever) or ≥ 0");
        if (!EnumValues<LoopType>.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "unknown loop type");
        tween.LoopCount = count == 0 ? 1 : count;
        tween.LoopKind = type;
        return tween;
    }

    /// <summary>Gives the tween a number id; a text id it had is dropped (a tween has one id).</summary>
    public static T SetId<T>(this T tween, int id) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Id = id;
        tween.TextId = null;
        return tween;
    }

    /// <summary>Gives the tween a text id, matched ordinally; a number id it had is dropped (a tween has one id).</summary>
    public static T SetId<T>(this T tween, string id) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(id);
        tween.TextId = id;
        tween.Id = null;
        return tween;
    }

    /// <summary>Names what the tween works on (for kill-by-target); a component or object target that is destroyed kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetTargetObject(target);
        return tween;
    }

    /// <summary>Plays on real (unscaled) time instead of game time. A tween inside a sequence follows the sequence.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.UseRealTime = realTime;
        return tween;
    }

    /// <summary>Runs when the tween starts, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.StartAction = action;
        return tween;
    }

    /// <summary>Runs after every frame in which the tween moved.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.UpdateAction = action;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (inside a sequence: each time the sequence plays it to its end).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Runs when the tween stops for any reason: completed, killed or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.KillAction = action;
        return tween;
    }

    /// <summary>
    /// Lets the manager reuse this value tween or sequence for a later one once it has been killed (completed, killed or its target
    /// destroyed), so effects started again and again allocate nothing. Mark only tweens whose handle is not kept, or
    /// is dropped in its completion or kill callback: after the kill the handle may stand for another caller's tween.
    /// A sequence marked so is reused with its nested value tweens that are marked too; a marked tween inside a sequence
    /// that is not is left to the collector, and delayed calls ignore the mark.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Recyclable = recyclable;
        return tween;
    }

    private static void RequireUnplaced(Tween tween, string what)
    {
        if (tween.Parent is not null) throw new InvalidOperationException($"the {what} of a tween inside a sequence cannot change");
        if (tween.IsStarted) throw new InvalidOperationException($"the {what} of a tween that has started cannot change");
    }
}
