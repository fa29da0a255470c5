/*
 * Checks that GameFont.UsedHeight rounds the lowest glyph's bottom plus padding up to a multiple
 * of 256, capped at the atlas's height.
 */
using Glimmerfen.App.Text;
using Raylib_cs;

namespace Glimmerfen.App.Tests.Text;

public class GlyphAtlasHeightTests
{
    /// <summary>
    /// 1000 + 70 plus padding gives 1280. A bottom that lands exactly on 1024 stays there; half a
    /// row more takes another step.
    /// </summary>
    public static TheoryData<float, float, int, int> Cases => new()
    {
        // Lowest glyph's top, its height, the atlas's height → rows kept.
        { 0f, 10f, 2048, 256 },
        { 1000f, 70f, 2048, 1280 },
        { 1000f, 4f * 256 - 1000f - PreparedFont.Padding, 2048, 1024 },
        { 1000f, 4f * 256 - 1000f - PreparedFont.Padding + 0.5f, 2048, 1280 },
        { 1990f, 70f, 2048, 2048 },
        { 10f, 20f, 128, 128 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAtlasIsCutBelowItsLowestGlyphInWholeSteps(float y, float height, int atlasHeight, int kept)
    {
        Rectangle[] recs = [new(0, 0, 40, 60), new(100, y, 50, height), new(300, 5, 30, 30)];
        Assert.Equal(kept, GameFont.UsedHeight(recs, atlasHeight));
    }
}
