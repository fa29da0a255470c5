namespace Glimmerfen.Game.Common;

/// <summary>
/// A level goal. The plain kind (an entry without "$type") never completes: the level checker reports it.
/// </summary>
public class Goal
{
    public virtual bool IsComplete(GameState state) => false;

    public Goal Copy() => (Goal)MemberwiseClone();
}

public class ReachScoreGoal : Goal
{
    public int score;

    public override bool IsComplete(GameState state) => score <= state.score;
    public override string ToString() => "Reach " + score + " points";
}

public class CollectCandyGoal : Goal
{
    public CandyColor candyType;
    public int amount;

    public override bool IsComplete(GameState state) => amount <= state.collectedCandies[candyType];
    public override string ToString() => "Collect " + amount + " " + candyType;
}

public class CollectElementGoal : Goal
{
    public ElementType elementType;
    public int amount;

    public override bool IsComplete(GameState state) => amount <= state.collectedElements[elementType];
    public override string ToString() => "Collect " + amount + " " + elementType;
}

public class CollectSpecialBlockGoal : Goal
{
    public SpecialBlockType specialBlockType;
    public int amount;

    public override bool IsComplete(GameState state) => amount <= state.collectedSpecialBlocks[specialBlockType];
    public override string ToString() => "Collect " + amount + " " + specialBlockType;
}

public class CollectCollectableGoal : Goal
{
    public CollectableType collectableType;
    public int amount;

    public override bool IsComplete(GameState state) => amount <= state.collectedCollectables[collectableType];
    public override string ToString() => "Collect " + amount + " " + collectableType;
}

/// <summary>
/// Completes only once the goal display, refreshed with a state whose destroyedAllChocolates is set,
/// has raised <see cref="completed"/>; it stays raised.
/// </summary>
public class DestroyAllChocolateGoal : Goal
{
    public bool completed;

    public override bool IsComplete(GameState state) => completed;
    public override string ToString() => "Destroy all chocolate";
}

/// <summary>The target and the progress of the collect goals, for the display, tools and checks.</summary>
public static class GoalCounts
{
    /// <summary>How many pieces a collect goal asks for; null for the other goals.</summary>
    public static int? Amount(Goal goal) => goal switch
    {
        CollectCandyGoal g => g.amount,
        CollectElementGoal g => g.amount,
        CollectSpecialBlockGoal g => g.amount,
        CollectCollectableGoal g => g.amount,
        _ => null,
    };

    /// <summary>How many pieces of a collect goal's kind the state has counted; 0 for the other goals.</summary>
    public static int Collected(Goal goal, GameState state) => goal switch
    {
        CollectCandyGoal g => state.collectedCandies[g.candyType],
        CollectElementGoal g => state.collectedElements[g.elementType],
        CollectSpecialBlockGoal g => state.collectedSpecialBlocks[g.specialBlockType],
        CollectCollectableGoal g => state.collectedCollectables[g.collectableType],
        _ => 0,
    };
}
