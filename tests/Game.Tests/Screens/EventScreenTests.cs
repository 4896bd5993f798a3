/*
 * Checks how menu screens open and close on game events, using a ProbeScreen whose event lists,
 * delay and animation flags are set per test. Those settings go through the ScreensFixture
 * callback, which runs before the launch. A test then drives the game, runs frames on the host,
 * and compares the probe's content (ProbeShown) with the registry's list of opened screens. Other
 * tests call the registry by class name or follow its list through a reset.
 */
using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using static QX.Game.UI.MenuScreenBaseV2;

namespace QX.Game.Tests.Screens;

public sealed class EventScreenTests
{
    /// <summary>
    /// Names the game calls as plain values, so that a theory row can carry a sequence of them for
    /// raise to play back.
    /// </summary>
    public enum eStep { Start, Win, Fail, PreOver, Continue, Reset }

    private static void raise(ScreensFixture i_F, eStep i_Step)
    {
        var game = i_F.Game;
        switch (i_Step)
        {
            case eStep.Start: game.LevelStarted(); break;
            case eStep.Win: game.SetExtraStateFinished(); break;
            case eStep.Fail: game.SetExtraStateFail(); break;
            case eStep.PreOver: game.LevelFailed(); break;
            case eStep.Continue: game.LevelContinue(); break;
            // ResetAndWait already runs frames until the fade has cleared, so this case returns
            // and skips the single step the others need.
            case eStep.Reset: i_F.ResetAndWait(); return;
        }
        i_F.Host.Step();
    }

