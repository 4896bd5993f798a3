/*
 * Runs the whole game headless and checks that the developer tools appear in a developer build
 * alone and act on the game when tapped. Each test starts its own FrameHost, lets the scene
 * settle, finds the panel or the counter by type, and then taps buttons or changes the Debug
 * settings before stepping a few frames and looking at what is active. Settings needed at start-up
 * go in through beforeLaunch; later changes are made on GameConfig.Instance.
 */
using OmbrixSDKSlim;
using OmbrixSDKSlim.Debugging;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Developer;

/// <summary>The developer panel and frame-rate counter, in the running game, driven by the pointer.</summary>
public sealed class DeveloperControlsTests
{
    /// <summary>
    /// Taps the middle of the object's rectangle on screen, so the input goes through the pointer
    /// path instead of calling a handler directly. The object needs a RectTransform, and the two
    /// frames afterwards let the tap take effect before the caller checks anything.
    /// </summary>
    private static void tap(FrameHost i_Frame, SceneObject i_Object)
    {
        i_Frame.Host.Tap(i_Object.RectTransform!.ScreenRect.Center);
        i_Frame.Host.Step(2);
    }

    [Fact]
    public void ANormalBuildCreatesNoPanelAndItsSimulationsDoNothingWhateverTheConfigurationSays()
    {
        // Turns on the debug flags before launch, to show that the kind of build decides and not
        // the configuration.
        using var f = new FrameHost(beforeLaunch: _ =>
        {
            var debug = GameConfig.Instance!.Debug;
            debug.m_DebugMode = debug.m_ShowFPSCounter = debug.m_ShowGameLoopButtons = true;
        });
        f.Host.RunFor(1f);
        Assert.False(DeveloperSettings.DebugMode);
        // Inactive objects are included in the search, so null means the panel was not created at
        // all, not merely hidden.
        Assert.Null(f.Scene.FindObjectOfType<GameLoopDebugButtonManager>(includeInactive: true));
        Assert.Null(f.Scene.FindObjectOfType<FPSManager>(includeInactive: true));
        int level = f.Storage.CurrentLevel;
        // Calls the simulation directly, since there is no button to tap; an unchanged level a
        // second later shows that the request was ignored.
        f.Game.SimulateGameLoop(eGameLoopDebugType.NextLevel);
        f.Host.RunFor(1f);
        Assert.Equal(level, f.Storage.CurrentLevel);
    }

    [Fact]
    public void InADevelopmentBuildThePanelFoldsOutDrivesTheLoopAndHidesOnTheEndScreens()
    {
        using var f = new FrameHost(developer: true);
        f.Host.RunFor(1f);
        var panel = f.Scene.FindObjectOfType<GameLoopDebugButtonManager>(includeInactive: true)!;
        Assert.True(panel.SwitchButtonsState!.SceneObject.ActiveInHierarchy);
        Assert.False(panel.ButtonsParent!.ActiveSelf);

        // The panel starts folded, with only its switch visible, so it must be opened before a
        // button inside it can be tapped.
        tap(f, panel.SwitchButtonsState.SceneObject);
        Assert.True(panel.ButtonsParent.ActiveSelf);
        int level = f.Storage.CurrentLevel;
        // Buttons are found by object name, which equals the name of the enum value; renaming one
        // without the other makes Find fail here.
        tap(f, panel.ButtonsParent.Transform.Find(nameof(eGameLoopDebugType.NextLevel))!.SceneObject);
        f.Host.RunFor(1.5f);
        Assert.Equal(level + 1, f.Storage.CurrentLevel);

        // a completed level shows the win screen: the panel steps aside
        f.Game.StartGame();
        f.Host.Step(2);
        tap(f, panel.ButtonsParent.Transform.Find(nameof(eGameLoopDebugType.Complete))!.SceneObject);
        f.Host.Step(2);
        Assert.NotEqual(eGameState.Playing, f.Game.GameState);
        Assert.False(panel.SwitchButtonsState.SceneObject.ActiveSelf);
        Assert.False(panel.ButtonsParent.ActiveSelf);
    }

    [Fact]
    public void TheHideButtonHidesThePanelUntilTheSettingIsTurnedOnAgain()
    {
        using var f = new FrameHost(developer: true);
        f.Host.RunFor(1f);
        var panel = f.Scene.FindObjectOfType<GameLoopDebugButtonManager>(includeInactive: true)!;
        // Hiding takes away the hide button and the switch together, which leaves nothing on
        // screen to bring the panel back; only the setting does that.
        tap(f, panel.HideButton!.SceneObject);
        f.Host.Step(2);
        Assert.False(panel.HideButton.SceneObject.ActiveSelf);
        Assert.False(panel.SwitchButtonsState!.SceneObject.ActiveSelf);

        GameConfig.Instance!.Debug.ShowGameLoopButtons = true;
        f.Host.Step(2);
        Assert.True(panel.SwitchButtonsState.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCounterShowsTheFrameRateAndItsToggleFlipsTheDisplay()
    {
        using var f = new FrameHost(developer: true);
        // Runs past one second so that the counter has measured a rate before it is read.
        f.Host.RunFor(1.5f);
        var counter = f.Scene.FindObjectOfType<FPSManager>(includeInactive: true)!;
        Assert.InRange(counter.ShownFps, 55, 65); // the headless host steps at 60 frames a second
        Assert.Equal($"{counter.ShownFps} FPS", counter.FPSText!.Content);
        // The test compares with the state before the tap, so it holds whether the display starts
        // shown or hidden.
        bool shown = counter.FPSObject!.ActiveSelf;
        tap(f, counter.ToggleButton!.SceneObject);
        Assert.Equal(!shown, counter.FPSObject.ActiveSelf);

        // The setting overrides the toggle: button and display both go, whichever way the tap left
        // the display.
        GameConfig.Instance!.Debug.m_ShowFPSCounter = false;
        f.Host.Step(2);
        Assert.False(counter.ToggleButton.SceneObject.ActiveSelf);
        Assert.False(counter.FPSObject.ActiveSelf);
    }

    [Fact]
    public void SwitchingTheLowFrameRateEmulationOffRestoresSixtyFramesASecond()
    {
        // Emulation is requested before launch, so the low target is already in force after two
        // frames. Switching it off through SetEmulateLowFPS restores 60 at once, with no step in
        // between.
        using var f = new FrameHost(developer: true, beforeLaunch: _ => GameConfig.Instance!.Debug.m_EmulateLowFPS = true);
        f.Host.Step(2);
        Assert.Equal(DebugVariablesEditorBase.k_LowFPS, f.Scene.Time.TargetFrameRate);
        GameConfig.Instance!.Debug.SetEmulateLowFPS(false);
        Assert.Equal(60, f.Scene.Time.TargetFrameRate);
    }
}
