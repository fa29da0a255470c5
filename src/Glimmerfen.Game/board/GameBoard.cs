/*
 * Holds the state of the match-3 board and builds that state for the chosen level. LoadLevel reads
 * the configuration and hands over to ResetLevelData, which loads the level, resets counters, UI
 * and pools, and then fills the board in three passes whose order matters. PlaceTiles creates the
 * tiles and measures the cell pitch, PlaceBackgrounds turns that pitch into the final positions
 * and column clips, and PlaceOverlays sets honey, ice and syrup at those positions. The per-cell
 * lists share the index x + y × width. Possible moves are worked out only when possibleSwaps is
 * read.
 */
using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Board;

/// <summary>
/// Controller of the match-3 board of the game scene: its level, counters, tiles, overlays and pools.
/// </summary>
public partial class GameBoard : Component
{
    public GameScene gameScene;
    public GameUi gameUi;
    public BoosterBar boosterBar;
    public TilePool tilePool;
    public FxPool fxPool;
    /// <summary>Its vertical position centres the board.</summary>
    public Transform boardCenter;
    public List<string> gameSounds = new();

    public Level level;
    public GameState gameState;
    /// <summary>Moves or seconds left.</summary>
    public int currentLimit;

    public GameObject RedRewardAD;
    public GameObject RedRewardImage;

    /// <summary>One slot per cell (x + y × width); null for an empty cell or a hole.</summary>
    public List<GameObject> tiles;
    /// <summary>
    /// The four overlay lists run parallel to tiles: one slot per cell, null where the cell has no
    /// such overlay.
    /// </summary>
    public List<GameObject> honeys;
    public List<GameObject> ices;
    public List<GameObject> syrups1;
    public List<GameObject> syrups2;
    /// <summary>
    /// World centre of every cell, holes included, so the cell index works here too. Filled by
    /// PlaceBackgrounds.
    /// </summary>
    public readonly List<Vector3> tilePositions = new();

    public bool drag;
    public GameObject selectedTile;
    /// <summary>
    /// The moves of the board as it stood at the last search (<see cref="SearchPossibleSwaps"/>), worked out from that
    /// search's snapshot when first read: a cascade searches after every fall, yet only the settled board's moves are read.
    /// </summary>
    public List<Swap> possibleSwaps
    {
        get
        {
            if (swapSearchDue)
            {
                // Cleared before the work starts, so a read of the property from within the search
                // returns the list instead of starting the search again.
                swapSearchDue = false;
                // Worked out into the board's own list again and again: a move would otherwise leave one behind.
                knownSwaps = ownSwaps;
                SwapsOnSearchSnapshot(ownSwaps);
            }
            return knownSwaps;
        }
        set
        {
            // An assigned list replaces the result of a search still waiting, which would
            // otherwise overwrite it at the next read.
            swapSearchDue = false;
            knownSwaps = value;
        }
    }

    private List<Swap> knownSwaps = new();
    /// <summary>
    /// Reused by later searches, so a caller that keeps the list it read will see its contents
    /// change.
    /// </summary>
    private readonly List<Swap> ownSwaps = new();
    private bool swapSearchDue;
    /// <summary>
    /// Cell pitch in world units, taken from the sprite of the last tile PlaceTiles created;
    /// FixedPitch is a separate constant.
    /// </summary>
    public float tileW;
    public float tileH;

    public GameObject lastSelectedTile;
    public int lastSelectedTileX;
    public int lastSelectedTileY;
    public CandyColor lastSelectedCandyColor;
    public GameObject lastOtherSelectedTile;
    public int lastOtherSelectedTileX;
    public int lastOtherSelectedTileY;
    public CandyColor lastOtherSelectedCandyColor;

    public GameConfiguration gameConfig;
    public ComboDetector comboDetector;
    public List<GameObject> suggestedMatch = new();
    /// <summary>
    /// HeadlessGame.IsBoardBusy leaves out this routine and countdownRoutine by reference; another
    /// running routine owned by the board counts as busy.
    /// </summary>
    public Routine suggestedMatchRoutine;
    public Routine countdownRoutine;

