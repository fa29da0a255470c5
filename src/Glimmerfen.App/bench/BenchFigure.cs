/*
 * Carries a benchmark result and formats its number alike under every system culture.
 */
using System.Globalization;

namespace Glimmerfen.App.Bench;

/// <summary>One measured figure, printed as "name: value unit".</summary>
public readonly record struct BenchFigure(string Name, double Value, string Unit, string Note = null)
{
    public override string ToString()
    {
        // From 100 up decimals are dropped: 123.4 gives 123, 8.3456 gives 8.346.
        var value = double.IsNaN(Value) ? "n/a" : Value.ToString(Value >= 100 ? "0" : "0.###", CultureInfo.InvariantCulture);
        return Note == null ? $"{Name}: {value} {Unit}" : $"{Name}: {value} {Unit} ({Note})";
    }
}
