/*
 * Checks which hex colour strings are read and how the rest are refused. Each input goes through
 * both TryParseHex and ParseHex, which must agree: one returns false where the other throws.
 */
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class ColorHexTests
{
    /// <summary>
    /// In the short forms each digit is doubled, so "#f80" gives FF, 88, 00, that is 255, 136, 0.
    /// Alpha is 255 unless a fourth part is given.
    /// </summary>
    [Theory]
    [InlineData("#FFF", 255, 255, 255, 255)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#1234", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("#0000", 0, 0, 0, 0)]
    [InlineData("#00ff00", 0, 255, 0, 255)]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("#aBcDeF12", 0xAB, 0xCD, 0xEF, 0x12)]
    public void ShortAndLongHexFormsRead(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.Equal(c, Color.ParseHex(text));
    }

    /// <summary>
    /// Several inputs have a valid length but a sign, a space or full-width digits inside, so
    /// checking the length or relying on a lenient number parser would let them through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FF")]
    [InlineData("#GGG")]
    [InlineData("FFFFFF")]
    [InlineData("#FFFFF ")]
    [InlineData("# FFFFF")]
    [InlineData(" #FFF")]
    [InlineData("#FFFFFFFFF")]
    [InlineData("#12345")]
    [InlineData("#+FFFFF")]
    [InlineData("#０００")]
    public void AnythingElseIsRefusedWithTheTextNamed(string text)
    {
        Assert.False(Color.TryParseHex(text, out var c));
        // A failed read yields white, not the default value of the struct.
        Assert.Equal(Color.White, c);
        var ex = Assert.Throws<FormatException>(() => Color.ParseHex(text));
        Assert.Contains($"\"{text}\"", ex.Message, StringComparison.Ordinal);
        Assert.Contains("#RGB", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NoTextIsRefused()
    {
        Assert.False(Color.TryParseHex(null, out _));
        // Null gives the same exception type as malformed text, not an ArgumentNullException.
        Assert.Throws<FormatException>(() => Color.ParseHex(null));
    }
}
