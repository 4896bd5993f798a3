using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

/// <summary>A launched headless scene stepping 0.1 s frames, with helpers shared by the tween tests.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 0.1f;
    protected const int Precision = 3;

    protected TweenFixture()
    {
        Host = new GameHost(new GameHostOptions { FrameTime = Frame });
        Host.Launch();
    }

    protected GameHost Host { get; }
    protected Scene Scene => Host.Scene;
    protected TweenManager Tweens => Scene.Tweens;
    protected List<string> Log { get; } = [];

    protected Transform NewObject(string name = "o") => Scene.CreateObject(name).Transform;

    /// <summary>Records a label with the scene time (seconds, rounded to the frame) at which it happened.</summary>
    protected Action Mark(string label) => () => Log.Add($"{label}@{MathF.Round(Scene.Time.TimeF, 2):0.0#}");

    protected static void Near(float expected, float actual) => Assert.Equal(expected, actual, Precision);

    protected static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
