/*
 * Drives a simulated ad network by a hand-moved clock and checks, pixel by pixel, what its ads
 * look like over the running game in a real window. Two separate steps move the test on: Advance
 * moves the ad clock and waits for the network to settle, and Frames renders the scene so that it
 * can react and be sampled. The network must be given its key and initialised before an ad is
 * asked for, and each full-screen ad is closed before the next display is opened.
 */
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Platform.Ads;

namespace QX.Desktop.Tests;

/// <summary>
/// The simulated network's banner, interstitial and rewarded video drawn over the game's welcome screen in the real
/// window. With $QX_SHOTS naming a folder the pictures are saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdScreensWindowTests(WindowFixture fixture)
{
    private readonly string? _shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Gives null when no folder was named, and that null travels through Frames to RenderFrame as
    /// its savePath; otherwise the folder is created on demand, so it need not exist beforehand.
    /// </summary>
    private string? Shot(string i_Name)
    {
        if (_shots is null) return null;
        Directory.CreateDirectory(_shots);
        return Path.Combine(_shots, i_Name);
    }

    /// <summary>
    /// Sums the red, green and blue differences and ignores alpha, so a limit of 0.1 is shared by
    /// the three channels together.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [WindowFact]
    public void TheBannerInterstitialAndRewardedVideoDrawOverTheGame()
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        var clock = new ManualAdClock();
        using var network = new SimulatedMediationNetwork(new AdsSettings { Seed = 1, VideoSeconds = 6 }, clock);
        // Moving the clock makes work due, but the network does it by itself; waiting for idle
        // keeps the next frame from being rendered before the answer has arrived.
        void Advance(double seconds)
        {
            clock.Advance(seconds);
            Assert.True(network.WaitIdle());
        }
        // Renders n - 1 frames unsaved, then one more that is saved and returned: Frames(5, path)
        // renders five and writes the fifth.
        FramePixels Frames(int n, string? save = null)
        {
            for (int i = 1; i < n; i++) fixture.Window.RenderFrame(scene);
            return fixture.Window.RenderFrame(scene, savePath: save);
        }
        try
        {
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            var screens = AdScreens.Attach(scene, network);
            // Building the scene does not yet give a level, so frames are rendered until the
            // spawner holds one; the cap of 300 keeps a level that never comes from hanging the
            // run.
            for (int i = 0; i < 300 && (LevelSpawner.IsInstanceNull || LevelSpawner.Instance.LevelObject is null); i++)
                fixture.Window.RenderFrame(scene);
            network.SetSdkKey("window-test");
            network.Initialise();
            Advance(2);

            int w = fixture.Window.Width, h = fixture.Window.Height;
            // The tighter side sets the scale: a 540 by 960 window gives 0.5, which puts the gear
            // point 44 pixels in from the right and bottom edges.
            float unit = MathF.Min(w / 1080f, h / 1920f);
            // the welcome screen's settings button, bottom-right: its centre must look the same with the banner up
            (int X, int Y) gear = ((int)(w - (28 + 60) * unit), (int)(h - (28 + 60) * unit));
            var before = Frames(120); // past the screens' fade-in

            network.Banners.Create("banner", BannerPosition.BottomCenter);
            network.Banners.SetColour("banner", Color.White);
            network.Banners.Show("banner");
            Advance(2);
            var banner = Frames(5, Shot("ad-banner.png"));
            Assert.True(screens.BannerObject!.ActiveInHierarchy);
            Assert.True(Distance(banner.GetPixel(w / 2 + (int)(200 * unit), h - 6), Color.White) < 0.1f, "no white strip at the bottom");
            Assert.True(Distance(banner.GetPixel(gear.X, gear.Y), before.GetPixel(gear.X, gear.Y)) < 0.05f, $"the banner covers the settings button: {banner.GetPixel(gear.X, gear.Y)} was {before.GetPixel(gear.X, gear.Y)}");

            // the banner over the level under way, to be looked at next to the HUD
            OmbrixSDKSlim.GameManager.Instance.LevelStarted();
            Frames(90, Shot("ad-banner-playing.png"));

            network.Interstitials.Load("inter");
            Advance(2);
            network.Interstitials.Show("inter", "test");
            Advance(0.5);
            var interstitial = Frames(200, Shot("ad-interstitial.png")); // past its close-button delay
            Assert.True(screens.CloseButton!.ActiveInHierarchy);
            Assert.True(Distance(interstitial.GetPixel(6, 6), new Color(0.05f, 0.06f, 0.09f, 1f)) < 0.1f, "the interstitial does not cover the screen");
            network.CurrentDisplay!.Close();
            Advance(0.5);

            network.Rewarded.Load("rewarded");
            Advance(2);
            network.Rewarded.Show("rewarded", "RV_Revive");
            Advance(0.5);
            Frames(90, Shot("ad-rewarded.png"));
            // The ad clock has moved 0.5 s since Show, against a video of 6 s, so the countdown
            // must still be showing and the reward not yet earned.
            Assert.StartsWith("Reward in ", screens.CountdownText, StringComparison.Ordinal);
            Assert.False(network.CurrentDisplay!.WatchedToEnd);
            network.CurrentDisplay.Close();

            network.ShowMediationDebugger();
            Frames(3, Shot("ad-debugger.png"));
            Assert.True(screens.DebuggerObject!.ActiveInHierarchy);
        }
        finally
        {
            // The scene goes first, while the network its ad screens are attached to still exists;
            // the network is disposed when the method ends, after this block.
            scene.DestroyAll();
            StaticState.ResetAll();
        }
    }
}
