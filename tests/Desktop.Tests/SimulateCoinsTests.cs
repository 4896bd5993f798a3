/*
 * Checks that a simulated run's coin balance agrees with the coin changes its analytics events
 * report. Most tests run the simulate command in this process with the bot playing and read the
 * verdict from the summary, the last line of output. Small components slipped into the scene cause
 * the special cases: a write the stream never hears of, and a fall that is paid for with coins.
 * The last theory feeds hand-made events to the ledger itself, without playing a level.
 */
using System.Text.Json;
using QX.Engine;
using QX.Game.Managers;
using QX.Platform.Analytics;

namespace QX.Desktop.Tests;

/// <summary>The coin audit of simulate: the balance against the coins the analytics stream says were earned and spent.</summary>
public sealed class SimulateCoinsTests
{
    /// <summary>Moves the stored balance behind the coin manager's back, as a bypassing write would, once play is under way.</summary>
    private sealed class SilentCoins : Component
    {
        private bool m_Done;
        protected override void Update()
        {
            // Waits until frame 300, when play is under way, and until the storage manager exists;
            // the flag keeps the write to a single one.
            if (m_Done || Time.FrameCount < 300 || OmbrixSDKSlim.StorageManager.IsInstanceNull) return;
            m_Done = true;
            // Written straight to storage with no coin event, so the next reported balance is 7
            // higher than the previous one and its own amount explain.
            OmbrixSDKSlim.StorageManager.Instance.CoinCount += 7;
        }
    }

    /// <summary>Once the player has coins enough for it, the revive is offered for coins and the player falls once.</summary>
    private sealed class FallAndPay : Component
    {
        private bool m_Done;
        protected override void Update()
        {
            var game = OmbrixSDKSlim.GameManager.Instance;
            // The game state is tested before the coin manager is read. The wait for enough coins
            // may last beyond the first level.
            if (m_Done || game.GameState != OmbrixSDKSlim.eGameState.Playing || CoinManager.Instance.CoinCount < QX.Game.UI.ReviveController.Revive.ReviveCost) return;
            var player = Scene.FindObjectOfType<QX.Game.Characters.CharacterPlayer>();
            // The pattern also rejects null, so a frame without a player just tries again on the
            // next one.
            if (player is not { State: QX.Game.Characters.CharacterPlayer.eState.Cover }) return;
            m_Done = true;
            // Switched right before the fall, so this revive is offered for coins. The setting
            // belongs to the shared game config and outlives the run, which is why the test
            // restores it.
            QX.Game.Data.GameConfig.Instance!.SettingsData.Revive.ReviveType = QX.Game.UI.ReviveController.eReviveType.Coins;
            player.Damage(player.Transform.Position + System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitZ, new QX.Game.Characters.CharacterBase.DamageData(null), 999);
        }
    }

