/*
 * Builds the settings panel of the level editor and keeps it in step with the level. Build creates
 * the controls once and calls Refresh to fill them; after that a control never writes to the level
 * itself, but hands the document a command, either a ResizeCommand or, through Change, a
 * SettingCommand. The document's change event marks EditorView, whose next LateUpdate calls
 * Refresh here, so the captions and icons follow the level after an edit, an undo or a redo alike.
 * Goals are shown in a fixed set of slots that are matched to the level's goal list by index and
 * reused as that list grows and shrinks.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.LevelFlow;
using static Glimmerfen.Game.Editor.EditorWidgets;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The level's settings: size, limit type and limit, the colours random candies draw from, the boosters offered,
/// the three score thresholds, the collectable chance, the win's award, and the goals of every kind with their
/// amounts. Each change is one command of the document, so it undoes like a stroke.
/// </summary>
public sealed class EditorSettings : Component
{
    /// <summary>
    /// Rows start 62 apart and controls are 52 high, which leaves a gap of 10. The panel's seven
    /// rows are size and limit, colours and boosters, stars, chance and award, the goal buttons,
    /// and two rows of goal slots.
    /// </summary>
    private const float Row = 62f;
    private const float Line = 52f;
    /// <summary>
    /// Four slots fill two rows of two. A fifth would land on a third row, at y + 2 * Row, where
    /// the "more goals" line is placed, so raising this means moving that line and enlarging the
    /// panel.
    /// </summary>
    private const int GoalSlots = 4;

    private EditorSession session = null!;
    private NumberStepper width = null!, height = null!, limit = null!, chance = null!;
    private readonly NumberStepper[] scores = new NumberStepper[3];
    private Text limitType = null!, award = null!, awardType = null!;
    private readonly List<(CandyColor Color, Image Icon)> colors = new();
    private readonly List<(BoosterType Type, Image Icon)> boosters = new();
    private readonly List<(GameObject Root, Image Icon, Text Name, NumberStepper Amount)> goals = new();
    private Text moreGoals = null!;

    private LevelDocument Document => session.Document;

    /// <summary>
    /// The order matters: BuildRows makes sample goals that read the session and its document, so
    /// the session must be set first, and Refresh writes into controls that BuildRows creates.
    /// </summary>
    public static EditorSettings Build(Transform parent, EditorSession session, float x, float y)
    {
        var settings = Box(parent, "Settings", x, y, 1040, 7 * Row).gameObject.AddComponent<EditorSettings>();
        settings.session = session;
        settings.BuildRows();
        settings.Refresh();
        return settings;
    }

    /// <summary>
    /// The action must work on the Level it is handed and not on one captured earlier, since the
    /// command decides when it runs. The label names the step in the document's history.
    /// </summary>
    private void Change(string label, Action<Level> change) => Document.Apply(new SettingCommand(label, change));

    private void BuildRows()
    {
        var t = transform;
        float y = 0;
        Label(t, "SizeCaption", 0, y, 90, Line, "Size", BodySize, Muted);
        // A resize needs both dimensions, so each stepper reads the other one from the document at
        // the moment of the change, not when the panel is built.
        width = Stepper(t, "Width", 90, y, 190, Line, 1, LevelRules.MaxSize, 1, v => Document.Apply(new ResizeCommand(v, Document.Level.height)));
        Label(t, "By", 280, y, 36, Line, "×", BodySize, Muted, TextAnchor.MiddleCenter);
        height = Stepper(t, "Height", 316, y, 190, Line, 1, LevelRules.MaxSize, 1, v => Document.Apply(new ResizeCommand(Document.Level.width, v)));
        Label(t, "LimitCaption", 540, y, 90, Line, "Limit", BodySize, Muted);
        // The caption starts empty because Refresh sets it from the level. The field holds the
        // text found inside the button, not the button, since only the text changes later.
        limitType = Button(t, "LimitType", 630, y, 140, Line, "", () => Change("switch limit type",
            l => l.limitType = l.limitType == LimitType.Moves ? LimitType.Time : LimitType.Moves)).GetComponentInChildren<Text>()!;
        limit = Stepper(t, "Limit", 780, y, 260, Line, 1, 999, 1, v => Change($"limit {v}", l => l.limit = v));

        y += Row;
        Label(t, "ColoursCaption", 0, y, 120, Line, "Colours", BodySize, Muted);
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            // The place in the row comes from the enum's numeric value, not from a counter: value
            // 0 sits at x 120, value 2 at 244. A gap in the values would leave a gap in the row.
            var (button, _) = IconButton(t, "Colour " + color, 120 + (int)color * 62, y - 2, 56, "candy_" + color.ToString().ToLowerInvariant(), null,
                () => Change($"toggle colour {color}", l =>
                {
                    // Remove returns true when the colour was in the list, and then nothing else
                    // is done. Otherwise the colour is appended and the list sorted by enum value,
                    // so switching a colour off and on again puts it back in enum order rather
                    // than at the end.
                    if (!l.availableColors.Remove(color)) l.availableColors = [.. l.availableColors.Append(color).Order()];
                }));
            // Child 0 is the "Icon" image, because IconButton creates it before any other child
            // when a sprite is given. Refresh fades this image and leaves the plate behind it
            // alone.
            colors.Add((color, button.transform.Children[0].gameObject.GetComponent<Image>()!));
        }
        Label(t, "BoostersCaption", 540, y, 130, Line, "Boosters", BodySize, Muted);
        foreach (var booster in Enum.GetValues<BoosterType>())
        {
            // A booster missing from the dictionary counts as off, so its first click stores true;
            // a stored true becomes false and keeps its key.
            var (button, _) = IconButton(t, "Booster " + booster, 670 + (int)booster * 62, y - 2, 56, BoosterBar.BoosterSprite(booster), null,
                () => Change($"toggle booster {booster}", l => l.availableBoosters[booster] = !(l.availableBoosters.TryGetValue(booster, out var on) && on)));
            boosters.Add((booster, button.transform.Children[0].gameObject.GetComponent<Image>()!));
        }

        y += Row;
        Label(t, "StarsCaption", 0, y, 90, Line, "Stars", BodySize, Muted);
        for (int i = 0; i < 3; i++)
        {
            // The lambda below needs its own copy: a for loop has one i for all its passes, which
            // is 3 by the time a stepper is used, so all three steppers would write score3.
            int star = i;
            Label(t, "Star" + (i + 1), 90 + i * 318, y, 50, Line, new string('★', i + 1), SmallSize, Accent, TextAnchor.MiddleRight);
            // Each star takes 318 units: 50 for the stars and 255 for the stepper, plus gaps. The
            // third stepper ends at 145 + 636 + 255 = 1036, just inside the panel's 1040.
            scores[i] = Stepper(t, "Score" + (i + 1), 145 + i * 318, y, 255, Line, 0, 9_999_999, 100, v => Change($"{star + 1}-star score {v}", l =>
            {
                if (star == 0) l.score1 = v;
                else if (star == 1) l.score2 = v;
                else l.score3 = v;
            }));
        }

        y += Row;
        Label(t, "ChanceCaption", 0, y, 230, Line, "Collectable %", BodySize, Muted);
        chance = Stepper(t, "Chance", 230, y, 240, Line, 0, 100, 5, v => Change($"collectable chance {v}", l => l.collectableChance = v));
        Label(t, "AwardCaption", 540, y, 110, Line, "Award", BodySize, Muted);
        award = Button(t, "Award", 650, y, 120, Line, "", () => Change("switch award", l => l.awardSpecialCandies = !l.awardSpecialCandies)).GetComponentInChildren<Text>()!;
        awardType = Button(t, "AwardType", 780, y, 260, Line, "", () => Change("switch award kind",
            l => l.awardedSpecialCandyType = l.awardedSpecialCandyType == AwardedSpecialCandyType.Striped ? AwardedSpecialCandyType.Wrapped : AwardedSpecialCandyType.Striped)).GetComponentInChildren<Text>()!;

        y += Row;
        Label(t, "GoalsCaption", 0, y, 150, Line, "Goals  add:", BodySize, Muted);
        var kinds = GoalKinds();
        for (int i = 0; i < kinds.Count; i++)
        {
            var make = kinds[i];
            // The sample serves to pick the icon and the tag. A click calls make again, so each
            // added goal is a new object that takes score1 and the special colour as they are at
            // that moment.
            var sample = make();
            string? icon = GoalUiElement.IconOf(sample);
            string? tag = sample switch
            {
                ReachScoreGoal => "score",
                DestroyAllChocolateGoal => "all",
                CollectElementGoal { elementType: ElementType.Syrup1 } => "1",
                CollectElementGoal { elementType: ElementType.Syrup2 } => "2",
                _ => null,
            };
            IconButton(t, "AddGoal " + i, 160 + i * 62, y - 2, 56, icon, tag,
                () => Change("add goal " + GoalName(sample), l => l.goals.Add(make())));
        }
        y += Row;
        for (int slot = 0; slot < GoalSlots; slot++)
        {
            int index = slot;
            // Slots run left to right, then down: slot % 2 picks the column and the integer
            // division slot / 2 the row, so slot 3 sits at x 530, one row below y.
            var root = Box(t, "Goal " + slot, slot % 2 * 530, y + slot / 2 * Row, 510, Line);
            Fill(root.transform, "Back", 0, 0, 510, Line, Panel);
            var icon = Fill(root.transform, "Icon", 4, 2, 48, 48, Color.White);
            var name = Label(root.transform, "Name", 58, 0, 190, Line, "", SmallSize, Ink);
            // Indexing the goal list is in range only while the slot has a goal; Refresh hides the
            // slots beyond the end of the list, and the remove button relies on the same.
            var amount = Stepper(root.transform, "Amount", 250, 0, 200, Line, 1, 9_999_999, 1, v => Change($"goal {index + 1} amount {v}", l => SetAmount(l.goals[index], v)));
            Button(root.transform, "Remove", 456, 0, 54, Line, "×", () => Change($"remove goal {index + 1}", l => l.goals.RemoveAt(index)));
            goals.Add((root.gameObject, icon, name, amount));
        }
        moreGoals = Label(t, "MoreGoals", 0, y + 2 * Row - 8, 1040, 24, "", SmallSize, Warn, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// These are factories, not goals, so the level and session are read when one is called. The
    /// score goal starts at the one-star score but no lower than 1000: a score1 of 0 gives 1000,
    /// one of 5000 gives 5000.
    /// </summary>
    private List<Func<Goal>> GoalKinds() =>
    [
        () => new ReachScoreGoal { score = Math.Max(1000, Document.Level.score1) },
        () => new CollectCandyGoal { candyType = session.SpecialColor, amount = 20 },
        () => new CollectElementGoal { elementType = ElementType.Honey, amount = 10 },
        () => new CollectElementGoal { elementType = ElementType.Ice, amount = 10 },
        () => new CollectElementGoal { elementType = ElementType.Syrup1, amount = 10 },
        () => new CollectElementGoal { elementType = ElementType.Syrup2, amount = 10 },
        () => new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 10 },
        () => new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Chocolate, amount = 10 },
        () => new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 2 },
        () => new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 2 },
        () => new DestroyAllChocolateGoal(),
    ];

    /// <summary>
    /// The two syrup arms must stay ahead of the general element arm, which would match them too.
    /// </summary>
    private static string GoalName(Goal goal) => goal switch
    {
        ReachScoreGoal => "score",
        CollectCandyGoal g => g.candyType + " candies",
        CollectElementGoal { elementType: ElementType.Syrup1 } => "Syrup (1 layer)",
        CollectElementGoal { elementType: ElementType.Syrup2 } => "Syrup (2 layers)",
        CollectElementGoal g => g.elementType.ToString(),
        CollectSpecialBlockGoal g => g.specialBlockType.ToString(),
        CollectCollectableGoal g => g.collectableType == CollectableType.Cherry ? "Cherries" : "Watermelons",
        DestroyAllChocolateGoal => "all chocolate",
        _ => "no kind",
    };

    /// <summary>
    /// A goal without an amount, such as DestroyAllChocolateGoal, matches no case and stays as it
    /// is.
    /// </summary>
    private static void SetAmount(Goal goal, int value)
    {
        switch (goal)
        {
            case ReachScoreGoal g: g.score = value; break;
            case CollectCandyGoal g: g.amount = value; break;
            case CollectElementGoal g: g.amount = value; break;
            case CollectSpecialBlockGoal g: g.amount = value; break;
            case CollectCollectableGoal g: g.amount = value; break;
        }
    }

    /// <summary>Shows the level's settings as they stand (values being typed are left alone).</summary>
    public void Refresh()
    {
        // Steppers are filled through SetValueWithoutNotify so that showing a value does not turn
        // into another command on the document.
        var level = Document.Level;
        width.SetValueWithoutNotify(level.width);
        height.SetValueWithoutNotify(level.height);
        limitType.text = level.limitType == LimitType.Moves ? "Moves" : "Seconds";
        limit.SetValueWithoutNotify(level.limit);
        foreach (var (color, icon) in colors) icon.color = level.availableColors.Contains(color) ? Color.White : Color.White.WithAlpha(0.18f);
        foreach (var (type, icon) in boosters)
            icon.color = level.availableBoosters.TryGetValue(type, out var on) && on ? Color.White : Color.White.WithAlpha(0.18f);
        scores[0].SetValueWithoutNotify(level.score1);
        scores[1].SetValueWithoutNotify(level.score2);
        scores[2].SetValueWithoutNotify(level.score3);
        chance.SetValueWithoutNotify(level.collectableChance);
        award.text = level.awardSpecialCandies ? "on" : "off";
        awardType.text = level.awardedSpecialCandyType == AwardedSpecialCandyType.Striped ? "Striped" : "Wrapped";
        for (int slot = 0; slot < goals.Count; slot++)
        {
            var (root, icon, name, amount) = goals[slot];
            // Slots past the end of the list get null and are hidden. Removing the first of six
            // goals moves the others up by one, so the fifth comes into view in the last slot.
            var goal = slot < level.goals.Count ? level.goals[slot] : null;
            root.SetActive(goal != null);
            if (goal == null) continue;
            string? sprite = GoalUiElement.IconOf(goal);
            icon.enabled = sprite != null;
            if (sprite != null) icon.sprite = sprite;
            name.text = GoalName(goal);
            // A null target means the goal has no amount to edit, and its stepper is hidden.
            int? target = goal is ReachScoreGoal score ? score.score : GoalCounts.Amount(goal);
            amount.gameObject.SetActive(target != null);
            // The step is set on every refresh because a slot can pass from a score goal to a
            // counted one when an earlier goal is removed.
            amount.step = goal is ReachScoreGoal ? 500 : 1;
            if (target is { } value) amount.SetValueWithoutNotify(value);
        }
        // With six goals this reads "+2 more goals not shown".
        moreGoals.text = level.goals.Count > GoalSlots ? $"+{level.goals.Count - GoalSlots} more goals not shown" : "";
    }
}
