/*
 * Checks that a text element can show an integer directly, mix freely with string content, and
 * update without allocating. SetNumber and Content write the same displayed value, so whichever
 * was set last must be what PlainText and Content return. Reading Layout brings the layout up to
 * date, which is how the allocation test includes that work.
 */
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class TextNumberTests
{
    /// <summary>
    /// int.MinValue is the hard case: it has no positive counterpart, so digits cannot come from
    /// negating the value as an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234, "1234")]
    [InlineData(-56, "-56")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_number_is_laid_out_and_read_back_as_its_invariant_digits(int value, string digits)
    {
        using var ui = new UITestScene();
        var text = ui.AddImage<Text>("Counter", size: new(600, 100));
        text.SetNumber(value);
        Assert.Equal(digits, text.PlainText);
        Assert.Equal(digits, text.Content);
    }

    [Fact]
    public void Content_and_numbers_replace_each_other_in_either_order()
    {
        using var ui = new UITestScene();
        var text = ui.AddImage<Text>("Counter", size: new(600, 100));
        text.Content = "x<color=red>y</color>";
        text.SetNumber(7);
        Assert.Equal("7", text.PlainText);
        text.Content = "7"; // the same characters as a string: still shown, no longer a number
        Assert.Equal("7", text.PlainText);
        text.SetNumber(7);
        text.Content = "lost";
        Assert.Equal("lost", text.PlainText);
        Assert.Equal("lost", text.Content);
        // Two numbers with no read in between: the later one must win.
        text.SetNumber(8);
        text.SetNumber(9);
        Assert.Equal("9", text.PlainText);
    }

    [Fact]
    public void A_counter_that_changes_lays_out_again_without_allocating()
    {
        using var ui = new UITestScene();
        var text = ui.AddImage<Text>("Counter", size: new(600, 100));
        // Warm-up rounds, so that one-time allocations such as buffers happen before the
        // measurement starts.
        for (int i = 0; i < 3; i++)
        {
            text.SetNumber(100_000 + i);
            _ = text.Layout;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Values run from 0 to 999 × 7919 = 7911081, so the digit count grows from one to seven,
        // past the six of the warm-up.
        for (int i = 0; i < 1000; i++)
        {
            text.SetNumber(i * 7919);
            _ = text.Layout;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Content is read after the allocation check, so a string made for it does not count.
        Assert.Equal((999 * 7919).ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
    }
}
