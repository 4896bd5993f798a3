/*
 * Checks how the slot machine's settings are read from the game's config file. One test parses the
 * shipped file and compares its values; the other changes a single setting in that text and
 * expects the parser to report a problem at the matching JSON path.
 */
using System.Text;
using QX.Game.Data;
using QX.Game.Tests.Hardening;
using QX.Game.Tests.Support;
using QX.Game.UI;

namespace QX.Game.Tests.SlotMachine;

public sealed class SlotContentTests
{
    /// <summary>
    /// Works on the shipped text with one member replaced, so the problems found come from that
    /// change as long as the shipped file parses without any, which the first test checks.
    /// </summary>
    private static List<ContentProblem> ProblemsWith(string i_Member, string i_Json)
    {
        string shipped = File.ReadAllText(Path.Combine(TestContent.Root, GameConfigFile.FileName));
        return GameConfigFile.Parse(Encoding.UTF8.GetBytes(ContentHardeningTests.With(shipped, i_Member, i_Json)), "config.json").Problems;
    }

    [Fact]
    public void TheShippedMachineIsReadAsWritten()
    {
        var parsed = GameConfigFile.Parse(File.ReadAllBytes(Path.Combine(TestContent.Root, GameConfigFile.FileName)), "config.json");
        Assert.Empty(parsed.Problems);
        var data = parsed.Config!.SettingsData.SlotMachine;
        Assert.Equal(SlotMachineV2.SlotMachineData.eTypeStop.Slow, data.TypeStop);
        Assert.Equal(300, data.Cooldown);
        // The three chances are weights, not percentages: 8 of a total of 10 makes 80% of the wins
        // coins.
        Assert.Equal((8, 1, 1), (data.Win.CoinChance, data.Win.WeaponChance, data.Win.SkinChance));
        Assert.Equal((OneMoreController.eType.Coins, 100, 3f), (data.OneMore.Type, data.OneMore.Coins, data.OneMore.MultipleCoins));
        Assert.Equal((0.25f, 0.35f, 0.45f), (data.Speed01, data.Speed02, data.Speed03));
    }

    /// <summary>
    /// The first value names the setting that is replaced, the last the path to be reported. They
    /// differ when the bad value sits inside an object: replacing stopSlow must point at
    /// stopSlow.speedStop.
    /// </summary>
    [Theory]
    // a reel that never moves never reaches its symbol, and the spin waits for ever
    [InlineData("speed02", "0", "speed02")]
    [InlineData("stopSlow", """{ "speedStop": 0 }""", "stopSlow.speedStop")]
    [InlineData("stopHard", """{ "timeStop": -1 }""", "stopHard.timeStop")]
    [InlineData("typeStop", "\"Soft\"", "typeStop")]
    [InlineData("cooldown", "-5", "cooldown")]
    [InlineData("coinCount", """{ "Min": 300, "Max": 100 }""", "coinCount")]
    [InlineData("win", """{ "chance": { "Chance": 1.5 } }""", "win.chance")]
    [InlineData("win", """{ "coinChance": 0, "weaponChance": 0, "skinChance": 0 }""", "win")]
    [InlineData("win", """{ "weaponChance": -1 }""", "win")]
    // a negative price would pay the player for spinning
    [InlineData("oneMore", """{ "coins": -100 }""", "oneMore.coins")]
    [InlineData("oneMore", """{ "multipleCoins": 0.5 }""", "oneMore.multipleCoins")]
    [InlineData("oneMore", """{ "type": "Gems" }""", "oneMore.type")]
    public void AMachineTheGameCannotRunIsNamedByItsPath(string i_Field, string i_Json, string i_Path)
    {
        var problems = ProblemsWith("settings.slotMachine." + i_Field, i_Json);
        // A prefix match also accepts a problem reported deeper down, so a row expecting "win"
        // passes for a path below win. Additional problems do not fail the test.
        Assert.Contains(problems, p => p.JsonPath.StartsWith("$.settings.slotMachine." + i_Path, StringComparison.Ordinal) && p.File == "config.json");
    }
}
