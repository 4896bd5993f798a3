namespace QX.Engine;

/// <summary>Runs a scene's tweens.</summary>
public sealed class TweenManager
{
    private readonly Scene _scene;

    internal TweenManager(Scene scene) => _scene = scene;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _scene;
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
