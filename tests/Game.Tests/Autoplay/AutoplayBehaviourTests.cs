/*
 * Reads the records of one bot run over the shipped levels and checks a different side of its play
 * in each test. The class fixture supplies that run and is shared by the tests, which only inspect
 * its lists and never advance the game. Since checks over a list pass when it is empty, most tests
 * first require that the run recorded something.
 */
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Autoplay;

/// <summary>What the bot does on the shipped levels beyond winning them: it spares hostages, beats the countdowns, uses barrels and coin boxes, and takes its reward.</summary>
public sealed class AutoplayBehaviourTests(AutoplayShippedLevelsFixture i_Run) : IClassFixture<AutoplayShippedLevelsFixture>
{
    [Fact]
    public void NoHostageIsEverHitOnAnyShippedLevel()
    {
        // Checked first because a component hook that threw could have upset the run and made an
        // empty list of hostage hits meaningless.
        Assert.Empty(i_Run.HookFailures);
        Assert.Empty(i_Run.HostagesHit);
    }

    [Fact]
    public void EveryHostageTakerFallsToTheBotBeforeItsCountdownEnds()
    {
        // the shipped worlds hold hostages on several levels: the check must have something to look at
        Assert.True(i_Run.TakerDeaths.Select(d => d.Level).Distinct().Count() >= 2, $"hostage-takers died on too few levels: {string.Join(", ", i_Run.TakerDeaths)}");
        // The countdown is compared as a fraction where 1 is the end: a death at 0.99 passes and
        // one at 1 fails.
        Assert.All(i_Run.TakerDeaths, d => Assert.True(d.Countdown < 1f, $"level {d.Level}: a hostage-taker's countdown reached its end ({d.Countdown:0.00})"));
        // Not every death has to be the player's own, but at least one must be, or the bot has not
        // shown that it handles hostage-takers.
        Assert.Contains(i_Run.TakerDeaths, d => d.ByPlayer);
    }

    [Fact]
    public void ABarrelTheBotSetsOffTakesAnEnemyWithItAndNeverAHostage()
    {
        Assert.NotEmpty(i_Run.Blasts);
        Assert.All(i_Run.Blasts, b =>
        {
            Assert.True(b.EnemiesKilled >= 1, $"level {b.Level}: a barrel was shot with no enemy in its blast");
            Assert.Equal(0, b.HostagesKilled);
        });
    }

    [Fact]
    public void CoinBoxesAreShotOpenAndTheirCoinsCredited()
    {
        Assert.NotEmpty(i_Run.CoinBoxesOpened);
        // A level with several opened boxes is checked once. One without a coin entry reads as
        // zero and fails like a level that paid nothing.
        foreach (int level in i_Run.CoinBoxesOpened.Distinct())
            Assert.True(i_Run.CoinBoxCoins.GetValueOrDefault(level) > 0, $"level {level}: a coin box was opened but paid nothing");
    }

    [Fact]
    public void EveryLevelIsWonAndItsRewardClaimedThroughTheFlyingCoins()
    {
        // One end is expected per level played, so a run that stopped early fails here instead of
        // passing with fewer entries.
        Assert.Equal(AutoplayShippedLevelsFixture.k_Levels.Length, i_Run.Ends.Count);
        Assert.All(i_Run.Ends, e =>
        {
            Assert.True(e.Reached, $"level {e.Level}: the bot did not reach the next level");
            Assert.Equal(1, e.Wins);
            Assert.True(e.IconsFlew, $"level {e.Level}: the reward was not claimed through the icons");
            Assert.True(e.CoinsAfter > e.CoinsBefore, $"level {e.Level}: no coins were paid");
        });
    }
}
