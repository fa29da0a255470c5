#nullable enable
namespace Glimmerfen.Game.Config;

/// <summary>
/// Keeps label expressions, which come from downloaded scripts and remote rules, inside the plain operator
/// language: no function calls (the table engine's CONVERT loads types by name, its aggregates walk relations),
/// no relation references, and a bounded size and nesting, since the engine parses and evaluates recursively and
/// a stack overflow cannot be caught. "Not" before a comparison (what "!=" becomes) is refused too: the engine would
/// read it as a negated comparison, but inequality is written "&lt;&gt;".
/// </summary>
internal static class ExpressionGuard
{
    public const int MaxLength = 1024;
    public const int MaxDepth = 32;

    // Words of the operator language that may stand before an opening parenthesis.
    private static readonly HashSet<string> OperatorWords = new(StringComparer.OrdinalIgnoreCase) { "and", "or", "not", "in" };

    /// <summary>Throws <see cref="LabelExpressionException"/> naming the first thing the language does not offer.</summary>
    public static void Check(string text)
    {
        if (text.Length > MaxLength)
            throw new LabelExpressionException($"the expression is {text.Length} characters long, more than {MaxLength}");
        int depth = 0;
        string? lastWord = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\'' || c == '#') { i = SkipQuoted(text, i, c); lastWord = null; continue; }
            if (c == '[') { i = SkipBracketName(text, i); lastWord = null; continue; }
            if (char.IsWhiteSpace(c)) continue;
            if (c is '=' or '<' or '>' && string.Equals(lastWord, "not", StringComparison.OrdinalIgnoreCase))
                throw new LabelExpressionException($"'Not {c}' is no operator: inequality is written <>, not !=");
            if (char.IsLetter(c) || c == '_')
            {
                int start = i;
                while (i + 1 < text.Length && (char.IsLetterOrDigit(text[i + 1]) || text[i + 1] == '_')) i++;
                lastWord = text.Substring(start, i - start + 1);
                continue;
            }
            if (c == '(')
            {
                if (lastWord != null && !OperatorWords.Contains(lastWord))
                    throw new LabelExpressionException($"'{lastWord}(' calls a function, and label expressions offer none");
                if (++depth > MaxDepth)
                    throw new LabelExpressionException($"the expression nests parentheses deeper than {MaxDepth}");
            }
            else if (c == ')') depth--;
            else if (c == '.' && lastWord != null)
                throw new LabelExpressionException($"'{lastWord}.' refers to a related table, and label expressions have none");
            lastWord = null;
        }
    }

    /// <summary>The index of the quote that closes the literal opened at <paramref name="open"/> (a doubled quote stays inside).</summary>
    private static int SkipQuoted(string text, int open, char quote)
    {
        for (int i = open + 1; i < text.Length; i++)
        {
            if (text[i] != quote) continue;
            if (i + 1 < text.Length && text[i + 1] == quote) { i++; continue; }
            return i;
        }
        return text.Length;
    }

    private static int SkipBracketName(string text, int open)
    {
        for (int i = open + 1; i < text.Length; i++)
        {
            if (text[i] == '\\') { i++; continue; }
            if (text[i] == ']') return i;
        }
        return text.Length;
    }
}
