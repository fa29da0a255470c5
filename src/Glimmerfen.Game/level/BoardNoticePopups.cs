using System.Collections;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>A popup that only tells the player something and goes away by itself.</summary>
public abstract class TimedNoticePopup : Popup
{
    /// <summary>Seconds of game time the notice stays.</summary>
    protected abstract float ShowSeconds { get; }

    protected override void Start()
    {
        base.Start();
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        Close();
    }
}

/// <summary>Shown while a board without any move re-deals its candies. Resource: "Popups/RegenLevelPopup".</summary>
public sealed class RegenLevelPopup : TimedNoticePopup
{
    public const string ResourcePath = "Popups/RegenLevelPopup";
    protected override float ShowSeconds => 1.8f;
}

/// <summary>Announces that the moves left become special candies. Resource: "Popups/SpecialCandiesAwardPopup".</summary>
public sealed class SpecialCandiesAwardPopup : TimedNoticePopup
{
    public const string ResourcePath = "Popups/SpecialCandiesAwardPopup";
    protected override float ShowSeconds => 1.4f;
}
