#nullable enable
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Data;

public class RestingLinesTests
{
    private static List<(string Field, string Message)> Faults(params string[] rows)
    {
        var json = LevelFixture.Json(rows, "\"Blue\", \"Green\", \"Red\"", null, 0);
        var (level, problems) = LevelChecker.CheckText(GameJson.CreateSerializer(), json);
        Assert.Empty(problems.Select(p => p.Field + ": " + p.Message));
        return RestingLines.Find(level!);
    }

    public static TheoryData<string[], string[]> Boards => new()
    {
        // Lines of fixed candies alone the checker refuses already; here a random cell between two fixed reds
        // may draw red (the second red is built after it).
        { ["R. ?? R.", "?? ?? ??", "?? ?? ??"], ["a line of three red can stand at rest (row 0, columns 0-2)"] },
        // Two randoms built before a fixed blue, in a column.
        { ["?? ?? ??", "?? ?? ??", "?? B. ??"], ["a line of three blue can stand at rest (column 1, rows 0-2)"] },
        // An orange the level does not deal: the randoms before it never draw it.
        { ["?? ?? O.", "?? ?? ??", "?? ?? ??"], [] },
        // The last cell built is random: it avoids the colour of the two before it, so nothing can stand.
        { ["R. R. ??", "B. ?? ??", "B. ?? ??"], [] },
        // A hole breaks the line.
        { ["R. ## R.", "?? ?? ??", "?? ?? ??"], [] },
        { [".. ?? ..", "?? ?? ??", "?? ?? ??"], ["cell (0, 0) is empty at the start", "cell (2, 0) is empty at the start"] },
    };

    [Theory, MemberData(nameof(Boards))]
    public void LinesThatCanStandAtRestAndEmptyCellsAreFound(string[] rows, string[] expected)
    {
        var faults = Faults(rows);
        Assert.Equal(expected.Length, faults.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal("tiles", faults[i].Field);
            Assert.StartsWith(expected[i], faults[i].Message);
        }
    }
}
