/*
 * Plays a one-move level to its win and follows the celebration on the win popup. The test makes
 * the move, steps the game until the popup appears, then compares stars and score at the start,
 * after the first star and at the end with the stored outcome.
 */
#nullable enable
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Popups;

public sealed class WinCelebrationTests : GameTest
{
    private readonly LevelFixture levels = new();

    public override void Dispose()
    {
        levels.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheStarsComeInOneByOneAndTheShowEndsOnTheStoredScore()
    {
        var game = levels.Build(LevelFixture.OneMoveBoard, "\"Red\", \"Green\", \"Blue\", \"Orange\"",
            """{ "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": 10 }""");
        game.Swap(2, 1, 0, -1);
        WinCelebration? show = null;
        // The condition also assigns show, so the loop stops in the very frame the popup is found,
        // before its stars have appeared. It gives up after 120 s.
        game.RunUntil(() => (show = game.Scene.Find("WinPopup")?.GetComponent<WinCelebration>()) != null, 120f);
        var outcome = game.GameScene.Outcome!;
        var popup = show!.GetComponent<WinPopup>()!;
        Image[] stars = [popup.star1, popup.star2, popup.star3];
        int earned = stars.Count(s => s.sprite == WinPopup.StarOn);
        Assert.Equal(outcome.Stars, earned);
        Assert.True(earned >= 1);
        // At first the earned stars are not there yet, and the score counts from nothing.
        Assert.All(stars.Take(earned), s => Assert.Equal(0f, s.color.a));
        Assert.Equal("0", popup.scoreText.text);

        // Just past the first star's time: that star is full, a second one is still on its way.
        game.RunFor(WinCelebration.StartDelay + WinCelebration.StarSeconds + 0.05f);
        Assert.Equal(1f, stars[0].color.a);
        if (earned > 1) Assert.True(stars[1].color.a < 1f, "the second star comes after the first");

        game.RunFor(4f);
        Assert.True(show.Finished);
        Assert.All(stars.Take(earned), s => Assert.Equal(1f, s.color.a));
        Assert.Equal(outcome.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.scoreText.text);
        Assert.Null(game.Scene.Find("Confetti"));
    }
}
