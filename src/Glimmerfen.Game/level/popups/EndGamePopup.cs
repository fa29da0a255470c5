using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>What the win and the lose popup share: the level number, the score, the goals as they ended, replay and exit.</summary>
public abstract class EndGamePopup : Popup
{
    [PopupPart("Box/Level")] public Text levelText;
    [PopupPart("Box/Score")] public Text scoreText;
    [PopupPart("Box/Goals")] public Transform goalGroup;
    [PopupPart("Box/ScoreOnly")] public GameObject scoreOnlyItem;
    [PopupPart("Box/ScoreOnly/Caption")] public Text scoreOnlyText;
    /// <summary>Where the native ad shows while the popup is open.</summary>
    [PopupPart("Box/RewardImage")] public RectTransform rewardImage;

    protected GameScene Game => parentScene as GameScene;

    /// <summary>The level was lost: the goals tell which were missed.</summary>
    protected virtual bool Lost => false;

    /// <summary>Writes the level number and asks for the native ad over the reward image.</summary>
    public void SetLevel(int level)
    {
        levelText.text = "关卡 " + level;
        Ads.NativeAdSlot.ShowOver(this, rewardImage);
    }

    public void SetScore(int score) => scoreText.text = score.ToString();

    /// <summary>Copies the display's goal elements; with none, the score-only text shows.</summary>
    public void SetGoals(GameUi display)
    {
        bool scoreOnly = GoalItems.CopyFrom(goalGroup, display, Lost) == 0;
        scoreOnlyItem.SetActive(scoreOnly);
        // The score target the display shows beside its caption.
        if (scoreOnly && !string.IsNullOrEmpty(display.scoreGoalOnlyItemText.text))
            scoreOnlyText.text = "目标分数 " + display.scoreGoalOnlyItemText.text;
    }

    /// <summary>The same level again while lives are left; without lives the lives popup opens over this one.</summary>
    [PopupAction]
    public void OnReplayButtonPressed()
    {
        if (IsClosing || Game == null) return;
        if (PlayerPrefs.GetInt(ProgressPrefsKeys.NumLives) > 0)
        {
            Game.RestartGame();
            Close();
        }
        else
        {
            // The lives popup opens over this one: the ad must not sit over it.
            Ads.TopOnNativePlugin.GetInstance().HideNative();
            Game.OpenBuyLivesPopup();
        }
    }

    [PopupAction]
    public void Exit() => Leave(Game?.ExitLevel() ?? 1);

    protected void Leave(int level)
    {
        if (IsClosing || Game == null) return;
        Ads.AdManager.Instance?.hideBanner();
        GameScene.CPADCount();
        var game = Game;
        Close();
        game.LeaveLevel(level);
    }
}
