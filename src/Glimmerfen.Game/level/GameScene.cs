using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

public enum ComplimentType { Good = 0, Super = 1, Yummy = 2 }

/// <summary>
/// Controller of the in-level screen: hands the chosen level to the board, decides after every
/// settled move whether the level has ended, and shows the board's praise.
/// </summary>
public sealed class GameScene : Component
{
    public GameBoard board;
    public Level level;
    public bool gameStarted;
    public bool gameFinished;
    public bool boosterMode;
    public BuyBoosterButton currentBoosterButton;
    /// <summary>Shown when the level ends, until the end popups exist.</summary>
    public TextLabel endBanner;
    public TextLabel notice;

    public static readonly string[] ComplimentTexts = ["很好！", "超棒！", "美味！"];

    protected override void Start()
    {
        board.LoadLevel();
        level = board.level;
        StartGame();
    }

    /// <summary>Routes the pointer to the board (or the armed booster) while play runs.</summary>
    protected override void Update()
    {
        if (!gameStarted || gameFinished) return;
        if (PressedBoosterButton() is { } button)
        {
            if (boosterMode && currentBoosterButton == button) DisableBoosterMode();
            else if (!boosterMode) button.OnButtonPressed();
            return;
        }
        if (!boosterMode) board.HandleInput();
        else if (currentBoosterButton.boosterType == BoosterType.Switch) board.HandleSwitchBoosterInput(currentBoosterButton);
        else board.HandleBoosterInput(currentBoosterButton);
    }

    private BuyBoosterButton PressedBoosterButton()
    {
        if (!Scene.Input.GetMouseButtonDown(0) || Scene.MainCamera == null) return null;
        var p = Scene.MainCamera.ScreenToWorldPoint(Scene.Input.Position);
        return Physics2D.OverlapPoint(Scene, new Vector2(p.X, p.Y))?.GetComponent<BuyBoosterButton>();
    }

    public static string BoosterHint(BoosterType type) => type switch
    {
        BoosterType.Lollipop => "选择一个糖果消除掉",
        BoosterType.Bomb => "选择一个位置放置糖果炸弹",
        BoosterType.Switch => "滑动两个糖果交换位置",
        BoosterType.ColorBomb => "选择一个位置放置多彩糖果",
        _ => null,
    };

    /// <summary>Arms a booster: the board's hint stops and the overlay shows what to do.</summary>
    public void EnableBoosterMode(BuyBoosterButton button)
    {
        currentBoosterButton = button;
        boosterMode = true;
        board.OnBoosterModeEnabled();
        ShowNotice(BoosterHint(button.boosterType) ?? "");
    }

    public void DisableBoosterMode()
    {
        boosterMode = false;
        board.OnBoosterModeDisabled();
        HideNotice();
    }

    /// <summary>The reshuffle notice while the board re-deals its candies.</summary>
    public void OpenRegenLevelPopup() => ShowNotice("没有可以消除的糖果了，重新洗牌");

    /// <summary>The notice that the moves left become special candies.</summary>
    public void OpenSpecialCandiesAwardPopup() => ShowNotice("剩余步数奖励");

    public void OpenWinPopup()
    {
        HideNotice();
        StartRoutine(ShowEndBanner("过关！", 0f));
    }

    /// <summary>One line of text over the board until replaced or hidden.</summary>
    public void ShowNotice(string text)
    {
        if (notice == null) return;
        notice.text = text;
        notice.gameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    public void HideNotice() => notice?.gameObject.SetActive(false);

    public void StartGame()
    {
        gameStarted = true;
        board.StartGame();
    }

    public void EndGame()
    {
        gameFinished = true;
        board.EndGame();
    }

    /// <summary>True when every goal is complete or the moves or seconds are used up.</summary>
    public bool CheckEndGameHandler() => AllGoalsComplete() || board.currentLimit == 0;

    private bool AllGoalsComplete()
    {
        foreach (var goal in level.goals)
            if (!goal.IsComplete(board.gameState)) return false;
        return true;
    }

    /// <summary>The end-of-level decision: the goals decide before the limit does.</summary>
    public void CheckEndGame()
    {
        if (gameFinished) return;
        bool complete = AllGoalsComplete();
        if (board.currentLimit == 0) EndGame();
        if (complete)
        {
            EndGame();
            if (level.limitType == LimitType.Moves && level.awardSpecialCandies && board.currentLimit > 0) board.AwardSpecialCandies();
            else StartRoutine(ShowEndBanner("过关！", GameplayConstants.EndGamePopupDelay));
        }
        else if (gameFinished)
        {
            StartRoutine(ShowEndBanner(level.limitType == LimitType.Moves ? "步数已用尽" : "时间已用尽", GameplayConstants.EndGamePopupDelay));
        }
    }

    private IEnumerator ShowEndBanner(string text, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (endBanner == null) yield break;
        endBanner.text = text;
        endBanner.gameObject.SetActive(true);
        endBanner.transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        endBanner.transform.DOScale(Vector3.One, 0.4f).SetEase(Ease.OutBack);
    }

    /// <summary>A praise that pops up over the board and fades away by itself.</summary>
    public void ShowComplimentText(ComplimentType type)
    {
        if (gameFinished) return;
        var obj = board.fxPool.complimentTexts.GetObject();
        var label = obj.GetComponent<TextLabel>();
        label.text = ComplimentTexts[(int)type];
        label.color = label.color.WithAlpha(1f);
        var t = obj.transform;
        t.Position = new Vector3(0, board.boardCenter.Position.Y + 1f, 0);
        t.LocalScale = new Vector3(0.2f, 0.2f, 1);
        t.DOScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
        t.DOMoveY(t.Position.Y + 1.5f, 1.1f).SetEase(Ease.OutQuad);
        label.DOFade(0f, 0.4f).SetDelay(0.75f);
    }
}
