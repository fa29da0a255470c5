using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.Game.LevelFlow;

public enum ComplimentType { Good = 0, Super = 1, Yummy = 2 }

/// <summary>
/// Controller of the in-level screen: opens the goals popup before play, routes the pointer to the board,
/// decides after every settled move whether the level has ended, and runs the end popups, the pause menu and
/// the booster overlay. The rules of the board stay in <see cref="GameBoard"/>.
/// </summary>
public sealed partial class GameScene : BaseScene
{
    public const float GoalsPopupSeconds = 1.68f;
    public const string LevelGoalsPopupPath = "Popups/LevelGoalsPopup";
    public const string WinPopupPath = "Popups/WinPopup";
    public const string LosePopupPath = "Popups/LosePopup";
    public const string NoMovesOrTimePopupPath = "Popups/NoMovesOrTimePopup";
    public const string InGameSettingsPopupPath = "Popups/InGameSettingsPopup";
    public const string ExitGamePopupPath = "Popups/ExitGamePopup";
    public const string BuyLivesPopupPath = "Popups/BuyLivesPopup";

    public GameBoard board;
    public GameUi gameUi;
    public Level level;
    public BoosterOverlay boosterOverlay;
    /// <summary>Lays the level out for the screen and maps the world onto the display's canvas.</summary>
    public GameView view;
    public bool gameStarted;
    public bool gameFinished;
    public bool boosterMode;
    public BuyBoosterButton currentBoosterButton;

    /// <summary>How the level ended, once an end popup has decided it; null while it is played.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>
    /// Where leaving the level goes (exit, next level), given the level to play next. Without a handler the
    /// scene rebuilds itself for that level, since there is no map scene to return to yet.
    /// </summary>
    public Action<int> onLeaveLevel;
    /// <summary>Set once the player has left this level; a rebuild waits for the next frame.</summary>
    public bool leftLevel;
    private int pendingLeaveLevel;
    /// <summary>Moves or seconds left at the winning move, before the award turns them into candies.</summary>
    private int limitLeftAtWin;

    public static readonly string[] ComplimentTexts = ["很好！", "超棒！", "美味！"];

    protected override void Start()
    {
        // The manager stores a new player's coins and lives before any popup reads them.
        _ = PuzzleMatchManager.Instance;
        ListenForLevelPass();
        SoundManager.Instance.PlayBackgroundMusic(SceneRouter.GameSceneName);
        board.LoadLevel();
        level = board.level;
        OpenLevelGoalsPopup();
    }

    private void OpenLevelGoalsPopup() =>
        OpenPopup<LevelGoalsPopup>(LevelGoalsPopupPath, popup =>
        {
            popup.SetGoals(level);
            Transition.SetSuccessShow();
            RedRewardPrompt();
            Ads.AdManager.Instance?.showBannerAd();
        });

    /// <summary>Routes the pointer to the board (or the armed booster) while play runs.</summary>
    protected override void Update()
    {
        if (pendingLeaveLevel > 0)
        {
            int next = pendingLeaveLevel;
            pendingLeaveLevel = 0;
            RebuildFor(next);
            return;
        }
        if (!gameStarted || gameFinished || HasOpenPopup || Scene.EventSystem.PressStartedOverUi) return;
        if (PressedBoosterButton() is { } button)
        {
            if (boosterMode && currentBoosterButton == button) DisableBoosterMode();
            else if (!boosterMode) button.OnButtonPressed();
            return;
        }
        if (!boosterMode) board.HandleInput();
        else if (currentBoosterButton.boosterType == BoosterType.Switch) board.HandleSwitchBoosterInput(currentBoosterButton);
        else board.HandleBoosterInput(currentBoosterButton);
        board.RedRewardTick();
    }

