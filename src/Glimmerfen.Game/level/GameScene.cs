using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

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
    /// <summary>Shown when the level ends, until the end popups exist.</summary>
    public TextLabel endBanner;

    public static readonly string[] ComplimentTexts = ["很好！", "超棒！", "美味！"];

    protected override void Start()
    {
        board.LoadLevel();
        level = board.level;
        StartGame();
    }

    /// <summary>Routes the pointer to the board while play runs.</summary>
    protected override void Update()
    {
        if (!gameStarted || gameFinished) return;
        board.HandleInput();
    }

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
            StartRoutine(ShowEndBanner("过关！"));
        }
        else if (gameFinished)
        {
            StartRoutine(ShowEndBanner(level.limitType == LimitType.Moves ? "步数已用尽" : "时间已用尽"));
        }
    }

    private IEnumerator ShowEndBanner(string text)
    {
        yield return new WaitForSeconds(GameplayConstants.EndGamePopupDelay);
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
