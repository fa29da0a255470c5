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
    /// Every pair of neighbouring tiles whose exchange makes a line, in cell order (right neighbour first).
    /// The same test as <see cref="HasMatch"/> on the exchanged cells, run on a copy of the candy colours so that
    /// neither <see cref="tiles"/> nor any tile is touched.
    /// </summary>
    public List<Swap> DetectPossibleSwaps()
    {
        var found = swapScratch;
        found.Clear();
        int w = level.width, h = level.height;
        var colors = SnapshotColors();
        if (swapsByCell.Length != 2 * w * h) swapsByCell = new Swap[2 * w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = x + y * w;
                var tile = tiles[i];
                if (tile == null) continue;
                if (x < w - 1 && tiles[i + 1] is { } right && SwapMakesLine(colors, w, h, x, y, x + 1, y)) found.Add(SwapOf(2 * i, tile, right));
                if (y < h - 1 && tiles[i + w] is { } below && SwapMakesLine(colors, w, h, x, y, x, y + 1)) found.Add(SwapOf(2 * i + 1, tile, below));
            }
        }
        // Callers keep the list they get, so each search hands out a new one, allocated once at its size.
        var result = new List<Swap>(found.Count);
        result.AddRange(found);
        found.Clear();
        return result;
    }

    private readonly List<Swap> swapScratch = new();

    /// <summary>The last swap found for each cell and direction (right, then down): most survive a move unchanged.</summary>
    private Swap[] swapsByCell = Array.Empty<Swap>();

    private Swap SwapOf(int slot, GameObject a, GameObject b)
    {
        var known = swapsByCell[slot];
        if (known != null && known.tileA == a && known.tileB == b) return known;
        return swapsByCell[slot] = new Swap(a, b);
    }

    private int[] colorSnapshot = Array.Empty<int>();

    /// <summary>The colour of the candy (plain, striped or wrapped) in every cell, -1 where there is none.</summary>
    public int[] SnapshotColors()
    {
        int n = level.width * level.height;
        if (colorSnapshot.Length != n) colorSnapshot = new int[n];
        for (int i = 0; i < n; i++) colorSnapshot[i] = tiles[i]?.GetComponent<Candy>() is { } candy ? (int)candy.color : NoColor;
        return colorSnapshot;
    }

    public const int NoColor = -1;

    /// <summary><see cref="HasMatch"/> at either cell once the two cells' contents are exchanged.</summary>
    private static bool SwapMakesLine(int[] colors, int w, int h, int ax, int ay, int bx, int by)
    {
        int a = ax + ay * w, b = bx + by * w;
        int ca = colors[a], cb = colors[b];
        colors[a] = cb;
        colors[b] = ca;
        bool line = LineThrough(colors, w, h, ax, ay) || LineThrough(colors, w, h, bx, by);
        colors[a] = ca;
        colors[b] = cb;
        return line;
    }

    /// <summary>Three or more of the colour at (x, y) in its row or column, through it.</summary>
    private static bool LineThrough(int[] colors, int w, int h, int x, int y)
    {
        int row = y * w;
        int c = colors[row + x];
        if (c == NoColor) return false;
        int count = 1;
        for (int k = x - 1; k >= 0 && colors[row + k] == c; k--) count++;
        for (int k = x + 1; k < w && colors[row + k] == c; k++) count++;
        if (count >= 3) return true;
        count = 1;
        for (int k = y - 1; k >= 0 && colors[x + k * w] == c; k--) count++;
        for (int k = y + 1; k < h && colors[x + k * w] == c; k++) count++;
        return count >= 3;
    }

    /// <summary>The match set of one pass: shapes first, then the lines that do not touch them.</summary>
    public void SelectMatches()
    {
        matches.Clear();
        var colors = SnapshotColors();
        var tShapes = Detect(tShapedMatchDetector, colors, tShapeScratch);
        var lShapes = Detect(lShapedMatchDetector, colors, lShapeScratch);
        var horizontal = Detect(horizontalMatchDetector, colors, horizontalScratch);
        var vertical = Detect(verticalMatchDetector, colors, verticalScratch);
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

    // The detectors' lists of one pass, kept for the next: only the match set built from them leaves the pass.
    private readonly List<Match> tShapeScratch = new(), lShapeScratch = new(), horizontalScratch = new(), verticalScratch = new();

    private List<Match> Detect(MatchDetector detector, int[] colors, List<Match> into)
    {
        into.Clear();
        detector.DetectInto(this, colors, into);
        return into;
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
