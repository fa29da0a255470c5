#nullable enable
namespace Glimmerfen.Game.Common;

/// <summary>
/// Faults of a level's board at rest, before any move. The board is built cell by cell, row by row, and a random
/// candy avoids only lines with the cells built before it, so a line of three whose last-built cell is a fixed
/// candy can stand unresolved when the other two are random cells that may draw its colour, or one of them is
/// (the other fixed of that colour). Such a line never clears by itself. An empty cell stays empty until the first move's refill.
/// </summary>
public static class RestingLines
{
    /// <summary>Field name and message of each fault, in board order.</summary>
    public static List<(string Field, string Message)> Find(Level level)
    {
        var found = new List<(string, string)>();
        int w = level.width, h = level.height;
        if (level.tiles == null || level.tiles.Count != w * h) return found;
        for (int i = 0; i < level.tiles.Count; i++)
            if (IsEmpty(level.tiles[i])) found.Add(("tiles", $"cell ({i % w}, {i / w}) is empty at the start: the board shows a gap until the first move"));

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The cell (x, y) ends a line: two to its left, or two above it, were built before it.
                if (x >= 2) Check(level, found, x, y, -1, 0);
                if (y >= 2) Check(level, found, x, y, 0, -1);
            }
        return found;
    }

    private static void Check(Level level, List<(string, string)> found, int x, int y, int dx, int dy)
    {
        if (FixedColour(level.tiles[x + y * level.width]) is not { } colour) return;
        bool anyRandom = false;
        for (int k = 1; k <= 2; k++)
        {
            var tile = level.tiles[x + k * dx + (y + k * dy) * level.width];
            bool mayDraw = tile is CandyTile { type: CandyType.RandomCandy } && level.availableColors.Contains(colour);
            if (FixedColour(tile) != colour && !mayDraw) return;
            anyRandom |= mayDraw;
        }
        // Lines of fixed candies alone are refused by the level checker itself.
        if (!anyRandom) return;
        string line = dx != 0 ? $"row {y}, columns {x - 2}-{x}" : $"column {x}, rows {y - 2}-{y}";
        found.Add(("tiles", $"a line of three {colour.ToString().ToLowerInvariant()} can stand at rest ({line}) and nothing clears it"));
    }

    private static bool IsEmpty(LevelTile? tile) => tile == null || tile.GetType() == typeof(LevelTile);

    /// <summary>The colour of a fixed candy or coloured special candy; null for anything else.</summary>
    private static CandyColor? FixedColour(LevelTile? tile) => tile switch
    {
        CandyTile { type: not CandyType.RandomCandy } candy => (CandyColor)(int)candy.type,
        SpecialCandyTile special when (int)special.type < 18 => (CandyColor)((int)special.type % 6),
        _ => null,
    };
}
