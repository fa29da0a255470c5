/*
 * Builds the row of goal items that popups show, under a container the caller supplies. AddGoals
 * works from the level's goal data before play, while CopyFrom reads the sprites, amounts and
 * completion flags of the in-game display. Both return the number of items built, and callers take
 * 0 as the sign to consider their score-only text. Neither clears the container, so a second call
 * adds a second row to the first.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>The goal items of a popup: an icon with its amount below, or a tick once the goal is done, in one centred row.</summary>
public static class GoalItems
{
    public const float Spacing = 190f;
    public const float IconSize = 140f;

    /// <summary>The items of the level's goals before play: every goal but the score, with its amount.</summary>
    public static int AddGoals(Transform container, IEnumerable<Goal> goals)
    {
        // Collected first and built second, because each item's position depends on the total
        // count, which is known only after the score goals are skipped.
        var items = new List<(string icon, string amount)>();
        foreach (var goal in goals)
        {
            if (goal is ReachScoreGoal) continue;
            // Clearing all chocolate has no number to show, so it gets a word; a goal whose amount
            // is null shows 0.
            items.Add((GoalUiElement.IconOf(goal), goal is DestroyAllChocolateGoal ? "全部" : (GoalCounts.Amount(goal) ?? 0).ToString()));
        }
        for (int i = 0; i < items.Count; i++) Add(container, i, items.Count, items[i].icon, items[i].amount, false);
        return items.Count;
    }

    /// <summary>
    /// Copies of the display's goal elements, each with its amount left and its tick. After a loss each goal says
    /// how it ended: a missed one is crossed and tells how many were still wanted, a reached one "完成".
    /// </summary>
    public static int CopyFrom(Transform container, GameUi display, bool lost = false)
    {
        // A missing display counts as one without goals, so nothing is built and 0 is returned.
        var elements = display?.goalElements ?? [];
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (lost) AddOutcome(container, i, elements.Count, e.image.sprite, e.amountText.text, e.isCompleted);
            else Add(container, i, elements.Count, e.image.sprite, e.amountText.text, e.isCompleted);
        }
        return elements.Count;
    }

    /// <summary>
    /// Unlike Add, this keeps a caption in both outcomes, so the mark sits on the icon instead of
    /// taking the amount's place. The amount is used only for a missed goal: "3" becomes "还差 3".
    /// </summary>
    private static void AddOutcome(Transform container, int index, int count, string icon, string amount, bool reached)
    {
        var item = Item(container, index, count, icon);
        var mark = UiNodes.Create(item.transform, reached ? "Tick" : "Cross", new Vector2(0.5f), new Vector2(0, -30), new Vector2(reached ? 80 : 110))
            .gameObject.AddComponent<Image>();
        mark.sprite = reached ? "ui_tick" : "ui_cross";
        mark.raycastTarget = false;
        // The cross stays centred on the icon at (0, -30); the smaller tick moves to the lower
        // right so the icon remains visible. Positive y points down here.
        if (reached) mark.rectTransform!.anchoredPosition = new Vector2(44, 10);
        Label(item.transform, reached ? "完成" : "还差 " + amount, reached ? Color.FromHex("#2E8F3A") : Color.FromHex("#D0344A"), 40);
    }

    private static RectTransform Item(Transform container, int index, int count, string icon)
    {
        // Centres the row on the container's middle: three items sit at -190, 0 and 190, two at
        // -95 and 95. Dividing by 2f keeps the half step that an even count needs.
        float x = (index - (count - 1) / 2f) * Spacing;
        var item = UiNodes.Create(container, "GoalItem", new Vector2(0.5f), new Vector2(x, 0), new Vector2(Spacing, 220));
        var image = UiNodes.Create(item.transform, "Icon", new Vector2(0.5f), new Vector2(0, -30), new Vector2(IconSize)).gameObject.AddComponent<Image>();
        image.sprite = icon;
        image.raycastTarget = false;
        return item;
    }

    private static void Label(Transform item, string caption, Color color, float size)
    {
        var text = UiNodes.Create(item, "Amount", new Vector2(0.5f), new Vector2(0, 72), new Vector2(Spacing, 70)).gameObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = size;
        text.color = color;
        text.wrap = false;
    }

    private static void Add(Transform container, int index, int count, string icon, string amount, bool ticked)
    {
        float x = (index - (count - 1) / 2f) * Spacing;
        var item = UiNodes.Create(container, "GoalItem", new Vector2(0.5f), new Vector2(x, 0), new Vector2(Spacing, 220));
        var image = UiNodes.Create(item.transform, "Icon", new Vector2(0.5f), new Vector2(0, -30), new Vector2(IconSize)).gameObject.AddComponent<Image>();
        image.sprite = icon;
        image.raycastTarget = false;
        // The tick takes the place of the amount, so a finished goal returns before any text is
        // created.
        if (ticked)
        {
            var tick = UiNodes.Create(item.transform, "Tick", new Vector2(0.5f), new Vector2(0, 70), new Vector2(80)).gameObject.AddComponent<Image>();
            tick.sprite = "ui_tick";
            tick.raycastTarget = false;
            return;
        }
        var text = UiNodes.Create(item.transform, "Amount", new Vector2(0.5f), new Vector2(0, 72), new Vector2(Spacing, 70)).gameObject.AddComponent<Text>();
        text.text = amount;
        text.fontSize = 52;
        text.color = Color.White;
        text.outlineColor = Color.FromHex("#5A2A7A");
        text.wrap = false;
    }
}
