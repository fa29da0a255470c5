using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The level start popup of the map: the level's number, its best stars and its goals, and the play button.
/// A faker number (above 180) plays a real level from 31 to 149, drawn once and kept under
/// "PlayerFakerLevel" + N. Resource: "Popups/StartGamePopup".
/// </summary>
public sealed class StartGamePopup : Popup
{
    public const string ResourcePath = "Popups/StartGamePopup";
    public const int FakerFirstLevel = 31;
    public const int FakerLastLevel = 149;

    [PopupPart("Box/Level")] public Text levelText;
    [PopupPart("Box/Stars/Star1")] public Image star1Image;
    [PopupPart("Box/Stars/Star2")] public Image star2Image;
    [PopupPart("Box/Stars/Star3")] public Image star3Image;
    [PopupPart("Box/Goals")] public Transform goalGroup;
    [PopupPart("Box/ScoreGoal")] public GameObject scoreGoalGroup;
    [PopupPart("Box/ScoreGoal/Amount")] public Text scoreGoalAmountText;
    [PopupPart("Box/ScoreOnly")] public GameObject scoreGoalOnlyItem;
    [PopupPart("Box/ScoreOnly/Score")] public Text scoreGoalOnlyItemText;
    [PopupPart("Box/PlayButton")] public Button playButton;

    public string enabledStarSprite = "ui_star_on";
    public string enabledSideStarSprite = "ui_star_on";
    /// <summary>Anchored positions of the play button with and without the score line.</summary>
    public Vector2 playButtonPositionScore = new(0, -60);
    public Vector2 playButtonPositionNoScore = new(0, -90);

    /// <summary>The level file to play.</summary>
    public int numLevel;
    /// <summary>The number shown to the player.</summary>
    public int fakerLevel;
    /// <summary>The reward box is not offered in this build.</summary>
    public bool canClickBox;
    public Level level;

    /// <summary>The real level that faker number <paramref name="levelNum"/> plays, drawn the first time and kept.</summary>
    public static int FakerBinding(int levelNum)
    {
        string key = ProgressPrefsKeys.PlayerFakerLevel(levelNum);
        int bound = PlayerPrefs.GetInt(key, GameRandom.Range(FakerFirstLevel, FakerLastLevel + 1));
        PlayerPrefs.SetInt(key, bound);
        return bound;
    }

    public void LoadLevelData(int levelNum, bool isFaker)
    {
        fakerLevel = levelNum;
        PuzzleMatchManager.Instance.lastSelectedFakerLevel = levelNum;
        numLevel = levelNum;
        levelText.text = "关卡 " + levelNum.ToString(CultureInfo.InvariantCulture);
        if (isFaker) numLevel = FakerBinding(levelNum);
        try
        {
            level = GameData.LoadLevel(numLevel);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Loading level {numLevel} for the start popup");
            level = null;
        }

        int stars = PlayerPrefs.GetInt(ProgressPrefsKeys.LevelStars(levelNum));
        if (stars >= 1) star1Image.sprite = enabledSideStarSprite;
        if (stars >= 2) star2Image.sprite = enabledStarSprite;
        if (stars >= 3) star3Image.sprite = enabledSideStarSprite;

        ShowGoals(level?.goals ?? []);
    }

    private void ShowGoals(IReadOnlyList<Goal> goals)
    {
        int items = GoalItems.AddGoals(goalGroup, goals);
        var scoreGoal = goals.OfType<ReachScoreGoal>().FirstOrDefault();
        var play = playButton.GetComponent<RectTransform>();
        if (scoreGoal != null && items == 0)
        {
            scoreGoalGroup.SetActive(false);
            scoreGoalOnlyItem.SetActive(true);
            scoreGoalOnlyItemText.text = scoreGoal.score.ToString(CultureInfo.InvariantCulture);
            play.anchoredPosition = playButtonPositionNoScore;
        }
        else if (scoreGoal != null)
        {
            scoreGoalGroup.SetActive(true);
            scoreGoalAmountText.text = scoreGoal.score.ToString(CultureInfo.InvariantCulture);
            scoreGoalOnlyItem.SetActive(false);
            play.anchoredPosition = playButtonPositionScore;
        }
        else
        {
            scoreGoalGroup.SetActive(false);
            scoreGoalOnlyItem.SetActive(false);
            play.anchoredPosition = playButtonPositionNoScore;
        }
    }

    [PopupAction]
    public void OnPlayButtonPressed()
    {
        if (IsClosing) return;
        StartLevelHandler();
    }

    public void StartLevelHandler()
    {
        Log.Info("Level_Start Level=" + fakerLevel.ToString(CultureInfo.InvariantCulture));
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedFakerLevel = fakerLevel;
        manager.lastSelectedLevel = numLevel;
        playButton.interactable = false;
        SceneRouter.Current?.Open(SceneRouter.GameSceneName);
    }

    [PopupAction]
    public void OnCloseButtonPressed() => Close();
}
