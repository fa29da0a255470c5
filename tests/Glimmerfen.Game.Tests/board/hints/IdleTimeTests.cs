using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Tests.Board.Hints;

/// <summary>
/// The hint draws from the cosmetic stream, so a player who idles until hints show gets the very boards and
/// scores of one who plays the same moves at once.
/// </summary>
public class IdleTimeTests
{
    private sealed record Run(List<string> States, List<BotMove> Moves, int Hints);

    /// <summary>
    /// Plays <paramref name="moves"/> (or, when null, <paramref name="count"/> moves the bot chooses) in a game of
    /// its own, idling <paramref name="idleBefore"/>(i) seconds before move i; counts the moves a hint showed before.
    /// </summary>
    private static Run Play(int level, int seed, IReadOnlyList<BotMove> moves, int count, Func<int, float> idleBefore)
    {
        using var _ = GameContext.Enter(new GameContext(seed));
        var game = HeadlessGame.Start(level, seed, fastClock: true);
        var board = game.Board;
        var chooser = new MoveChooser(seed);
        var states = new List<string>();
        var played = new List<BotMove>();
        int hints = 0;
        game.RunUntilIdle();
        for (int i = 0; i < (moves?.Count ?? count) && !game.GameScene.gameFinished; i++)
        {
            if (idleBefore(i) > 0)
            {
                game.RunFor(idleBefore(i));
                if (board.suggestedSwap != null) hints++;
            }
            var move = moves != null ? moves[i] : chooser.Choose(board) ?? throw new InvalidOperationException("no move");
            played.Add(move);
            game.Swap(move.X, move.Y, move.Dx, move.Dy);
            game.RunUntilIdle();
            states.Add($"{move} score={board.gameState.score} limit={board.currentLimit}\n{BoardText.Write(board)}");
        }
        return new Run(states, played, hints);
    }

    [Fact]
    public void WaitingForAHintBeforeTheSecondMoveLeavesTheGameAsItWas()
    {
        // Level 2, seed 3: "1,5>D" then "6,4>U", at once and with seven idle seconds before the second.
        BotMove[] moves = [new(1, 5, 0, 1, 0), new(6, 4, 0, -1, 0)];
        var atOnce = Play(2, 3, moves, 0, _ => 0f);
        var waiting = Play(2, 3, moves, 0, i => i == 1 ? 7f : 0f);

        Assert.Equal(1, waiting.Hints);
        Assert.Contains("score=1080", atOnce.States[1]);
        Assert.Equal(atOnce.States, waiting.States);
    }

    [Theory]
    [InlineData(6, 2, 8)]    // marshmallow; a hint lies over a candy of the next swap
    [InlineData(10, 3, 8)]   // chocolate, wrapped candies
    [InlineData(20, 8, 8)]   // marshmallow, watermelons, every overlay
    public void IdlingBeforeEveryMoveChangesNoBoardAndNoScore(int level, int seed, int moves)
    {
        var atOnce = Play(level, seed, null, moves, _ => 0f);
        var idling = Play(level, seed, atOnce.Moves, 0, _ => 12f);

        Assert.True(idling.Hints >= atOnce.Moves.Count / 2, $"hints shown before {idling.Hints} of {atOnce.Moves.Count} moves");
        Assert.Equal(atOnce.States, idling.States);
    }
}