    private static (int Code, string[] Lines, string Error) Run(int to, Action<Scene>? arrange = null, string? dataDir = null)
    {
        // Both writers are the run's own, so nothing goes to the console. Dropping empty entries
        // removes the piece after the final newline, which makes the last line the summary.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulateCommand.Run(new SimulateOptions { From = 1, To = to, Autoplay = true, Json = true, DataDir = dataDir }, output, error, arrange);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public void ASoakOfTheFirstWorldEndsWithTheBalanceTheStreamAddsUpTo()
    {
        var (code, lines, error) = Run(5);
        Assert.True(code == 0, error);
        // One line for each of the five levels, and the summary.
        Assert.Equal(6, lines.Length);
        var summary = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal(5, summary.GetProperty("won").GetInt32());
        int coins = summary.GetProperty("coins").GetInt32();
        Assert.True(coins > 0);
        string check = summary.GetProperty("coinsCheck").GetString()!;
        Assert.StartsWith("ok: ", check, StringComparison.Ordinal);
        // the bot buys the first skin between levels once it can: coins earned and spent both reach the stream
        var ledger = System.Text.RegularExpressions.Regex.Match(check, @"the balance is (\d+) coins; 0 at the start, (\d+) earned, (\d+) spent: (\d+)");
        // The pattern has a literal 0 as the starting balance, so it also proves that a run
        // without a data folder starts with no coins. Its groups are the balance, the earned sum,
        // the spent sum and the resulting total.
        Assert.True(ledger.Success, check);
        int earned = int.Parse(ledger.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        int spent = int.Parse(ledger.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(coins, int.Parse(ledger.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(spent > 0, check);
        Assert.Equal(coins, earned - spent);
        // the hook is the run's own: nothing is left bound once it is over
        Assert.Null(SimulateAnalytics.CheckCoins);
    }

    [Fact]
    public void CoinsSpentOnARevivePlayedByTheBotAreInTheStreamAsSpent()
    {
        var saved = QX.Game.UI.ReviveController.Revive.ReviveType;
        try
        {
            // DontDestroyOnLoad keeps the component alive across level changes, since the price
            // may not be reached until a later level.
            var (code, lines, error) = Run(3, scene => new SceneObject(scene, "fall") { DontDestroyOnLoad = true }.AddComponent<FallAndPay>());
            Assert.True(code == 0, error);
            string check = JsonDocument.Parse(lines[^1]).RootElement.GetProperty("coinsCheck").GetString()!;
            Assert.StartsWith("ok: ", check, StringComparison.Ordinal);
            // The comma before the number and the word after it pin the whole figure: a price of
            // 50 would not match ", 150 spent:". The revive must therefore be the sole spending of
            // the run.
            Assert.Contains($", {QX.Game.UI.ReviveController.Revive.ReviveCost} spent:", check, StringComparison.Ordinal);
        }
        finally
        {
            // There may be no config if the run failed early, so the setting is restored where one
            // exists.
            if (QX.Game.Data.GameConfig.Instance is { } config) config.SettingsData.Revive.ReviveType = saved;
        }
    }

    [Fact]
    public void CoinsThatChangeOutsideTheStreamFailTheRunWithALineSayingBy()
    {
        var (code, lines, error) = Run(1, scene => new SceneObject(scene, "silent").AddComponent<SilentCoins>());
        Assert.Equal(1, code);
        string check = JsonDocument.Parse(lines[^1]).RootElement.GetProperty("coinsCheck").GetString()!;
        Assert.StartsWith(SimulateAnalytics.MismatchPrefix, check, StringComparison.Ordinal);
        Assert.Contains("qx-shooter simulate: the coins do not add up: the balance is", error, StringComparison.Ordinal);
        // These words belong to a broken chain: a later coin change reported a balance that didn't
        // follow from the one before it.
        Assert.Contains("but it stood at", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ABalanceBroughtByTheDataFolderIsTheStartingPoint()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qx-coins-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run leaves its coins in the folder. The second must open with exactly that
            // balance and not count it as earned.
            var first = Run(1, dataDir: folder);
            Assert.True(first.Code == 0, first.Error);
            int after = JsonDocument.Parse(first.Lines[^1]).RootElement.GetProperty("coins").GetInt32();
            var again = Run(1, dataDir: folder);
            Assert.True(again.Code == 0, again.Error);
            string check = JsonDocument.Parse(again.Lines[^1]).RootElement.GetProperty("coinsCheck").GetString()!;
            Assert.StartsWith("ok: ", check, StringComparison.Ordinal);
            Assert.Contains($"{after} at the start", check, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The balance is the one after the change, as in the real events. The level is fixed at 1,
    /// which is why the expected text says "level 1".
    /// </summary>
    private static AnalyticsEvent Coins(long amount, long balance, string service = AppMetricsService.ServiceName, string name = CoinAnalytics.k_AM_Coins) =>
        new(DateTime.UnixEpoch, service, name, [new("level", 1L), new(CoinAnalytics.k_Amount, amount), new(CoinAnalytics.k_Balance, balance)]);

    /// <summary>
    /// Each row gives a case name, the events, the opening balance, the final balance and the start
    /// of the expected verdict. In the last row 100 + 30 equals the final 130, so the sums agree;
    /// the fault shows because the second event claims 160 where 100 + 30 makes 130.
    /// </summary>
    public static TheoryData<string, AnalyticsEvent[], int, int, string> Ledgers => new()
    {
        { "earned and spent", [Coins(100, 100), Coins(30, 130), Coins(-50, 80)], 0, 80, "ok: the balance is 80 coins; 0 at the start, 130 earned, 50 spent: 80 by the 3 coin changes" },
        { "a starting balance", [Coins(-20, 480)], 500, 480, "ok: the balance is 480 coins; 500 at the start, 0 earned, 20 spent: 480" },
        { "no changes", [], 42, 42, "ok: the balance is 42 coins; 42 at the start, 0 earned, 0 spent: 42 by the 0 coin changes" },
        { "other events are not coins", [Coins(5, 5, name: "level_finish"), Coins(5, 5, service: "game-analytics")], 0, 0, "ok: the balance is 0 coins" },
        { "a change the stream never heard of", [Coins(100, 100)], 0, 107, "mismatch: the balance is 107 coins; 0 at the start, 100 earned, 0 spent: 100" },
        { "a lost event: the chain breaks", [Coins(100, 100), Coins(30, 160)], 0, 130, "mismatch: the balance is 130 coins as 0 at the start, 130 earned, 0 spent: 130 by the 2 coin changes of the analytics stream, but coin change 2 (level 1) says a change of 30 took the balance to 160, but it stood at 100" },
    };

    [Theory]
    [MemberData(nameof(Ledgers))]
    public void TheLedgerAddsUpTheStreamAndNamesTheFirstChangeThatDoesNotFollow(string @case, AnalyticsEvent[] events, int opening, int balance, string expected)
    {
        string verdict = CoinLedger.Read(events, opening).Verdict(balance);
        // Compared by prefix, because several rows give just the part of the verdict that matters
        // to them.
        Assert.True(verdict.StartsWith(expected, StringComparison.Ordinal), $"{@case}: {verdict}");
        // The predicate has to agree with the wording, as callers decide by it whether a verdict
        // is a failure.
        Assert.Equal(expected.StartsWith("mismatch", StringComparison.Ordinal), SimulateAnalytics.IsMismatch(verdict));
    }
}
