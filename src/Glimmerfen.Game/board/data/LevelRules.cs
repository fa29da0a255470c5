/*
 * Judges a Level that has already been deserialized, through the static Check, which builds an
 * instance for the call and runs the rule groups over it. The constructor settles whether the tile
 * list fits the board size, and code that computes tile indexes relies on that answer. Rules
 * append to one list through Add or Refuse, which differ in the Refused flag alone. Check filters
 * on that flag at the end, so the same rules serve both the full report and the loading test.
 */
namespace Glimmerfen.Game.Common;

/// <summary>
/// Checks a loaded level for what makes it broken or unwinnable. Some problems the board cannot be built
/// past at all (a size out of bounds, too few tiles, no colour to draw): the game refuses those on loading;
/// the rest only `levels check` reports, since a level that is merely unwinnable still plays.
/// </summary>
internal sealed class LevelRules
{
    /// <summary>
    /// Fewer distinct colours than this is reported but not refused; an empty list is what gets
    /// refused.
    /// </summary>
    private const int MinColors = 3;
    /// <summary>The widest and tallest board: far more than fits a phone, far less than a build takes seconds for.</summary>
    public const int MaxSize = 20;

    private readonly Level level;
    private readonly List<(string Field, string Message, bool Refused)> problems = new();
    /// <summary>
    /// True when both sides are in bounds and the tile count equals their product, so x + y * width
    /// is a valid index for every cell on the board.
    /// </summary>
    private readonly bool tilesMatchSize;

    private LevelRules(Level level)
    {
        this.level = level;
        // The bounds come first so that the product is at most 400. Unchecked, 65536 × 65536 would
        // wrap to 0 and match an empty tile list.
        tilesMatchSize = SizeInBounds(level.width) && SizeInBounds(level.height) && level.tiles.Count == level.width * level.height;
    }

    /// <param name="refusedOnly">Only the problems the game refuses to load a level for.</param>
    public static IReadOnlyList<(string Field, string Message)> Check(Level level, bool refusedOnly = false)
    {
        var rules = new LevelRules(level);
        // The call order is the order of the result, and LevelFileException puts the first problem
        // in its message, so size faults lead.
        rules.CheckSize();
        rules.CheckCells();
        rules.CheckLimit();
        rules.CheckColors();
        rules.CheckScores();
        rules.CheckGoals();
        rules.CheckRest();
        // The rules all run in either mode; refusedOnly merely drops the entries added through
        // Add.
        return rules.problems.Where(p => p.Refused || !refusedOnly).Select(p => (p.Field, p.Message)).ToList();
    }

    private void Add(string field, string message) => problems.Add((field, message, false));

    /// <summary>A problem the board cannot be built past.</summary>
    private void Refuse(string field, string message) => problems.Add((field, message, true));

    private static bool SizeInBounds(int cells) => cells is >= 1 and <= MaxSize;

    private void CheckSize()
    {
        if (!SizeInBounds(level.width)) Refuse("width", $"must be from 1 to {MaxSize}, is {level.width}");
        if (!SizeInBounds(level.height)) Refuse("height", $"must be from 1 to {MaxSize}, is {level.height}");
        // The count is compared only when both sides are in bounds, so a width of 0 is reported as
        // a width fault without a meaningless expected count.
        if (SizeInBounds(level.width) && SizeInBounds(level.height) && !tilesMatchSize)
            Refuse("tiles", $"{level.tiles.Count} entries, expected {level.width * level.height} ({level.width} × {level.height})");
    }

    private void CheckCells()
    {
        // Indexing below could run past the list otherwise. Leaving silently loses nothing, since
        // CheckSize reports whichever condition failed.
        if (!tilesMatchSize) return;
        int playable = 0;
        for (int y = 0; y < level.height; y++)
        {
            for (int x = 0; x < level.width; x++)
            {
                int i = x + y * level.width;
                var cell = level.tiles[i];
                // Only HoleTile is off the board. A null entry is an empty cell and is counted as
                // playable below.
                if (cell is HoleTile)
                {
                    if (cell.elementType != ElementType.None) Add($"tiles[{i}].elementType", $"{cell.elementType} on the hole at ({x}, {y})");
                    continue;
                }
                playable++;
                if (cell is SpecialBlockTile { type: SpecialBlockType.Unbreakable })
                {
                    // A block in the bottom row, or with nothing but holes beneath it, gives 0 and
                    // is not reported.
                    int cut = CellsBelow(x, y);
                    if (cut > 0) Add($"tiles[{i}]", $"the unbreakable block at ({x}, {y}) keeps refills from the {cut} {Cells(cut)} below it");
                }
            }
        }
        if (playable == 0) Add("tiles", "no cell is part of the board");
        CheckFixedLines();
    }

