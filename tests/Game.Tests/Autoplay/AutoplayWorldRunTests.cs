using OmbrixSDKSlim;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Autoplay;

/// <summary>The bot through the first world in one scene, as a player goes from level to level (and past what comes up between them).</summary>
public sealed class AutoplayWorldRunTests
{
    [Fact]
    public void TheBotWinsTheFirstFiveLevelsInARowAndTheStateFingerprintTakesNoPartInTheGame()
    {
        using var f = new FrameHost(launch: false);
        LevelData.StartLevelOverride = 1;
        AutoplayBot.Build(f.Scene);
        var failures = new List<string>();
        f.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex.Message}");
        int wins = 0, fails = 0;
        GameManagerBase.OnLevelCompleted += () => wins++;
        GameManagerBase.OnLevelFailedNoContinue += () => fails++;
        var hashes = new HashSet<string>();
        // a fingerprint every second: reading the state must not change it
        f.Host.FrameEnded += () => { if (f.Scene.Time.FrameCount % 60 == 0) hashes.Add(StateHash.Take(f.Scene).Hash); };
        f.Host.Launch();
        for (int level = 1; level <= 5; level++)
        {
            Assert.True(f.Host.RunUntil(() => GameConfig.Instance!.LevelData.Level == level + 1 && f.Game.GameState == eGameState.Idle, 90f),
                $"the bot did not get past level {level}: {wins} wins, {fails} fails, state {f.Game.GameState}");
        }
        Assert.Equal(5, wins);
        Assert.Equal(0, fails);
        Assert.True(hashes.Count > 30);
        Assert.Empty(failures);
    }
}
