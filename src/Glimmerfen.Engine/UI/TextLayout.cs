using System.Numerics;
using System.Text;

namespace Glimmerfen.Engine.UI;

/// <summary>How wide glyphs are; the host measures with its font, tests with fixed widths. One measurer's advances never change.</summary>
public interface ITextMeasurer
{
    /// <summary>The pen advance after <paramref name="codepoint"/> at <paramref name="fontSize"/> pixels, letter spacing included.</summary>
    float Advance(int codepoint, float fontSize);
}

/// <summary>One glyph ready to draw: top left corner of its line box slot in layout space, size and colour.</summary>
public readonly record struct PlacedGlyph(int codepoint, Vector2 position, float size, Color color)
{
    public bool IsVisible => codepoint != ' ' && codepoint != '\t' && codepoint != 0x3000;
}

/// <summary>
/// Lays a text out in a rectangle: breaks lines at '\n' and, with wrapping, where a line would overflow the
/// width (after a space, or next to a Chinese character, never before closing punctuation such as "，" or
/// "。"; a single word wider than the line is cut), then aligns the block. Line boxes are
/// <see cref="Text.lineSpacing"/> × their largest glyph high; glyphs of different sizes share a baseline.
/// The buffers are reused, so laying out again allocates nothing once they have grown; laying out the same text
/// again (same runs, size, colour and line width: a text that only moved) keeps its line breaks and only places them anew.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Share of a glyph's size above its baseline, used to line up mixed sizes.</summary>
    private const float Ascent = 0.8f;

    private struct Line
    {
        public int first;
        public int count;
        public float width;
        public float maxSize;
    }

    private struct Pending
    {
        public int codepoint;
        public float x;
        public float advance;
        public float size;
        public Color color;
    }

    private readonly List<Pending> pending = new();
    private readonly List<Line> lines = new();
    private readonly List<PlacedGlyph> glyphs = new();
    // What the line breaks in pending and lines were made from.
    private readonly List<TextRun> brokenRuns = new();
    private string? brokenSource;
    private float brokenSize, brokenLimit;
    private Color brokenColor;
    private ITextMeasurer? brokenMeasurer;

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public int LineCount => lines.Count;
    /// <summary>Size of the laid-out block: widest line, sum of line boxes.</summary>
    public Vector2 Size { get; private set; }

    public void Build(Text text, Rect rect, ITextMeasurer measurer) =>
        Build(text.text, text.Runs, text.fontSize, text.color, text.alignment, text.wrap, text.lineSpacing, rect, measurer);

    public void Build(string source, IReadOnlyList<TextRun> runs, float fontSize, Color color, TextAnchor alignment, bool wrap, float lineSpacing, Rect rect, ITextMeasurer measurer)
    {
        glyphs.Clear();
        float limit = wrap && rect.width > 0 ? rect.width : float.PositiveInfinity;
        if (!IsBroken(source, runs, fontSize, color, limit, measurer))
        {
            brokenMeasurer = null;   // a measurer that throws midway leaves no half-made breaks to reuse
            Break(source, runs, fontSize, color, limit, measurer);
            Remember(source, runs, fontSize, color, limit, measurer);
        }
        Place(rect, alignment, lineSpacing);
    }

    private bool IsBroken(string source, IReadOnlyList<TextRun> runs, float fontSize, Color color, float limit, ITextMeasurer measurer)
    {
        if (!ReferenceEquals(measurer, brokenMeasurer) || !string.Equals(source, brokenSource, StringComparison.Ordinal)
            || fontSize != brokenSize || limit != brokenLimit || color != brokenColor || runs.Count != brokenRuns.Count) return false;
        for (int i = 0; i < runs.Count; i++)
            if (runs[i] != brokenRuns[i]) return false;
        return true;
    }

    private void Remember(string source, IReadOnlyList<TextRun> runs, float fontSize, Color color, float limit, ITextMeasurer measurer)
    {
        brokenSource = source;
        brokenSize = fontSize;
        brokenLimit = limit;
        brokenColor = color;
        brokenMeasurer = measurer;
        brokenRuns.Clear();
        for (int i = 0; i < runs.Count; i++) brokenRuns.Add(runs[i]);
    }

    private void Break(string source, IReadOnlyList<TextRun> runs, float fontSize, Color color, float limit, ITextMeasurer measurer)
    {
        pending.Clear();
        lines.Clear();
        int lineStart = 0;
        int breakAt = -1;
        float x = 0;
        float lastSize = fontSize;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.hasSize ? run.size : fontSize;
            var runColor = run.hasColor ? run.color with { a = run.color.a * color.a } : color;
            int end = run.start + run.length;
            for (int i = run.start; i < end;)
            {
                Rune.DecodeFromUtf16(source.AsSpan(i, end - i), out var rune, out int used);
                i += used;
                int cp = rune.Value;
                lastSize = size;
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(lineStart, pending.Count, size);
                    lineStart = pending.Count;
                    breakAt = -1;
                    x = 0;
                    continue;
                }
                float advance = measurer.Advance(cp, size);
                int index = pending.Count;
                bool canBreakBefore = index > lineStart && BreakAllowed(pending[index - 1].codepoint, cp);
                if (canBreakBefore) breakAt = index;
                if (x + advance > limit + 0.01f && index > lineStart && !IsSpace(cp) && !IsClosingPunctuation(cp))
                {
                    int next = breakAt > lineStart ? breakAt : index;
                    EndLine(lineStart, next, size);
                    lineStart = next;
                    breakAt = -1;
                    x = 0;
                    for (int k = next; k < index; k++)
                    {
                        var moved = pending[k];
                        moved.x = x;
                        pending[k] = moved;
                        x += moved.advance;
                    }
                }
                pending.Add(new Pending { codepoint = cp, x = x, advance = advance, size = size, color = runColor });
                x += advance;
            }
        }
        if (pending.Count > lineStart || lines.Count == 0 || source.EndsWith('\n')) EndLine(lineStart, pending.Count, lastSize);
    }

    private void EndLine(int first, int end, float emptySize)
    {
        float width = 0, maxSize = 0;
        for (int k = first; k < end; k++)
        {
            var g = pending[k];
            if (!IsSpace(g.codepoint)) width = g.x + g.advance;
            maxSize = MathF.Max(maxSize, g.size);
        }
        lines.Add(new Line { first = first, count = end - first, width = width, maxSize = maxSize > 0 ? maxSize : emptySize });
    }

    private void Place(Rect rect, TextAnchor alignment, float lineSpacing)
    {
        float total = 0, widest = 0;
        foreach (var line in lines)
        {
            total += line.maxSize * lineSpacing;
            widest = MathF.Max(widest, line.width);
        }
        Size = new Vector2(widest, total);
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - total) / 2f,
            _ => rect.yMax - total,
        };
        foreach (var line in lines)
        {
            float box = line.maxSize * lineSpacing;
            float left = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.width) / 2f,
                _ => rect.xMax - line.width,
            };
            float baseline = top + (box - line.maxSize) / 2f + Ascent * line.maxSize;
            for (int k = line.first; k < line.first + line.count; k++)
            {
                var g = pending[k];
                glyphs.Add(new PlacedGlyph(g.codepoint, new Vector2(left + g.x, baseline - Ascent * g.size), g.size, g.color));
            }
            top += box;
        }
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Chinese, Japanese and Korean characters and full-width forms: a line may break on either side.</summary>
    private static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    private static bool IsClosingPunctuation(int cp) => cp switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '】' or '》' or '」' or '』' or '”' or '’' or '…' => true,
        ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}' => true,
        _ => false,
    };

    private static bool IsOpeningPunctuation(int cp) => cp is '（' or '【' or '《' or '「' or '『' or '“' or '‘' or '(' or '[' or '{';

    private static bool BreakAllowed(int before, int after)
    {
        if (IsClosingPunctuation(after) || IsOpeningPunctuation(before)) return false;
        if (IsSpace(before)) return !IsSpace(after);
        return IsWide(before) || IsWide(after);
    }
}