    /// <summary>
    /// Row 0 is the top, so "below" means larger y. With height 9 and y 6, rows 7 and 8 are looked
    /// at: the result is 2, or 1 if one of them is a hole. Null entries count.
    /// </summary>
    private int CellsBelow(int x, int y)
    {
        int count = 0;
        for (int below = y + 1; below < level.height; below++)
            if (level.tiles[x + below * level.width] is not HoleTile) count++;
        return count;
    }

    private static string Cells(int n) => n == 1 ? "cell" : "cells";

    /// <summary>Lines of three made of fixed candies alone would resolve before the first move.</summary>
    private void CheckFixedLines()
    {
        // Rows are scanned first, then columns, so a candy where two lines cross can appear in two
        // problems.
        foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
        {
            for (int y = 0; y < level.height; y++)
            {
                for (int x = 0; x < level.width; x++)
                {
                    var color = FixedColor(x, y);
                    // Counting starts only at the first candy of a run, so a line of five is one
                    // problem, not three. The null test must come first: two cells without a fixed
                    // colour would compare as equal.
                    if (color == null || FixedColor(x - dx, y - dy) == color) continue;
                    // Off-board cells give null, which ends the run at the edge. For four equal
                    // candies from (2, 0), length reaches 4 and the end is reported as 2 + 4 - 1 =
                    // 5.
                    int length = 1;
                    while (FixedColor(x + dx * length, y + dy * length) == color) length++;
                    if (length >= 3)
                        Add($"tiles[{x + y * level.width}]",
                            $"fixed {color} candies from ({x}, {y}) to ({x + dx * (length - 1)}, {y + dy * (length - 1)}) already form a line");
                }
            }
        }
    }

    /// <summary>The colour of a fixed candy, striped or wrapped candy at a cell, else null.</summary>
    private CandyColor? FixedColor(int x, int y)
    {
        // Lets callers probe past the edge. Without it, x = -1 in row 1 would read the last cell
        // of row 0.
        if (x < 0 || y < 0 || x >= level.width || y >= level.height) return null;
        // The cast needs each fixed CandyType to have the same number as its CandyColor;
        // LevelContent.FixedCandies relies on this too. Random candies have no colour yet and give
        // null.
        return level.tiles[x + y * level.width] switch
        {
            CandyTile { type: not CandyType.RandomCandy } candy => (CandyColor)candy.type,
            SpecialCandyTile special => SpecialCandyTypes.ColorOf(special.type),
            _ => null,
        };
    }

    private void CheckLimit()
    {
        // The same minimum holds for moves and for seconds, so limitType is not consulted.
        if (level.limit < 1) Add("limit", $"must be at least 1, is {level.limit}");
    }

    private void CheckColors()
    {
        // Repeats count once here: a list naming one colour twice and another once has 2 distinct
        // colours, and is reported both as too few and for the repeat.
        var distinct = level.availableColors.Distinct().ToList();
        if (distinct.Count == 0) Refuse("availableColors", "no colours: random candies and refills have none to draw from");
        else if (distinct.Count < MinColors) Add("availableColors", $"{distinct.Count} {(distinct.Count == 1 ? "colour" : "colours")}, at least {MinColors} needed");
        foreach (var twice in level.availableColors.GroupBy(c => c).Where(g => g.Count() > 1))
            Add("availableColors", $"{twice.Key} is listed {twice.Count()} times");
    }

    private void CheckScores()
    {
        // Each threshold is compared with the one before, and a tie is a fault: 100, 100, 300
        // reports score2 alone.
        if (level.score1 < 1) Add("score1", $"must be above 0, is {level.score1}");
        if (level.score2 <= level.score1) Add("score2", $"{level.score2} is not above score1 ({level.score1})");
        if (level.score3 <= level.score2) Add("score3", $"{level.score3} is not above score2 ({level.score2})");
    }

    private void CheckRest()
    {
        if (level.collectableChance is < 0 or > 100) Add("collectableChance", $"must be a percentage from 0 to 100, is {level.collectableChance}");
        if (level.ADWatchTimes != 0) Add("ADWatchTimes", $"must be 0 in the file, is {level.ADWatchTimes}");
        // Only the key must be present; an entry set to false satisfies the rule.
        foreach (var booster in Enum.GetValues<BoosterType>())
            if (!level.availableBoosters.ContainsKey(booster)) Add("availableBoosters", $"no entry for {booster}");
    }

