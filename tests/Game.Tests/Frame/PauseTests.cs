/*
 * Drives pausing from outside, by focus changes, the Escape key and pointer clicks, and checks the
 * game state, the pause screen, the scene clocks and the raised events together. Each test begins
 * in a started level, because the constructor launches the scene, subscribes to the static pause
 * events and calls LevelStarted. The _events list then shows how often a pause was really
 * announced, not just where the state ended.
 */
using System.Numerics;
using Registry = OmbrixSDKSlim.Managers;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Frame;

/// <summary>The window's focus, Esc and the pause screen, through the real scene.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly FrameHost _f = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// The host field is initialised before this body runs, so the handlers are added to a run that
    /// has already launched.
    /// </summary>
    public PauseTests()
    {
        GameManagerBase.OnGamePause += () => _events.Add("pause");
        GameManagerBase.OnGameUnPause += () => _events.Add("unpause");
        _f.Host.Step(2);
        _f.Game.LevelStarted();
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    private GameManager Game => _f.Game;
    private Time Time => _f.Scene.Time;
    /// <summary>
    /// Looked up in the scene on each use; a missing object or component fails the test at once.
    /// </summary>
    private PauseScreen Screen => _f.Scene.Find(nameof(PauseScreen))!.GetComponent<PauseScreen>()!;

    [Fact]
    public void Losing_focus_stops_the_game_and_its_clocks_and_the_return_of_focus_resumes_it()
    {
        _f.Host.LoseFocus();
        _f.Host.Step();
        Assert.Equal(eGameState.Paused, Game.GameState);
        Assert.True(Screen.IsShown);
        // Both clocks are read after the pause has taken hold, so the 60 steps that follow must
        // leave them exactly equal, the unscaled one included.
        double game = Time.TimeSinceStart, real = Time.UnscaledTimeSinceStart;
        _f.Host.Step(60);
        Assert.Equal((game, real), (Time.TimeSinceStart, Time.UnscaledTimeSinceStart));
        Assert.Equal(1f, Time.TimeScale); // the time scale is the game's own: a slow motion under the pause survives it

        _f.Host.RegainFocus();
        _f.Host.Step(2);
        Assert.Equal(eGameState.Playing, Game.GameState);
        Assert.False(Screen.IsShown);
        Assert.True(Time.TimeSinceStart > game);
        Assert.Equal(["pause", "unpause"], _events);
        // The log also holds level calls, so only the pause entries are compared, in order.
        Assert.Equal(["OnApplicationPause True", "OnApplicationPause False"],
            Registry.Instance.Analytics!.LifecycleLog.Where(c => c.StartsWith("OnApplicationPause", StringComparison.Ordinal)));
        Assert.Equal(["OnApplicationPause True", "OnApplicationPause False"],
            Registry.Instance.Ads!.LifecycleLog.Where(c => c.StartsWith("OnApplicationPause", StringComparison.Ordinal)));
    }

    [Fact]
    public void Esc_toggles_the_same_pause()
    {
        _f.Host.PressKey(Key.Escape);
        Assert.Equal(eGameState.Paused, Game.GameState);
        Assert.True(Screen.IsShown);
        Assert.True(Time.Suspended);
        _f.Host.PressKey(Key.Escape);
        Assert.Equal(eGameState.Playing, Game.GameState);
        Assert.False(Screen.IsShown);
        Assert.False(Time.Suspended);
        Assert.Equal(["pause", "unpause"], _events);
    }

    [Fact]
    public void A_pause_asked_for_with_Esc_outlasts_a_focus_loss_and_pauses_only_once()
    {
        _f.Host.PressKey(Key.Escape);
        // The game is already paused here, so losing focus must not raise a second pause, and
        // regaining it must not lift the one the player asked for.
        _f.Host.LoseFocus();
        _f.Host.Step();
        _f.Host.RegainFocus();
        _f.Host.Step(3);
        Assert.Equal(eGameState.Paused, Game.GameState);
        Assert.True(Screen.IsShown);
        Assert.Equal(["pause"], _events);

        // Only this second key press ends the pause, which adds the single unpause entry.
        _f.Host.PressKey(Key.Escape);
        Assert.Equal(eGameState.Playing, Game.GameState);
        Assert.Equal(["pause", "unpause"], _events);
    }

    [Fact]
    public void A_click_on_the_pause_screen_resumes_and_goes_no_further()
    {
        _f.Host.LoseFocus();
        _f.Host.Step();
        var centre = _f.Scene.Input.ScreenSize * 0.5f;
        _f.Host.PointerDown(centre);
        _f.Host.Step();
        // The press lands on the backdrop of the pause screen, so the click is taken there and not
        // by what lies beneath it.
        Assert.Equal("Backdrop", _f.Scene.UI.CurrentTarget?.Name);
        _f.Host.PointerUp(centre);
        // The resume is checked after the release and two frames, not at the press.
        _f.Host.Step(2);
        Assert.Equal(eGameState.Playing, Game.GameState);
        Assert.False(Screen.IsShown);
        Assert.False(Time.Suspended);
    }

    [Fact]
    public void The_pause_screen_reads_as_it_should()
    {
        // Texts are compared in the order the child search returns them, so reordering the
        // children changes the result too.
        _f.Host.PressKey(Key.Escape);
        var texts = Screen.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();
        Assert.Equal(["Paused", "Press Esc or click to resume"], texts);
    }
}
