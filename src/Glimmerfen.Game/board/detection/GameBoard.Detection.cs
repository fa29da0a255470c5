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
    /// The same test as <see cref="HasMatch"/> on the exchanged cells, run by <see cref="BoardRules.FindMoves"/>
    /// on snapshots, so that neither <see cref="tiles"/> nor any tile is touched.
    /// </summary>
    public List<Swap> DetectPossibleSwaps()
    {
        // A search still to be worked out keeps the board it saw.
        if (swapSearchDue) _ = possibleSwaps;
        TakeSearchSnapshot();
        var found = new List<Swap>();
        SwapsOnSearchSnapshot(found);
        return found;
    }

    /// <summary>
    /// Searches the board as it stands now for <see cref="possibleSwaps"/>: the board is snapshotted at once, the
    /// moves are worked out from the snapshot when first read.
    /// </summary>
    public void SearchPossibleSwaps()
    {
        TakeSearchSnapshot();
        swapSearchDue = true;
    }

    // The board a search saw: its size, colours, occupancy and the tile objects of its cells.
    private int searchWidth, searchHeight;
    private int[] searchColors = Array.Empty<int>();
    private bool[] searchOccupied = Array.Empty<bool>();
    private GameObject[] searchTiles = Array.Empty<GameObject>();

    private void TakeSearchSnapshot()
    {
        var colors = SnapshotColors();
        int n = colors.Length;
        if (searchColors.Length != n)
        {
            searchColors = new int[n];
            searchOccupied = new bool[n];
            searchTiles = new GameObject[n];
        }
        searchWidth = level.width;
        searchHeight = level.height;
        Array.Copy(colors, searchColors, n);
        Array.Copy(occupancySnapshot, searchOccupied, n);
        tiles.CopyTo(0, searchTiles, 0, n);
    }

    private void SwapsOnSearchSnapshot(List<Swap> result)
    {
        int w = searchWidth, h = searchHeight;
        var moves = moveScratch;
        moves.Clear();
        BoardRules.FindMoves(searchColors, searchOccupied, w, h, moves);
        if (swapsByCell.Length != 2 * w * h) swapsByCell = new Swap[2 * w * h];
        result.Clear();
        result.EnsureCapacity(moves.Count);
        for (int i = 0; i < moves.Count; i++)
        {
            int slot = moves[i], cell = slot >> 1;
            result.Add(SwapOf(slot, searchTiles[cell], searchTiles[(slot & 1) == 0 ? cell + 1 : cell + w]));
        }
    }

    private readonly List<int> moveScratch = new();

    /// <summary>The last swap found for each cell and direction (right, then down): most survive a move unchanged.</summary>
    private Swap[] swapsByCell = Array.Empty<Swap>();

    private Swap SwapOf(int slot, GameObject a, GameObject b)
    {
        var known = swapsByCell[slot];
        if (known != null && known.tileA == a && known.tileB == b) return known;
        return swapsByCell[slot] = new Swap(a, b);
    }

    private int[] colorSnapshot = Array.Empty<int>();
    private bool[] occupancySnapshot = Array.Empty<bool>();

    /// <summary>
    /// The colour of the candy (plain, striped or wrapped) in every cell, -1 where there is none; also takes
    /// which cells hold a tile at all, for the move search.
    /// </summary>
    public int[] SnapshotColors()
    {
        int n = level.width * level.height;
        if (colorSnapshot.Length != n)
        {
            colorSnapshot = new int[n];
            occupancySnapshot = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            var tile = tiles[i];
            occupancySnapshot[i] = tile != null;
            colorSnapshot[i] = tile?.GetComponent<Candy>() is { } candy ? (int)candy.color : NoColor;
        }
        return colorSnapshot;
    }

    public const int NoColor = BoardRules.NoColor;

    /// <summary>The match set of one pass: shapes first, then the lines that do not touch them.</summary>
    public void SelectMatches()
    {
        matches.Clear();
        // Every match of the last pass sits in one of the scratch lists, and nothing keeps them past the pass.
        SpareMatchesOf(tShapeScratch);
        SpareMatchesOf(lShapeScratch);
        SpareMatchesOf(horizontalScratch);
        SpareMatchesOf(verticalScratch);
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

    private readonly Stack<Match> spareMatches = new();

    /// <summary>A spare match of an earlier pass made new, or a new one: a move finds a few every pass.</summary>
    internal Match NewMatch(MatchType type)
    {
        if (!spareMatches.TryPop(out var match)) return new Match(type);
        match.Renew(type);
        return match;
    }

    private void SpareMatchesOf(List<Match> pass)
    {
        for (int i = 0; i < pass.Count; i++) spareMatches.Push(pass[i]);
        pass.Clear();
    }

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
