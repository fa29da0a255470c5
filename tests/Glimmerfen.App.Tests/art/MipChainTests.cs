/*
 * Pins down the byte layout and averaging of MipChain, which packs the levels one after another,
 * largest first, in a single array. The tests work out lengths and texels by hand and read a
 * smaller level at the offset where the one above it ends.
 */
using Glimmerfen.App.Art;

namespace Glimmerfen.App.Tests.Art;

public class MipChainTests
{
    [Theory]
    [InlineData(176, 176, 8)]
    [InlineData(540, 960, 10)]
    [InlineData(512, 32, 10)]
    [InlineData(1, 1, 1)]
    public void TheChainRunsDownToOnePixelInRaylibLevelOrder(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, 4, out int count);
        Assert.Equal(levels, count);
        long expected = 0;
        // Each side halves, rounding down, and stops at 1. So 512 by 32 still needs 10 levels: the
        // height is 1 from the sixth level on while the width goes on shrinking.
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void TransparentTexelsDoNotDarkenTheLevelBelow()
    {
        // One opaque orange texel among three transparent black ones.
        byte[] level0 = [255, 128, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var chain = MipChain.Build(level0, 2, 2, 4, out int levels);
        Assert.Equal(2, levels);
        // Level 0 takes 16 bytes. Alpha is 255 / 4, rounded to 64, while the colour stays that of
        // the one visible texel.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, chain[16..20]);
    }

    [Fact]
    public void TwoChannelFontAtlasesAverageTheirCoverage()
    {
        byte[] level0 = [255, 255, 255, 0, 255, 255, 255, 0];
        var chain = MipChain.Build(level0, 2, 2, 2, out _);
        // Coverage 255, 0, 255, 0 averages to 127.5 and rounds up to 128.
        Assert.Equal(new byte[] { 255, 128 }, chain[8..10]);
    }

    [Fact]
    public void PixelDataOfTheWrongSizeIsRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4, out _));

    [Theory]
    [InlineData(176, 176, 4)]
    [InlineData(512, 40, 4)]
    [InlineData(384, 144, 2)]
    [InlineData(1, 1, 4)]
    public void ChainLengthIsTheLengthOfTheBuiltChain(int width, int height, int channels)
    {
        var chain = MipChain.Build(new byte[width * height * channels], width, height, channels, out int levels);
        Assert.Equal(chain.Length, MipChain.ChainLength(width, height, channels, levels));
        Assert.Equal(width * height * channels, MipChain.ChainLength(width, height, channels, 1));
    }
}
