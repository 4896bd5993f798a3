/*
 * Checks the arithmetic and the filtering of MipChain, with no window needed. The tests size the
 * output with ByteCount, let Build fill it, and read the levels back from one flat array, where
 * each level follows the larger one directly. The expected bytes are worked out by hand, so a
 * change in rounding or layout shows up here.
 */
using QX.Engine.Desktop;

namespace QX.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(512, 256, 10)]
    [InlineData(3, 5, 3)]
    [InlineData(1024, 1, 11)]
    public void AFullChainGoesDownToOneTexel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        int bytes = 0, w = width, h = height;
        (int W, int H) last = default;
        // Replays the halving by hand: 3 × 5 gives 1 × 2, then 1 × 1, so three levels. Math.Max
        // keeps a side at 1 while the other still shrinks.
        for (int i = 0; i < levels; i++)
        {
            bytes += w * h * 2;
            last = (w, h);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        Assert.Equal((1, 1), last);
        Assert.Equal(bytes, MipChain.ByteCount(width, height, 2));
    }

    [Fact]
    public void TransparentTexelsDoNotDarkenTheColourOfASmallerLevel()
    {
        // one opaque red texel among three transparent black ones
        byte[] level0 = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var chain = new byte[MipChain.ByteCount(2, 2, 4)];
        MipChain.Build(level0, 2, 2, 4, chain);
        Assert.Equal(level0, chain[..16]);
        // The colour is weighted by alpha, so red stays 255 where a plain average would give 64.
        // Alpha itself is averaged: 255 / 4 rounds to 64.
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, chain[16..20]);
    }

    [Fact]
    public void EveryLevelOfAnOddSizedPictureIsFilledFromTheOneAbove()
    {
        // 3 × 1 grey and alpha: the next level is 1 × 1 from the first two texels (the odd column is left out)
        byte[] level0 = [255, 200, 255, 100, 0, 255];
        var chain = new byte[MipChain.ByteCount(3, 1, 2)];
        MipChain.Build(level0, 3, 1, 2, chain);
        Assert.Equal(8, chain.Length);
        // Level 0 takes 3 × 1 × 2 = 6 bytes, so the second level starts at 6. Its alpha is (200 +
        // 100) / 2.
        Assert.Equal(new byte[] { 255, 150 }, chain[6..8]);
    }

    [Fact]
    public void BadSizesAreRefusedNamingTheArgument()
    {
        Assert.Equal("width", Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.LevelCount(0, 4)).ParamName);
        Assert.Equal("channels", Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new byte[12], 1, 1, 3, new byte[12])).ParamName);
        // A 2 × 2 picture of 4 channels needs 16 + 4 = 20 bytes; 16 hold only the first level.
        Assert.Equal("chain", Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, 4, new byte[16])).ParamName);
    }
}