    public bool currentlyAwarding;
    /// <summary>The board is settled.</summary>
    public bool currentlyGameState;
    /// <summary>
    /// PosGetTile stores each position it is asked about, even one that hits no cell.
    /// </summary>
    public Vector3 LastInputPos;
    public bool gameEnd;
    public bool inputLocked;
    /// <summary>
    /// One entry per collectable still to be brought in: a goal of 3 cherries adds three, a cherry
    /// placed with the level takes one away, and CreateTile draws refills from the remaining two.
    /// </summary>
    public List<CollectableType> eligibleCollectables = new();
    public bool explodedChocolate;
    public SwapDirection swapDirection;
    public bool currentlySwapping;

    public HorizontalMatchDetector horizontalMatchDetector;
    public VerticalMatchDetector verticalMatchDetector;
    public TshapedMatchDetector tShapedMatchDetector;
    public LshapedMatchDetector lShapedMatchDetector;
    public int consecutiveCascades;

    public DateTime curTime;
    public bool RedReward;
    public int TimeInterval;
    public bool StartTimeInterval;
    public bool TimeAligned;
    public float animEuler = 30f;
    public float animTime = 0.08f;

    public List<Match> matches = new();

    /// <summary>Two neighbouring tiles whose exchange would make a match.</summary>
    public sealed record Swap(GameObject tileA, GameObject tileB);

    protected override void Awake()
    {
        gameState = new GameState();
        tiles = new List<GameObject>();
        honeys = new List<GameObject>();
        ices = new List<GameObject>();
        syrups1 = new List<GameObject>();
        syrups2 = new List<GameObject>();
        comboDetector = new ComboDetector();
        horizontalMatchDetector = new HorizontalMatchDetector();
        verticalMatchDetector = new VerticalMatchDetector();
        tShapedMatchDetector = new TshapedMatchDetector();
        lShapedMatchDetector = new LshapedMatchDetector();
    }

    protected override void Start()
    {
        SoundManager.Instance.AddSounds(gameSounds);
        ListenForRedReward();
    }

    protected override void OnDestroy()
    {
        SoundManager.Instance.RemoveSounds(gameSounds);
        StopListeningForRedReward();
    }

    /// <summary>
    /// Needs a loaded level: level is not set before ResetLevelData has run.
    /// </summary>
    public int width => level.width;
    public int height => level.height;

    /// <summary>Reads the gameplay configuration, then builds the chosen level.</summary>
    public void LoadLevel()
    {
        // Only this path reads the configuration; calling ResetLevelData on its own keeps the one
        // already held.
        gameConfig = GameData.LoadConfiguration();
        ResetLevelData();
    }

    /// <summary>Loads the chosen level from its file and builds the board from scratch.</summary>
    public void ResetLevelData()
    {
        var manager = PuzzleMatchManager.Instance;
        gameEnd = false;
        level = GameData.LoadLevel(manager.lastSelectedLevel);

        PrepareRedReward();
        boosterBar?.SetData(level);

        StopHintRoutine();
        ClearSuggestedMatch();

        int cells = level.width * level.height;
        tiles = new List<GameObject>(cells);
        honeys = new List<GameObject>(cells);
        ices = new List<GameObject>(cells);
        syrups1 = new List<GameObject>(cells);
        syrups2 = new List<GameObject>(cells);

        // Must be complete before PlaceTiles, which strikes off the collectables the level itself
        // contains.
        eligibleCollectables.Clear();
        foreach (var goal in level.goals)
            if (goal is CollectCollectableGoal collect)
                for (int i = 0; i < collect.amount; i++) eligibleCollectables.Add(collect.collectableType);

        currentlyAwarding = false;
        currentLimit = level.limit;
        consecutiveCascades = 0;
        inputLocked = false;
        explodedChocolate = false;
        gameState.Reset();

        if (gameUi != null)
        {
            gameUi.SetCurrLevel(manager.lastSelectedFakerLevel);
            gameUi.SetLimitType(level.limitType);
            gameUi.SetLimit(level.limit);
            gameUi.SetGoals(level.goals, true);
            gameUi.InitializeProgressBar(level.score1, level.score2, level.score3);
        }
        // Adding zero leaves the score alone and only shows it, after the progress bar has its
        // star limits.
        UpdateScore(0);

        tilePool.Reset();
        fxPool.Reset();
        tilePositions.Clear();
        // Reading the property settles a search still waiting, so no moves of the previous board
        // turn up after the clear.
        possibleSwaps.Clear();

        PlaceTiles();
        PlaceBackgrounds();
        PlaceOverlays();

        SearchPossibleSwaps();
    }

