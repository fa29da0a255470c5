/*
 * Turns the matches found in one pass into removed tiles, score, goal progress and at most one new
 * special candy, then starts gravity. HandleMatches drives a pass and hands each matched tile to
 * ExplodeTile, which first gathers everything the explosion reaches through ExplodeTileRecursive
 * and only then empties cells and returns objects to their pools. ExplodeTileNonRecursive is the
 * separate path for removing a single tile. They share the tiles list, where null is an empty
 * cell, and a negative CellOf result is treated as an object that is no longer on the board.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Board;

// Resolving the match set of a pass: explosions, score, goals, the special candy, cascade praise.
public partial class GameBoard
{
    public const float SpecialExplosionGravityDelay = 0.5f;

    /// <summary>
    /// Serves all levels of ExplodeTileRecursive as a stack: each call appends its own segment and
    /// cuts it off before returning.
    /// </summary>
    private readonly List<GameObject> explodedScratch = new();

    /// <summary>Resolves the match set of this pass; false when there was nothing to resolve.</summary>
    public bool HandleMatches(bool isPlayerMatch)
    {
        SelectMatches();
        if (matches.Count == 0) return false;

        bool createdSpecial = false;
        bool specialExploded = false;
        foreach (var match in matches)
        {
            // Cell and colour are read before the explosions, which empty the cell and send the
            // tile back to its pool. The cell is already negative when an earlier match of this
            // pass took the tile.
            var randomTile = match.tiles[GameRandom.Range(0, match.tiles.Count)];
            int m = CellOf(randomTile);
            var randomColor = randomTile.GetComponent<Candy>().color;

            // Once set, the flag holds for the rest of the pass: later matches create no special
            // candy, and gravity waits for the longer delay.
            foreach (var t in match.tiles)
                if (t.GetComponent<Tile>() is StripedCandy or WrappedCandy) { specialExploded = true; break; }

            int before = gameState.score;
            var centre = MatchCentre(match);
            foreach (var t in match.tiles) ExplodeTile(t, specialExploded);
            FloatScore(centre, gameState.score - before, randomColor);

            // Runs after the explosions, so the new candy goes into a cell that has already been
            // emptied.
            if (!createdSpecial && !specialExploded)
                createdSpecial = CreateSpecialOfMatch(match, isPlayerMatch, m, randomColor);
        }

        if (isPlayerMatch)
        {
            consecutiveCascades = 0;
        }
        else
        {
            // A player's match resets the count to 0, so praise comes with the second cascade
            // after it (old is 1), the fourth (3) and the sixth (5); the others pass silently.
            int old = consecutiveCascades;
            consecutiveCascades = old + 1;
            if (old == 1) gameScene?.ShowComplimentText(ComplimentType.Good);
            else if (old == 3) gameScene?.ShowComplimentText(ComplimentType.Super);
            else if (old == 5) gameScene?.ShowComplimentText(ComplimentType.Yummy);
        }

        RunRoutine(ApplyGravityAsync(specialExploded ? SpecialExplosionGravityDelay : 0f));
        return true;
    }

    private static Vector3 MatchCentre(Match match)
    {
        var sum = Vector3.Zero;
        foreach (var t in match.tiles) sum += t.transform.Position;
        return sum / match.tiles.Count;
    }

    /// <summary>The special candy a match of four or more earns; true once one is due, placed or not.</summary>
    private bool CreateSpecialOfMatch(Match match, bool isPlayerMatch, int randomCell, CandyColor randomColor)
    {
        int n = match.tiles.Count;
        if (n < 4) return false;
        bool line = match.type is MatchType.Horizontal or MatchType.Vertical;

        int x, y;
        CandyColor color;
        // A player's match puts the candy where a swapped tile lay, the selected one taking
        // precedence. The saved cell and colour are used because the tile itself has already
        // exploded; if neither tile is in the match, nothing is placed, yet the pass's one special
        // counts as used.
        if (isPlayerMatch)
        {
            if (match.tiles.Contains(lastSelectedTile)) (x, y, color) = (lastSelectedTileX, lastSelectedTileY, lastSelectedCandyColor);
            else if (match.tiles.Contains(lastOtherSelectedTile)) (x, y, color) = (lastOtherSelectedTileX, lastOtherSelectedTileY, lastOtherSelectedCandyColor);
            else return true;
        }
        else
        {
            if (randomCell < 0) return true;
            (x, y, color) = (randomCell % level.width, randomCell / level.width, randomColor);
        }

        // Five in a line give a colour bomb, five in another shape a wrapped candy, and exactly
        // four a striped one. The stripe follows swapDirection even in a cascade, where no swap
        // caused the match.
        if (n >= 5 && line) CreateColorBomb(x, y);
        else if (n >= 5) CreateWrappedTile(x, y, color);
        else if (swapDirection == SwapDirection.Horizontal) CreateHorizontalStripedTile(x, y, color);
        else CreateVerticalStripedTile(x, y, color);
        return true;
    }

    /// <summary>Explodes a tile with everything its explosion reaches; scores once at the end.</summary>
    public void ExplodeTile(GameObject tile, bool didAnySpecialCandyExplode)
    {
        var component = tile?.GetComponent<Tile>();
        if (component == null || component is Collectable || !component.destructable) return;

        // A colour bomb's combination may explode further tiles from inside this loop: each call takes its own list.
        var exploded = explodedLists.Count > 0 ? explodedLists.Pop() : new List<GameObject>();
        ExplodeTileRecursive(tile, exploded);

        int score = 0;
        foreach (var obj in exploded)
        {
            // A negative index means an earlier explosion or an earlier entry of this list already
            // removed the object, so it is not scored twice.
            int index = CellOf(obj);
            if (index >= 0)
            {
                var t = obj.GetComponent<Tile>();
                if (t is ColorBomb)
                {
                    // The combination takes over here: this loop neither clears the bomb's cell
                    // nor adds a score for it.
                    comboDetector.GetCombo(t, null).Resolve(this, tiles, fxPool);
                }
                else
                {
                    t.ShowExplosionFx(fxPool);
                    t.UpdateGameState(gameState);
                    int s = gameConfig.GetTileScore(t);
                    CollectableMove(t, ElementType.None);
                    tiles[index] = null;
                    DestroyElements(t);
                    DestroySpecialBlocks(t, didAnySpecialCandyExplode);
                    // Comes last because the steps above still read the tile's components.
                    ReturnToPool(obj);
                    score += s;
                }
            }
            SoundManager.Instance.PlaySound("CandyMatch");
        }
        exploded.Clear();
        explodedLists.Push(exploded);
        UpdateScore(score);
        gameUi?.UpdateGoals(gameState);
    }

    /// <summary>
    /// Spare lists, each emptied before it is pushed; a nested ExplodeTile finds its caller's list
    /// absent and pops or creates another.
    /// </summary>
    private readonly Stack<List<GameObject>> explodedLists = new();

    /// <summary>Collects the tiles an explosion reaches, following every special candy it hits.</summary>
    public void ExplodeTileRecursive(GameObject tile, List<GameObject> explodedTiles)
    {
        var component = tile?.GetComponent<Tile>();
        if (component == null) return;
        var reached = component.Explode();
        explodedTiles.Add(tile);
        // The tile's own list may be reused by the next explosion of the same kind: walk a copy.
        int start = explodedScratch.Count;
        explodedScratch.AddRange(reached);
        int end = explodedScratch.Count;
        // The end is fixed beforehand and the loop goes by index because nested calls append
        // behind this segment and trim back to it.
        for (int i = start; i < end; i++)
        {
            var t = explodedScratch[i];
            var tc = t?.GetComponent<Tile>();
            // The Contains test ends cycles: if two striped candies reach each other, the second
            // finds the first already listed and skips it.
            if (tc == null || !tc.destructable || explodedTiles.Contains(t)) continue;
            explodedTiles.Add(t);
            ExplodeTileRecursive(t, explodedTiles);
        }
        explodedScratch.RemoveRange(start, end - start);
    }

    /// <summary>Removes exactly one tile, scoring it at once; it neither chains nor hurts neighbours.</summary>
    public void ExplodeTileNonRecursive(GameObject tile)
    {
        var t = tile?.GetComponent<Tile>();
        if (t == null || t is Collectable || !t.destructable) return;
        int index = CellOf(tile);
        if (index < 0) return;
        t.ShowExplosionFx(fxPool);
        t.UpdateGameState(gameState);
        UpdateScore(gameConfig.GetTileScore(t));
        DestroyElements(t);
        ReturnToPool(tile);
        tiles[index] = null;
        // The cell must be emptied before this scan, or the last chocolate would still be found.
        // The flag is only ever raised here.
        if (!gameState.destroyedAllChocolates && !AnyChocolateOnBoard()) gameState.destroyedAllChocolates = true;
        gameUi?.UpdateGoals(gameState);
        SoundManager.Instance.PlaySound("CandyMatch");
    }

    public bool AnySpecialCandyOnBoard()
    {
        // Colour bombs are not looked for, only striped and wrapped candies.
        foreach (var t in tiles)
            if (t != null && t.GetComponent<Tile>() is StripedCandy or WrappedCandy) return true;
        return false;
    }

    public bool AnyChocolateOnBoard()
    {
        foreach (var t in tiles)
            if (t != null && t.GetComponent<Tile>() is Chocolate) return true;
        return false;
    }

    /// <summary>
    /// Needs a PooledObject on the object, so tiles put on the board must carry one.
    /// </summary>
    private static void ReturnToPool(GameObject obj) => obj.GetComponent<PooledObject>().Return();
}
