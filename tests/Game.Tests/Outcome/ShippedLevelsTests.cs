/*
 * Plays levels 1 to 15, each in a fresh OutcomeStage: destroys the required targets, kills the
 * enemies still standing, then checks that a single win was heard and that nobody but enemies
 * died.
 */
using OmbrixSDKSlim;
using QX.Game.Characters;
using QX.Game.Objects;

namespace QX.Game.Tests.Outcome;

public sealed class ShippedLevelsTests
{
    /// <summary>Every shipped level is won by its enemies and the targets that must go, and by nothing less.</summary>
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
    public void Clearing_a_shipped_level_wins_it_once(int i_Level)
    {
        using var stage = new OutcomeStage(i_Level);
        var level = OutcomeStage.Level!;
        var enemies = stage.Enemies;
        var targets = level.m_Targets.Where(t => t.m_IsNeedToKill).ToList();
        Assert.True(enemies.Count + targets.Count > 0);
        Assert.Equal(enemies.Count + targets.Count, level.EnemyCount);

        foreach (var t in targets) t.Die(new TargetBase.DamageData());
        // The filter is evaluated lazily, so an enemy that died from a target or an earlier kill
        // before its turn is skipped, not struck again.
        foreach (var e in enemies.Where(e => !e.IsDie)) stage.Kill(e);
        stage.Host.RunFor(1f);

        // The stage empties this list after starting the level, so a second win or a failure
        // within the second breaks the match.
        Assert.Equal(["PreLevelCompleted"], stage.Events);
        Assert.Equal(GameManager.eExtraGameState.Finished, stage.Game.ExtraGameState);
        Assert.All(level.m_Characters.Where(c => c.TypeCharacter != CharacterBase.eTypeCharacter.Enemy), c => Assert.False(c.IsDie));
    }
}
