/*
 * Checks when the promotion window appears, which ad it carries and what its buttons do. Launch
 * builds a small scene with storage, remote settings, the game manager and the window, and the
 * tests then drive GameManager's level methods and read the window's visibility. The window
 * answers to those state changes, so the order of started, ended and loaded decides each result.
 * UrlOpener's static handler is replaced by a list and restored in Dispose.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Ads;

/// <summary>When the cross-promotion window shows, what it advertises and what a tap on it opens.</summary>
public sealed class CrossPromoWindowTests : IDisposable
{
    private readonly Action<string> m_Handler = UrlOpener.Handler;
    private readonly List<string> m_Opened = [];
    private GameHost? m_Host;

    public CrossPromoWindowTests() => UrlOpener.Handler = m_Opened.Add;

    public void Dispose()
    {
        m_Host?.Dispose();
        UrlOpener.Handler = m_Handler;
    }

    /// <summary>The state machine and storage with the window, on the given launch of the game.</summary>
    private (GameManager Game, CrossPromoVid Window) Launch(int i_Launch, AdConfiguration[]? i_Configs = null, bool i_ShowOnFirstLaunch = false)
    {
        m_Host = new GameHost(new GameHostOptions { FrameTime = 0.02f });
        var scene = m_Host.Scene;
        scene.Preferences.SetInt(StorageKeys.k_GameLaunchCount, i_Launch - 1); // counted again at start-up
        CrossPromoVid window;
        // The window's settings are made inside the build scope, before the host launches and
        // start-up can read them.
        using (scene.BeginBuild())
        {
            var registry = new SceneObject(scene, "Managers");
            registry.AddComponent<OmbrixSDKSlim.Managers>();
            new SceneObject(scene, nameof(StorageManager), registry.Transform).AddComponent<StorageManager>();
            new SceneObject(scene, nameof(RemoteSettingsManager), registry.Transform).AddComponent<RemoteSettingsManager>();
            new SceneObject(scene, nameof(GameManager), registry.Transform).AddComponent<GameManager>();
            window = CrossPromoSetup.Build(scene, null, i_Configs);
            window.ShowOnFirstLaunch = i_ShowOnFirstLaunch;
        }
        m_Host.Launch();
        m_Host.Step();
        // Guards the setup: were the count not raised by one at start-up, the launch cases below
        // would test the wrong launch.
        Assert.Equal(i_Launch, StorageManager.Instance.GameLaunchCount);
        return (GameManager.Instance, window);
    }

    [Theory]
    // launch, show on first launch → visible after start and after the first level load
    [InlineData(1, false, false, false)]
    [InlineData(2, false, true, true)]
    [InlineData(1, true, true, false)]   // visible at start; the first launch's level load does not show it again
    public void TheFirstLaunchKeepsTheWindowAwayUnlessAskedOtherwise(int i_Launch, bool i_ShowOnFirstLaunch, bool i_AtStart, bool i_AfterStartedAndLoaded)
    {
        var (game, window) = Launch(i_Launch, null, i_ShowOnFirstLaunch);
        Assert.Equal(i_AtStart, window.IsVisible);
        // Hiding the window first makes the next check depend on the level load alone, not on what
        // start-up had shown.
        game.LevelStarted();
        Assert.False(window.IsVisible); // a level that starts hides it
        game.LevelLoaded();
        Assert.Equal(i_AfterStartedAndLoaded, window.IsVisible);
    }

    /// <summary>
    /// After a close, the loads following the first and second ended level keep the window hidden;
    /// the load after the third shows it and sets the counter back to 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterACloseTheWindowReturnsOnlyAtTheThirdFailedOrCompletedLevel(bool i_Fail)
    {
        var (game, window) = Launch(2);
        game.LevelLoaded();
        Assert.True(window.IsVisible);
        window.closeWindow();
        for (int level = 1; level <= 3; level++)
        {
            game.LevelStarted();
            if (i_Fail) game.LevelFailedNoContinue();
            else game.LevelCompleted();
            game.LevelLoaded();
            Assert.Equal(level == 3, window.IsVisible);
        }
        // Only one of the two counters moved in this run, so a sum of 0 means that it was reset on
        // the window's return.
        Assert.Equal(0, window.m_GameOverCounter + window.m_GameWonCounter);

        // not closed this time: back at the very next load
        game.LevelStarted();
        game.LevelLoaded();
        Assert.True(window.IsVisible);
    }

    [Fact]
    public void MixedFailuresAndWinsCountSeparately()
    {
        var (game, window) = Launch(2);
        window.closeWindow();
        // Two wins and two failures make four ended levels, yet neither count reaches three. The
        // win after the loop is the third win and brings the window back; a shared count would
        // have done so at the third level.
        foreach (bool won in new[] { true, false, true, false })
        {
            if (won) game.LevelCompleted();
            else game.LevelFailedNoContinue();
            game.LevelLoaded();
            Assert.False(window.IsVisible);
        }
        game.LevelCompleted();
        game.LevelLoaded();
        Assert.True(window.IsVisible);
    }

    [Fact]
    public void PlayOpensThePickedGamesStorePageAndReportsIt()
    {
        // With a single configuration the pick is certain, so the ad, poster and address can be
        // compared exactly.
        var configs = new[] { new AdConfiguration { Android = true, AndroidAppID = "com.qxstudio.blockpop", VideoClip = CrossPromoPosters.k_Puzzle } };
        var (game, window) = Launch(2, configs);
        var events = new List<string>();
        AdsTestingAnalytics.DesignEventListeners += (c, a, l) => events.Add(c + "/" + a + "/" + l);
        game.LevelLoaded();
        Assert.Same(configs[0], window.m_CurrentAd);
        Assert.Equal(CrossPromoPosters.Get(CrossPromoPosters.k_Puzzle), window.m_VideoPlayer!.Poster!.Sprite);
        // The text is one of a set, so only its membership is checked.
        Assert.Contains(window.m_Promotext!.Content, CrossPromoSetup.k_PromoTexts);

        window.m_PlayBtn!.OnClick.Invoke();
        // Both buttons take the same path, which is why two addresses and two events are expected.
        // The web page form also relies on UrlOpener.HasStoreApp being false.
        window.m_VideoPlayer.GetComponent<Button>()!.OnClick.Invoke(); // the video surface is a button too
        Assert.Equal(2, m_Opened.Count);
        Assert.All(m_Opened, url => Assert.Equal("https://play.google.com/store/apps/details?id=com.qxstudio.blockpop", url));
        Assert.Equal(["OpenCrossPromoUrlStore/com.qxstudio.blockpop/None", "OpenCrossPromoUrlStore/com.qxstudio.blockpop/None"], events);
    }

    [Fact]
    public void AnEmptyStoreIdOpensNothingAndSendsNoEvent()
    {
        // Only the iOS id is filled in, so the store id used here comes out empty, and onPlay ends
        // without opening or reporting anything.
        var (game, window) = Launch(2, [new AdConfiguration { IOS = true, IOSAppID = "123", VideoClip = CrossPromoPosters.k_Runner }]);
        var events = new List<string>();
        AdsTestingAnalytics.DesignEventListeners += (c, a, l) => events.Add(c);
        game.LevelLoaded();
        window.onPlay();
        Assert.Empty(m_Opened);
        Assert.Empty(events);
    }

    [Fact]
    public void TheShownPanelSlidesInFromTheMirroredSideOnRealTime()
    {
        var (game, window) = Launch(2);
        m_Host!.RunFor(0.5f); // the state machine's own first level load has slid it in already
        var panel = window.m_Parent!;
        // 120 is the resting place, so the slide has to start at -120 and end at 120.
        panel.AnchoredPosition = new System.Numerics.Vector2(120f, 0f);
        // Scaled time stands still from here on, so the panel can only arrive if the slide runs on
        // real time.
        m_Host.Scene.Time.TimeScale = 0f;
        game.LevelLoaded();
        Assert.True(window.IsVisible, "not shown");
        // Read before any further frame runs, so this is the slide's starting point; 0.4 s is then
        // enough to finish it.
        Assert.Equal(-120f, panel.AnchoredPosition.X, 1f);
        m_Host.RunFor(0.4f);
        Assert.Equal(120f, panel.AnchoredPosition.X, 0.01f);
    }
}
