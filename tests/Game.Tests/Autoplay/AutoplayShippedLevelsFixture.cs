using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using QX.Game.UI.CoinEarn;

namespace QX.Game.Tests.Autoplay;

/// <summary>
/// Every authored level and the first generated ones, each played once by the bot on a fresh data folder, with what
/// happened written down for the tests that read it: who died, of what and when, what the bot blew up or opened,
/// and how each level ended.
/// </summary>
public sealed class AutoplayShippedLevelsFixture
{
    public static readonly int[] k_Levels = [.. Enumerable.Range(1, 15), 16, 19];

    /// <summary>A hostage-taker's death: how far its countdown had run, and whether the player's bullet or a blast did it.</summary>
    public sealed record TakerDeath(int Level, float Countdown, bool ByPlayer);

    /// <summary>A barrel the player's bullet set off, and the enemies and hostages that died in the same frame.</summary>
    public sealed record BarrelBlast(int Level, int EnemiesKilled, int HostagesKilled);

    public sealed record LevelEnd(int Level, bool Reached, int Wins, int FailsNoContinue, bool IconsFlew, int CoinsBefore, int CoinsAfter);

    public List<string> HostagesHit { get; } = [];
    public List<TakerDeath> TakerDeaths { get; } = [];
    public List<BarrelBlast> Blasts { get; } = [];
    public List<int> CoinBoxesOpened { get; } = [];
    public List<LevelEnd> Ends { get; } = [];
    public List<string> HookFailures { get; } = [];
    /// <summary>Coins credited while a coin box the bot opened was paying out, per level.</summary>
    public Dictionary<int, int> CoinBoxCoins { get; } = [];

    public AutoplayShippedLevelsFixture()
    {
        foreach (int level in k_Levels) Play(level);
    }

    private void Play(int i_Level)
    {
        using var f = new FrameHost(launch: false);
        LevelData.StartLevelOverride = i_Level;
        AutoplayBot.Build(f.Scene);
        f.Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"level {i_Level}: {c} {hook}: {ex.Message}");
        int wins = 0, failsNoContinue = 0;
        bool iconsFlew = false;
        // a blast kills before the barrel's own death is announced: the deaths of each frame by no one's hand are counted first
        long deathsFrame = -1;
        int enemiesDown = 0, hostagesDown = 0;
        long boxUntilFrame = -1;
        GameManagerBase.OnLevelCompleted += () => wins++;
        GameManagerBase.OnLevelFailedNoContinue += () => failsNoContinue++;
        CharacterBase.DamageListeners += (damage, victim, _) =>
        {
            if (victim.TypeCharacter == CharacterBase.eTypeCharacter.Neutral)
                HostagesHit.Add($"level {i_Level}: {victim.Name} hit by {damage.Character?.Name ?? "a blast"}");
        };
        CharacterBase.DieListeners += (victim, damage) =>
        {
            if (victim is CharacterShooterHostage taker)
                TakerDeaths.Add(new TakerDeath(i_Level, AutoplayTargets.CountdownProgress(taker), damage.Character is { IsMainPlayer: true }));
            if (damage.Character is not null) return;
            if (deathsFrame != f.Scene.Time.FrameCount) (deathsFrame, enemiesDown, hostagesDown) = (f.Scene.Time.FrameCount, 0, 0);
            if (victim.TypeCharacter == CharacterBase.eTypeCharacter.Enemy) enemiesDown++;
            if (victim.TypeCharacter == CharacterBase.eTypeCharacter.Neutral) hostagesDown++;
        };
        TargetBase.DieListeners += (target, damage) =>
        {
            if (damage.Bullet is not BulletCharacter { m_CharacterKiller.IsMainPlayer: true }) return;
            if (target is Barrel)
            {
                bool now = deathsFrame == f.Scene.Time.FrameCount;
                Blasts.Add(new BarrelBlast(i_Level, now ? enemiesDown : 0, now ? hostagesDown : 0));
            }
            if (target is CoinBox)
            {
                CoinBoxesOpened.Add(i_Level);
                boxUntilFrame = f.Scene.Time.FrameCount + 120;
            }
        };
        CoinManager.CoinPickUpListeners += (_, added) =>
        {
            if (f.Scene.Time.FrameCount <= boxUntilFrame) CoinBoxCoins[i_Level] = CoinBoxCoins.GetValueOrDefault(i_Level) + added;
        };
        f.Host.FrameEnded += () => iconsFlew |= f.Scene.FindObjectOfType<CoinEarnIcon>() is not null;
        f.Host.Launch();
        int level = GameConfig.Instance!.LevelData.Level;
        int before = CoinManager.Instance.CoinCount;
        bool reached = f.Host.RunUntil(() => GameConfig.Instance.LevelData.Level == level + 1 && f.Game.GameState == eGameState.Idle, 90f);
        Ends.Add(new LevelEnd(i_Level, reached, wins, failsNoContinue, iconsFlew, before, CoinManager.Instance.CoinCount));
    }
}
