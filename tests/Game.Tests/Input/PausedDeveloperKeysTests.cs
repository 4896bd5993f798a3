/*
 * Presses E, Q and R while lost focus holds the game paused, and checks that the press has no
 * effect then or after focus returns, while a new press works again.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Input;

public sealed class PausedDeveloperKeysTests
{
    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.Q)]
    [InlineData(Key.R)]
    public void TheDeveloperKeysWaitWhileTheGameIsPaused(Key i_Key)
    {
        using var f = new FrameHost(developer: true);
        // Level 2 leaves room both ways, so a wrongly accepted E would show as 3 and Q as 1.
        f.Storage.CurrentLevel = 2;
        int resets = 0;
        GameManagerBase.OnGameReset += () => resets++;

        f.Host.LoseFocus();
        f.Host.Step();
        Assert.True(f.Game.IsPauseHeld);
        f.Host.PressKey(i_Key);
        f.Host.Step(30);
        Assert.Equal((2, 0), (f.Storage.CurrentLevel, resets));

        f.Host.RegainFocus();
        // nothing the paused press asked for comes after the pause either
        f.Host.Step(30);
        Assert.Equal((2, 0), (f.Storage.CurrentLevel, resets));
        f.Host.PressKey(i_Key);
        f.Host.Step(30);
        Assert.Equal(1, resets);
        Assert.Equal(i_Key switch { Key.E => 3, Key.Q => 1, _ => 2 }, f.Storage.CurrentLevel);
    }
}
