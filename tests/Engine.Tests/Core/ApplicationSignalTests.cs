/*
 * Checks how loss and return of application focus reach components, and how a suspended clock
 * behaves. LoseFocus and RegainFocus only record a report; the next host step compares it with
 * what was last delivered and calls the hooks. Listeners write to one shared log, so its order
 * shows the order of delivery across objects and the scene event.
 */
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class ApplicationSignalTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private class Listener : Component
    {
        public List<string>? Log;
        /// <summary>
        /// Unscaled time at the latest pause call; -1 means that none has arrived.
        /// </summary>
        public double SeenAt = -1;
        protected internal override void OnApplicationPause(bool pauseStatus)
        {
            Log!.Add($"{Name}.pause {pauseStatus}");
            SeenAt = Time.UnscaledTimeSinceStart;
        }
        protected internal override void OnApplicationFocus(bool hasFocus) => Log!.Add($"{Name}.focus {hasFocus}");
    }

    /// <summary>
    /// The negative order puts it ahead of listeners with the default order, even when it is added
    /// after them.
    /// </summary>
    [ExecutionOrder(-50)] private sealed class EarlyListener : Listener;

    private sealed class Thrower : Component
    {
        protected internal override void OnApplicationPause(bool pauseStatus) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Hands over the shared log after creation. The hooks use Log without a null test, so
    /// listeners have to be made through this method.
    /// </summary>
    private T Add<T>(string name) where T : Listener, new()
    {
        var c = new SceneObject(_host.Scene, name).AddComponent<T>();
        c.Log = _log;
        return c;
    }

    [Fact]
    public void Losing_and_regaining_focus_reach_every_active_listener_in_order_at_the_next_frame()
    {
        Add<Listener>("b");
        Add<EarlyListener>("a");
        // Switched off before launch; its name must not appear in either expected list.
        var off = Add<Listener>("off");
        off.SceneObject.SetActive(false);
        _host.Scene.ApplicationPauseChanged += p => _log.Add($"scene.pause {p}");
        _host.Launch();
        _host.Step();

        _host.LoseFocus();
        Assert.Empty(_log); // nothing until the next frame
        _host.Step();
        // On the way out focus comes before pause, and on the way back pause is lifted before
        // focus returns. The scene event follows the components' pause calls both times.
        Assert.Equal(["a.focus False", "b.focus False", "a.pause True", "b.pause True", "scene.pause True"], _log);
        Assert.True(_host.Scene.IsApplicationPaused);
        Assert.False(_host.Scene.IsApplicationFocused);

        _log.Clear();
        _host.RegainFocus();
        // Three frames instead of one, so a signal delivered again on a later frame would lengthen
        // the list.
        _host.Step(3);
        Assert.Equal(["a.pause False", "b.pause False", "scene.pause False", "a.focus True", "b.focus True"], _log);
    }

    [Fact]
    public void A_repeated_report_is_delivered_once_and_a_report_undone_before_the_frame_not_at_all()
    {
        Add<Listener>("l");
        _host.Launch();
        _host.LoseFocus();
        _host.LoseFocus();
        _host.Step(2);
        // One focus and one pause entry, although the loss was reported twice.
        Assert.Equal(2, _log.Count);
        _log.Clear();
        // The state is back to "lost", as last delivered, before a frame runs, so there is no
        // change to announce.
        _host.RegainFocus();
        _host.LoseFocus();
        _host.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void The_pause_arrives_before_the_frame_advances_time_and_a_failing_listener_does_not_stop_the_others()
    {
        // Added before the listener, so that its exception comes first and could cut off the call
        // that follows.
        new SceneObject(_host.Scene, "thrower").AddComponent<Thrower>();
        var l = Add<Listener>("l");
        var failures = new List<string>();
        _host.Scene.HookFailed += (_, hook, _) => failures.Add(hook);
        _host.Launch();
        _host.Step(2);
        double before = _host.Scene.Time.UnscaledTimeSinceStart;
        _host.LoseFocus();
        _host.Step();
        // Exact equality: the hook must see the clock as the previous frame left it, not after
        // this frame's step.
        Assert.Equal(before, l.SeenAt);
        Assert.Contains("l.pause True", _log);
        Assert.Equal(["OnApplicationPause"], failures);
    }

    [Fact]
    public void A_suspended_clock_runs_frames_without_time_passing()
    {
        var time = _host.Scene.Time;
        _host.Launch();
        _host.Step(3);
        double game = time.TimeSinceStart, real = time.UnscaledTimeSinceStart, fixedTime = time.FixedTime;
        long frames = time.FrameCount;
        time.Suspended = true;
        _host.Step(30);
        // Game, real and fixed time must all stand still over 30 frames, while the frame count
        // below still rises by 30.
        Assert.Equal((game, real, fixedTime), (time.TimeSinceStart, time.UnscaledTimeSinceStart, time.FixedTime));
        Assert.Equal(0f, time.UnscaledDeltaTime);
        Assert.Equal(frames + 30, time.FrameCount);
        time.Suspended = false;
        _host.Step();
        Assert.True(time.UnscaledTimeSinceStart > real);
    }
}
