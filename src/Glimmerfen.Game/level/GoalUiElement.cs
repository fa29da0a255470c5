/*
 * Build creates the icon, amount and tick, and Fill then binds them to a goal and resets the
 * progress. UpdateGoal reads the game state and moves the element towards completion, swapping the
 * amount for the tick and playing a sound once the goal is met. CheckGoal and CheckGoalElement
 * change nothing; they tell whether a piece still counts towards this goal. Chocolate goals have
 * no count and follow flags instead.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>One goal on the display: its icon, the amount still to collect and a tick when done.</summary>
public sealed class GoalUiElement : Component
{
    public SpriteRenderer image;
    public TextLabel amountText;
    public SpriteRenderer tickImage;
    public bool isCompleted;
    public Goal currentGoal;
    public int targetAmount;
    /// <summary>
    /// Collected so far, capped at targetAmount; the label shows the difference between the two.
    /// </summary>
    public int currentAmount;

    /// <summary>The icon sprite of a goal.</summary>
    public static string IconOf(Goal goal) => goal switch
    {
        CollectCandyGoal g => "candy_" + BoardTemplates.ColorName(g.candyType),
        CollectElementGoal g => g.elementType.ToString().ToLowerInvariant(),
        CollectSpecialBlockGoal g => g.specialBlockType.ToString().ToLowerInvariant(),
        CollectCollectableGoal g => g.collectableType.ToString().ToLowerInvariant(),
        DestroyAllChocolateGoal => "chocolate",
        _ => null,
    };

    /// <summary>
    /// Makes the amount visible again and hides the tick, so it has to run after Build before the
    /// element shows anything meaningful.
    /// </summary>
    public void Fill(Goal goal)
    {
        currentGoal = goal;
        image.sprite = IconOf(goal);
        currentAmount = 0;
        SetCompletedTick(false);
        if (goal is DestroyAllChocolateGoal)
        {
            targetAmount = 0;
            amountText.text = "全部";
            return;
        }
        // A goal for which no amount is available counts as 0.
        targetAmount = GoalCounts.Amount(goal) ?? 0;
        amountText.text = targetAmount.ToString();
    }

    public void UpdateGoal(GameState state)
    {
        if (currentGoal is DestroyAllChocolateGoal chocolate)
        {
            // The completed flag lives on the goal object, not on this element, and limits the
            // tick and sound to the first update that sees all chocolate destroyed.
            if (state.destroyedAllChocolates && !chocolate.completed)
            {
                chocolate.completed = true;
                SetCompletedTick(true);
                SoundManager.Instance.PlaySound("ReachedGoal");
            }
            return;
        }
        // A finished goal stops here, so later pieces neither replay the sound nor change the
        // label.
        if (currentAmount == targetAmount) return;
        int count = GoalCounts.Collected(currentGoal, state);
        if (count == currentAmount) return;
        currentAmount = count;
        if (count >= targetAmount)
        {
            // One move can overshoot: with a target of 10 and a count of 12, the cap gives 0 left
            // instead of -2, and makes the equality check above hold on the next update.
            currentAmount = targetAmount;
            SetCompletedTick(true);
            SoundManager.Instance.PlaySound("ReachedGoal");
        }
        amountText.text = (targetAmount - currentAmount).ToString();
    }

    /// <summary>Whether a collected tile flies to this goal.</summary>
    public bool CheckGoal(Tile tile, GameState state)
    {
        switch (currentGoal)
        {
            case DestroyAllChocolateGoal chocolate:
                // Turns false between the state reporting all chocolate destroyed and UpdateGoal
                // marking the goal completed.
                return tile is Chocolate && !(state.destroyedAllChocolates && !chocolate.completed);
            case CollectCandyGoal g:
                return tile is Candy candy && candy.color == g.candyType && currentAmount < targetAmount;
            case CollectCollectableGoal g:
                return tile is Collectable c && c.type == g.collectableType && currentAmount < targetAmount;
            // Element goals end up here too, as they are matched by type through CheckGoalElement
            // rather than by tile.
            default:
                return false;
        }
    }

    public bool CheckGoalElement(ElementType type) =>
        currentGoal is CollectElementGoal g && g.elementType == type && currentAmount < targetAmount;

    /// <summary>
    /// Amount and tick occupy the same spot under the icon, so exactly one of them is active at a
    /// time.
    /// </summary>
    public void SetCompletedTick(bool completed)
    {
        isCompleted = completed;
        tickImage.gameObject.SetActive(completed);
        amountText.gameObject.SetActive(!completed);
    }

    /// <summary>
    /// The result has no goal, icon or amount yet; SetGoals calls Fill on it straight away.
    /// </summary>
    internal static GoalUiElement Build(Transform parent, Vector2 at)
    {
        var obj = parent.gameObject.Scene.CreateObject("GoalUiElement", parent);
        obj.transform.LocalPosition = new Vector3(at, 0);
        var element = obj.AddComponent<GoalUiElement>();
        element.image = HudWidgets.Sprite(obj.transform, "Image", null, new Vector2(1.35f), new Vector2(0, 0.35f));
        element.amountText = HudWidgets.Text(obj.transform, "Amount", "", 0.62f, new Vector2(0, -0.78f), HudWidgets.Value);
        element.tickImage = HudWidgets.Sprite(obj.transform, "Tick", "ui_tick", new Vector2(0.7f), new Vector2(0.0f, -0.78f), HudWidgets.PanelOrder + 4);
        return element;
    }
}
