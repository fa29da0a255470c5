using System.Globalization;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// A stretch of a text in one style: <see cref="length"/> characters of the source text from
/// <see cref="start"/>, with a size and a colour where a tag set them (otherwise the text's own).
/// </summary>
public readonly record struct TextRun(int start, int length, float size = 0, bool hasSize = false, Color color = default, bool hasColor = false)
{
    public string Slice(string source) => source.Substring(start, length);
}

/// <summary>
/// Parses the tags &lt;size=N&gt;…&lt;/size&gt; (N in reference pixels) and &lt;color=#RRGGBB&gt;…&lt;/color&gt;
/// (or #RRGGBBAA) into runs. Tags nest; a closing tag ends the innermost open tag of its kind, and open
/// tags run to the end of the text. Anything else that looks like a tag (unknown names, bad values, a
/// closing tag with nothing open) is shown as written.
/// </summary>
public static class RichText
{
    private enum Kind { Size, Color }

    // Parsing is single-threaded per call; the stacks are per thread so parallel games can parse at once.
    [ThreadStatic] private static List<float>? sizes;
    [ThreadStatic] private static List<Color>? colors;

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>; empty runs are left out.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        var sizeStack = sizes ??= new List<float>();
        var colorStack = colors ??= new List<Color>();
        sizeStack.Clear();
        colorStack.Clear();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryTag(text, i, out int end, out var kind, out bool closing, out float size, out var color)
                || (closing && (kind == Kind.Size ? sizeStack.Count : colorStack.Count) == 0))
            {
                i++;
                continue;
            }
            Flush(text, runStart, i, sizeStack, colorStack, runs);
            if (kind == Kind.Size)
            {
                if (closing) sizeStack.RemoveAt(sizeStack.Count - 1);
                else sizeStack.Add(size);
            }
            else
            {
                if (closing) colorStack.RemoveAt(colorStack.Count - 1);
                else colorStack.Add(color);
            }
            i = end;
            runStart = end;
        }
        Flush(text, runStart, text.Length, sizeStack, colorStack, runs);
    }

    private static void Flush(string text, int from, int to, List<float> sizeStack, List<Color> colorStack, List<TextRun> runs)
    {
        if (to <= from) return;
        bool hasSize = sizeStack.Count > 0;
        bool hasColor = colorStack.Count > 0;
        runs.Add(new TextRun(from, to - from,
            hasSize ? sizeStack[^1] : 0, hasSize,
            hasColor ? colorStack[^1] : default, hasColor));
    }

    /// <summary>Reads a known tag starting at <paramref name="at"/>; <paramref name="end"/> is the index after its '&gt;'.</summary>
    private static bool TryTag(string text, int at, out int end, out Kind kind, out bool closing, out float size, out Color color)
    {
        end = 0;
        kind = default;
        size = 0;
        color = default;
        int close = text.IndexOf('>', at + 1);
        closing = close > at + 1 && text[at + 1] == '/';
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (closing)
        {
            body = body[1..];
            if (body.SequenceEqual("size")) { kind = Kind.Size; return true; }
            if (body.SequenceEqual("color")) { kind = Kind.Color; return true; }
            return false;
        }
        if (body.StartsWith("size="))
        {
            kind = Kind.Size;
            return float.TryParse(body[5..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) && size > 0;
        }
        if (body.StartsWith("color=#"))
        {
            kind = Kind.Color;
            var hex = body[7..];
            if ((hex.Length != 6 && hex.Length != 8) || !IsHex(hex)) return false;
            color = Color.FromHex(hex.ToString());
            return true;
        }
        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
