/*
 * Offers a way on when moves or time run out, with one layout for both limits chosen by the
 * level's limit type. SetGameScene must run first: it stores the scene from which the
 * configuration, limit type and cost are read, and the button handlers do nothing without it.
 * Coins and video both close the popup before calling Continue on the scene, while giving up
 * closes it and opens the lose popup.
 */
using System.Globalization;
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The limit is used up: continue for coins or a rewarded video, or give up (the lose popup, one life).
/// Resource: "Popups/NoMovesOrTimePopup".
/// </summary>
public sealed class NoMovesOrTimePopup : Popup
{
    public const string NoMovesTitle = "步数已用尽";
    public const string NoMovesText = "获得额外的 {0} 次移动继续游戏";
    public const string NoTimeTitle = "时间已用尽";
    public const string NoTimeText = "获取额外的 {0} 秒时间继续游戏";
    /// <summary>
    /// Parsed once for the class, so showing the popup does not parse the text again.
    /// </summary>
    private static readonly CompositeFormat NoMovesFormat = CompositeFormat.Parse(NoMovesText);
    private static readonly CompositeFormat NoTimeFormat = CompositeFormat.Parse(NoTimeText);

    [PopupPart("Box/Title")] public Text titleText;
    [PopupPart("Box/Subtitle")] public Text subtitleText;
    [PopupPart("Box/MovesGroup")] public GameObject movesGroup;
    [PopupPart("Box/MovesGroup/Amount")] public Text extraMovesText;
    [PopupPart("Box/TimeGroup")] public GameObject timeGroup;
    [PopupPart("Box/TimeGroup/Amount")] public Text extraTimeText;
    [PopupPart("Box/Coins/Amount")] public Text coinsText;
    [PopupPart("Box/CoinsButton/Cost")] public Text costText;
    [PopupPart("Box/AdButton")] public Button adButton;
    /// <summary>Where the native ad shows while the popup is open.</summary>
    [PopupPart("Box/RewardImage")] public RectTransform rewardImage;

    private GameScene gameScene;

    private GameConfiguration Config => gameScene.board.gameConfig;
    private bool IsMoves => gameScene.level.limitType == LimitType.Moves;
    /// <summary>
    /// Worked out at each read, so the label, the affordability check and the payment all follow
    /// the same limit type.
    /// </summary>
    private int Cost => IsMoves ? Config.extraMovesCost : Config.extraTimeCost;

    public void SetGameScene(GameScene scene)
    {
        gameScene = scene;
        var config = Config;
        // Exactly one group is visible, and only its amount is written below; the other keeps
        // whatever text it had.
        movesGroup.SetActive(IsMoves);
        timeGroup.SetActive(!IsMoves);
        if (IsMoves)
        {
            titleText.text = NoMovesTitle;
            subtitleText.text = string.Format(CultureInfo.InvariantCulture, NoMovesFormat, config.numExtraMoves);
            extraMovesText.text = string.Format("+{0}", config.numExtraMoves);
        }
        else
        {
            titleText.text = NoTimeTitle;
            subtitleText.text = string.Format(CultureInfo.InvariantCulture, NoTimeFormat, config.numExtraTime);
            extraTimeText.text = string.Format("+{0}", config.numExtraTime);
        }
        costText.text = Cost.ToString();
        // Grouped by thousands in the invariant culture, so 12500 reads "12,500" on any system
        // language.
        coinsText.text = PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins).ToString("n0", CultureInfo.InvariantCulture);
        // The count lives on the level object, so it carries over when this popup opens again for
        // the same one. With a limit of 2, the button works at 0 and 1 videos watched and is
        // disabled at 2.
        adButton.interactable = scene.level.ADWatchTimes < PuzzleMatchManager.Instance.everyLevelADLimit;
        Ads.NativeAdSlot.ShowOver(this, rewardImage);
    }

    /// <summary>Pays the continue when the coins suffice; otherwise says so and stays.</summary>
    [PopupAction]
    public void OnCoinsButtonPressed()
    {
        if (IsClosing || gameScene == null) return;
        var coins = PuzzleMatchManager.Instance.coinsSystem;
        if (coins.coins < Cost)
        {
            BubbleManager.ShowOnCurrent(BubbleManager.NoEnoughMoney);
            return;
        }
        // The two calls take different arguments: SpendCoins gets the name of the cost,
        // SpendCoinsHandler the amount itself. A new kind of limit would need both a name here and
        // a case in Cost.
        if (GameplayConstants.OpenCommon) coins.SpendCoins(IsMoves ? "extraMovesCost" : "extraTimeCost");
        else coins.SpendCoinsHandler(Cost);
        SoundManager.Instance.PlaySound("CoinsPopButton");
        Close();
        gameScene.Continue();
    }

    [PopupAction]
    public void OnAdButtonPressed()
    {
        // The button's state is tested here too, so a call that arrives while it is disabled
        // cannot go past the video limit.
        if (IsClosing || gameScene == null || !adButton.interactable) return;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(OnAdWatched), "AddMoveButton");
    }

    /// <summary>The video was watched to its end: one more ad continue used up, and play goes on.</summary>
    public void OnAdWatched()
    {
        if (IsClosing) return;
        // Counted only here, after the video, so a press that never leads to this callback uses up
        // nothing.
        gameScene.level.ADWatchTimes++;
        Log.Info("当前关卡观看广告次数" + gameScene.level.ADWatchTimes);
        Close();
        gameScene.Continue();
    }

    /// <summary>Gives up: the lose popup opens, and takes the level's one life.</summary>
    [PopupAction]
    public void OnExitButtonPressed()
    {
        if (IsClosing || gameScene == null) return;
        Close();
        gameScene.OpenLosePopup();
    }
}
