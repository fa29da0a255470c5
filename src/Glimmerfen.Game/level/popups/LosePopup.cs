namespace Glimmerfen.Game.LevelFlow;

/// <summary>The lost level (its life already taken): score and goals; replay or exit. Resource: "Popups/LosePopup".</summary>
public sealed class LosePopup : EndGamePopup
{
    protected override bool Lost => true;
}
