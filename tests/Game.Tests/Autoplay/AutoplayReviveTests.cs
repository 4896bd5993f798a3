/*
 * Kills the player on level 1 while a rewarded video is ready, and follows the bot through the
 * revive offer to the win. A fake ads manager takes the place of the real one before launch, and a
 * frame listener finishes each requested video as a network would. The waits follow the order of
 * the story: first cover, fatal hit, offer open, continue, next level. The revive type and the
 * pending video are shared beyond this test, so both are put back at the end.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Autoplay;

/// <summary>A fall with a rewarded video ready: the bot takes the revive the offer holds out, and plays the level on to its win.</summary>
public sealed class AutoplayReviveTests
{
    [Fact]
    public void TheBotTakesTheReviveWhenOfferedAndGoesOnToWinTheLevel()
    {
        // The pending video is static, so one left over from another test would otherwise be
        // closed by the listener below.
        AdsManagerButtonsSeam.Pending = null;
        FakeAdsManager? ads = null;
        using var f = new FrameHost(launch: false, beforeLaunch: scene =>
        {
            LevelData.StartLevelOverride = 1;
            var registry = scene.FindObjectOfType<OmbrixSDKSlim.Managers>(true)!;
            // The real manager is switched off and the registry pointed at the fake, so game code
            // that asks the registry for ads gets the one with a loaded video.
            registry.GetComponentInChildren<AdsManager>(true)!.SceneObject.SetActive(false);
            ads = FakeAdsManager.Install(scene);
            ads.Loaded = true;
            registry.Ads = ads;
        });
        // Declared outside the try so the finally block can reach them. The data stays null until
        // the launch has made the configuration available, and then nothing needs restoring.
        ReviveController.ReviveData? revive = null;
        var saved = ReviveController.eReviveType.RV;
        try
        {
            var bot = AutoplayBot.Build(f.Scene);
            var failures = new List<string>();
            f.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex.Message}");
            int continues = 0, wins = 0, failsNoContinue = 0;
            string? videoPlacement = null;
            GameManagerBase.OnLevelContinue += () => continues++;
            GameManagerBase.OnLevelCompleted += () => wins++;
            GameManagerBase.OnLevelFailedNoContinue += () => failsNoContinue++;
            // the network's video plays to its end as soon as it is asked for
            f.Host.FrameEnded += () =>
            {
                // The placement is noted before the video is closed, as it is later the proof that
                // the revive asked for it. Passing true reports the video as watched to its end.
                if (AdsManagerButtonsSeam.PendingPlacement is { } placement)
                {
                    videoPlacement = placement;
                    AdsManagerButtonsSeam.CloseRewardVideo(true);
                }
            };
            f.Host.Launch();
            // The right side is evaluated first, so the next statement keeps the old revive type
            // and sets the video type in one go.
            revive = GameConfig.Instance!.SettingsData.Revive;
            (saved, revive.ReviveType) = (revive.ReviveType, ReviveController.eReviveType.RV);
            int level = GameConfig.Instance.LevelData.Level;
            var events = new List<string>();
            GameManagerBase.OnLevelFailed += () => events.Add("failed");
            GameManagerBase.OnLevelFailedNoContinue += () => events.Add("failedNoContinue");
            GameManagerBase.OnGameReset += () => events.Add("reset");
            CharacterPlayer? first = null;
            // The hit must land once the level is under way, so the wait lasts until the player is
            // in cover or aiming, and the pattern keeps that player for the damage call.
            Assert.True(f.Host.RunUntil(() => (first = f.Scene.FindObjectOfType<CharacterPlayer>()) is { State: CharacterPlayer.eState.Cover or CharacterPlayer.eState.Aim }, 20f),
                "the bot never reached the first cover");
            first!.Damage(first.Transform.Position + Vector3.UnitY, Vector3.UnitZ, new CharacterBase.DamageData(null), 999);
            // The offer is searched for among inactive objects too, because it exists before it
            // opens; opening shows as being active in the hierarchy.
            var offer = f.Scene.FindObjectOfType<ReviveController>(includeInactive: true)!;
            Assert.True(f.Host.RunUntil(() => offer.SceneObject.ActiveInHierarchy, 3f), "the revive offer did not open");

            Assert.True(f.Host.RunUntil(() => continues == 1, 10f), $"the bot did not take the revive (video asked for: {videoPlacement ?? "none"}, presses {bot.ButtonPresses}, offer on {offer.SceneObject.ActiveInHierarchy}, state {f.Game.GameState}, ads loaded {ads!.Loaded} queries {ads.Queries}, aim thing {bot.AimThing}, events {string.Join(",", events)})");
            Assert.Equal("RV_Revive", videoPlacement);
            // The level number must rise by one from the value read at launch, so a restart of the
            // same level would not pass as a win.
            Assert.True(f.Host.RunUntil(() => GameConfig.Instance.LevelData.Level == level + 1 && f.Game.GameState == eGameState.Idle, 60f),
                $"after the revive the bot did not win the level: {wins} wins, state {f.Game.GameState}");
            Assert.Equal(1, wins);
            // This event marks a fall that ended without a revive, so a single one means the offer
            // was refused or ran out.
            Assert.Equal(0, failsNoContinue);
            Assert.True(bot.ButtonPresses >= 2, "the revive and the claim are presses of the bot");
            Assert.Empty(failures);
        }
        finally
        {
            // The settings object outlives the test's changes, so the saved type goes back even
            // when an assertion failed.
            if (revive is not null) revive.ReviveType = saved;
            AdsManagerButtonsSeam.Pending = null;
        }
    }
}
