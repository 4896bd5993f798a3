/*
 * Checks that the CanvasFade image hides level building at the launch and at a reset, and that
 * Fade ends at the right alpha. The tests drive a real game through ScreensFixture, running frames
 * on its host, and read the image's alpha together with IsCovering.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.Tests.Screens;

public sealed class CanvasFadeTests
{
    private static Image imageOf(CanvasFade i_Fade) => i_Fade.m_Image!;

    [Fact]
    public void TheLaunchStartsCoveredAndClearsOnceTheLevelIsThere()
    {
        // Letting the constructor wait would run the cover away before the first assertion.
        using var f = new ScreensFixture(i_WaitForClear: false);
        Assert.True(f.Fade.IsCovering);
        Assert.Equal(1f, imageOf(f.Fade).Color.A);
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 5f));
        Assert.NotNull(GameConfig.Instance!.LevelData.GetLevel());
    }

    [Fact]
    public void TheFadeCoversTheRebuildAndClearsAfterIt()
    {
        using var f = new ScreensFixture();
        var alpha = GameConfig.Instance!.FadeData.Alpha;
        // Stays null until the reset is raised, which lets the test tell "not yet" from an alpha
        // of 0.
        float? alphaAtReset = null;
        int levelsBuilt = 0;
        GameManagerBase.OnGameReset += () => alphaAtReset = imageOf(f.Fade).Color.A;
        LevelSpawner.InitCompletedListeners += () =>
        {
            levelsBuilt++;
            Assert.True(f.Fade.IsCovering, "the new level is built under the cover");
        };

        f.Game.ResetGame();
        f.Host.Step();
        Assert.True(f.Fade.IsCovering);
        // One frame after the request the fade is covering but the reset is still held back.
        // ResetAndWait then requests it again while that fade runs.
        Assert.Null(alphaAtReset);
        f.ResetAndWait();

        Assert.Equal(alpha, alphaAtReset);
        Assert.True(levelsBuilt > 0);
        Assert.False(f.Fade.IsCovering);
        Assert.Equal(0f, imageOf(f.Fade).Color.A);
    }

    /// <summary>
    /// The end value picks a direction, not the final alpha: 0.7 with a covering alpha of 0.8 ends
    /// at 0.8, and 0.3 ends at 0.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.8f, 0.8f, true)]
    [InlineData(0.3f, 0.8f, 0f, false)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 1f, 0f, false)]
    public void AFadeInGoesToTheCoveringAlphaAndAFadeOutToClear(float i_EndValue, float i_Alpha, float i_Expected, bool i_Covering)
    {
        using var f = new ScreensFixture();
        var data = GameConfig.Instance!.FadeData;
        // The fade data hangs off the shared GameConfig instance, so the finally block puts the
        // alpha back even when an assertion throws.
        var kept = data.Alpha;
        data.Alpha = i_Alpha;
        try
        {
            bool completed = false;
            f.Fade.Fade(i_EndValue, () => completed = true);
            f.Host.RunFor(data.Time + 0.2f);
            Assert.True(completed);
            Assert.Equal(i_Expected, imageOf(f.Fade).Color.A, 3);
            Assert.Equal(i_Covering, f.Fade.IsCovering);
        }
        finally { data.Alpha = kept; }
    }
}
