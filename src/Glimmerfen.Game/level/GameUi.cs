/*
 * Awake builds the whole display as child objects in local coordinates and keeps references to the
 * parts that change, so the setters depend on it having run. For each goal list, SetGoals replaces
 * the goal elements and chooses between two score layouts. After that, UpdateGoals passes the game
 * state to each element, while CheckGoal and CheckGoalElement look up the element that still wants
 * a given piece. Limit, score and star bar values are pushed in from outside; nothing here polls
 * for them.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The in-level display above the board: level number, moves or time left, score, the star bar
/// and one element per goal, which counts down as pieces are collected.
/// </summary>
public sealed class GameUi : Component
{
    public Transform goalGroup;
    public TextLabel currLevel;
    public TextLabel limitTitleText;
    public TextLabel limitText;
    public TextLabel scoreText;
    public ProgressBar progressBar;
    public GameObject scoreGoalItem;
    public TextLabel scoreGoalItemText;
    public GameObject scoreGoalOnlyItem;
    public TextLabel scoreGoalOnlyItemText;
    /// <summary>
    /// Holds the non-score goals in the order SetGoals received them, which is also their
    /// left-to-right order and the order the lookups search.
    /// </summary>
    public readonly List<GoalUiElement> goalElements = new();

    public const float TimeFontSize = 1.05f;
    public const float MovesFontSize = 1.3f;

    /// <summary>
    /// Text that varies starts empty, or as "0" for the score, and the limit starts in its moves
    /// form until SetLimitType is called.
    /// </summary>
    protected override void Awake()
    {
        var t = transform;
        HudWidgets.Sprite(t, "Panel", "ui_panel", new Vector2(14f, 5.2f), new Vector2(0, 0), HudWidgets.PanelOrder);

        HudWidgets.Text(t, "LevelTitle", "关卡", 0.55f, new Vector2(-5.6f, 1.75f), HudWidgets.Caption);
        currLevel = HudWidgets.Text(t, "LevelNumber", "", 1.3f, new Vector2(-5.6f, 0.7f), HudWidgets.Value);
        limitTitleText = HudWidgets.Text(t, "LimitTitle", "步数", 0.55f, new Vector2(-3.0f, 1.75f), HudWidgets.Caption);
        limitText = HudWidgets.Text(t, "Limit", "", MovesFontSize, new Vector2(-3.0f, 0.7f), HudWidgets.Value);

        // Goal elements are placed relative to this group, so SetGoals can centre a row around x =
        // 0 without knowing where the group sits on the panel.
        goalGroup = t.gameObject.Scene.CreateObject("Goals", t).transform;
        goalGroup.LocalPosition = new Vector3(3.1f, 0.95f, 0);
        scoreGoalItem = t.gameObject.Scene.CreateObject("ScoreGoal", t);
        scoreGoalItem.transform.LocalPosition = new Vector3(-0.6f, 0.95f, 0);
        HudWidgets.Text(scoreGoalItem.transform, "Caption", "目标", 0.5f, new Vector2(0, 0.8f), HudWidgets.Caption);
        scoreGoalItemText = HudWidgets.Text(scoreGoalItem.transform, "Score", "", 0.6f, new Vector2(0, -0.25f), HudWidgets.Value);
        // Shares the goal group's position, which works because SetGoals activates it just when
        // there are no goal elements to show there.
        scoreGoalOnlyItem = t.gameObject.Scene.CreateObject("ScoreGoalOnly", t);
        scoreGoalOnlyItem.transform.LocalPosition = new Vector3(3.1f, 0.95f, 0);
        HudWidgets.Text(scoreGoalOnlyItem.transform, "Caption", "目标分数", 0.55f, new Vector2(0, 0.8f), HudWidgets.Caption);
        scoreGoalOnlyItemText = HudWidgets.Text(scoreGoalOnlyItem.transform, "Score", "", 1.0f, new Vector2(0, -0.35f), HudWidgets.Value);

        HudWidgets.Text(t, "ScoreTitle", "分数", 0.5f, new Vector2(-5.6f, -1.45f), HudWidgets.Caption);
        scoreText = HudWidgets.Text(t, "Score", "0", 0.7f, new Vector2(-3.6f, -1.45f), HudWidgets.Value);

        var barObj = t.gameObject.Scene.CreateObject(GameBoard.StarBarName, t);
        barObj.transform.LocalPosition = new Vector3(2.1f, -1.45f, 0);
        progressBar = barObj.AddComponent<ProgressBar>();
        HudWidgets.Sprite(barObj.transform, "Back", "ui_bar_back", new Vector2(8.2f, 0.62f), Vector2.Zero);
        // The fill is 0.2 narrower and 0.16 lower than the back, leaving a rim of 0.1 at the sides
        // and 0.08 above and below. Its order, PanelOrder + 2, keeps it under the stars at
        // PanelOrder + 4.
        progressBar.progressBarImage = HudWidgets.Sprite(barObj.transform, "Fill", "ui_bar_fill", new Vector2(8.0f, 0.46f), Vector2.Zero, HudWidgets.PanelOrder + 2);
        progressBar.star1Image = Star(barObj.transform, "Star1");
        progressBar.star2Image = Star(barObj.transform, "Star2");
        progressBar.star3Image = Star(barObj.transform, "Star3");
    }

    /// <summary>
    /// Stars are created at the bar's origin; no position along the bar is given here.
    /// </summary>
    private static ProgressStar Star(Transform parent, string name)
    {
        var sprite = HudWidgets.Sprite(parent, name, "ui_star_off", new Vector2(0.95f), Vector2.Zero, HudWidgets.PanelOrder + 4);
        var star = sprite.gameObject.AddComponent<ProgressStar>();
        star.image = sprite;
        return star;
    }

    public void SetCurrLevel(int number) => currLevel.text = number.ToString();

    /// <summary>
    /// The two tests differ: any type other than Moves gets the time caption, while any type other
    /// than Time gets the larger moves font.
    /// </summary>
    public void SetLimitType(LimitType type)
    {
        limitTitleText.text = type == LimitType.Moves ? "步数" : "时间";
        limitText.fontSize = type == LimitType.Time ? TimeFontSize : MovesFontSize;
    }

    public void SetLimit(int limit) => limitText.text = NumberTexts.Of(limit);
    public void SetLimit(string text) => limitText.text = text;
    public void SetScore(int score) => scoreText.text = NumberTexts.Of(score);
    public void InitializeProgressBar(int score1, int score2, int score3) => progressBar.Fill(score1, score2, score3);
    public void SetProgressBar(int score) => progressBar.UpdateProgressBar(score);

    /// <summary>Builds one element per goal; a score goal shows its target in the score item instead.</summary>
    public void SetGoals(List<Goal> goals, bool scaleImages)
    {
        // Old elements go first, so a second call replaces the row instead of stacking on it. The
        // list is cleared after the loop, since changing it during the enumeration would throw.
        foreach (var old in goalElements) Scene.DestroyImmediate(old.gameObject);
        goalElements.Clear();

        ReachScoreGoal scoreGoal = null;
        var others = new List<Goal>();
        foreach (var goal in goals)
        {
            // The first score goal supplies the shown target; further ones are neither displayed
            // nor added to the other goals.
            if (goal is ReachScoreGoal reach) scoreGoal ??= reach;
            else others.Add(goal);
        }
        // With a score goal alone, the large centred item is used; with other goals beside it, the
        // small item to their left. Without a score goal both are hidden.
        bool scoreOnly = scoreGoal != null && others.Count == 0;
        scoreGoalOnlyItem.SetActive(scoreOnly);
        scoreGoalItem.SetActive(scoreGoal != null && !scoreOnly);
        if (scoreGoal != null)
        {
            scoreGoalOnlyItemText.text = scoreGoal.score.ToString();
            scoreGoalItemText.text = scoreGoal.score.ToString();
        }

        // Centres the row on the group, then shifts it 0.9 right if the small score item needs
        // room. Three goals without a score sit at -1.9, 0 and 1.9; four with a score use spacing
        // 1.55 and start at -2.325 + 0.9 = -1.425. With no other goals the loop places nothing.
        float spacing = others.Count >= 4 ? 1.55f : 1.9f;
        float start = -(others.Count - 1) * spacing / 2f + (scoreGoal != null && !scoreOnly ? 0.9f : 0f);
        for (int i = 0; i < others.Count; i++)
        {
            var element = GoalUiElement.Build(goalGroup, new Vector2(start + i * spacing, 0));
            element.Fill(others[i]);
            // Scales the icon alone, so the amount and tick keep their size in a crowded row.
            if (scaleImages && others.Count >= 3) element.image.transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            goalElements.Add(element);
        }
    }

    public void UpdateGoals(GameState state)
    {
        foreach (var element in goalElements) element.UpdateGoal(state);
    }

    /// <summary>
    /// Returns the first element in display order that wants the tile, or null when none does.
    /// Elements compare with the amounts from their last update, so asking after UpdateGoals has
    /// completed a goal no longer finds it.
    /// </summary>
    public GoalUiElement CheckGoal(Tile tile, GameState state)
    {
        foreach (var element in goalElements)
            if (element.CheckGoal(tile, state)) return element;
        return null;
    }

    public GoalUiElement CheckGoalElement(ElementType type)
    {
        foreach (var element in goalElements)
            if (element.CheckGoalElement(type)) return element;
        return null;
    }
}
