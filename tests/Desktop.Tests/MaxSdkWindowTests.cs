/*
 * Plays one rewarded video through the game's ads manager in the real window, from the level's
 * start to the answer the game receives. Two local helpers drive it: one renders frames and moves
 * the ad clock by a sixtieth of a second for each, the other repeats that until a condition holds
 * or its frames run out. Limits are therefore frame counts: 300 frames are five seconds of ad
 * time.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Platform.Ads;

namespace QX.Desktop.Tests;

/// <summary>
/// In the real window, the game's own ads manager offers a rewarded video once the simulated network has one, and
/// showing it puts the network's video screen over the game. With $QX_SHOTS naming a folder the picture is saved.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MaxSdkWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void TheManagersRewardedVideoPlaysOnTheNetworksScreenAndPaysOnceWatched()
    {
        string? shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        var clock = new ManualAdClock();
        using var network = new SimulatedMediationNetwork(new AdsSettings { Seed = 3, VideoSeconds = 3 }, clock);
        void frames(int i_Count, string? i_Save = null)
        {
            for (int i = 0; i < i_Count; i++)
            {
                // Only the last frame of the batch is saved, so the picture shows the state the
                // checks after it see.
                fixture.Window.RenderFrame(scene, savePath: i == i_Count - 1 ? i_Save : null);
                clock.Advance(1.0 / 60);
                Assert.True(network.WaitIdle());
            }
        }
        bool until(Func<bool> i_Condition, int i_MaxFrames)
        {
            // The condition is tested before each frame, so one that already holds costs no frame.
            for (int i = 0; i < i_MaxFrames && !i_Condition(); i++) frames(1);
            return i_Condition();
        }
        try
        {
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            var screens = AdScreens.Attach(scene, network);
            MAXMediation.Sdk = new MaxSdkBinding(network);
            Assert.True(until(() => !LevelSpawner.IsInstanceNull && LevelSpawner.Instance.LevelObject is not null, 300), "no level");
            Assert.True(until(() => AdsManager.Instance.IsRewardVideoLoaded, 900), "no video became available");

            // Null means no callback yet, which keeps "still playing" apart from a failure.
            bool? answer = null;
            Assert.Equal(eRewardVideoCallResult.Success, AdsManager.Instance.ShowRewardVideo(() => answer = true, () => answer = false, "RV_Revive"));
            // Sixty frames are one second of a three-second video, so the countdown is still up
            // and no answer may have come.
            frames(60, shots is null ? null : Path.Combine(Directory.CreateDirectory(shots).FullName, "adapter-rewarded.png"));
            Assert.True(screens.FullScreenObject!.ActiveInHierarchy);
            Assert.StartsWith("Reward in ", screens.CountdownText, StringComparison.Ordinal);
            Assert.Null(answer);

            Assert.True(until(() => network.CurrentDisplay is { WatchedToEnd: true }, 400), "the video did not play to its end");
            // The test closes the video in the player's place, and the answer is awaited only
            // after that.
            network.CurrentDisplay!.Close();
            Assert.True(until(() => answer is not null, 60), "the video's close never reached the game");
            Assert.True(answer);
        }
        finally
        {
            scene.DestroyAll();
            StaticState.ResetAll();
        }
    }
}