    private void PlaceTiles()
    {
        for (int y = 0; y < level.height; y++)
        {
            for (int x = 0; x < level.width; x++)
            {
                // Row by row from the top left: a random candy checks the two cells to its left
                // and the two above, which are already in the list.
                var tile = CreateTileFromLevel(level.tiles[x + y * level.width], x, y);
                if (tile != null)
                {
                    var size = tile.GetComponent<SpriteRenderer>().bounds.size;
                    tileW = size.X;
                    tileH = size.Y;
                    // Provisional place; PlaceBackgrounds centres the tile once the pitch is
                    // known.
                    tile.transform.Position = new Vector3(tileW * x, -tileH * y, 0);
                    if (tile.GetComponent<Collectable>() is { } collectable)
                        eligibleCollectables.Remove(collectable.type);
                }
                // Null is added as well, or every later cell would slip to a wrong index.
                tiles.Add(tile);
            }
        }
    }

    private void PlaceBackgrounds()
    {
        for (int y = 0; y < level.height; y++)
        {
            for (int x = 0; x < level.width; x++)
            {
                // With 9 columns and a pitch of 1.5, column 0 lies at x = -6 and column 8 at x =
                // 6.
                var pos = CellPosition(x, y);
                var tile = tiles[x + y * level.width];
                if (tile != null) tile.transform.Position = pos;
                tilePositions.Add(pos);
                // Holes get no background, but their position is already recorded above.
                if (level.tiles[x + y * level.width] is HoleTile) continue;
                var pool = IsDarkCell(x, y) ? tilePool.darkBgTilePool : tilePool.lightBgTilePool;
                pool.GetObject().transform.Position = pos;
            }
        }
        ComputeColumnClips();
        // Bind ran before these clips existed, or with those of the previous level, so each tile
        // is clipped again. The remainder gives the column: index 11 at width 9 is column 2.
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i] != null) ClipTo(tiles[i], columnClips[i % level.width]);
    }

    /// <summary>Checkerboard: (0, 0) is dark, its horizontal and vertical neighbours light.</summary>
    public static bool IsDarkCell(int x, int y) => (x + y) % 2 == 0;

    private void PlaceOverlays()
    {
        for (int i = 0; i < level.width * level.height; i++)
        {
            // A cell has a single element type, so it starts with at most one overlay; a null
            // level tile counts as none.
            var element = level.tiles[i]?.elementType ?? ElementType.None;
            honeys.Add(element == ElementType.Honey ? PlaceOverlay(tilePool.honeyPool, i) : null);
            ices.Add(element == ElementType.Ice ? PlaceOverlay(tilePool.icePool, i) : null);
            syrups1.Add(element == ElementType.Syrup1 ? PlaceOverlay(tilePool.syrup1Pool, i) : null);
            syrups2.Add(element == ElementType.Syrup2 ? PlaceOverlay(tilePool.syrup2Pool, i) : null);
        }
    }

    private GameObject PlaceOverlay(ObjectPool pool, int index)
    {
        var obj = pool.GetObject();
        obj.transform.Position = tilePositions[index];
        return obj;
    }

    /// <summary>Adds to the score and shows the new total.</summary>
    public void UpdateScore(int delta)
    {
        gameState.score += delta;
        // Without a UI the score still counts.
        if (gameUi == null) return;
        gameUi.SetScore(gameState.score);
        gameUi.SetProgressBar(gameState.score);
    }

    /// <summary>Red-envelope state of this play of the level: requests are allowed once per level id.</summary>
    private void PrepareRedReward()
    {
        RedRewardState.CreatRedReward = false;
        // A missing key reads as 0, which allows requests. Any other value only turns RedReward
        // off, and the timing fields keep their values.
        if (PlayerPrefs.GetInt(ProgressPrefsKeys.CreatCreatRedReward(level.id), 0) == 0)
        {
            RedReward = true;
            RedRewardState.CreatedRedReward = false;
            StartTimeInterval = false;
            TimeAligned = true;
            TimeInterval = GameplayConstants.RewardTimeInterval;
        }
        else
        {
            RedReward = false;
        }
    }
}

public enum SwapDirection { Horizontal = 0, Vertical = 1 }
