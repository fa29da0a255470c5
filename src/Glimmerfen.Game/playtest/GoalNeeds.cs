/*
 * Sums what the level's unfinished goals still lack, so that MoveChooser can weigh the pieces a
 * move clears. Choose calls Read before scoring, and the scoring only tests whether a need is
 * above zero.
 */
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Playtest;

/// <summary>How much each unfinished goal of the level still asks for, read from the counters.</summary>
public sealed class GoalNeeds
{
    public readonly int[] Candies = new int[6];
    /// <summary>By <see cref="ElementType"/>.</summary>
    public readonly int[] Elements = new int[5];
    public int Marshmallows;
    public int Chocolates;
    public readonly int[] Fruit = new int[2];
    public bool ScoreOpen;

    public void Read(Level level, GameState state)
    {
        // One instance serves every decision and the goals add with +=, so without this reset
        // needs would pile up from move to move.
        Array.Clear(Candies);
        Array.Clear(Elements);
        Array.Clear(Fruit);
        Marshmallows = Chocolates = 0;
        ScoreOpen = false;
        foreach (var goal in level.goals)
        {
            if (goal.IsComplete(state)) continue;
            switch (goal)
            {
                // A goal of 20 with 14 collected adds 6, and two goals for one candy add up. The
                // enum value is the index, so it must stay below the array's length.
                case CollectCandyGoal g: Candies[(int)g.candyType] += g.amount - state.collectedCandies[g.candyType]; break;
                case CollectElementGoal g: Elements[(int)g.elementType] += g.amount - state.collectedElements[g.elementType]; break;
                case CollectSpecialBlockGoal { specialBlockType: SpecialBlockType.Marshmallow } g:
                    Marshmallows += g.amount - state.collectedSpecialBlocks[SpecialBlockType.Marshmallow]; break;
                case CollectSpecialBlockGoal { specialBlockType: SpecialBlockType.Chocolate } g:
                    Chocolates += g.amount - state.collectedSpecialBlocks[SpecialBlockType.Chocolate]; break;
                // This goal's need is a fixed amount, not a count of the chocolate left, so don't
                // read Chocolates as a number of pieces.
                case DestroyAllChocolateGoal: Chocolates += 1000; break;
                case CollectCollectableGoal g: Fruit[(int)g.collectableType] += g.amount - state.collectedCollectables[g.collectableType]; break;
                case ReachScoreGoal: ScoreOpen = true; break;
            }
        }
    }

    /// <summary>Whether clearing the overlay of this type counts toward a goal (a syrup layer counts as its own type).</summary>
    public bool WantsOverlay(ElementType type) => type != ElementType.None && Elements[(int)type] > 0;
}
