/*
 * Checks how rich text is cut into runs, each a slice of the source with an optional size and
 * colour. Most cases go through the Parse helper, which turns runs into short strings so that a
 * whole result fits in one table row. The last test reads the runs through a Text component
 * instead, where they must follow changes to its text and its richText flag.
 */
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as "text|size|#RRGGBB", with "-" where no tag set the size or colour.</summary>
    private static string[] Parse(string source)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);
        return runs.Select(r =>
        {
            // The invariant culture keeps the decimal point the same on every machine. Colour
            // channels are rounded, since a byte divided by 255 and multiplied back can land just
            // below a whole number.
            string size = r.hasSize ? r.size.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
            string color = r.hasColor ? $"#{(int)MathF.Round(r.color.r * 255):X2}{(int)MathF.Round(r.color.g * 255):X2}{(int)MathF.Round(r.color.b * 255):X2}" : "-";
            return $"{r.Slice(source)}|{size}|{color}";
        }).ToArray();
    }

    [Theory]
    [InlineData("plain", new[] { "plain|-|-" })]
    [InlineData("", new string[0])]
    [InlineData("a<size=40>b</size>c", new[] { "a|-|-", "b|40|-", "c|-|-" })]
    [InlineData("<color=#FF8000>hot</color> cold", new[] { "hot|-|#FF8000", " cold|-|-" })]
    [InlineData("<size=60><color=#00FF00>x</color>y</size>", new[] { "x|60|#00FF00", "y|60|-" })]
    [InlineData("<size=20>a<size=30>b</size>c</size>", new[] { "a|20|-", "b|30|-", "c|20|-" })]
    [InlineData("<color=#112233>open to the end", new[] { "open to the end|-|#112233" })]
    [InlineData("<color=#11223380>alpha", new[] { "alpha|-|#112233" })]
    [InlineData("FPS:<size=40>12.5</size>", new[] { "FPS:|-|-", "12.5|40|-" })]
    [InlineData("获得<color=#FFD700>100</color>金币", new[] { "获得|-|-", "100|-|#FFD700", "金币|-|-" })]
    public void TagsSplitTheTextIntoStyledRuns(string source, string[] expected) =>
        Assert.Equal(expected, Parse(source));

    /// <summary>
    /// A tag that is unknown, malformed, unclosed or without an opening partner is ordinary text,
    /// and must not split the run around it.
    /// </summary>
    [Theory]
    [InlineData("a < b > c")]
    [InlineData("<b>bold</b>")]
    [InlineData("<size=big>x")]
    [InlineData("<size=0>x")]
    [InlineData("<color=red>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("x</size>")]
    [InlineData("x</color>y")]
    [InlineData("unclosed <size=40")]
    public void AnythingElseStaysAsWritten(string source) =>
        Assert.Equal([$"{source}|-|-"], Parse(source).Length == 1 ? Parse(source) : [string.Join("+", Parse(source))]);

    [Fact]
    public void SizeTagsTakeDecimalsAndAlphaComesFromTheTag()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<size=12.5><color=#FF000080>x", runs);
        Assert.Equal(12.5f, runs[0].size);
        // The last two hex digits, 80, are 128 of 255. Parse leaves alpha out, so it is checked
        // here.
        Assert.Equal(128 / 255f, runs[0].color.a, 5);
    }

    [Fact]
    public void TextReparsesOnlyWhenItChanges()
    {
        var text = new Text { text = "<size=10>a</size>b" };
        var first = text.Runs;
        Assert.Equal(2, first.Count);
        text.text = "<size=10>a</size>b";
        Assert.Equal(2, text.Runs.Count);
        text.richText = false;
        // Switching richText off is enough to change the runs, with no new text: the tags become
        // visible characters, and one run covers all 18. Null text gives no runs.
        Assert.Equal([new TextRun(0, 18)], text.Runs);
        text.text = null;
        Assert.Empty(text.Runs);
    }
}