    /// <summary>
    /// A row holds the show list, the hide list, the steps to play and whether the screen must be
    /// up at the end. For example, a screen shown on GamePreOver and hidden on Continue is up after
    /// Start and PreOver, and gone once Continue follows.
    /// </summary>
    public static TheoryData<eTypeEvent[], eTypeEvent[], eStep[], bool> Cases => new()
    {
        // a screen of the end of the level that a win takes away again, and a fail leaves up
        { [eTypeEvent.GameOver], [eTypeEvent.GameWin], [eStep.Start, eStep.Win], false },
        { [eTypeEvent.GameOver], [eTypeEvent.GameWin], [eStep.Start, eStep.Fail], true },
        { [eTypeEvent.GameFail], [eTypeEvent.Restart], [eStep.Start, eStep.Win], false },
        { [eTypeEvent.GameWin], [eTypeEvent.Restart], [eStep.Start, eStep.Win], true },
        { [eTypeEvent.Start], [eTypeEvent.GameOver], [eStep.Start], true },
        { [eTypeEvent.Start], [eTypeEvent.GameOver], [eStep.Start, eStep.Fail], false },
        { [eTypeEvent.Start], [eTypeEvent.Restart], [eStep.Start, eStep.Reset], false },
        { [eTypeEvent.GamePreOver], [eTypeEvent.Continue], [eStep.Start, eStep.PreOver], true },
        { [eTypeEvent.GamePreOver], [eTypeEvent.Continue], [eStep.Start, eStep.PreOver, eStep.Continue], false },
        // the screen's own start step feeds it a restart
        { [eTypeEvent.Restart], [eTypeEvent.Start], [], true },
        { [eTypeEvent.Restart], [eTypeEvent.Start], [eStep.Start], false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void ScreensOpenAndCloseOnTheEventsOfTheirLists(eTypeEvent[] i_Show, eTypeEvent[] i_Hide, eStep[] i_Steps, bool i_Shown)
    {
        using var f = new ScreensFixture(p =>
        {
            p.m_ShowEvents = [.. i_Show];
            p.m_HideEvents = [.. i_Hide];
        });
        foreach (var step in i_Steps) raise(f, step);
        // Gives the row with no steps a frame of its own before the check.
        f.Host.Step();
        // The content and the registry are checked separately, since one could change without the
        // other.
        Assert.Equal(i_Shown, f.ProbeShown);
        Assert.Equal(i_Shown, f.Menus.IsScreenOpened(nameof(ProbeScreen)));
    }

    [Fact]
    public void AResetClosesAtOnceWithoutTheHideAnimationEvenWhileTheOpeningAnimationRuns()
    {
        using var f = new ScreensFixture(p =>
        {
            p.m_ShowEvents = [eTypeEvent.Start];
            p.m_HideEvents = [eTypeEvent.Restart, eTypeEvent.GameWin];
            p.m_IsUseAnimationOpen = p.m_IsUseAnimationClose = true;
            // kept on at a reset, so the screen's own close has to take the content away
            p.HideOnReset = false;
        });
        // Nullable so that a reset handler that never ran fails the test: Assert.False rejects
        // null.
        bool? shownAtReset = null;
        f.Game.LevelStarted();
        // The probe's show animation takes 1 s, so 0.3 s leaves it well short of its end.
        f.Host.RunFor(0.3f);
        Assert.True(f.ProbeShown);
        Assert.True(f.Probe.Element!.m_Tween!.IsPlaying, "the opening animation should still run");
        // Added after the launch, so it runs behind handlers registered earlier and sees the state
        // they left. The content must already be gone here, although the hide animation would need
        // 1 s.
        GameManagerBase.OnGameReset += () => shownAtReset = f.ProbeShown;

        f.ResetAndWait();

        Assert.False(shownAtReset);
        Assert.False(f.ProbeShown);
        Assert.Equal(Restart, f.Probe.m_LastCloseEvent);
    }

    private const eTypeEvent Restart = eTypeEvent.Restart;

    [Fact]
    public void AWinClosesAfterTheLongestHideAnimation()
    {
        using var f = new ScreensFixture(p =>
        {
            p.m_ShowEvents = [eTypeEvent.Start];
            p.m_HideEvents = [eTypeEvent.GameWin];
            p.m_IsUseAnimationClose = true;
        });
        f.Game.LevelStarted();
        f.Host.Step();
        f.Game.SetExtraStateFinished();
        // The fade starts after its 0.2 s delay, so at 0.6 s it is 0.4 s into its 0.8 s and the
        // alpha must lie strictly between the ends.
        f.Host.RunFor(0.6f);
        Assert.True(f.ProbeShown, "the content leaves only once the hide animation (0.2 s + 0.8 s) is over");
        Assert.True(f.Menus.IsScreenOpened(nameof(ProbeScreen)));
        Assert.InRange(f.Probe.Element!.GetComponent<QX.Engine.Image>()!.Color.A, 0.01f, 0.99f);
        // Brings the total to 1.1 s, just past the 1 s the hide animation needs.
        f.Host.RunFor(0.5f);
        Assert.False(f.ProbeShown);
        Assert.False(f.Menus.IsScreenOpened(nameof(ProbeScreen)));
    }

    [Fact]
    public void ADelayedOpenShowsTheContentOnlyAfterTheDelay()
    {
        using var f = new ScreensFixture(p =>
        {
            p.m_ShowEvents = [eTypeEvent.Start];
            p.m_DelayToOpen = 0.5f;
        });
        f.Game.LevelStarted();
        f.Host.RunFor(0.3f);
        Assert.False(f.ProbeShown);
        Assert.False(f.Menus.IsScreenOpened(nameof(ProbeScreen)));
        // The two runs add up to 0.6 s, so the 0.5 s delay ends between the two sets of checks.
        f.Host.RunFor(0.3f);
        Assert.True(f.ProbeShown);
        Assert.True(f.Menus.IsScreenOpened(nameof(ProbeScreen)));
    }

    [Fact]
    public void OnlyTheFirstScreenOfAClassIsReachableByNameAndUnknownNamesDoNothing()
    {
        QX.Engine.SceneObject? first = null, second = null;
        // The twins must exist before the launch, and TwinA is created first under the canvas.
        // Both start switched off, so an active one can only have been opened later.
        using var f = new ScreensFixture(i_BeforeLaunch: scene =>
        {
            var canvas = scene.FindObjectOfType<MenuScreensRefs>(includeInactive: true)!.SceneObject;
            first = new QX.Engine.SceneObject(scene, "TwinA", canvas.Transform, rectTransform: true);
            first.AddComponent<TwinScreen>();
            second = new QX.Engine.SceneObject(scene, "TwinB", canvas.Transform, rectTransform: true);
            second.AddComponent<TwinScreen>();
            first.SetActive(false);
            second.SetActive(false);
        });
        var menus = f.Menus;
        menus.OpenMenuScreen(nameof(TwinScreen));
        Assert.True(first!.ActiveSelf);
        Assert.False(second!.ActiveSelf);
        // the welcome and top screens are up at the launch
        Assert.Equal(["ScreenWelcome", "ScreenTop", "TwinA"], menus.OpenedScreens);

        menus.OpenMenuScreen("NoSuchScreen");
        menus.CloseMenuScreen("NoSuchScreen");
        Assert.Equal(["ScreenWelcome", "ScreenTop", "TwinA"], menus.OpenedScreens);

        menus.CloseMenuScreen(nameof(TwinScreen));
        Assert.False(first.ActiveSelf);
        Assert.Equal(["ScreenWelcome", "ScreenTop"], menus.OpenedScreens);
    }

    [Fact]
    public void AResetEmptiesTheOpenedListAndSwitchesScreensByTheirHideOnReset()
    {
        using var f = new ScreensFixture(p => p.m_ShowEvents = [eTypeEvent.Start]);
        // This tap starts the level, which opens the probe through its Start event and takes the
        // welcome screen away.
        f.Host.Tap(new System.Numerics.Vector2(270, 480));
        Assert.True(f.Menus.IsScreenOpened(nameof(ProbeScreen)));
        Assert.False(f.Welcome.SceneObject.ActiveSelf);
        var opened = new List<string>();
        // Copies the names while the reset is being raised; keeping a reference to the list could
        // show later changes instead.
        GameManagerBase.OnGameReset += () => opened.AddRange(f.Menus.OpenedScreens);
        f.ResetAndWait();
        // emptied by the reset; the welcome and top screens, opened by that reset, are listed again
        Assert.Equal(["ScreenWelcome", "ScreenTop"], opened);
        Assert.Equal(["ScreenWelcome", "ScreenTop"], f.Menus.OpenedScreens);
        Assert.False(f.Probe.SceneObject.ActiveSelf);
        Assert.True(f.Welcome.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ElementAnimationsRunWhileTheGameStandsStill()
    {
        using var f = new ScreensFixture(p =>
        {
            p.m_ShowEvents = [eTypeEvent.Start];
            p.m_IsUseAnimationOpen = true;
        });
        var element = f.Probe.Element!.Transform;
        // With the time scale at zero, an animation that followed game time would stay at its
        // first value.
        f.Scene.Time.TimeScale = 0f;
        f.Game.LevelStarted();
        // Checked before any frame runs: opening must set the scale to zero at once, or the
        // element would flash at full size.
        Assert.Equal(System.Numerics.Vector3.Zero, element.LocalScale);
        f.Host.RunFor(1.2f);
        Assert.Equal(System.Numerics.Vector3.One, element.LocalScale);
    }
}
