/*
 * Checks the playtest bot at three levels: batches run by PlaytestRunner, single plays by
 * PlaytestBot, and single decisions by MoveChooser on hand-written boards. Plays are compared
 * through their results, moves included, so a seed must fix the whole course of a game and not
 * just its score. LevelStats is fed both real and made-up results to check the figures and the
 * note about failed routines.
 */
using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Playtest;

public class BotTests : GameTest
{
    [Fact]
    public void ResultsOfASeedAreTheSameWhateverTheThreadsAndDifferForAnotherSeed()
    {
        var one = PlaytestRunner.PlayAll([7, 14], 6, 3, 1, null, out _);
        var three = PlaytestRunner.PlayAll([7, 14], 6, 3, 3, null, out _);
        // Flattens the results level by level in the order returned, so plays that finish in
        // another order on three threads must still land in their own places.
        string Describe(PlayResult[][] r) => string.Join("\n", r.SelectMany(l => l).Select(p => $"{p.Level} {p.Seed} {p.Won} {p.Stars} {p.Left} {p.Score} {string.Join(' ', p.Moves)}"));
        Assert.Equal(Describe(one), Describe(three));
        Assert.NotEqual(Describe(one), Describe(PlaytestRunner.PlayAll([7, 14], 6, 4, 2, null, out _)));

        var stats = new LevelStats(7, one[0]);
        Assert.Equal(one[0].Count(p => p.Won) / 6.0, stats.PassRate);
        Assert.Matches(@"^level 7: pass=\d\.\d\d stars=\d\.\d\d/\d\.\d\d/\d\.\d\d left=\d+\.\d score=\d+ plays=6 seconds=\d+\.\d$", stats.ToString());
    }

    [Fact]
    public void APlayEndsThroughTheLevelFlowWithWinStarsAndMovesLeft()
    {
        var play = PlaytestBot.Play(1, 2);
        Assert.True(play.Won);
        Assert.InRange(play.Left, 1, 19);
        // The level allows 20 moves and each swap costs one, so 7 left means 13 recorded moves; a
        // swap that was refused but recorded would break the sum.
        Assert.Equal(20 - play.Left, play.Moves.Count);
        Assert.InRange(play.Stars, 1, 3);
        Assert.True(play.Score >= 1500);
    }

    [Fact]
    public void PlaysWithAFailedRoutineAreCountedAndTheFirstInPlayOrderIsNamed()
    {
        // Both the failure's frame (100 + seed) and its message carry the seed, so the note tested
        // below shows which play it was taken from.
        static PlayResult Play(int seed, int failures) => new(30, seed, true, 2, 3, 20000, [], failures,
            failures == 0 ? null : new Glimmerfen.Engine.Routines.RoutineFailure("GameBoard", new ArgumentOutOfRangeException("index", "seed " + seed), 100 + seed));
        var clean = new LevelStats(30, [Play(1, 0), Play(2, 0)]);
        Assert.Equal((0, null), (clean.BrokenPlays, clean.BrokenPlaysNote));

        // Seed 12 stands before seed 11 and has more failures: the note must name it for its
        // position, and the count is 2 broken plays, not 3 failures.
        var broken = new LevelStats(30, [Play(1, 0), Play(12, 2), Play(11, 1)]);
        Assert.Equal(2, broken.BrokenPlays);
        Assert.Equal("2 of 3 plays had a routine fail, such as seed 12: routine of 'GameBoard' failed in frame 112: ArgumentOutOfRangeException: seed 12 (Parameter 'index')",
            broken.BrokenPlaysNote);
        // The figures themselves read as before.
        Assert.Equal(clean.ToString().Replace("plays=2", "plays=3"), broken.ToString());
    }

    [Fact]
    public void TheShippedPlayWhoseAwardOnceStoppedHalfWayRunsItToTheEnd()
    {
        // A candy exploded mid-fall and reused at the top of its column took the rows of its old fall, so the
        // award's explosion of a special later indexed past the board.
        var play = PlaytestBot.Play(30, 1553734345);
        Assert.Null(play.FirstFailure);
        Assert.Equal(0, play.RoutineFailures);
    }

    /// <summary>
    /// Rows are split at the bars, and a cell is named column,row from the top left. In "special",
    /// swapping (1,0) with the R below it makes R R R R in the top row; in "goal", swapping (2,2)
    /// with the G below it makes three G, two of them on ice.
    /// </summary>
    public static TheoryData<string, string, string> Choices => new()
    {
        // a colour bomb beside a candy beats a plain line of three
        { "combination", "R. G. B. R. G.|G. CB B. G. R.|B. R. G. B. B.|R. G. R. G. R.|G. B. G. B. G.", "1,1" },
        // a line of four (striped candy) beats a line of three elsewhere
        { "special", "R. G. R. R. B.|B. R. G. B. G.|G. B. G. R. B.|R. B. B. G. R.|B. R. G. B. G.", "1,0" },
        // with an ice goal, the line over the ice beats a plain line
        { "goal", "G. R. G. B. R.|R. B. R. G. B.|G.I G.I B. R.I G.|B. R. G. B. R.|R. G. B. G. B.", "2,2" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheBotPrefersCombinationsAndSpecialsThenGoals(string what, string board, string touches)
    {
        using var levels = new LevelFixture();
        string goals = what == "goal" ? "{ \"$type\": \"Glimmerfen.Game.Common.CollectElementGoal\", \"elementType\": \"Ice\", \"amount\": 5 }" : null;
        var game = levels.Build(board.Split('|'), "\"Blue\", \"Green\", \"Red\"", goals);
        game.RunUntilIdle();
        var move = new MoveChooser(1).Choose(game.Board);
        Assert.NotNull(move);
        var m = move.Value;
        // The same swap can be given from either end, such as (1,0) down or (1,1) up, so both
        // cells count.
        var cells = new[] { $"{m.X},{m.Y}", $"{m.X + m.Dx},{m.Y + m.Dy}" };
        Assert.Contains(touches, cells);
    }
}
