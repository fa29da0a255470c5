#nullable enable
using System.Numerics;
using System.Runtime.InteropServices;
using Glimmerfen.App.Host;
using Raylib_cs;

namespace Glimmerfen.App.Tests.Host;

/// <summary>Which glyphs are worth drawing: a glyph, or its outline, that cannot paint inside the scissor box is left out.</summary>
public sealed unsafe class FontGlyphsTests : IDisposable
{
    // One glyph 'A' of a 20 px font: 10 × 16 pixels, drawn 2 px right of and 3 px below its line box, 1 px of padding.
    private readonly GlyphInfo* info = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)sizeof(GlyphInfo));
    private readonly Rectangle* recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)sizeof(Rectangle));
    private readonly FontGlyphs glyphs;

    public FontGlyphsTests()
    {
        *info = new GlyphInfo { Value = 'A', OffsetX = 2, OffsetY = 3, AdvanceX = 12 };
        *recs = new Rectangle(40, 0, 10, 16);
        glyphs = new FontGlyphs(new Font { BaseSize = 20, GlyphCount = 1, GlyphPadding = 1, Glyphs = info, Recs = recs });
    }

    public void Dispose()
    {
        NativeMemory.Free(info);
        NativeMemory.Free(recs);
    }

    // At twice the base size, a glyph whose line box starts at (x, y) covers x + 2 .. x + 26 and y + 4 .. y + 40.
    [Theory]
    [InlineData("inside", 100f, 100f, 0f, true)]
    [InlineData("straddling the left edge", -20f, 100f, 0f, true)]
    [InlineData("just left of the box", -26f, 100f, 0f, false)]
    [InlineData("left of it, but its outline reaches in", -26f, 100f, 1.5f, true)]
    [InlineData("far above, as the map's numbers out of view", 100f, -5000f, 3f, false)]
    [InlineData("just below the box", 100f, 300f, 0f, false)]
    [InlineData("below it, with an outline one pixel too short", 100f, 298f, 1f, false)]
    [InlineData("below it, with an outline that reaches in", 100f, 298f, 2.5f, true)]
    public void AGlyphReachesTheBoxOnlyWhenItOrItsOutlineCanPaintInIt(string _, float x, float y, float reach, bool reaches)
    {
        var box = new Rectangle(0, 0, 200, 300);
        Assert.Equal(reaches, glyphs.Reaches('A', new Vector2(x, y), 40f, reach, box));
    }
}
