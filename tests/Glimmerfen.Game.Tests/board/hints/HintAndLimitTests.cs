/*
 * Small levels are started as whole games, simulated time is moved on with RunFor or RunUntil, and
 * the board and scene are read between the steps. The hint tests wait out the idle time or call
 * HighlightRandomMatch directly, then look at suggestedMatch. The run lengths end just after the
 * awaited event, so they depend on the game's delays and on the order of the calls before them.
 * The countdown test writes its own level, because it needs a time limit instead of moves.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Hints;

/// <summary>Hints, reshuffles, the countdown and the end-of-level award, driven by real frames.</summary>
public sealed class HintAndLimitTests : LevelFixtureTest
{
    private const string AllColors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"";

    [Fact]
    public void HintForALineOfFourHighlightsTheMovedCandyAndTheOthers()
    {
        var game = fixture.Build([
            "R. R. G. R. B.",
            "O. B. R. O. Y.",
            "B. O. Y. G. O.",
        ], colors: AllColors);
        var board = game.Board;
        // Keep only the move that makes the line of four (the red beside it could also move left).
        board.possibleSwaps.RemoveAll(s => s.tileB != board.GetTile(2, 1));
        // With a single swap left, the random choice of a hint has only one outcome.
        Assert.Single(board.possibleSwaps);
        game.RunFor(5.1f);
        // The order counts: first the red that moves up from (2, 1), then the reds to the left of
        // the gap going outwards, then the one to the right. The green in the gap is not part of
        // the hint.
        Assert.Equal(new[] { board.GetTile(2, 1), board.GetTile(1, 0), board.GetTile(0, 0), board.GetTile(3, 0) }, board.suggestedMatch);
        game.RunFor(0.2f);
        // The highlight works on the tile's scale, which must have grown above its normal 1 by
        // now.
        Assert.True(board.suggestedMatch[0].transform.LocalScale.X > 1.0f);
        board.ClearSuggestedMatch();
        Assert.Empty(board.suggestedMatch);
    }

    [Fact]
    public void OnlySwapsWithIceOrBlockersLeadToTheColourBombHint()
    {
        var game = fixture.Build([
            "R. R. B.I R.",
            "G. O. CB G.",
            "B. G. O. B.",
        ], colors: AllColors);
        var board = game.Board;
        Assert.NotEmpty(board.possibleSwaps);     // there are moves, but each one moves an iced candy
        board.HighlightRandomMatch();
        // The bomb comes first and its partner second. The candy above the bomb is iced, and the
        // hint takes the one on its left.
        Assert.Equal(new[] { board.GetTile(2, 1), board.GetTile(1, 1) }, board.suggestedMatch);
    }

    [Fact]
    public void NoUsableMoveReshufflesPlainCandiesKeepingEverythingElse()
    {
        // The board mixes plain candies with a striped one, a blocker, a cherry, an iced candy and
        // one on syrup. The objects are fetched before the reshuffle, so the later checks compare
        // identity and not just kind.
        var game = fixture.Build([
            "R. G. Bh MM",
            "G. B.I R. ch",
            "B. R. G. B.S",
        ], colors: "\"Red\", \"Green\", \"Blue\", \"Yellow\"",
            goals: """{ "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 1 }""");
        var board = game.Board;
        var striped = board.GetTile(2, 0);
        var blocker = board.GetTile(3, 0);
        var cherry = board.GetTile(3, 1);
        // Overlays are indexed like tiles: on a width of 4, cell (1, 1) is 1 * 4 + 1 = 5, and (3,
        // 2) is 2 * 4 + 3 = 11.
        var ice = board.ices[5];
        var syrup = board.syrups2[11];
        board.HighlightRandomMatch();
        // No hint is set, since no move can be used; the reshuffle then finishes within the time
        // run below.
        Assert.Empty(board.suggestedMatch);
        game.RunFor(2.1f);
        Assert.Same(striped, board.GetTile(2, 0));
        Assert.Same(blocker, board.GetTile(3, 0));
        Assert.Same(cherry, board.GetTile(3, 1));
        Assert.Same(ice, board.ices[5]);
        Assert.Same(syrup, board.syrups2[11]);
        Assert.NotEmpty(board.possibleSwaps);
        // A score still at zero shows that the new layout did not resolve any line while it was
        // being dealt.
        Assert.Equal(0, board.gameState.score);
        Assert.All(board.tiles, t => Assert.NotNull(t));
    }

    [Fact]
    public void CountdownShowsTheFirstStepAtOnceAndEndsOneSecondAfterZero()
    {
        // Replace changes nothing when the text is not found, so it must match the fixture's
        // output exactly, spaces included. Otherwise the level would keep its limit of 20 moves.
        string json = LevelFixture.Json(["R. G. B.", "G. B. R.", "B. R. G."], "\"Red\", \"Green\", \"Blue\"", null, 0)
            .Replace("\"limitType\": \"Moves\", \"limit\": 20", "\"limitType\": \"Time\", \"limit\": 3");
        fixture.Write(1, json);
        // The level must be written and its folder selected before Start loads level 1.
        Glimmerfen.Game.Framework.GameResources.UseLevelFolder(fixture.Folder);
        var game = HeadlessGame.Start(1, 1);
        var board = game.Board;
        // A limit of 3 reads 00:02 before any time is run, because the countdown takes its first
        // step at once.
        Assert.Equal("00:02", board.gameUi.limitText.text);
        game.RunFor(1.02f);
        Assert.Equal("00:01", board.gameUi.limitText.text);
        game.RunFor(1.0f);
        Assert.Equal("00:00", board.gameUi.limitText.text);
        // About two seconds in, the clock shows zero but the game goes on; the end comes with the
        // next step, after roughly three.
        Assert.False(game.GameScene.gameFinished);
        game.RunFor(1.1f);
        Assert.True(game.GameScene.gameFinished);
        Assert.True(board.gameEnd);

        // A continue grants the extra seconds, shown as a plain number until the first step rewrites it.
        game.GameScene.gameFinished = false;
        board.Continue();
        // The same rule as at the start: one of the extra seconds is already gone when Continue
        // returns.
        Assert.Equal(board.gameConfig.numExtraTime - 1, board.currentLimit);
        Assert.Matches(@"^\d\d:\d\d$", board.gameUi.limitText.text);
        Assert.NotNull(board.countdownRoutine);
    }

    [Fact]
    public void AwardTurnsEveryMoveLeftIntoASpecialFiresThemAndThenOpensTheWin()
    {
        var game = fixture.Build([
            "R. R. G. R. O. B.",
            "G. B. R. O. B. G.",
            "B. O. B. G. O. B.",
            "O. G. O. B. G. O.",
            "G. B. G. O. B. G.",
        ], colors: "\"Red\", \"Green\", \"Blue\", \"Orange\"",
            goals: """{ "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": 100 }""");
        var board = game.Board;
        board.currentLimit = 6;
        game.Swap(2, 1, 0, -1);      // the move wins the level with 5 moves left
        game.RunUntil(() => board.currentlyAwarding, 10f);
        // Awarding begins before the clock speeds up, so the two are awaited one after the other.
        game.RunUntil(() => game.Scene.Clock.timeScale > 1f, 10f);
        Assert.Equal(1.2f, game.Scene.Clock.timeScale);
        Assert.True(GameplayConstants.RewardTime);
        game.RunUntil(() => game.GameScene.Outcome is { Won: true }, 60f);
        // By the win each remaining move has been spent, and both the clock speed and the reward
        // flag are back to normal.
        Assert.Equal(0, board.currentLimit);
        Assert.Equal(1f, game.Scene.Clock.timeScale);
        Assert.False(GameplayConstants.RewardTime);
        Assert.DoesNotContain(board.tiles, t => t != null && board.IsSpecialCandy(t));
        Assert.True(board.gameState.score > 100);
    }
}
