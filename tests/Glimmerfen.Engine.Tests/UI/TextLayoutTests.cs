/*
 * Checks line breaking, alignment, mixed sizes, colours and the reuse of a TextLayout.
 * FixedMeasurer replaces real font metrics with simple widths, so the expected positions can be
 * worked out by hand. Lay parses a source through Text and builds a fresh layout from its runs;
 * Lines turns the glyphs back into strings for comparison. The last test instead builds twice into
 * the same layout, to show that nothing stale is kept.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Latin glyphs half as wide as they are high, Chinese ones square.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// At size 10 a Latin letter is 5 wide and a Chinese character 10, the numbers behind the
        /// widths in the tests below.
        /// </summary>
        public float Advance(int codepoint, float fontSize) => codepoint < 0x2E80 ? fontSize / 2 : fontSize;
    }

    private static readonly FixedMeasurer Measure = new();

    private static TextLayout Lay(string source, float width, TextAnchor align = TextAnchor.UpperLeft, float size = 10, float height = 100, bool wrap = true)
    {
        var text = new Text { text = source };
        var layout = new TextLayout();
        layout.Build(text.text, text.Runs, size, Color.White, align, wrap, 1f, new Rect(0, 0, width, height), Measure);
        return layout;
    }

    /// <summary>The text of every line, rebuilt from the glyphs' rows.</summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Glyphs.GroupBy(g => g.position.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.codepoint))).TrimEnd()).ToArray();

    [Theory]
    [InlineData("hello world", 100, new[] { "hello world" })]
    [InlineData("hello world", 40, new[] { "hello", "world" })]
    [InlineData("one two three", 40, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 30, new[] { "abcdef", "ghij" })]           // no space: cut inside the word
    [InlineData("网络连接异常", 40, new[] { "网络连接", "异常" })]          // Chinese breaks between any two characters
    [InlineData("网络连接。异常", 40, new[] { "网络连接。", "异常" })]  // closing punctuation never starts a line: it hangs
    [InlineData("a\nb\n\nc", 100, new[] { "a", "b", "c" })]
    public void LinesBreakAtSpacesAndBetweenChineseCharacters(string source, float width, string[] expected) =>
        Assert.Equal(expected, Lines(Lay(source, width)));

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        var layout = Lay("a long line of text", 20, wrap: false);
        Assert.Equal(1, layout.LineCount);
        // 19 characters of 5 each, far past the width of 20: the size reports the real extent of
        // the text and isn't cut to the rectangle.
        Assert.Equal(95, layout.Size.X);
    }

    /// <summary>
    /// The free space is 100 − 20 = 80 across and 100 − 10 = 90 down. Centre and middle take half
    /// of it, right and lower take all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 40, 0)]
    [InlineData(TextAnchor.UpperRight, 80, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 45)]
    [InlineData(TextAnchor.MiddleCenter, 40, 45)]
    [InlineData(TextAnchor.LowerRight, 80, 90)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor align, float x, float y)
    {
        var layout = Lay("abcd", 100, align); // 20 wide, one line of 10
        Assert.Equal(new Vector2(x, y), layout.Glyphs[0].position);
        Assert.Equal(new Vector2(20, 10), layout.Size);
    }

    [Fact]
    public void EachLineIsAlignedOnItsOwn()
    {
        var layout = Lay("ab\nabcd", 100, TextAnchor.UpperCenter);
        Assert.Equal(45, layout.Glyphs[0].position.X);
        // Glyph 2 is the first letter of the second line, since the newline makes no glyph. The
        // lines are 10 and 20 wide, so they start at (100 − 10) / 2 = 45 and (100 − 20) / 2 = 40.
        Assert.Equal(40, layout.Glyphs[2].position.X);
        Assert.Equal(10, layout.Glyphs[2].position.Y);
    }

    [Fact]
    public void MixedSizesShareABaselineAndTheLargestSetsTheLine()
    {
        var layout = Lay("a<size=20>B</size>c", 100, size: 10);
        var g = layout.Glyphs;
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(20, layout.Size.Y);
        Assert.Equal(0, g[1].position.Y);          // the big glyph fills the line box
        Assert.Equal(8, g[0].position.Y, 4);        // the small ones sit on its baseline: 0.8 × (20 − 10)
        // The advance follows each run's own size: "a" takes 5, the "B" of size 20 takes 10, and
        // "c" starts at 15.
        Assert.Equal<float>([0f, 5f, 15f], g.Select(x => x.position.X));
        Assert.Equal(20, g[1].size);
    }

    [Fact]
    public void RunColoursKeepTheTextsAlpha()
    {
        var text = new Text { text = "a<color=#FF0000>b" };
        var layout = new TextLayout();
        layout.Build(text.text, text.Runs, 10, Color.White.WithAlpha(0.5f), TextAnchor.UpperLeft, true, 1f, new Rect(0, 0, 100, 100), Measure);
        Assert.Equal(Color.White.WithAlpha(0.5f), layout.Glyphs[0].color);
        // Red, green and blue come from the tag and the alpha from the text, so a faded text fades
        // its coloured parts as well.
        Assert.Equal(new Color(1, 0, 0, 0.5f), layout.Glyphs[1].color);
    }

    public sealed record Input(string Source, bool Rich, float Size, Color Color, float Width, bool Wrap, Rect At);

    /// <summary>
    /// The first layout in every reuse case. It mixes wrapping, a size tag and Chinese text, so
    /// stale breaks or sizes would show in what is built after it.
    /// </summary>
    private static readonly Input Reused = new("one two <size=20>three</size> 网络连接", true, 10, Color.White, 60, true, new Rect(0, 0, 60, 100));

    /// <summary>
    /// "moved" shifts by fractions so that rounding differences would show. "same text, plain"
    /// keeps the string and changes only the runs, so comparing strings alone isn't enough to
    /// decide that old breaks still hold.
    /// </summary>
    public static TheoryData<string, Input> Changes => new()
    {
        { "moved", Reused with { At = new Rect(33.3f, -7.1f, 60, 100) } },
        { "other text", Reused with { Source = "one two three four" } },
        { "same text, plain", Reused with { Rich = false } },
        { "size", Reused with { Size = 12 } },
        { "colour", Reused with { Color = new Color(1, 0, 0, 0.5f) } },
        { "narrower", Reused with { Width = 45, At = new Rect(0, 0, 45, 100) } },
        { "no wrapping", Reused with { Wrap = false } },
    };

    /// <summary>A layout laid out again gives what a fresh one gives, whatever changed in between (its line breaks are kept only for the same text).</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void LayingOutAgainMatchesAFreshLayout(string change, Input next)
    {
        static void Build(TextLayout layout, Input input)
        {
            // A new Text for each build, so the layout is the only thing carried from the first
            // build to the second.
            var text = new Text { text = input.Source, richText = input.Rich };
            layout.Build(text.text, text.Runs, input.Size, input.Color, TextAnchor.MiddleCenter, input.Wrap, 1.2f, input.At, Measure);
        }
        var reused = new TextLayout();
        Build(reused, Reused);
        Build(reused, next);
        var fresh = new TextLayout();
        Build(fresh, next);
        // Compared without tolerance: a glyph from the reused layout must equal the fresh one
        // exactly, position included.
        Assert.True(fresh.Glyphs.SequenceEqual(reused.Glyphs), change);
        Assert.Equal(fresh.Size, reused.Size);
        Assert.Equal(fresh.LineCount, reused.LineCount);
    }
}
