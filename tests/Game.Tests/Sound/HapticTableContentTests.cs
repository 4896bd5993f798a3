/*
 * Checks the haptic settings in the game configuration from two sides. The first test loads the
 * shipped file and asks the table for a row per haptic event, then compares priorities between
 * rows. The second spoils one piece of text in a throwaway copy of the content and runs the
 * validator over it, expecting one problem that names the file and the JSON path.
 */
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Sound;

public sealed class HapticTableContentTests
{
    [Fact]
    public void TheShippedTableHasOneWorkingRowPerEvent()
    {
        var (config, problems) = GameConfigFile.Load(System.IO.Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        var table = config!.SettingsData.Haptic;
        foreach (var e in Enum.GetValues<HapticSpawnManager.eEvent>())
        {
            var row = table.GetHapticData(e);
            Assert.NotNull(row);
            Assert.True(row.IsWork && row.Priority >= 0 && row.HapticType != OmbrixSDKSlim.eHapticType.None, e.ToString());
        }
        // a death outranks the hit that caused it, and firing ranks lowest
        Assert.True(table.GetHapticData(HapticSpawnManager.eEvent.EnemyDie)!.Priority > table.GetHapticData(HapticSpawnManager.eEvent.EnemyGetHit)!.Priority);
        Assert.True(table.GetHapticData(HapticSpawnManager.eEvent.PlayerDie)!.Priority > table.GetHapticData(HapticSpawnManager.eEvent.PlayerGetHit)!.Priority);
        // Compared with the table's minimum, so other rows may share the lowest priority with
        // firing.
        Assert.Equal(table.m_HapticDatas.Min(r => r.Priority), table.GetHapticData(HapticSpawnManager.eEvent.PlayerShoot)!.Priority);
    }

    /// <summary>
    /// The reported path depends on the fault: a bad value is named by its property, while a row
    /// with no event at all is named as the row itself. In the third case row 1 repeats row 0's
    /// event, and the later row is blamed.
    /// </summary>
    [Theory]
    [InlineData("\"event\": \"EnemyGetHit\"", "\"event\": \"EnemyGotHit\"", "$.settings.haptic.haptics[0].event")]
    [InlineData("\"event\": \"EnemyGetHit\"", "\"event\": 42", "$.settings.haptic.haptics[0].event")]
    [InlineData("\"event\": \"EnemyDie\"", "\"event\": \"EnemyGetHit\"", "$.settings.haptic.haptics[1].event")]
    [InlineData("\"hapticType\": \"LightImpact\"", "\"hapticType\": \"Buzz\"", "$.settings.haptic.haptics[0].hapticType")]
    [InlineData("\"priority\": 2", "\"priority\": -5", "$.settings.haptic.haptics[0].priority")]
    [InlineData("\"event\": \"EnemyDie\", ", "", "$.settings.haptic.haptics[1]")]
    public void ValidateNamesTheFaultyRowOfTheHapticTable(string i_Old, string i_New, string i_Path)
    {
        using var copy = new ContentCopy();
        string file = System.IO.Path.Combine(copy.Root, GameConfigFile.FileName);
        copy.Edit(file, i_Old, i_New);
        var problem = Assert.Single(ContentValidator.Validate(copy.Root));
        Assert.Equal(file, problem.File);
        Assert.Equal(i_Path, problem.JsonPath);
    }
}
