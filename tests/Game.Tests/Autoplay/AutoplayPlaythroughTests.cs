/*
 * Plays one level per case with the bot on the full game scene and checks how it went. The host is
 * created unlaunched so that the level override, the bot and the listeners are in place before the
 * first frame. The listeners then fill local counters, sets and flags while the host runs, and the
 * assertions read them once the next level stands idle. No step here presses or aims on the bot's
 * behalf.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using QX.Game.UI;
using QX.Game.UI.CoinEarn;

namespace QX.Game.Tests.Autoplay;

/// <summary>The whole loop on the real scene, played by the bot through the pointer alone.</summary>
public sealed class AutoplayPlaythroughTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    // the first generated world, drawn from the pool
    [InlineData(16)]
    [InlineData(19)]
    public void TheBotClearsAShippedLevelByPointerAloneClaimsTheRewardThroughTheIconsAndReachesTheNextLevel(int i_Level)
    {
        using var f = new FrameHost(launch: false);
        // Set before launch so that the game starts on the level under test.
        LevelData.StartLevelOverride = i_Level;
        var bot = AutoplayBot.Build(f.Scene);
        var failures = new List<string>();
        f.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex.Message}");
        var states = new HashSet<CharacterPlayer.eState>();
        CharacterPlayer.StateUpdatedListeners += (_, s, _) => states.Add(s);
        int deaths = 0, wins = 0, fails = 0;
        CharacterBase.DieListeners += (c, _) => { if (c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy) deaths++; };
        GameManagerBase.OnLevelCompleted += () => wins++;
        GameManagerBase.OnLevelFailed += () => fails++;
        int cleared = 0;
        CharacterPlayer.ClearCurrentZoneListeners += _ => cleared++;
        bool hitLookSeen = false, iconsFlew = false;
        f.Host.FrameEnded += () =>
        {
            var crosshair = f.Scene.FindObjectOfType<Crosshair>();
            // The flags are latched with or-assignment, because the hit look and the flying icons
            // come and go and would be missed by a check at the end.
            hitLookSeen |= crosshair is { IsShown: true, IsHitLook: true };
            iconsFlew |= f.Scene.FindObjectOfType<CoinEarnIcon>() is not null;
        };
        f.Host.Launch();
        // Read after launch and kept, since winning raises the stored level and the wait below
        // looks for exactly one more.
        int level = GameConfig.Instance!.LevelData.Level;
        // The level is spawned some time after launch, and its path is needed before the zones can
        // be counted.
        Assert.True(f.Host.RunUntil(() => !LevelSpawner.IsInstanceNull && LevelSpawner.Instance.LevelObject is { Path: not null }, 10f));
        var levelPath = LevelSpawner.Instance.LevelObject!.Path!;
        // Only path points with enemies count as zones. A path with three of them should announce
        // two clearings, with the third being the win.
        int zones = Enumerable.Range(0, levelPath.PathPointCount).Count(i => levelPath.GetPathPoint(i) is { IsHaveEnemies: true });

        // Both conditions are needed: the level number alone could change before the game has
        // returned to idle. The message lists what was gathered, to show where a stuck run
        // stopped.
        Assert.True(f.Host.RunUntil(() => GameConfig.Instance.LevelData.Level == level + 1 && f.Game.GameState == eGameState.Idle, 60f),
            $"the bot did not finish level {level}: player states {string.Join(", ", states)}, {deaths} enemies down, {wins} wins, {fails} fails");

        Assert.Equal(0, fails);
        // every zone but the last is announced once as cleared (the last one's clearing is the win)
        Assert.Equal(zones - 1, cleared);
        Assert.Equal(1, wins);
        Assert.True(deaths >= 1);
        Assert.Contains(CharacterPlayer.eState.Aim, states);
        Assert.Contains(CharacterPlayer.eState.Victory, states);
        Assert.True(hitLookSeen, "the crosshair never lay on an enemy");
        Assert.True(iconsFlew, "the reward was paid without flying coins");
        Assert.True(CoinManager.Instance.CoinCount > 0);
        Assert.True(bot.Shots > 0);
        // Exceptions from component hooks arrive through HookFailed, so a run that was won in
        // spite of one still fails here.
        Assert.Empty(failures);
    }
}
