/*
 * Covers how the fixed step, the maximum frame time and the time scale act on one another. Tests
 * feed frames of chosen length through StepOnce, while a recorder notes both frame times inside
 * each physics step. The clock is read again after the frame, as its values differ inside and
 * outside a step.
 */
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class TimeStepTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class StepRecorder : Component
    {
        public readonly List<(float Delta, float Unscaled)> Steps = [];
        /// <summary>
        /// Adds one entry for each physics step, so the list's length also serves as the step
        /// count.
        /// </summary>
        protected internal override void FixedUpdate() => Steps.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
    }

    private readonly List<string> _log = [];
    private void Sink(LogLevel level, string message) => _log.Add(message);

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AMaximumFrameTimeBelowTheFixedStepCountsAsTheStepAndIsLogged(float maximum)
    {
        var rec = new SceneObject(_host.Scene, "r").AddComponent<StepRecorder>();
        _host.Launch();
        // Log sinks are static, so the finally block takes this one off even if the setter throws;
        // otherwise it would go on collecting from other tests.
        Log.AddSink(Sink, ignoresSwitch: true);
        try { _host.Scene.Time.MaximumDeltaTime = maximum; }
        finally { Log.RemoveSink(Sink); }

        Assert.Equal(0.02f, _host.Scene.Time.MaximumDeltaTime);
        Assert.Contains(_log, m => m.Contains("maximum frame time", StringComparison.Ordinal));
        // a long frame still moves the physics on by one step, every frame
        for (int i = 0; i < 3; i++) _host.StepOnce(1f);
        // Each 1 s frame is cut to 0.02 s, exactly one physics step, so three frames give three.
        Assert.Equal(3, rec.Steps.Count);
    }

    [Fact]
    public void AMaximumSetBelowALargerFixedStepComesBackWhenTheStepShrinks()
    {
        var time = _host.Scene.Time;
        time.FixedDeltaTime = 0.5f;
        time.MaximumDeltaTime = 0.1f;
        // Reads as the larger of the value set and the fixed step: 0.5 here, then 0.1 once the
        // step is 0.02. The value set is kept, not overwritten.
        Assert.Equal(0.5f, time.MaximumDeltaTime);
        time.FixedDeltaTime = 0.02f;
        Assert.Equal(0.1f, time.MaximumDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.MaximumDeltaTime = float.NaN);
    }

    // Inside a physics step: the frame time is the fixed step, the unscaled frame time the real time one step stands for.
    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.5f, 0.04f)]
    [InlineData(2f, 0.01f)]
    public void InsideAPhysicsStepTheFrameTimesAreThoseOfOneStep(float timeScale, float unscaledStep)
    {
        var rec = new SceneObject(_host.Scene, "r").AddComponent<StepRecorder>();
        _host.Launch();
        _host.Scene.Time.TimeScale = timeScale;
        _host.StepOnce(0.1f);

        Assert.NotEmpty(rec.Steps);
        Assert.All(rec.Steps, s => Assert.Equal(0.02f, s.Delta, 6));
        // One step stands for 0.02 / scale of real time: 0.04 s at half speed, 0.01 s at double.
        Assert.All(rec.Steps, s => Assert.Equal(unscaledStep, s.Unscaled, 6));
        // outside the steps the whole frame's real time again
        Assert.Equal(0.1f, _host.Scene.Time.UnscaledDeltaTime, 6);
    }
}
