using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>
/// The board as text, one line per row and one three-character token per cell: two for the
/// content, one for the overlay. Content: a colour letter (B G O P R Y) followed by '.' (plain),
/// 'h' or 'v' (striped) or 'w' (wrapped); "CB" colour bomb, "MM" marshmallow, "CC" chocolate,
/// "XX" unbreakable, "ch" cherry, "wm" watermelon, ".." empty, "##" hole. Overlay: '-' none,
/// 'H' honey, 'I' ice, 's' syrup (one layer), 'S' syrup (two layers).
/// </summary>
public static class BoardText
{
    public static string Write(GameBoard board)
    {
        var text = new StringBuilder();
        for (int y = 0; y < board.level.height; y++)
        {
            for (int x = 0; x < board.level.width; x++)
            {
                if (x > 0) text.Append(' ');
                int i = x + y * board.level.width;
                text.Append(Content(board, x, y)).Append(Overlay(board, i));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static string Content(GameBoard board, int x, int y)
    {
        var tile = board.GetTile(x, y)?.GetComponent<Tile>();
        return tile switch
        {
            null => board.level.tiles[x + y * board.level.width] is HoleTile ? "##" : "..",
            StripedCandy s => $"{Letter(s.color)}{(s.direction == StripeDirection.Horizontal ? 'h' : 'v')}",
            WrappedCandy w => $"{Letter(w.color)}w",
            Candy c => $"{Letter(c.color)}.",
            ColorBomb => "CB",
            Marshmallow => "MM",
            Chocolate => "CC",
            Unbreakable => "XX",
            Collectable { type: CollectableType.Cherry } => "ch",
            Collectable => "wm",
            _ => "??",
        };
    }

    private static char Letter(CandyColor color) => "BGOPRY"[(int)color];

    private static char Overlay(GameBoard board, int i)
    {
        if (board.honeys[i] != null) return 'H';
        if (board.ices[i] != null) return 'I';
        if (board.syrups2[i] != null) return 'S';
        if (board.syrups1[i] != null) return 's';
        return '-';
    }
}
