namespace QX.Engine;

/// <summary>Yield values a routine can wait on. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Waits <paramref name="frames"/> frames (1 = the next frame).</summary>
    public static WaitFrames Frames(int frames) => new(frames);
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static readonly WaitEndOfFrame EndOfFrame = new();
}

public sealed class WaitFrames(int frames) : WaitInstruction
{
    public int Frames { get; } = Math.Max(1, frames);
}

/// <summary>
/// Waits seconds of game time: never ends while the time scale is 0. The length is read when the wait is yielded, so
/// one kept wait can be set again and yielded again by the routine that owns it.
/// </summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; private set; } = seconds;

    public WaitSeconds Set(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Waits seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Checked once a frame in the routines phase (first check the frame after the yield).</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes after the frame is rendered, before deferred destruction.</summary>
public sealed class WaitEndOfFrame : WaitInstruction;

/// <summary>Base of the wait values.</summary>
public abstract class WaitInstruction;
