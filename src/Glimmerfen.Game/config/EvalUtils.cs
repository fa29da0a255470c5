#nullable enable
using System.Data;
using System.Globalization;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Config;

/// <summary>
/// Evaluates the boolean conditions that scripts and remote rules write in a C-like notation ("level >= 20 &amp;&amp;
/// !vip", "RAND &lt; 50") over named values: the text is rewritten into the expression language of the in-memory
/// table engine and computed as a column of one row that holds the values and a fresh draw "RAND" of 0 to 99.
/// Every failure ends in a <see cref="LabelExpressionException"/>.
/// </summary>
public static class EvalUtils
{
    public const string RandColumn = "RAND";
    public const string ResultColumn = "RESULT";

    /// <summary>Evaluates with "RAND" drawn from the current game's cosmetic stream (any stream off a game's thread).</summary>
    public static bool EvalExpression(string? expression, IEnumerable<KeyValuePair<string, object?>>? values) =>
        EvalExpression(expression, values, GameContext.HasCurrent ? GameRandom.Cosmetic.Range(0, 100) : Random.Shared.Next(100));

    /// <summary>Evaluates with the given draw for "RAND".</summary>
    public static bool EvalExpression(string? expression, IEnumerable<KeyValuePair<string, object?>>? values, int rand)
    {
        if (expression == null) throw new LabelExpressionException("no expression was given");
        var entries = values?.ToList() ?? [];
        foreach (var (key, value) in entries)
            GameLog.Log("key=" + key + ", value=" + Convert.ToString(value, CultureInfo.InvariantCulture), nameof(EvalUtils));
        var rewritten = Rewrite(expression);
        ExpressionGuard.Check(rewritten);
        // Column names compare without regard to case, and the engine would still take "x" beside "X".
        var names = new HashSet<string>([RandColumn, ResultColumn], StringComparer.OrdinalIgnoreCase);
        foreach (var (key, _) in entries)
            if (!names.Add(key)) throw new LabelExpressionException($"the value name '{key}' is given twice or clashes with {RandColumn} or {ResultColumn}");
        try
        {
            using var table = new DataTable { Locale = CultureInfo.InvariantCulture };
            var row = new object[entries.Count + 1];
            for (int i = 0; i < entries.Count; i++)
            {
                var (key, value) = entries[i];
                var (type, typed) = Typed(key, value);
                table.Columns.Add(new DataColumn(key, type) { DefaultValue = typed });
                row[i] = typed;
            }
            table.Columns.Add(new DataColumn(RandColumn, typeof(int)) { DefaultValue = 0 });
            row[entries.Count] = rand;
            table.Columns.Add(new DataColumn(ResultColumn, typeof(bool), rewritten));
            table.Rows.Add(row);
            return Convert.ToBoolean(table.Rows[0][entries.Count + 1], CultureInfo.InvariantCulture);
        }
        catch (LabelExpressionException) { throw; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new LabelExpressionException($"'{expression}' cannot be evaluated: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The entry the script host offers: never throws, so a failure can go back to the script as nil and a message
    /// (raising a script error from inside a native callback would end the process).
    /// </summary>
    public static bool TryEvalExpression(string? expression, IEnumerable<KeyValuePair<string, object?>>? values, out bool result, out string? error)
    {
        try
        {
            result = EvalExpression(expression, values);
            error = null;
            return true;
        }
        catch (LabelExpressionException ex)
        {
            result = false;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The C-like operators as the table engine spells them, by plain replacement ("!=" becomes "Not =", which it refuses).</summary>
    public static string Rewrite(string expression) =>
        expression.Replace("&&", "And", StringComparison.Ordinal)
            .Replace("||", "Or", StringComparison.Ordinal)
            .Replace("!", "Not ", StringComparison.Ordinal);

    /// <summary>The column type of a value: boolean, 64-bit integer, or else a 32-bit integer the value converts to.</summary>
    private static (Type, object) Typed(string key, object? value)
    {
        switch (value)
        {
            case bool flag: return (typeof(bool), flag);
            case long wide: return (typeof(long), wide);
        }
        try
        {
            return (typeof(int), Convert.ToInt32(value, CultureInfo.InvariantCulture));
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            throw new LabelExpressionException($"the value of '{key}' ({Convert.ToString(value, CultureInfo.InvariantCulture)}) is not a whole number of 32 bits", ex);
        }
    }
}
