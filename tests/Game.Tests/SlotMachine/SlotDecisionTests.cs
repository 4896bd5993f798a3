using QX.Engine;
using QX.Game.Extensions;
using QX.Game.UI;
using static QX.Game.UI.SlotMachineV2;

namespace QX.Game.Tests.SlotMachine;

/// <summary>
/// The prize decision over many seeded spins. Counts are compared with their expectation within 4.5 binomial
/// standard deviations, sqrt(n p (1 − p)): a correct decision leaves that band about once in 150 000 runs, a kind
/// drawn with a chance off by a few points leaves it every time at these sample sizes.
/// </summary>
public sealed class SlotDecisionTests
{
    private const double k_Sigmas = 4.5;

    /// <summary>The machine's symbols: three coin symbols (one wins, two only fill losses), a gun and a skin.</summary>
    public static List<PrizeData> Symbols() =>
    [
        new() { Prize = ePrize.Coin, Name = "Coins" },
        new() { Prize = ePrize.Weapon, Name = "Gun" },
        new() { Prize = ePrize.Skin, Name = "Skin" },
        new() { Prize = ePrize.Coin, Name = "Gem" },
        new() { Prize = ePrize.Coin, Name = "Seven" },
    ];

    private static SlotMachineData.WinData Win(float i_Chance, int i_Coin = 8, int i_Weapon = 1, int i_Skin = 1) =>
        new() { Chance = new ChanceValue(i_Chance), CoinChance = i_Coin, WeaponChance = i_Weapon, SkinChance = i_Skin };

    private static void AssertBinomial(int i_Count, int i_N, double i_P, string i_What)
    {
        double expected = i_N * i_P;
        double sigma = Math.Sqrt(i_N * i_P * (1 - i_P));
        Assert.True(Math.Abs(i_Count - expected) <= k_Sigmas * sigma,
            $"{i_What}: {i_Count} of {i_N}, expected {expected:F0} ± {k_Sigmas * sigma:F0}");
    }

    private static bool AllEqual(PrizeData[] i_Reels) => i_Reels.All(r => r.Name == i_Reels[0].Name);

    [Theory]
    [InlineData(1f, 8, 1, 1, 20_000UL)]
    [InlineData(1f, 8, 1, 1, 77UL)]
    [InlineData(1f, 1, 2, 3, 3UL)]
    [InlineData(0.35f, 8, 1, 1, 11UL)]
    [InlineData(0.05f, 8, 1, 1, 12UL)]
    public void WinsAndKindsFollowTheConfiguredChances(float i_Chance, int i_Coin, int i_Weapon, int i_Skin, ulong i_Seed)
    {
        const int n = 40_000;
        var symbols = Symbols();
        var random = new RandomSource(i_Seed);
        var reels = new PrizeData[3];
        var win = Win(i_Chance, i_Coin, i_Weapon, i_Skin);
        int wins = 0;
        var byKind = new Dictionary<ePrize, int> { [ePrize.Coin] = 0, [ePrize.Weapon] = 0, [ePrize.Skin] = 0 };
        for (int i = 0; i < n; i++)
        {
            DecidePrizes(symbols, win, random, reels);
            if (!AllEqual(reels)) continue;
            wins++;
            byKind[reels[0].Prize]++;
            // a win is always the first symbol of its kind
            Assert.Same(symbols.First(s => s.Prize == reels[0].Prize), reels[0]);
        }
        AssertBinomial(wins, n, i_Chance, "wins");
        int total = i_Coin + i_Weapon + i_Skin;
        if (wins == 0) return;
        AssertBinomial(byKind[ePrize.Coin], wins, i_Coin / (double)total, "coin wins");
        AssertBinomial(byKind[ePrize.Weapon], wins, i_Weapon / (double)total, "gun wins");
        AssertBinomial(byKind[ePrize.Skin], wins, i_Skin / (double)total, "skin wins");
    }

    [Fact]
    public void ALossNeverShowsThreeOfOneKindNorThreeEqualSymbols()
    {
        var symbols = Symbols();
        var random = new RandomSource(4);
        var reels = new PrizeData[3];
        var win = Win(0f);
        int corrected = 0;
        for (int i = 0; i < 50_000; i++)
        {
            DecidePrizes(symbols, win, random, reels);
            Assert.False(reels.All(r => r.Prize == reels[0].Prize), $"spin {i}: {string.Join(", ", reels.Select(r => r.Name))}");
            if (reels.Count(r => r.Prize == ePrize.Coin) == 2 && reels.Any(r => r.Name == "Gun")) corrected++;
        }
        // three of the five symbols are coins: a third of the random fills show one kind and need a reel changed
        Assert.True(corrected > 0);
    }

