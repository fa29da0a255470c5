using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>Asks before leaving a level from the pause menu; leaving costs a life. Resource: "Popups/ExitGamePopup".</summary>
public sealed class ExitGamePopup : Popup
{
    [PopupAction]
    public void OnExitButtonPressed()
    {
        if (IsClosing) return;
        var game = parentScene as GameScene;
        PuzzleMatchManager.Instance.livesSystem.RemoveLife();
        Close();
        game?.LeaveLevel(game.ExitLevel());
    }
}
