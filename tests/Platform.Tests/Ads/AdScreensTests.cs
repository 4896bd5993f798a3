using System.Numerics;
using QX.Engine;
using QX.Platform.Ads;

namespace QX.Platform.Tests.Ads;

/// <summary>The network's screens in a headless scene, under a game canvas whose full-screen button counts the taps it gets.</summary>
public sealed class AdScreensTests : IDisposable
{
    private const string I = NetworkHarness.Interstitial, R = NetworkHarness.Rewarded;

    private readonly GameHost _host = new();
    private readonly NetworkHarness _ads;
    private readonly AdScreens _screens;
    /// <summary>
    /// Starts at zero for each test, since xUnit creates a new instance of the class for every
    /// test.
    /// </summary>
    private int _gameTaps;

    public AdScreensTests()
    {
        // The waits in the tests depend on these numbers: Ready's 1 s exceeds the 0.5 s load, 3.1
        // s exceeds the 3 s close delay, and 5.1 s and 5.2 s exceed the 5 s video.
        _ads = new NetworkHarness(new AdsSettings { Seed = 4, VideoSeconds = 5, InterstitialCloseAfter = 3, LoadLatency = new SecondsRange(0.5) }, withScreen: true);
        var canvas = new SceneObject(_host.Scene, "GameCanvas", rectTransform: true);
        // With a raised sort order here, the tests show that the ads are drawn above an ordered
        // game canvas and not just above one left at its default.
        canvas.AddComponent<Canvas>().SortOrder = 100;
        canvas.AddComponent<CanvasScaler>();
        var field = new SceneObject(_host.Scene, "TapField", canvas.Transform, rectTransform: true);
        // Covers the whole screen, so a tap that no ad takes is counted wherever it lands.
        field.RectTransform!.Stretch();
        field.AddComponent<Image>();
        field.AddComponent<Button>().OnClick.AddListener(() => _gameTaps++);
        _screens = AdScreens.Attach(_host.Scene, _ads.Network);
        _host.Launch();
        _ads.Start();
    }

    public void Dispose()
    {
        // The network goes first, while the scene that holds its screens still exists.
        _ads.Dispose();
        _host.Dispose();
    }

    private Vector2 Centre => _host.Scene.Input.ScreenSize / 2;

    private static Vector2 CentreOf(SceneObject o) => o.RectTransform!.ScreenRect.Center;

    /// <summary>
    /// Asserts readiness here, so a load that fails stops the test at its cause and not at some
    /// later step.
    /// </summary>
    private void Ready(FullScreenAds ads, string unit)
    {
        ads.Load(unit);
        _ads.Run(1);
        Assert.True(ads.IsReady(unit));
    }

    /// <summary>
    /// The unit must have been made ready. The network runs first so that the display begins, then
    /// two frames let the screens show it and settle their layout before a test taps by position.
    /// </summary>
    private void ShowNow(FullScreenAds ads, string unit)
    {
        ads.Show(unit, "test");
        _ads.Run(0.5);
        _host.Step(2);
        Assert.True(_screens.FullScreenObject!.ActiveInHierarchy);
    }

    [Fact]
    public void AFullScreenAdTakesEveryTapSoTheGameGetsNone()
    {
        // Proves that the tap field works before an ad covers it. Without this, a count that stays
        // the same would say nothing.
        _host.Tap(Centre);
        Assert.Equal(1, _gameTaps);
        Ready(_ads.Network.Interstitials, I);
        ShowNow(_ads.Network.Interstitials, I);
        // The centre and two opposite corners, each 5 pixels in, to catch an ad that leaves the
        // edges open.
        foreach (var at in new[] { Centre, new Vector2(5, 5), _host.Scene.Input.ScreenSize - new Vector2(5, 5) })
        {
            _host.Tap(at);
            Assert.Equal(1, _gameTaps);
        }
        // The click is reported through the network, so its clock has to move before the name
        // appears in the log.
        _ads.Run(0.1);
        Assert.Contains("i.clicked", _ads.Names); // the tap on the creative is the ad's
        // the whole screen belongs to the ad's canvas, drawn above the game's
        var hit = UISystem.For(_host.Scene).Raycast(new Vector2(5, 5))!;
        Assert.NotNull(hit.GetComponentInParent<AdScreens>());
    }

