/*
 * Checks the counters in GameState and the goals that read them, without building a board.
 * GameState keeps a score, a chocolate flag and four dictionaries with a count for each enum
 * value; the Add methods raise one count and Reset puts everything back to zero. A goal is asked
 * IsComplete with a state and compares its own amount with the matching count, except for the
 * chocolate goal, which relies on its own flag. The last theory fixes the exact texts returned by
 * ToString.
 */
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Tests.Board.Data;

public class GameStateAndGoalTests
{
    [Fact]
    public void ResetZeroesEveryCounterOfEveryValue()
    {
        var state = new GameState();
        state.score = 900;
        state.destroyedAllChocolates = true;
        state.AddCandy(CandyColor.Red);
        state.AddElement(ElementType.None);
        state.AddSpecialBlock(SpecialBlockType.Unbreakable);
        state.AddCollectable(CollectableType.Watermelon);
        // A missing key must come back too, so Reset has to write an entry for every enum value
        // rather than just zero the entries it finds.
        state.collectedCandies.Remove(CandyColor.Blue);

        state.Reset();

        Assert.Equal(0, state.score);
        Assert.False(state.destroyedAllChocolates);
        AssertAllZero(state.collectedCandies);
        AssertAllZero(state.collectedElements);
        AssertAllZero(state.collectedSpecialBlocks);
        AssertAllZero(state.collectedCollectables);
    }

    /// <summary>
    /// Compares the sorted keys with the enum's full list of values, so a missing entry fails as
    /// surely as a non-zero one. Sorting is needed because a dictionary promises no key order.
    /// </summary>
    private static void AssertAllZero<T>(Dictionary<T, int> counts) where T : struct, Enum
    {
        Assert.Equal(Enum.GetValues<T>(), counts.Keys.Order());
        Assert.All(counts.Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public void EachAddCountsOneForItsValueOnly()
    {
        var state = new GameState();
        state.AddCandy(CandyColor.Green);
        state.AddCandy(CandyColor.Green);
        state.AddElement(ElementType.Syrup2);
        state.AddSpecialBlock(SpecialBlockType.Chocolate);
        state.AddCollectable(CollectableType.Cherry);

        Assert.Equal(2, state.collectedCandies[CandyColor.Green]);
        // The sum over all colours equals the two greens added, which shows that no other colour
        // was counted.
        Assert.Equal(2, state.collectedCandies.Values.Sum());
        Assert.Equal(1, state.collectedElements[ElementType.Syrup2]);
        Assert.Equal(0, state.collectedElements[ElementType.Syrup1]);
        Assert.Equal(1, state.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
        Assert.Equal(1, state.collectedCollectables[CollectableType.Cherry]);
        Assert.Equal(0, state.collectedCollectables[CollectableType.Watermelon]);
    }

    /// <summary>
    /// Each row pairs a goal that needs three with an action that adds one matching item to the
    /// state, so a single test body can drive every counting kind.
    /// </summary>
    public static TheoryData<Goal, Action<GameState>> CountingGoals => new()
    {
        { new CollectCandyGoal { candyType = CandyColor.Purple, amount = 3 }, s => s.AddCandy(CandyColor.Purple) },
        { new CollectElementGoal { elementType = ElementType.Ice, amount = 3 }, s => s.AddElement(ElementType.Ice) },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 3 }, s => s.AddSpecialBlock(SpecialBlockType.Marshmallow) },
        { new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 3 }, s => s.AddCollectable(CollectableType.Watermelon) },
        { new ReachScoreGoal { score = 3 }, s => s.score++ },
    };

    [Theory]
    [MemberData(nameof(CountingGoals))]
    public void CountingGoalCompletesAtItsAmountAndStaysComplete(Goal goal, Action<GameState> collectOne)
    {
        var state = new GameState();
        // Two of the three needed must not be enough. The third completes the goal, and the fourth
        // shows that the test is "at least", not "exactly".
        for (int i = 0; i < 2; i++) collectOne(state);
        Assert.False(goal.IsComplete(state));
        collectOne(state);
        Assert.True(goal.IsComplete(state));
        collectOne(state);
        Assert.True(goal.IsComplete(state));
    }

    [Fact]
    public void CountingGoalsIgnoreOtherValues()
    {
        var state = new GameState();
        // Five of a neighbouring value in each dictionary, while the goals below need just one of
        // theirs. A goal that summed its whole dictionary would wrongly complete.
        for (int i = 0; i < 5; i++)
        {
            state.AddCandy(CandyColor.Red);
            state.AddElement(ElementType.Syrup1);
            state.AddSpecialBlock(SpecialBlockType.Chocolate);
            state.AddCollectable(CollectableType.Cherry);
        }
        Assert.False(new CollectCandyGoal { candyType = CandyColor.Purple, amount = 1 }.IsComplete(state));
        Assert.False(new CollectElementGoal { elementType = ElementType.Syrup2, amount = 1 }.IsComplete(state));
        Assert.False(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 1 }.IsComplete(state));
        Assert.False(new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 1 }.IsComplete(state));
    }

    /// <summary>
    /// Zero points already reach a target of zero, so a fresh state is enough.
    /// </summary>
    [Fact]
    public void ScoreGoalOfZeroIsCompleteFromTheStart() =>
        Assert.True(new ReachScoreGoal { score = 0 }.IsComplete(new GameState()));

    [Fact]
    public void ChocolateGoalCompletesOnlyThroughItsFlag()
    {
        var goal = new DestroyAllChocolateGoal();
        // The flag on the state does not complete this goal; its own completed field does.
        // Resetting the state afterwards leaves the goal complete, so whoever restarts a level
        // must clear completed separately.
        var state = new GameState { destroyedAllChocolates = true };
        Assert.False(goal.IsComplete(state));
        goal.completed = true;
        state.Reset();
        Assert.True(goal.IsComplete(state));
    }

    /// <summary>
    /// The base class answers false even at the highest possible score, so a goal that was given no
    /// kind blocks completion rather than granting it.
    /// </summary>
    [Fact]
    public void GoalWithoutAKindNeverCompletes() =>
        Assert.False(new Goal().IsComplete(new GameState { score = int.MaxValue }));

    /// <summary>
    /// Goals and score entries share this table, hence the object column. Enum names appear in the
    /// text as they are spelled in code, for example "Syrup1" and "None", so renaming a value
    /// changes what is displayed.
    /// </summary>
    public static TheoryData<object, string> DisplayTexts => new()
    {
        { new ReachScoreGoal { score = 2500 }, "Reach 2500 points" },
        { new CollectCandyGoal { candyType = CandyColor.Yellow, amount = 20 }, "Collect 20 Yellow" },
        { new CollectElementGoal { elementType = ElementType.Syrup1, amount = 8 }, "Collect 8 Syrup1" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Chocolate, amount = 5 }, "Collect 5 Chocolate" },
        { new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 2 }, "Collect 2 Cherry" },
        { new DestroyAllChocolateGoal(), "Destroy all chocolate" },
        { new TileScore { type = TileScoreType.Collectable, score = 500 }, "Collectable: 500" },
        { new ElementScore { type = ElementType.None, score = 10 }, "None: 10" },
    };

    [Theory]
    [MemberData(nameof(DisplayTexts))]
    public void DisplayTextIsExact(object record, string text) => Assert.Equal(text, record.ToString());
}