    [Fact]
    public void TheChangedReelTakesTheFirstSymbolOrTheSecondWhenItAlreadyHasTheFirstsKind()
    {
        // one coin symbol first, then two guns. Fills of three guns (8/27) get the first symbol on one reel, so one
        // coin among two guns shows in 12/27 + 8/27 of the spins; the fill of three coins (1/27) gets the second
        // symbol, so two coins and the gun show in 3/27 + 1/27 of the spins, and two coins and the rifle in 3/27
        List<PrizeData> symbols =
        [
            new() { Prize = ePrize.Coin, Name = "Coins" },
            new() { Prize = ePrize.Weapon, Name = "Gun" },
            new() { Prize = ePrize.Weapon, Name = "Rifle" },
        ];
        const int n = 60_000;
        var random = new RandomSource(9);
        var reels = new PrizeData[3];
        int oneCoin = 0, twoCoinsGun = 0, twoCoinsRifle = 0;
        for (int i = 0; i < n; i++)
        {
            DecidePrizes(symbols, Win(0f), random, reels);
            int coins = reels.Count(r => r.Prize == ePrize.Coin);
            Assert.InRange(coins, 1, 2);
            if (coins == 1) oneCoin++;
            else if (reels.Any(r => r.Name == "Gun")) twoCoinsGun++;
            else twoCoinsRifle++;
        }
        AssertBinomial(oneCoin, n, 20.0 / 27, "one coin, two guns");
        AssertBinomial(twoCoinsGun, n, 4.0 / 27, "two coins and the gun");
        AssertBinomial(twoCoinsRifle, n, 3.0 / 27, "two coins and the rifle");
    }

    [Fact]
    public void AKindWithNoSymbolWinsTheFirstSymbol()
    {
        List<PrizeData> symbols = [new() { Prize = ePrize.Coin, Name = "Coins" }, new() { Prize = ePrize.Weapon, Name = "Gun" }];
        var reels = new PrizeData[3];
        DecidePrizes(symbols, Win(1f, 0, 0, 1), new RandomSource(1), reels);
        Assert.All(reels, r => Assert.Same(symbols[0], r));
    }

    [Theory]
    [InlineData(120, 100)]
    [InlineData(125, 100)]
    [InlineData(130, 150)]
    [InlineData(175, 200)]
    [InlineData(225, 200)]
    [InlineData(0, 50)]
    [InlineData(10, 50)]
    [InlineData(24, 50)]
    [InlineData(76, 100)]
    public void TheCoinPrizeIsWholeFiftiesHalvesToEvenAndAtLeastOne(int i_Drawn, int i_Prize) => Assert.Equal(i_Prize, CoinPrize(i_Drawn));

    [Theory]
    [InlineData(300, true, "05m:00s")]
    [InlineData(59, true, "59s")]
    [InlineData(0, true, "0s")]
    [InlineData(660, true, "11m")]
    [InlineData(600, true, "10m:00s")]
    [InlineData(61, true, "01m:01s")]
    [InlineData(3600, true, "01h:00m")]
    [InlineData(5_430, true, "01h:30m")]
    [InlineData(300, false, "05:00")]
    [InlineData(660, false, "11")]
    [InlineData(5_430, false, "01:30")]
    [InlineData(7, false, "7")]
    [InlineData(-5, true, "0s")]
    public void TheWaitIsWrittenInItsTwoLargestUnits(int i_Seconds, bool i_UseText, string i_Text) =>
        Assert.Equal(i_Text, HoursMinutesTime.Format(i_Seconds, i_UseText));

    [Theory]
    [InlineData(100, 3f, 0, 100)]
    [InlineData(100, 3f, 1, 300)]
    [InlineData(100, 3f, 2, 900)]
    [InlineData(100, 3f, 3, 2_700)]
    [InlineData(5, 2.5f, 1, 12)]
    [InlineData(5, 2.5f, 2, 30)]
    [InlineData(100, 3f, 40, int.MaxValue)]
    public void TheOneMorePriceGrowsByTheFactorRoundedAtEachStep(int i_Coins, float i_Factor, int i_Bought, int i_Cost) =>
        Assert.Equal(i_Cost, OneMoreController.CostAfter(i_Coins, i_Factor, i_Bought));
}
