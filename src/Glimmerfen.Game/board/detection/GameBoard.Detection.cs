using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

// Local match tests and the search for moves.
public partial class GameBoard
{
    public bool HasHorizontalMatch(int x, int y)
    {
        var candy = GetTile(x, y)?.GetComponent<Candy>();
        if (candy == null) return false;
        int count = 1;
        for (int i = x - 1; i >= 0 && SameColor(i, y, candy); i--) count++;
        for (int i = x + 1; i < level.width && SameColor(i, y, candy); i++) count++;
        return count >= 3;
    }

    public bool HasVerticalMatch(int x, int y)
    {
        var candy = GetTile(x, y)?.GetComponent<Candy>();
        if (candy == null) return false;
        int count = 1;
        for (int i = y - 1; i >= 0 && SameColor(x, i, candy); i--) count++;
        for (int i = y + 1; i < level.height && SameColor(x, i, candy); i++) count++;
        return count >= 3;
    }

    public bool HasMatch(int x, int y) => HasHorizontalMatch(x, y) || HasVerticalMatch(x, y);

    private bool SameColor(int x, int y, Candy reference)
    {
        var candy = GetTile(x, y)?.GetComponent<Candy>();
        return candy != null && candy.color == reference.color;
    }

    /// <summary>
    /// Every pair of neighbouring tiles whose exchange makes a line. Only <see cref="tiles"/> is
    /// touched during the test, and it is restored after each pair.
    /// </summary>
    public List<Swap> DetectPossibleSwaps()
    {
        var result = new List<Swap>();
        for (int y = 0; y < level.height; y++)
        {
            for (int x = 0; x < level.width; x++)
            {
                var tile = GetTile(x, y);
                if (tile == null) continue;
                if (x < level.width - 1) TrySwap(result, tile, x, y, x + 1, y);
                if (y < level.height - 1) TrySwap(result, tile, x, y, x, y + 1);
            }
        }
        return result;
    }

    private void TrySwap(List<Swap> result, GameObject tile, int x, int y, int ox, int oy)
    {
        var other = GetTile(ox, oy);
        if (other == null) return;
        SetTile(other, x, y);
        SetTile(tile, ox, oy);
        if (HasMatch(x, y) || HasMatch(ox, oy)) result.Add(new Swap(tile, other));
        SetTile(tile, x, y);
        SetTile(other, ox, oy);
    }

    /// <summary>The match set of one pass: shapes first, then the lines that do not touch them.</summary>
    public void SelectMatches()
    {
        matches.Clear();
        var tShapes = tShapedMatchDetector.DetectMatches(this);
        var lShapes = lShapedMatchDetector.DetectMatches(this);
        var horizontal = horizontalMatchDetector.DetectMatches(this);
        var vertical = verticalMatchDetector.DetectMatches(this);
        var shapes = tShapes.Count > 0 ? tShapes : lShapes.Count > 0 ? lShapes : null;
        if (shapes != null)
        {
            matches.AddRange(shapes);
            AddLinesNotSharing(horizontal, shapes);
            AddLinesNotSharing(vertical, shapes);
        }
        else
        {
            matches.AddRange(horizontal);
            AddLinesNotSharing(vertical, horizontal);
        }
    }

    private void AddLinesNotSharing(List<Match> lines, List<Match> against)
    {
        foreach (var line in lines)
        {
            bool shares = false;
            foreach (var other in against)
                if (line.SharesTileWith(other)) { shares = true; break; }
            if (!shares) matches.Add(line);
        }
    }
}
