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

    public void ApplyGravity() => StartRoutine(ApplyGravityAsync(0f));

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
        yield return new WaitForSeconds(delay);

        // ApplyGravityInternal leaves possibleSwaps up to date for the board it made.
        ApplyGravityInternal();
        yield return new WaitForSeconds(SettleWait);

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

    /// <summary>Lets tiles fall into the emptied cells, then refills each column from the top.</summary>
    public void ApplyGravityInternal()
    {
        int w = level.width, h = level.height;
        // Only candies and collectables move or arrive here, so the blockers stay where this snapshot saw them.
        var blocks = SnapshotBlocks();
        for (int x = 0; x < w; x++)
        {
            for (int y = h - 1; y >= 0; y--)
            {
                var tile = tiles[x + y * w];
                if (tile == null || blocks[x + y * w]) continue;
                int landing = -1;
                for (int r = y; r < h; r++)
                {
                    var below = tiles[x + r * w];
                    if (below == null)
                    {
                        if (!IsHole(x, r)) landing = r;
                    }
                    else if (blocks[x + r * w]) break;
                }
                if (landing < 0) continue;
                SetTile(tile, x, landing);
                SetTile(null, x, y);
                Fall(tile, tilePositions[x + landing * w], landing - y);
            }
        }

        for (int x = 0; x < w; x++)
        {
            int empty = 0;
            for (int y = 0; y < h; y++)
            {
                var tile = tiles[x + y * w];
                if (tile != null && blocks[x + y * w]) break;
                if (tile == null && !IsHole(x, y)) empty++;
            }
            if (empty == 0) continue;
            var top = tilePositions[x];
            for (int y = 0; y < h; y++)
            {
                var tile = tiles[x + y * w];
                if (tile != null && blocks[x + y * w]) break;
                if (tile != null || IsHole(x, y)) continue;
                var created = CreateTile(x, y, true);
                created.transform.Position = top + new Vector3(0, empty * tileH, 0);
                Fall(created, tilePositions[x + y * w], 0);
                empty--;
                SetTile(created, x, y);
            }
        }
        possibleSwaps = DetectPossibleSwaps();
    }

    public bool IsHole(int x, int y) => level.tiles[x + y * level.width] is HoleTile;

    private bool[] blockSnapshot = Array.Empty<bool>();

    /// <summary>Where a special block stands, by cell.</summary>
    private bool[] SnapshotBlocks()
    {
        int n = level.width * level.height;
        if (blockSnapshot.Length != n) blockSnapshot = new bool[n];
        for (int i = 0; i < n; i++) blockSnapshot[i] = tiles[i]?.GetComponent<Tile>() is SpecialBlock;
        return blockSnapshot;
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
