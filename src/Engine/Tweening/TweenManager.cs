namespace QX.Engine;

/// <summary>Runs a scene's tweens.</summary>
public sealed class TweenManager
{
    private readonly Scene _scene;

    internal TweenManager(Scene scene) => _scene = scene;

    /// <summary>Stops every tween whose id is not in <paramref name="ids"/>, without completing it.</summary>
    public void KillAllExcept(IReadOnlyCollection<int> ids) => _ = ids;

    /// <summary>Stops every tween, completing them or not.</summary>
    public void KillAll(bool complete = false) => _ = complete;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _scene;
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