    [Fact]
    public void TheInterstitialCloseButtonComesOnlyAfterItsSeconds()
    {
        Ready(_ads.Network.Interstitials, I);
        ShowNow(_ads.Network.Interstitials, I);
        var close = _screens.CloseButton!;
        Assert.False(close.ActiveInHierarchy);
        Assert.StartsWith("Close in ", _screens.CountdownText, StringComparison.Ordinal);
        _host.Tap(Centre); // a tap on the ad does not close it
        _host.RunFor(3.1f);
        Assert.True(close.ActiveInHierarchy);
        _host.Tap(CentreOf(close));
        // Closing takes both clocks: the network's run delivers the hidden callback, and the frame
        // after it brings the screen up to date.
        _ads.Run(0.1);
        _host.Step();
        Assert.False(_screens.FullScreenObject!.ActiveInHierarchy);
        Assert.Equal("i.hidden", _ads.Names[^1]);
        Assert.Equal(0, _gameTaps);
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothingAndOneWatchedToItsEndGrantsOnce()
    {
        var rewarded = _ads.Network.Rewarded;
        Ready(rewarded, R);
        ShowNow(rewarded, R);
        Assert.Equal("Reward in 5 s", _screens.CountdownText);
        // Two of the five seconds are watched. The close button can already be tapped, but the end
        // has not been reached.
        _host.RunFor(2f);
        _host.Tap(CentreOf(_screens.CloseButton!));
        _ads.Run(0.5);
        Assert.DoesNotContain("r.reward", _ads.Names);
        Assert.Equal("r.hidden", _ads.Names[^1]);

        // Empties the log, so the list compared at the end covers the second showing alone.
        _ads.Clear();
        Ready(rewarded, R);
        ShowNow(rewarded, R);
        _host.RunFor(5.1f);
        Assert.Equal("Reward earned", _screens.CountdownText);
        _ads.Run(0.1);
        // The ad stays up after its end until the close button is tapped, which is why the reward
        // comes before the hidden callback.
        _host.RunFor(1f);
        _host.Tap(CentreOf(_screens.CloseButton!));
        _ads.Run(0.5);
        Assert.Equal(["r.loaded", "r.displayed", "r.reward", "r.hidden"], _ads.Names);
        Assert.Equal(0, _gameTaps);
    }

    [Fact]
    public void TheVideoPlaysOnWhileTheGameIsPaused()
    {
        Ready(_ads.Network.Rewarded, R);
        // Set before the ad is shown, so the whole video runs under a stopped game. Timed by
        // scaled time it would stay at zero and never reach its end.
        _host.Scene.Time.TimeScale = 0f;
        ShowNow(_ads.Network.Rewarded, R);
        _host.RunFor(5.2f);
        Assert.True(_ads.Network.CurrentDisplay!.WatchedToEnd);
    }

    [Fact]
    public void TheBannerSitsAtTheBottomTakesTheTapsOnItAndLeavesTheCornersFree()
    {
        var banners = _ads.Network.Banners;
        // Shown straight after creation, before its load can finish, so the banner has to appear
        // by itself once the load arrives.
        banners.Create(NetworkHarness.Banner, BannerPosition.BottomCenter);
        banners.Show(NetworkHarness.Banner);
        _host.Step();
        Assert.False(_screens.BannerObject!.ActiveInHierarchy); // nothing loaded yet
        _ads.Run(1);
        _host.Step(2);
        var banner = _screens.BannerObject!;
        Assert.True(banner.ActiveInHierarchy);
        Rect r = banner.RectTransform!.ScreenRect;
        Vector2 screen = _host.Scene.Input.ScreenSize;
        Assert.Equal(0f, r.Y, 0.5f);
        Assert.Equal(screen.X / 2, r.Center.X, 0.5f);
        // the game's bottom-corner buttons (up to 150 reference units from each side) stay uncovered
        float reference = screen.X / 1080f;
        Assert.True(r.X > 150f * reference && r.XMax < screen.X - 150f * reference, $"banner {r} reaches a corner");

        _host.Tap(r.Center);
        Assert.Equal(0, _gameTaps);
        // Ten pixels to the right of the banner at the same height: the tap must reach the game,
        // so the banner's row does not block the full width.
        _host.Tap(new Vector2(r.XMax + 10, r.Center.Y));
        Assert.Equal(1, _gameTaps);

        banners.Hide(NetworkHarness.Banner);
        _host.Step();
        Assert.False(banner.ActiveInHierarchy);
    }

    [Fact]
    public void TheDebuggerScreenListsTheUnitsAndCloses()
    {
        Ready(_ads.Network.Rewarded, R);
        _ads.Network.ShowMediationDebugger();
        _host.Step(2);
        var debugger = _screens.DebuggerObject!;
        Assert.True(debugger.ActiveInHierarchy);
        var list = debugger.GetComponentsInChildren<Text>().Single(t => t.Name == "Units");
        Assert.Contains(R, list.Content, StringComparison.Ordinal);
        Assert.Contains("Ready", list.Content, StringComparison.Ordinal);
        // Single throws unless exactly one button is found, so the button tapped next can be no
        // other than the one that closes the list.
        var close = debugger.GetComponentsInChildren<Button>().Single();
        _host.Tap(CentreOf(close.SceneObject));
        _host.Step();
        Assert.False(debugger.ActiveInHierarchy);
        Assert.Equal(0, _gameTaps);
    }
}
