/*
 * Exercises the placeholder ad screens and the test panel that TestAdsSetup.Build adds to an
 * AdaptersStage, where the working adapter runs over a recording SDK. An ad request or a panel
 * button goes through the manager and adapter, the screens open on the ad events, and their
 * buttons send back the close or failure that a network would send. The tests change static
 * settings, so the constructor and Dispose set and restore them around each test.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Ads;

/// <summary>The placeholder ad screens of dummy ads and the hidden test panel, on the working adapter.</summary>
public sealed class TestAdsScreensTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the values from before
    /// the test changed them.
    /// </summary>
    private readonly bool m_DebugMode = DeveloperSettings.DebugMode;
    private readonly bool m_IsEditor = SplashScreenManager.IsEditor;

    public TestAdsScreensTests()
    {
        DeveloperSettings.DebugMode = true;
        SplashScreenManager.IsEditor = false;
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the statics are
    /// put back even when a test fails.
    /// </summary>
    public void Dispose()
    {
        DeveloperSettings.DebugMode = m_DebugMode;
        SplashScreenManager.IsEditor = m_IsEditor;
        AdsDebugButtons.IsTestSuiteEnabledOverride = null;
    }

    /// <summary>
    /// The dummy ads value is set before Build, so the screens find it in place when they start,
    /// and it is the value they later restore. The step lets the new objects start. The caller owns
    /// the stage and must dispose it, which is why each test declares a using variable for it: a
    /// deconstructed tuple cannot carry the using itself.
    /// </summary>
    private static (AdaptersStage Stage, AdsScreensDummy Screens, AdsDebugButtons Panel) Start(bool i_UseDummyAds)
    {
        var stage = new AdaptersStage().Started();
        AdsMediation.Current.m_UseDummyAdsOnDevice = i_UseDummyAds;
        var (screens, panel) = TestAdsSetup.Build(stage.Ads);
        stage.Host.Step();
        return (stage, screens, panel);
    }

    [Fact]
    public void TheDummyInterstitialOpensWithTheAdAndItsCloseButtonClosesTheAdAsTheNetworkWould()
    {
        var (stage, screens, _) = Start(true);
        using var _stage = stage;
        var calls = new List<string>();
        stage.Ads.ShowInterstitial(p => calls.Add("shown " + p), "Place", p => calls.Add("open " + p), p => calls.Add("close " + p), (p, _) => calls.Add("fail " + p));
        // No frame has run since the request, so the screen opens within the call itself.
        Assert.True(screens.InterstitialScreen!.ActiveSelf);
        Assert.DoesNotContain("ShowInterstitial", string.Join(",", stage.Sdk.Calls)); // nothing reaches the real network

        screens.InterstitialScreenCloseButton!.OnClick.Invoke();
        // The close reaches the request in a later frame, so the host has to step before the calls
        // are compared.
        stage.Host.Step(2);
        Assert.Equal(["open Place", "shown Place", "close Place"], calls);
        Assert.False(screens.InterstitialScreen.ActiveSelf);
        Assert.Equal(["open Place", "shown Place", "close Place"], calls);
    }

    /// <summary>
    /// Either button closes the screen and ends the request, but only the close button brings the
    /// reward. The calls are searched and not compared as a whole, so only the named entry and the
    /// presence of "success" matter.
    /// </summary>
    [Theory]
    [InlineData(true, "close True")]   // watched to the end
    [InlineData(false, "fail")]        // the fail button: a failed display, no reward
    public void TheDummyRewardedVideoGrantsTheRewardOnlyThroughItsCloseButton(bool i_Close, string i_Expected)
    {
        var (stage, screens, _) = Start(true);
        using var _stage = stage;
        var calls = new List<string>();
        var result = stage.Ads.ShowRewardVideo(p => calls.Add("success"), "RV_Revive", null, (_, ok) => calls.Add("close " + ok), (_, _) => calls.Add("fail"));
        Assert.Equal(eRewardVideoCallResult.Success, result);
        stage.Host.Step();
        Assert.True(screens.RewardVideoScreen!.ActiveSelf);

        (i_Close ? screens.RewardVideoScreenCloseButton : screens.RewardVideoScreenFailButton)!.OnClick.Invoke();
        // The adapter delays the close of a rewarded video by 0.05 s, so the answer needs more
        // than a frame or two to arrive.
        stage.Host.RunFor(0.3f);
        Assert.False(screens.RewardVideoScreen.ActiveSelf);
        Assert.Contains(i_Expected, calls);
        Assert.Equal(i_Close, calls.Contains("success"));
    }

    [Fact]
    public void SwitchingDummyAdsOffStopsTheScreensAndDestroyingThemRestoresTheRememberedValue()
    {
        var (stage, screens, panel) = Start(true);
        using var _stage = stage;
        Assert.True(screens.IsRegistered);
        // Null is passed because there is no label to update. The toggles take the value from true
        // to false, back to true, and to false again.
        panel.ToggleForceDummyAds(null);
        Assert.False(AdsMediation.Current.m_UseDummyAdsOnDevice);
        Assert.False(screens.IsRegistered);
        panel.ToggleForceDummyAds(null);
        Assert.True(screens.IsRegistered); // registered once again, not twice
        // The event is raised on the shared events directly, without an ad request, so an open
        // screen proves that the registration works.
        AdsManagerBase.InterstitialEventsGlobal.OnOpened();
        Assert.True(screens.InterstitialScreen!.ActiveSelf);

        // The value is left at false before the screens are destroyed, so the true read at the end
        // can only come from their restoring it.
        panel.ToggleForceDummyAds(null);
        screens.SceneObject.Destroy();
        stage.Host.Step();
        Assert.True(AdsMediation.Current.m_UseDummyAdsOnDevice);
    }

    [Theory]
    // remote switch, editor, taps, gap between taps (s) → open
    [InlineData(false, false, 8, 0.1f, false)]
    [InlineData(true, false, 5, 0.1f, true)]
    [InlineData(true, false, 4, 0.1f, false)]
    [InlineData(true, false, 8, 0.8f, false)]  // every gap too long: each tap starts a new run
    [InlineData(false, true, 5, 0.1f, true)]   // always in development runs
    public void QuickRunsOfTapsOpenThePanelOnlyWhereTheSwitchAllows(bool i_Remote, bool i_IsEditor, int i_Taps, float i_Gap, bool i_Opens)
    {
        var (stage, _, panel) = Start(false);
        using var _stage = stage;
        AdsDebugButtons.IsTestSuiteEnabledOverride = () => i_Remote;
        SplashScreenManager.IsEditor = i_IsEditor;
        // A run needs five taps with at most 0.5 s between them. Five taps at 0.1 s therefore open
        // the panel and four do not, while at 0.8 s even eight never add up.
        panel.ClickCounterDefault = 5;
        panel.AllowedLastClickDeltaTime = 0.5f;
        var events = new List<string>();
        AdsTestingAnalytics.DesignEventListeners += (c, a, l) => events.Add(c + "/" + a + "/" + l);
        Assert.False(panel.IsOpen);
        for (int i = 0; i < i_Taps; i++)
        {
            panel.TryOpenTestSuiteClicked();
            stage.Host.RunFor(i_Gap);
        }
        Assert.Equal(i_Opens, panel.IsOpen);
        // The eight-tap and four-tap rows must report nothing, and an opening must be reported
        // exactly once.
        Assert.Equal(i_Opens ? ["TestSuite/ShowingAdsDebugButtons/None"] : Array.Empty<string>(), events);
    }

    /// <summary>
    /// With three taps needed, two taps, a pause of 1 s and a third tap would open the panel if the
    /// pause were ignored. As 1 s is over the 0.5 s limit, the third tap counts as the first of a
    /// new run, and two more are needed.
    /// </summary>
    [Fact]
    public void ALongGapRestartsTheRunAndTheOpenPanelShowsTheDummyAdsValue()
    {
        var (stage, _, panel) = Start(false);
        using var _stage = stage;
        AdsDebugButtons.IsTestSuiteEnabledOverride = static () => true;
        panel.ClickCounterDefault = 3;
        panel.AllowedLastClickDeltaTime = 0.5f;
        panel.TryOpenTestSuiteClicked();
        panel.TryOpenTestSuiteClicked();
        stage.Host.RunFor(1f);
        panel.TryOpenTestSuiteClicked(); // a new run
        Assert.False(panel.IsOpen);
        panel.TryOpenTestSuiteClicked();
        panel.TryOpenTestSuiteClicked();
        Assert.True(panel.IsOpen);
        Assert.Equal("Dummy ads: False", panel.ForceDummyAds!.Content);
        // Passing the label makes the toggle rewrite its text along with the value.
        panel.ToggleForceDummyAds(panel.ForceDummyAds);
        Assert.Equal("Dummy ads: True", panel.ForceDummyAds.Content);
        panel.Close();
        Assert.False(panel.IsOpen);
        // The counter runs down from its default, so 3 means that the next opening needs a full
        // run again.
        Assert.Equal(3, panel.ClickCounter);
    }

    [Fact]
    public void PanelButtonsReachTheAdapterSimulationHooksAndTheDebugger()
    {
        var (stage, _, panel) = Start(false);
        using var _stage = stage;
        var failures = new List<string>();
        // A named function is used so that the same handler can be taken off again: the banner
        // events are static and would otherwise keep it after this test.
        void onFailed(string i_Placement, IAdNetworkError i_Error) => failures.Add("banner " + i_Error.code);
        AdsManagerBase.BannerEventsGlobal.FailedEvent += onFailed;
        panel.TestShowBanner();
        panel.TestFailBanner();
        panel.ShowMediationDebugPanel();
        // The simulated failure is raised through the adapter, so frames have to run before it is
        // heard, and the handler must stay attached until then.
        stage.Host.Step(2);
        AdsManagerBase.BannerEventsGlobal.FailedEvent -= onFailed;
        Assert.Contains("ShowMediationDebugger", stage.Sdk.Calls);
        Assert.Contains("banner " + MAXBanner.k_SimulatedFailureCode, failures);
    }

    /// <summary>
    /// The area looks up the switch while frames run, so each change of the override needs a step
    /// before RaycastTarget follows it.
    /// </summary>
    [Fact]
    public void TheHiddenTapAreaTakesTapsOnlyWhileThePanelMayOpen()
    {
        var (stage, screens, _) = Start(false);
        using var _stage = stage;
        var area = screens.Transform.Find("TestSuiteTapArea")!.SceneObject.GetComponent<Image>()!;
        AdsDebugButtons.IsTestSuiteEnabledOverride = static () => false;
        stage.Host.Step();
        Assert.False(area.RaycastTarget); // the game's buttons beneath keep their taps
        AdsDebugButtons.IsTestSuiteEnabledOverride = static () => true;
        stage.Host.Step();
        Assert.True(area.RaycastTarget);
    }

    [Fact]
    public void AnInterstitialAskedForFromTheOpenPanelIsDrawnOverItAndItsCloseTakesTheTap()
    {
        // The stage is built by hand and not through Start, because interstitials have to be
        // enabled in the remote values before the stage starts.
        var stage = new AdaptersStage(i_Remote: prefs => prefs.SetInt("IsInterstitialEnabled", 1)).Started();
        using var _stage = stage;
        AdsMediation.Current.m_UseDummyAdsOnDevice = true;
        var (screens, panel) = TestAdsSetup.Build(stage.Ads);
        stage.Host.Step();
        panel.SceneObject.SetActive(true);
        // The panel has just been made active, so a frame is run before its buttons are located on
        // the screen and tapped.
        stage.Host.Step();

        stage.Host.Tap(centre(panel.Transform.Find("Show interstitial")!));
        stage.Host.Step(2);
        Assert.True(screens.InterstitialScreen!.ActiveSelf, "the panel's button opened no interstitial");
        var close = screens.InterstitialScreenCloseButton!;
        // Both the panel and the ad screen are open here, so the raycast shows which of them is on
        // top at that point. It is asked before the tap to name whatever is in the way.
        var hit = stage.Host.Scene.UI.Raycast(centre(close.Transform));
        Assert.True(hit is not null && hit.Transform.IsChildOf(close.Transform), $"the tap lands on {hit?.Name}, not on the interstitial's close");
        stage.Host.Tap(centre(close.Transform));
        stage.Host.Step(2);
        Assert.False(screens.InterstitialScreen.ActiveSelf);
        Assert.True(panel.IsOpen); // the panel is still there beneath
    }

    private static System.Numerics.Vector2 centre(Transform i_Transform) => i_Transform.SceneObject.RectTransform!.ScreenRect.Center;
}