    private void CheckGoals()
    {
        if (level.goals.Count == 0)
        {
            Add("goals", "no goals");
            return;
        }
        // When the tile list does not fit the board, its counts say nothing reliable, so
        // reachability is skipped while amounts and kinds are still checked.
        var content = tilesMatchSize ? new LevelContent(level) : null;
        for (int i = 0; i < level.goals.Count; i++)
        {
            string field = $"goals[{i}]";
            var goal = level.goals[i];
            if (goal == null)
            {
                Refuse(field, "empty entry");
                // Going on to the switch would report the null again, as a goal without a kind.
                continue;
            }
            if (GoalCounts.Amount(goal) is int amount && amount < 1) Add(field + ".amount", $"must be at least 1, is {amount}");
            // Case order matters: the guarded cases catch faulty goals, then the bare kinds let
            // sound ones pass, and what is left reaches default. A new goal kind has to be added
            // to the bare list or it will be reported as having none.
            switch (goal)
            {
                case ReachScoreGoal reach when reach.score < 0:
                    Add(field + ".score", $"must not be negative, is {reach.score}");
                    break;
                case DestroyAllChocolateGoal { completed: true }:
                    Add(field + ".completed", "must be false in the file");
                    break;
                case CollectElementGoal { elementType: ElementType.None }:
                    Add(field + ".elementType", "None is not an overlay");
                    break;
                case CollectSpecialBlockGoal { specialBlockType: SpecialBlockType.Unbreakable }:
                    Add(field + ".specialBlockType", "unbreakable blocks cannot be destroyed");
                    break;
                case ReachScoreGoal:
                case CollectCandyGoal:
                case CollectElementGoal:
                case CollectSpecialBlockGoal:
                case CollectCollectableGoal:
                case DestroyAllChocolateGoal:
                    break;
                default:
                    Add(field, "goal without a kind (\"$type\")");
                    break;
            }
            if (content != null) CheckReachable(field, goal, content);
        }
    }

    /// <summary>Goals that ask for more than the level can ever hold.</summary>
    private void CheckReachable(string field, Goal goal, LevelContent content)
    {
        // At most one case applies to a goal, and a goal matching none is taken as reachable.
        switch (goal)
        {
            // An available colour keeps coming with refills, so it is not limited by what is
            // placed. For any other colour the fixed candies are the whole supply: 4 placed for an
            // amount of 10 is reported, 10 placed is not.
            case CollectCandyGoal g when !level.availableColors.Contains(g.candyType) && content.FixedCandies(g.candyType) < g.amount:
                Add(field + ".candyType", $"{g.candyType} is not an available colour and only {content.FixedCandies(g.candyType)} fixed {g.candyType} candies are placed, {g.amount} needed");
                break;
            // Layers counts a Syrup2 cell towards Syrup1 as well, so 2 Syrup1 and 3 Syrup2 cells
            // can meet a Syrup1 goal of 5. None is left out because CheckGoals has already
            // reported it.
            case CollectElementGoal { elementType: not ElementType.None } g when content.Layers(g.elementType) < g.amount:
                Add(field + ".amount", $"{g.amount} {g.elementType} needed, the level holds {content.Layers(g.elementType)}");
                break;
            case CollectSpecialBlockGoal { specialBlockType: SpecialBlockType.Marshmallow } g when content.Blocks(SpecialBlockType.Marshmallow) < g.amount:
                Add(field + ".amount", $"{g.amount} Marshmallow needed, the level holds {content.Blocks(SpecialBlockType.Marshmallow)}");
                break;
            // Chocolate grows, but only out of chocolate that is already there.
            case CollectSpecialBlockGoal { specialBlockType: SpecialBlockType.Chocolate } when content.Blocks(SpecialBlockType.Chocolate) == 0:
            case DestroyAllChocolateGoal when content.Blocks(SpecialBlockType.Chocolate) == 0:
                Add(field, "the level has no chocolate");
                break;
            // Any chance above 0 lets refills make up the shortfall. At 0 the placed ones must
            // cover the sum of the goals of that type: with goals of 2 and 3 and 4 placed, both
            // goals are reported as needing 5.
            case CollectCollectableGoal g when level.collectableChance == 0 && content.Collectables(g.collectableType) < Needed(g.collectableType):
                Add(field, $"{Needed(g.collectableType)} {g.collectableType} needed but {content.Collectables(g.collectableType)} placed and collectableChance is 0");
                break;
        }
    }

    /// <summary>All goals of one collectable type together, as refills draw from their sum.</summary>
    private int Needed(CollectableType type) =>
        level.goals.OfType<CollectCollectableGoal>().Where(g => g.collectableType == type).Sum(g => g.amount);
}
