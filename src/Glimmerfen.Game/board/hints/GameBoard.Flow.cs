using System.Collections;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Game.Board;

// Start and end of play, and the hint timer of the settled board.
public partial class GameBoard
{
    /// <summary>Play begins: the hint timer starts (and the countdown on time levels).</summary>
    public void StartGame() => StartHintRoutine();

    public void EndGame()
    {
        gameEnd = true;
        if (countdownRoutine != null)
        {
            StopRoutine(countdownRoutine);
            countdownRoutine = null;
        }
    }

    public void StopHintRoutine()
    {
        if (suggestedMatchRoutine == null) return;
        StopRoutine(suggestedMatchRoutine);
        suggestedMatchRoutine = null;
    }

    /// <summary>Restarts the idle timer after which a move is suggested.</summary>
    public void StartHintRoutine()
    {
        StopHintRoutine();
        suggestedMatchRoutine = StartRoutine(SuggestAfterIdle());
    }

    private IEnumerator SuggestAfterIdle()
    {
        yield return new WaitForSeconds(Common.GameplayConstants.TimeBetweenRandomMatchSuggestions);
        suggestedMatchRoutine = null;
    }
}