    private BuyBoosterButton PressedBoosterButton()
    {
        if (!Scene.Input.GetMouseButtonDown(0) || Scene.MainCamera == null) return null;
        var p = Scene.MainCamera.ScreenToWorldPoint(Scene.Input.Position);
        return Physics2D.OverlapPoint(Scene, new Vector2(p.X, p.Y))?.GetComponent<BuyBoosterButton>();
    }

    /// <summary>Called by the goals popup when it closes itself: input reaches the board from now on.</summary>
    public void StartGame()
    {
        gameStarted = true;
        board.StartGame();
    }

    /// <summary>The same level again from its goals popup, on a fresh board.</summary>
    public void RestartGame()
    {
        gameStarted = false;
        gameFinished = false;
        Outcome = null;
        if (boosterMode) DisableBoosterMode();
        board.ResetLevelData();
        level = board.level;
        OpenLevelGoalsPopup();
    }

    /// <summary>Back to play with the extra moves or seconds.</summary>
    public void Continue()
    {
        gameFinished = false;
        Outcome = null;
        board.Continue();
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
            limitLeftAtWin = board.currentLimit;
            EndGame();
            if (level.limitType == LimitType.Moves && level.awardSpecialCandies && board.currentLimit > 0) board.AwardSpecialCandies();
            else StartRoutine(AfterEndDelay(OpenWinPopup));
        }
        else if (gameFinished)
        {
            StartRoutine(AfterEndDelay(OpenNoMovesOrTimePopup));
        }
    }

    private static IEnumerator AfterEndDelay(Action open)
    {
        yield return new WaitForSeconds(GameplayConstants.EndGamePopupDelay);
        open();
    }

    /// <summary>Opens the win popup; it stores the stars, the best score and the unlock as it opens.</summary>
    public void OpenWinPopup()
    {
        if (boosterMode) DisableBoosterMode();
        OpenPopup<WinPopup>(WinPopupPath, popup =>
        {
            var result = WinResult.Store(level, board.gameState.score, PuzzleMatchManager.Instance);
            CommonUtils.TrackEvent("Level_Win", null);
            popup.SetStars(result.Stars);
            popup.SetLevel(PuzzleMatchManager.Instance.lastSelectedFakerLevel);
            popup.SetScore(result.Score);
            popup.SetGoals(gameUi);
            Outcome = new LevelOutcome(true, result.Stars, result.Score, limitLeftAtWin);
            LevelPassMessage.Send(PuzzleMatchManager.Instance.lastSelectedFakerLevel);
        });
    }

    /// <summary>A lost level costs a life as its popup opens.</summary>
    public void OpenLosePopup()
    {
        PuzzleMatchManager.Instance.livesSystem.RemoveLife();
        OpenPopup<LosePopup>(LosePopupPath, popup =>
        {
            CommonUtils.TrackEvent("Level_Lose", null);
            int score = board.gameState.score;
            popup.SetLevel(PuzzleMatchManager.Instance.lastSelectedFakerLevel);
            popup.SetScore(score);
            popup.SetGoals(gameUi);
            Outcome = new LevelOutcome(false, 0, score, board.currentLimit);
        });
    }

    public void OpenNoMovesOrTimePopup() =>
        OpenPopup<NoMovesOrTimePopup>(NoMovesOrTimePopupPath, popup => popup.SetGameScene(this));

    /// <summary>A replay or a start without lives: the lives popup.</summary>
    public void OpenBuyLivesPopup() => OpenPopup<BuyLivesPopup>(BuyLivesPopupPath);

    /// <summary>The pause button: closes the front popup, or opens the in-game settings.</summary>
    public void OnPauseButtonPressed()
    {
        if (HasOpenPopup)
        {
            CloseCurrentPopup();
            return;
        }
        OpenPopup<InGameSettingsPopup>(InGameSettingsPopupPath, _ => CloseOnDarkAreaTap());
    }

    /// <summary>A tap on the dark panel behind the settings closes them as the pause button does.</summary>
    private void CloseOnDarkAreaTap()
    {
        if (currentPanels.Count == 0) return;
        var panel = currentPanels.Peek();
        if (panel.GetComponent<Engine.UI.Button>() != null) return;
        panel.AddComponent<Engine.UI.Button>().onClick.AddListener(OnPauseButtonPressed);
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
        var at = button.transform.Position;
        if (view != null)
            boosterOverlay?.Frame(view.WorldToCanvas(board.BoardBox), BoosterBar.BoosterSprite(button.boosterType), view.WorldToCanvas(at),
                PlayerPrefs.GetInt(BoosterBar.StockKey(button.boosterType)), view.DisplayBottomOnCanvas);
        boosterOverlay?.FadeIn();
        board.OnBoosterModeEnabled();
        if (BoosterHint(button.boosterType) is { } hint) boosterOverlay?.SetText(hint);
    }

    public void DisableBoosterMode()
    {
        boosterMode = false;
        boosterOverlay?.FadeOut();
        board.OnBoosterModeDisabled();
    }

    /// <summary>Tells the player that the board re-deals its candies.</summary>
    public void OpenRegenLevelPopup() => OpenPopup<RegenLevelPopup>(RegenLevelPopup.ResourcePath);

    /// <summary>Announces that the moves left become special candies.</summary>
    public void OpenSpecialCandiesAwardPopup() => OpenPopup<SpecialCandiesAwardPopup>(SpecialCandiesAwardPopup.ResourcePath);

    /// <summary>Counts a finished end popup; every <see cref="GameplayConstants.cpLevelInterval"/>-th asks for an interstitial.</summary>
    public static void CPADCount()
    {
        var manager = PuzzleMatchManager.Instance;
        manager.currCPTime++;
        if (manager.currCPTime != GameplayConstants.cpLevelInterval) return;
        manager.currCPTime = 0;
        Log.Info("显示插屏");
        Ads.AdManager.Instance?.ShowInterstitialWithKey(null, Ads.AdManager.OverLevelKey);
    }

    /// <summary>
    /// Leaves the level for <paramref name="nextLevel"/> (the next one after a win, else the one to return
    /// to). A window host may route this to the map through <see cref="onLeaveLevel"/>; without it the scene
    /// is rebuilt for that level in the next frame.
    /// </summary>
    public void LeaveLevel(int nextLevel)
    {
        if (leftLevel) return;
        leftLevel = true;
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = nextLevel;
        manager.lastSelectedFakerLevel = nextLevel;
        if (onLeaveLevel != null) onLeaveLevel(nextLevel);
        else pendingLeaveLevel = nextLevel;
    }

    /// <summary>The level a popup returns to: the one just played unless it no longer exists.</summary>
    public int ExitLevel() => PuzzleMatchManager.Instance.lastSelectedFakerLevel;

    /// <summary>The next level after a win, or level 1 again past the last level file.</summary>
    public int NextLevel()
    {
        int next = PuzzleMatchManager.Instance.lastSelectedFakerLevel + 1;
        return GameResources.Load("Levels/" + next) != null ? next : 1;
    }

    private void RebuildFor(int nextLevel)
    {
        var scene = Scene;
        var handler = onLeaveLevel;
        scene.Clock.timeScale = 1f;
        foreach (var root in scene.Roots.ToArray()) scene.Destroy(root);
        var fresh = GameSceneBuilder.Build(scene);
        fresh.onLeaveLevel = handler;
        Log.Info($"Left the level for level {nextLevel}.");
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
        // Fire-and-forget, so the tweens are reused once they end; a whole-position move, as nothing else moves the text.
        t.DOScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetRecyclable();
        t.DOMove(t.Position + new Vector3(0, 1.5f, 0), 1.1f).SetEase(Ease.OutQuad).SetRecyclable();
        label.DOFade(0f, 0.4f).SetDelay(0.75f).SetRecyclable();
    }
}
