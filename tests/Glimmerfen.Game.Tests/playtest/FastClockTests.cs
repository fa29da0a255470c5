using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Tests.Playtest;

public class FastClockTests
{
    /// <summary>The board, the counters and the frame count after each move, played on one clock or the other.</summary>
    private static List<string> PlayMoves(int level, int seed, IReadOnlyList<BotMove> moves, bool fastClock)
    {
        using var _ = GameContext.Enter(new GameContext(seed));
        var game = HeadlessGame.Start(level, seed, fastClock);
        var states = new List<string>();
        game.RunUntilIdle();
        foreach (var m in moves)
        {
            game.RunFor(PlaytestBot.ThinkSeconds);
            game.Swap(m.X, m.Y, m.Dx, m.Dy);
            game.RunUntilIdle();
            var b = game.Board;
            states.Add($"{m} frame={game.Frames} score={b.gameState.score} limit={b.currentLimit} finished={game.GameScene.gameFinished}\n{BoardText.Write(b)}");
        }
        return states;
    }

    [Theory]
    [InlineData(10, 3)]   // chocolate, wrapped candies
    [InlineData(14, 5)]   // a time level full of specials: the countdown runs beside the cascades
    [InlineData(20, 8)]   // marshmallow, watermelons, every overlay, the award
    public void TheSameSeedAndMovesGiveTheSameGameOnTheFastClockAsFrameByFrame(int level, int seed)
    {
        var moves = PlaytestBot.Play(level, seed).Moves.Take(12).ToList();
        Assert.NotEmpty(moves);
        var real = PlayMoves(level, seed, moves, fastClock: false);
        var fast = PlayMoves(level, seed, moves, fastClock: true);
        for (int i = 0; i < real.Count; i++) Assert.Equal(real[i], fast[i]);
    }
}
