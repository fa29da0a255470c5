/*
 * Plays a level twice from the same seed with greedy moves, once letting the closing award run out
 * and once tapping it away after some frames, and compares the two outcomes. Both runs go through
 * Play, which swaps until the award starts and then steps on until the scene has an outcome.
 */
using Glimmerfen.App.Cli;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.App.Tests.Cli;

public class AwardSkipTests
{
    public static TheoryData<int, int, int> Plays => new()
    {
        // level, seed, frames of the award watched before the tap (0: the tap comes with the winning move's end)
        { 1, 1, 1 }, { 1, 4, 200 }, { 2, 2, 90 }, { 3, 3, 400 }, { 5, 1, 30 }, { 6, 2, 700 },
    };

    [Theory, MemberData(nameof(Plays))]
    public void ASkippedAwardEndsWithTheScoreAndStarsOfAWatchedOne(int level, int seed, int watched)
    {
        var watchedOutcome = Play(level, seed, skipAfter: null);
        var skippedOutcome = Play(level, seed, skipAfter: watched);
        Assert.True(watchedOutcome.Won, $"level {level} seed {seed} is won by the greedy player");
        Assert.Equal(watchedOutcome.ToString(), skippedOutcome.ToString());
    }

    private static LevelOutcome Play(int level, int seed, int? skipAfter)
    {
        using var _ = GameContext.Enter(new GameContext(seed));
        var game = Glimmerfen.Game.Playtest.ScriptPlayer.Start(level, seed);
        var scene = game.GameScene;
        while (!game.Board.CurrentlyAwarding)
        {
            // An outcome before any award means the level ended without one, so there is nothing
            // to watch or skip.
            if (scene.Outcome != null) return scene.Outcome;
            // A move is looked for only on a resting board; while it is busy or offers no move,
            // one frame passes and the loop checks again.
            if (game.IsBoardBusy || LevelPlaythrough.GreedyMove(game.Board) is not { } move) { game.Step(); continue; }
            game.Swap(move.x, move.y, move.dx, move.dy);
        }
        if (skipAfter is { } frames)
        {
            for (int i = 0; i < frames && game.Board.AwardRunning; i++) game.Step();
            // A watched count longer than the award would leave the tap nothing to skip, so such a
            // row fails here.
            Assert.True(game.Board.AwardRunning, "the tap comes during the award");
            game.Touch(game.CellCentre(0, 0), true);
            // The skip ran out the award within the frame of the tap; the win popup shows the frame after.
            Assert.False(game.Board.AwardRunning);
            game.Touch(game.CellCentre(0, 0), false);
            Assert.NotNull(scene.Outcome);
        }
        game.RunUntil(() => scene.Outcome != null, 120f);
        return scene.Outcome;
    }
}
