/*
 * Sends R, Shift+R, E and Q to a complete game host and checks the stored level and the number of
 * game and level resets. A test creates the FrameHost, then a Resets counter that subscribes to
 * the static events of GameManagerBase, and then drives the keys through Press. The counts add up
 * over a test, so each expected tuple includes the presses before it.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Input;

public sealed class DeveloperKeysTests
{
    private sealed class Resets
    {
        public int Game, Level;
        public Resets()
        {
            GameManagerBase.OnGameReset += () => Game++;
            GameManagerBase.OnLevelReset += () => Level++;
        }
    }

    /// <summary>
    /// The keys stay down together for one step, so a frame sees Shift and R as one chord.
    /// </summary>
    private static void Press(FrameHost i_F, params Key[] i_Keys)
    {
        foreach (var k in i_Keys) i_F.Host.KeyDown(k);
        i_F.Host.Step();
        foreach (var k in i_Keys) i_F.Host.KeyUp(k);
        i_F.Host.Step(30); // the game reset waits for its fade
    }

    [Fact]
    public void RResetsTheGameAndShiftRTheLevel()
    {
        using var f = new FrameHost(developer: true);
        var resets = new Resets();
        Press(f, Key.R);
        Assert.Equal((1, 0), (resets.Game, resets.Level));
        Press(f, Key.LeftShift, Key.R);
        Assert.Equal((1, 1), (resets.Game, resets.Level));
    }

    [Fact]
    public void EAndQStepTheLevelAndQNeverGoesBelowOne()
    {
        using var f = new FrameHost(developer: true);
        var resets = new Resets();
        f.Storage.CurrentLevel = 1;
        Press(f, Key.Q);
        // At level 1, Q leaves the level alone but still resets the game, so the later counts
        // start from one.
        Assert.Equal((1, 1), (f.Storage.CurrentLevel, resets.Game));
        Press(f, Key.E);
        Press(f, Key.E);
        Assert.Equal((3, 3), (f.Storage.CurrentLevel, resets.Game));
        Press(f, Key.Q);
        Assert.Equal((2, 4), (f.Storage.CurrentLevel, resets.Game));
    }

    [Fact]
    public void WithoutTheDeveloperSwitchTheKeysDoNothing()
    {
        using var f = new FrameHost(developer: false);
        var resets = new Resets();
        int level = f.Storage.CurrentLevel;
        Press(f, Key.R);
        Press(f, Key.LeftShift, Key.R);
        Press(f, Key.E);
        Press(f, Key.Q);
        Assert.Equal((0, 0, level), (resets.Game, resets.Level, f.Storage.CurrentLevel));
    }
}
