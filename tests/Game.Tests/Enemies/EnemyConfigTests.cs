/*
 * Checks that the enemy settings in the configuration arrive in their records and that unusable
 * values are refused. The shipped text is read once, and each case parses it from memory, either
 * unchanged or with one fragment replaced, so no file is written.
 */
using System.Text;
using QX.Game.Data;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Enemies;

public sealed class EnemyConfigTests
{
    /// <summary>
    /// Shared by all cases; strings are immutable, so an edit in one case cannot reach another.
    /// </summary>
    private static readonly string s_Shipped = File.ReadAllText(Path.Combine(TestContent.Root, GameConfigFile.FileName));

    [Fact]
    public void The_shipped_rhythm_is_read_into_the_records()
    {
        // The name passed in is only a label for messages, as the text is already in memory.
        var (config, problems) = GameConfigFile.Parse(Encoding.UTF8.GetBytes(s_Shipped), "config.json");
        Assert.Empty(problems);
        var shooter = config!.CharactersData.ShooterEnemy;
        Assert.Equal((1.2f, 1.8f), (shooter.AimAngleTime.Min, shooter.AimAngleTime.Max));
        Assert.Equal(30f, shooter.AimAngle);
        Assert.Equal(10f, shooter.BulletVelocity);
        Assert.Equal((8, 12), (config.CharactersData.SimpleBoss.Health.Min, config.CharactersData.SimpleBoss.Health.Max));
    }

    /// <summary>
    /// Refused are ranges whose minimum exceeds the maximum, a delay or health starting at 0, a
    /// negative angle, a bullet velocity of 0 and a cover time reaching 120. The velocity case
    /// inserts its key after aimAngle.
    /// </summary>
    [Theory]
    [InlineData("\"delayToShoot\": { \"Min\": 0.8, \"Max\": 1.3 }", "\"delayToShoot\": { \"Min\": 2, \"Max\": 1 }", "$.characters.shooterEnemy.delayToShoot")]
    [InlineData("\"delayToShoot\": { \"Min\": 0.8, \"Max\": 1.3 }", "\"delayToShoot\": { \"Min\": 0, \"Max\": 1 }", "$.characters.shooterEnemy.delayToShoot")]
    [InlineData("\"aimAngle\": 30", "\"aimAngle\": -5", "$.characters.shooterEnemy.aimAngle")]
    [InlineData("\"aimAngle\": 30", "\"aimAngle\": 30, \"bulletVelocity\": 0", "$.characters.shooterEnemy.bulletVelocity")]
    [InlineData("\"coverTime\": { \"Min\": 1.5, \"Max\": 2.5 }", "\"coverTime\": { \"Min\": 1.5, \"Max\": 120 }", "$.characters.shooterEnemy.coverTime")]
    [InlineData("\"health\": { \"Min\": 8, \"Max\": 12 }", "\"health\": { \"Min\": 0, \"Max\": 12 }", "$.characters.simpleBoss.health")]
    [InlineData("\"health\": { \"Min\": 8, \"Max\": 12 }", "\"health\": { \"Min\": 9, \"Max\": 3 }", "$.characters.simpleBoss.health")]
    public void A_rhythm_the_enemies_cannot_work_with_is_refused_by_its_path(string i_Old, string i_New, string i_Path)
    {
        // Guards the edit: Replace returns the text unchanged when nothing matches, and the case
        // would then fail for a misleading reason.
        Assert.Contains(i_Old, s_Shipped);
        string text = s_Shipped.Replace(i_Old, i_New, StringComparison.Ordinal);
        var (_, problems) = GameConfigFile.Parse(Encoding.UTF8.GetBytes(text), "config.json");
        // One bad value must give exactly one problem, with no follow-up errors, and it names both
        // the path and the file label.
        var problem = Assert.Single(problems);
        Assert.Contains(i_Path, problem.ToString(), StringComparison.Ordinal);
        Assert.Contains("config.json", problem.ToString(), StringComparison.Ordinal);
    }
}
