/*
 * Fills the goal row from the level, waits a fixed time, then closes and starts the game. The
 * countdown begins in Start and needs no input, so play depends on this routine reaching its end.
 */
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Shows the level's goals before play, for <see cref="GameScene.GoalsPopupSeconds"/>, then closes itself and
/// starts play. Resource: "Popups/LevelGoalsPopup".
/// </summary>
public sealed class LevelGoalsPopup : Popup
{
    [PopupPart("Box/Goals")] public Transform goalGroup;
    [PopupPart("Box/ScoreOnly")] public GameObject scoreOnlyItem;
    [PopupPart("Box/ScoreOnly/Score")] public Text scoreOnlyText;

    public void SetGoals(Level level)
    {
        int items = GoalItems.AddGoals(goalGroup, level.goals);
        var scoreGoal = level.goals.OfType<ReachScoreGoal>().FirstOrDefault();
        // A score target shows only when it stands alone: a single 5000-point goal shows "5000",
        // but beside any other goal it is left out.
        bool scoreOnly = items == 0 && scoreGoal != null;
        scoreOnlyItem.SetActive(scoreOnly);
        if (scoreOnly) scoreOnlyText.text = scoreGoal.score.ToString();
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(StartPlayLater());
    }

    private IEnumerator StartPlayLater()
    {
        yield return new WaitForSeconds(GameScene.GoalsPopupSeconds);
        Close();
        (parentScene as GameScene)?.StartGame();
    }
}
