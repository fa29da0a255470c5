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
/// The level start popup of the map: the level's number, its best stars and its goals, the reward box (a
/// random booster after a rewarded video, once per level number) and the play button, which leads to the
/// game scene through the popup's scene-transition settings. A faker number (above 180) plays a real level
/// from 31 to 149, drawn once and kept under "PlayerFakerLevel" + N. Resource: "Popups/StartGamePopup".
/// </summary>
public sealed class StartGamePopup : Popup
{
    public const string ResourcePath = "Popups/StartGamePopup";
    public const int FakerFirstLevel = 31;
    public const int FakerLastLevel = 149;
    public const string BoxOpenedCaption = "本关宝箱已领取";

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
    [PopupPart("Box/RewardBox/Lid")] public RectTransform boxLid;
    [PopupPart("Box/RewardBox/Base")] public RectTransform boxBase;
    [PopupPart("Box/RewardBox/Glow")] public RectTransform boxGlow;
    [PopupPart("Box/RewardBox")] public GameObject rewardBox;
    [PopupPart("Box/RewardCaption")] public Text rewardCaption;

    public string enabledStarSprite = "ui_star_on";
    public string enabledSideStarSprite = "ui_star_on";
    /// <summary>Anchored positions of the play button with and without the score line.</summary>
    public Vector2 playButtonPositionScore = new(0, -60);
    public Vector2 playButtonPositionNoScore = new(0, -90);

    /// <summary>The level file to play.</summary>
    public int numLevel;
    /// <summary>The number shown to the player.</summary>
    public int fakerLevel;
    public bool canClickBox;
    public RewardBoxAnimation boxAnim;
    public SceneTransition transition;
    public Level level;

    protected override void Awake()
    {
        base.Awake();
        boxAnim = rewardBox.AddComponent<RewardBoxAnimation>();
        boxAnim.Bind(boxLid, boxBase, boxGlow);
        transition = SceneTransition.AddTo(gameObject, SceneRouter.GameSceneName);
    }

    /// <summary>The real level that faker number <paramref name="levelNum"/> plays, drawn the first time and kept.</summary>
    public static int FakerBinding(int levelNum)
    {
        string key = ProgressPrefsKeys.PlayerFakerLevel(levelNum);
        int bound = PlayerPrefs.GetInt(key, GameRandom.Cosmetic.Range(FakerFirstLevel, FakerLastLevel + 1));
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
        ShowRewardBox();
    }

    private void ShowRewardBox()
    {
        canClickBox = PlayerPrefs.GetInt(ProgressPrefsKeys.LevelIsOpenADBox(fakerLevel)) == 0;
        if (canClickBox) boxAnim.PlayIdle();
        else ShowBoxOpened();
    }

    private void ShowBoxOpened()
    {
        boxAnim.ShowOpened();
        rewardCaption.text = BoxOpenedCaption;
    }

    /// <summary>The reward box: a rewarded video first; its reward comes when the player closes it.</summary>
    [PopupAction]
    public void OnGetRewardAdPressed()
    {
        if (!canClickBox || IsClosing) return;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(adCallBack));
    }

    public void adCallBack()
    {
        var (type, amount) = DrawReward();
        ShowRewardWindow(GetRewardPopup.BoosterReward, type, amount);
    }

    /// <summary>The box's booster: each kind alike, one of it in 80 % of the cases and two in 20 %.</summary>
    public static (int type, int amount) DrawReward()
    {
        int type = GameRandom.Cosmetic.Range(0, 4);
        int amount = GameRandom.Cosmetic.Range(0, 10) < 8 ? 1 : 2;
        return (type, amount);
    }

    public void ShowRewardWindow(int rewardType, int rewardParams, int rewardNum)
    {
        // The player may have left the map while the video played.
        var host = parentScene;
        if (host == null || host.gameObject.IsDestroyed || gameObject.IsDestroyed) return;
        canClickBox = false;
        boxAnim.PlayOpen();
        rewardCaption.text = BoxOpenedCaption;
        SoundManager.Instance.PlaySound("Button");
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelIsOpenADBox(PuzzleMatchManager.Instance.lastSelectedFakerLevel), 1);
        host.OpenPopup<GetRewardPopup>(GetRewardPopup.ResourcePath, popup => popup.ShowReward(rewardType, rewardParams, rewardNum));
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
        CommonUtils.TrackEvent("Level_Start", new Dictionary<string, string> { ["Level"] = fakerLevel.ToString(CultureInfo.InvariantCulture) });
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedFakerLevel = fakerLevel;
        manager.lastSelectedLevel = numLevel;
        playButton.interactable = false;
        transition.PerformTransition();
    }

    [PopupAction]
    public void OnCloseButtonPressed() => Close();
}
