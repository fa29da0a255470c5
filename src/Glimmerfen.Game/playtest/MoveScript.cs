using System.Globalization;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Playtest;

/// <summary>One step of a scripted game.</summary>
public abstract record ScriptStep;

/// <summary>A drag from a cell toward a neighbour, D = L, R, U or D.</summary>
public sealed record SwapStep(int X, int Y, char Direction) : ScriptStep
{
    public int Dx => Direction == 'L' ? -1 : Direction == 'R' ? 1 : 0;
    public int Dy => Direction == 'U' ? -1 : Direction == 'D' ? 1 : 0;
    public override string ToString() => $"{X},{Y}>{Direction}";
}

/// <summary>Arm a lollipop, bomb or colour-bomb booster and press a cell.</summary>
public sealed record BoosterStep(BoosterType Booster, int X, int Y) : ScriptStep
{
    public override string ToString() => $"{Booster.ToString().ToLowerInvariant()}@{X},{Y}";
}

/// <summary>Arm the switch, press a cell and drag to another.</summary>
public sealed record SwitchStep(int X, int Y, int ToX, int ToY) : ScriptStep
{
    public override string ToString() => $"switch@{X},{Y}>{ToX},{ToY}";
}

/// <summary>Let seconds of game time pass.</summary>
public sealed record WaitStep(float Seconds) : ScriptStep
{
    public override string ToString() => "wait:" + Seconds.ToString(CultureInfo.InvariantCulture);
}

public static class MoveScript
{
    /// <summary>Parses the words of a script; a <see cref="FormatException"/> names the first word that is not a step.</summary>
    public static List<ScriptStep> Parse(string script)
    {
        var steps = new List<ScriptStep>();
        foreach (var word in script.Split((char[])[' ', ';', '\n'], StringSplitOptions.RemoveEmptyEntries))
            steps.Add(ParseWord(word) ?? throw new FormatException(
                $"'{word}' is not a step like 3,4>R, lollipop@3,4, bomb@3,4, colorbomb@3,4, switch@1,2>4,5 or wait:5"));
        return steps;
    }

    private static ScriptStep ParseWord(string word)
    {
        if (word.StartsWith("wait:", StringComparison.Ordinal))
            return float.TryParse(word.AsSpan(5), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 3600 ? new WaitStep(s) : null;
        int at = word.IndexOf('@');
        if (at > 0)
        {
            var name = word.Substring(0, at);
            var rest = word.Substring(at + 1);
            if (name == "switch")
            {
                var ends = rest.Split('>');
                return ends.Length == 2 && Cell(ends[0], out var a) && Cell(ends[1], out var b) ? new SwitchStep(a.x, a.y, b.x, b.y) : null;
            }
            BoosterType? type = name switch { "lollipop" => BoosterType.Lollipop, "bomb" => BoosterType.Bomb, "colorbomb" => BoosterType.ColorBomb, _ => null };
            return type != null && Cell(rest, out var c) ? new BoosterStep(type.Value, c.x, c.y) : null;
        }
        var parts = word.Split('>');
        if (parts.Length != 2 || parts[1].Length != 1 || "LRUD".IndexOf(parts[1][0]) < 0 || !Cell(parts[0], out var cell)) return null;
        return new SwapStep(cell.x, cell.y, parts[1][0]);
    }

    private static bool Cell(string text, out (int x, int y) cell)
    {
        cell = default;
        var xy = text.Split(',');
        if (xy.Length != 2 || !int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)) return false;
        cell = (x, y);
        return true;
    }
}
