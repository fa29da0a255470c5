using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

// The settle cycle: tiles fall, new candies drop in, cascades resolve until the board is quiet.
public partial class GameBoard
{
    public const float SettleWait = 0.5f;

    /// <summary>Settle cycles under way (they can overlap); tools wait for zero.</summary>
    public int SettleCyclesRunning { get; private set; }

    public void ApplyGravity() => RunRoutine(ApplyGravityAsync(0f));

    /// <summary>One settle cycle; a cycle that resolves matches starts the next one itself.</summary>
    public IEnumerator ApplyGravityAsync(float delay)
    {
        SettleCyclesRunning++;
        try
        {
            var cycle = SettleCycle(delay);
            while (cycle.MoveNext()) yield return cycle.Current;
        }
        finally
        {
            SettleCyclesRunning--;
        }
    }

    private IEnumerator SettleCycle(float delay)
    {
        currentlyGameState = false;
        ClearSuggestedMatch();
        StopHintRoutine();
        inputLocked = true;
        yield return Scene.Routines.WaitSeconds(delay);

        // ApplyGravityInternal leaves possibleSwaps up to date for the board it made (searched when first read).
        ApplyGravityInternal();
        yield return Scene.Routines.WaitSeconds(SettleWait);

        if (!HandleMatches(false))
        {
            StopHintRoutine();
            ExpandChocolate();
            explodedChocolate = false;
            inputLocked = false;
            StartHintRoutine();
            currentlyGameState = true;
            if (gameScene != null && gameScene.CheckEndGameHandler() && !currentlyAwarding) gameScene.CheckEndGame();
        }

        if (CheckCollectables()) ApplyGravity();
    }

    /// <summary>Lets tiles fall into the emptied cells, then refills each column from the top (planned by <see cref="BoardRules.PlanFalls"/>).</summary>
    public void ApplyGravityInternal()
    {
        int w = level.width;
        // Only candies and collectables move or arrive here, so the blockers stay where this snapshot saw them.
        SnapshotCells();
        drops.Clear();
        refills.Clear();
        BoardRules.PlanFalls(occupiedCells, blockCells, holeCells, w, level.height, drops, refills);
        foreach (var drop in drops)
        {
            var tile = tiles[drop.Column + drop.FromRow * w];
            SetTile(tile, drop.Column, drop.ToRow);
            SetTile(null, drop.Column, drop.FromRow);
            Fall(tile, tilePositions[drop.Column + drop.ToRow * w], drop.ToRow - drop.FromRow);
        }
        foreach (var refill in refills)
        {
            int x = refill.Cell % w, y = refill.Cell / w;
            var created = CreateTile(x, y, true);
            created.transform.Position = tilePositions[x] + new Vector3(0, refill.RowsAbove * tileH, 0);
            Fall(created, tilePositions[refill.Cell], 0);
            SetTile(created, x, y);
        }
        SearchPossibleSwaps();
    }

    public bool IsHole(int x, int y) => level.tiles[x + y * level.width] is HoleTile;

    private readonly List<BoardRules.Drop> drops = new();
    private readonly List<BoardRules.Refill> refills = new();
    private bool[] occupiedCells = Array.Empty<bool>(), blockCells = Array.Empty<bool>(), holeCells = Array.Empty<bool>();

    /// <summary>Which cells hold a tile, a special block, or are holes.</summary>
    private void SnapshotCells()
    {
        int n = level.width * level.height;
        if (blockCells.Length != n)
        {
            occupiedCells = new bool[n];
            blockCells = new bool[n];
            holeCells = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            var tile = tiles[i];
            occupiedCells[i] = tile != null;
            blockCells[i] = tile?.GetComponent<Tile>() is SpecialBlock;
            holeCells[i] = level.tiles[i] is HoleTile;
        }
    }

    /// <summary>Every fall takes the same time whatever its distance; the tile's row follows when it lands.</summary>
    private void Fall(GameObject tile, Vector3 target, int rows)
    {
        var landing = landings.Count > 0 ? landings.Pop() : new Landing(this);
        landing.Prepare(tile, rows);
        tile.transform.DOMove(target, Common.GameplayConstants.TimeCandyFallTime)
            .SetEase(Ease.InQuad)
            .OnComplete(landing.Land)
            .SetRecyclable();
    }

    private readonly Stack<Landing> landings = new();

    /// <summary>What a tile does when its fall ends. Reused: a move drops dozens of tiles.</summary>
    private sealed class Landing
    {
        private readonly GameBoard board;
        public readonly Action Land;
        private GameObject tile;
        private Tile component;
        private PooledObject pooled;
        private int use;
        private int rows;

        public Landing(GameBoard board)
        {
            this.board = board;
            Land = OnLanded;
        }

        public void Prepare(GameObject fallingTile, int fallenRows)
        {
            tile = fallingTile;
            component = fallingTile.GetComponent<Tile>();
            pooled = fallingTile.GetComponent<PooledObject>();
            use = pooled?.Uses ?? 0;
            rows = fallenRows;
        }

        private void OnLanded()
        {
            var (landed, landedTile, landedPooled, landedUse) = (tile, component, pooled, use);
            tile = null;
            component = null;
            pooled = null;
            board.landings.Push(this);
            // A tile exploded mid-fall goes back to its pool and may already stand in another cell as a new
            // tile: its row is that cell's, and this fall's rows no longer apply.
            if (landedPooled != null && landedPooled.Uses != landedUse) return;
            landedTile.y += rows;
            if (!landed.activeInHierarchy) return;
            PlayFalling(landed);
            board.PlayLandingSound();
        }
    }

    /// <summary>The landing squash of a tile (its "Falling" animation).</summary>
    private static void PlayFalling(GameObject tile)
    {
        var t = tile.transform;
        t.LocalScale = new Vector3(1.12f, 0.86f, 1);
        t.DOScale(Vector3.One, 0.18f).SetEase(Ease.OutBack).SetRecyclable();
    }
}
