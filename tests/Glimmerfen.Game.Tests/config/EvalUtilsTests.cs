/*
 * Checks EvalUtils, which rewrites !, && and || to Not, And and Or and evaluates the resulting
 * condition over named values and a draw called RAND. Two tables fix the outcomes and the error
 * messages. Generated expressions and arbitrary text then check that LabelExpressionException is
 * the one exception that gets out.
 */
#nullable enable
using CsCheck;
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Tests.Config;

public sealed class EvalUtilsTests
{
    private static KeyValuePair<string, object?>[] Values(params (string, object?)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, object?>(p.Item1, p.Item2)).ToArray();

    /// <summary>
    /// Each row holds the expression, its named values, the draw and the outcome. Names match
    /// whatever their case, as LEVEL and level show. The case 'a!b' holds because the rewrite also
    /// changes quoted text: the left side becomes 'aNot b', equal to 'a' joined with 'Not b'.
    /// </summary>
    public static TheoryData<string, (string, object?)[], int, bool> Holds => new()
    {
        { "RAND < 100", [], 99, true },
        { "RAND < 0", [], 0, false },
        { "RAND < 50", [], 49, true },
        { "RAND < 50", [], 50, false },
        { "level >= 20 && !vip", [("level", 25), ("vip", false)], 0, true },
        { "level >= 20 && !vip", [("level", 25), ("vip", true)], 0, false },
        { "level >= 20 || vip", [("level", 3), ("vip", true)], 0, true },
        // "Not" binds looser than a comparison.
        { "!a = 1", [("a", 2)], 0, true },
        { "count > 4000000000", [("count", 5_000_000_000L)], 0, true },
        // Widths compare by value; a number converts to a whole 32-bit one, halves to the even side.
        { "count = small", [("count", 7L), ("small", 7)], 0, true },
        { "a = 2", [("a", 2.5)], 0, true },
        { "a = 4", [("a", 3.5)], 0, true },
        { "a = 12", [("a", "12")], 0, true },
        { "LEVEL % 2 = 1 And Level * 2 + 1 > 10", [("level", 5)], 0, true },
        { "[my level] <> 3", [("my level", 4)], 0, true },
        { "'a!b' = 'a' + 'Not b'", [], 0, true },
        { "a In (1, 2, 3)", [("a", 2)], 0, true },
        { "1", [], 0, true },
        // "/" divides as decimals; by zero it gives infinity.
        { "5 / 2 = 2.5 And 1 / 0 > 1000", [], 0, true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void EvaluatesTheConditionOverTheRow(string expression, (string, object?)[] values, int rand, bool expected) =>
        Assert.Equal(expected, EvalUtils.EvalExpression(expression, Values(values), rand));

    /// <summary>
    /// RAND and Result are refused as value names in any case, and so are two names that differ
    /// only in case. Text such as "1.5" fails although the number 2.5 is accepted and rounded, and
    /// 1e12 fails because it does not fit 32 bits.
    /// </summary>
    public static TheoryData<string?, (string, object?)[], string> Fails => new()
    {
        { null, [], "no expression" },
        { "a != 1", [("a", 1)], "inequality is written <>" },
        { "a == 1", [("a", 1)], "cannot be evaluated" },
        { "rand < 5", [("rand", 1)], "clashes" },
        { "x = 1", [("X", 1), ("x", 2)], "twice" },
        { "result", [("Result", true)], "clashes" },
        { "a % 0 = 1", [("a", 3)], "cannot be evaluated" },
        { "'a' = 1", [], "cannot be evaluated" },
        { "missing > 1", [], "cannot be evaluated" },
        { "a > 1", [("a", "1.5")], "'a'" },
        { "a > 1", [("a", "many")], "'a'" },
        { "a > 1", [("a", 1e12)], "'a'" },
        { "level >=", [("level", 1)], "cannot be evaluated" },
        { "Convert(level, 'System.String') = '1'", [("level", 1)], "function" },
        { "Len('abc') = 3", [], "function" },
        { "Parent.x = 1", [], "related table" },
        { new string('(', 40) + "1" + new string(')', 40), [], "nests" },
        { "RAND < " + new string('9', 2000), [], "characters long" },
    };

    [Theory]
    [MemberData(nameof(Fails))]
    public void EveryFailureIsTheOneNamedError(string? expression, (string, object?)[] values, string says)
    {
        // The draw is fixed at 0, so chance plays no part in whether an expression fails.
        var error = Assert.Throws<LabelExpressionException>(() => EvalUtils.EvalExpression(expression, Values(values), 0));
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RandIsDrawnFreshForEachEvaluation()
    {
        // No draw is passed, so each call makes its own; null values mean a row without names.
        var outcomes = Enumerable.Range(0, 400).Select(_ => EvalUtils.EvalExpression("RAND < 50", null)).ToList();
        // About 200 of 400 should hold. The spread is about 10, so limits 60 away are practically
        // never crossed by chance, while a draw made once and reused would give 0 or 400.
        Assert.InRange(outcomes.Count(held => held), 140, 260);
    }

    /// <summary>
    /// The rewrite replaces characters without regard to quotes, so 'hi!' becomes 'hiNot ' with the
    /// trailing space inside the text.
    /// </summary>
    [Fact]
    public void TheRewriteActsInsideQuotedTextToo() =>
        Assert.Equal("'hiNot ' = x And Not y Or z", EvalUtils.Rewrite("'hi!' = x && !y || z"));

    /// <summary>
    /// Whole operators, names and function openings, mixed with stray quotes and brackets, get
    /// further into the evaluation than random characters would.
    /// </summary>
    private static readonly Gen<string> Piece = Gen.OneOf(
        "a", "b", "RAND", "rand", "1", "2.5", "4000000000", "'x'", "'", "[", "]", "(", ")", "!", "&&", "||", "=", "!=", "<>",
        "<", ">=", "+", "-", "*", "/", "%", " ", "Not", "And", "Or", "In", "Like", "Is", "Null", "true", "#", ",", "Len(", "Sum(", "Child.", "IIF(", "Convert(");

    [Fact]
    public void GeneratedExpressionsOnlyEverFailWithTheNamedError() =>
        Gen.Select(Piece.Array[0, 40], Gen.Int[0, 99], Gen.Int, Gen.Bool).Sample((pieces, rand, a, b) =>
        {
            // The outcome is ignored: either result is fine, and only another type of exception
            // fails the sample.
            try { EvalUtils.EvalExpression(string.Concat(pieces), Values(("a", a), ("b", b)), rand); }
            catch (LabelExpressionException) { }
        }, iter: 3000);

    /// <summary>
    /// Arbitrary strings cover characters that the piece list above does not contain.
    /// </summary>
    [Fact]
    public void GeneratedTextOnlyEverFailsWithTheNamedError() =>
        Gen.String.Sample(text =>
        {
            try { EvalUtils.EvalExpression(text, Values(("a", 1L)), 0); }
            catch (LabelExpressionException) { }
        }, iter: 3000);
}
