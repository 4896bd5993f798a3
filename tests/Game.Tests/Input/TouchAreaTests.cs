/*
 * Checks the down, drag and up events that the touch area raises for pointer input, by comparing
 * the text lines TouchFixture records. Its Down, Move and Up each send one pointer change and step
 * one frame, so a list of calls reads as a list of frames. Further tests cover a button lying over
 * the area and an area that is switched on or off while a finger is held.
 */
using System.Numerics;

namespace QX.Game.Tests.Input;

public sealed class TouchAreaTests
{
    [Fact]
    public void PressDragsAndReleaseArriveInOrderWithMovementInScreenWidths()
    {
        using var f = new TouchFixture();
        f.Down(100, 200);
        f.Move(370, 200);  // half the width to the right
        f.Move(370, 200);  // still: no drag
        f.Move(370, 740);  // one width up
        f.Up(370, 740);
        // Drag values run against the pointer: 270 pixels to the right on a width of 540 give
        // -0.5, and 540 pixels up give -1. The second Move to 370,200 leaves no entry.
        Assert.Equal(["down 100,200", "drag -0.5,0 1 370,200", "drag 0,-1 1 370,740", "up"], f.Events);
    }

    [Fact]
    public void APressAndReleaseWithoutMovementRaiseOneDownAndOneUpOnly()
    {
        using var f = new TouchFixture();
        f.Down(300, 400);
        f.Host.Step(5);
        f.Up(300, 400);
        Assert.Equal(["down 300,400", "up"], f.Events);
        Assert.False(f.Touch.m_IsDown);
    }

    [Fact]
    public void TheFrameOfThePressRaisesNoDragEvenWhenThePointerJumpedThere()
    {
        using var f = new TouchFixture();
        f.Move(10, 10);
        f.Down(500, 900);
        f.Up(500, 900);
        // The 490 pixels between the last move and the press belong to no drag, since the area was
        // not pressed when the pointer was at 10,10.
        Assert.Equal(["down 500,900", "up"], f.Events);
    }

    [Fact]
    public void MovingWhileNotPressedRaisesNothing()
    {
        using var f = new TouchFixture();
        f.Move(100, 100);
        f.Move(400, 700);
        f.Down(400, 700);
        f.Up(400, 700);
        f.Move(10, 10);
        f.Move(200, 300);
        Assert.Equal(["down 400,700", "up"], f.Events);
    }

    /// <summary>
    /// The axes are tested one by one, not by distance: 0.01 on both is about 0.014 pixels long and
    /// still raises no drag.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0f, false)]
    [InlineData(0f, 0.01f, false)]
    [InlineData(0.01f, 0.01f, false)]
    [InlineData(0.02f, 0f, true)]
    [InlineData(0f, -0.02f, true)]
    public void OnlyMovesAboveAHundredthOfAPixelOnAnAxisAreDrags(float i_Dx, float i_Dy, bool i_Drag)
    {
        using var f = new TouchFixture();
        // near 1 the float steps are fine enough that 0.01 stays at or under a hundredth
        f.Down(1f, 1f);
        f.Move(1f + i_Dx, 1f + i_Dy);
        Assert.Equal(i_Drag ? 1 : 0, f.Events.Count(e => e.StartsWith("drag", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    public void BothAxesAreMeasuredInScreenWidthsOnAnyScreenShape(int i_Width, int i_Height)
    {
        using var f = new TouchFixture(new Vector2(i_Width, i_Height));
        f.Down(0.5f, 1f);
        // Half a pixel is left at either edge, so the movement is the width less one: 539/540
        // gives -0.998 at a width of 540.
        f.Move(i_Width - 0.5f, 1f); // left edge to right edge in one frame
        // Half a width upwards must give -0.5 whatever the height is, which shows that the
        // vertical axis is divided by the width too.
        f.Move(i_Width - 0.5f, 1f + i_Width * 0.5f);
        f.Up(i_Width - 0.5f, 1f + i_Width * 0.5f);
        string x = (-(i_Width - 1f) / i_Width).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith($"drag {x},0 1", f.Events[1], StringComparison.Ordinal);
        Assert.StartsWith("drag 0,-0.5 1", f.Events[2], StringComparison.Ordinal);
    }

    [Fact]
    public void AButtonAboveTheAreaTakesItsPressAndTheAreaHearsNothing()
    {
        using var f = new TouchFixture(i_WithButton: true);
        // This is the middle of the default 540 by 960 screen, where the button is anchored. The
        // release at 280,470 is still on it and counts as a click.
        f.Down(270, 480);
        f.Move(280, 470);
        f.Up(280, 470);
        Assert.Empty(f.Events);
        Assert.Equal(1, f.Clicks);

        // beside the button the area takes the press, and keeps the drag even when it crosses the button
        f.Down(50, 50);
        f.Move(270, 480);
        f.Up(270, 480);
        // The events are down, drag and up. Letting go over the button is no click, because the
        // press did not begin there.
        Assert.Equal(3, f.Events.Count);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void ComingOnWhileAFingerIsDownPressesAtOnceAndReleasesWhenItLifts()
    {
        using var f = new TouchFixture();
        f.Area.SetActive(false);
        f.Down(200, 300);
        f.Move(220, 300);
        Assert.Empty(f.Events);

        f.Area.SetActive(true);
        // No frame is stepped between switching on and this check, so the press is raised by the
        // activation itself, at the pointer's present place and not at 200,300 where the finger
        // landed.
        Assert.Equal(["down 220,300"], f.Events);
        Assert.True(f.Touch.m_IsDown);
        f.Move(250, 300);
        f.Host.Step(3);
        f.Up(250, 300);
        f.Host.Step(3);
        // The drag counts from the raised press: 30 of 540 pixels is 0.056. The extra steps with a
        // still or lifted finger add nothing.
        Assert.Equal(["down 220,300", "drag -0.056,0 1 250,300", "up"], f.Events);
        Assert.False(f.Touch.m_IsDown);
    }

    [Fact]
    public void SwitchingTheComponentOffAndOnUnderAHeldFingerPressesAgainButReleasesOnce()
    {
        using var f = new TouchFixture();
        f.Area.SetActive(false);
        f.Down(200, 300);
        f.Area.SetActive(true);
        // Switching off raises no up of its own, so the two downs are followed by the single up of
        // the real release.
        f.Touch.Enabled = false;
        f.Touch.Enabled = true;
        f.Up(200, 300);
        f.Host.Step(2);
        Assert.Equal(["down 200,300", "down 200,300", "up"], f.Events);
    }

    [Fact]
    public void ComingOnWithNoFingerDownStaysReleased()
    {
        using var f = new TouchFixture();
        f.Area.SetActive(false);
        f.Host.Step();
        f.Area.SetActive(true);
        f.Host.Step(3);
        Assert.Empty(f.Events);
        Assert.False(f.Touch.m_IsDown);
    }
}
