using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Playtest;

public class PlaytestWorkerTests : GameTest
{
    private static string Describe(PlayResult p) =>
        $"{p.Level} {p.Seed} {p.Won} {p.Stars} {p.Left} {p.Score} {p.RoutineFailures} {p.FirstFailure} {string.Join(' ', p.Moves)}";

    // Plays in the order one worker takes them: a level again with another seed, then levels of other pieces
    // (blockers and overlays, a time level, the award level that once broke, a late level), so every play meets
    // pooled objects that earlier plays left in all sorts of states.
    public static TheoryData<int[], int[]> Sequences => new()
    {
        { [20, 20, 20], [7, 8, 7] },
        { [1, 30, 75, 120, 180, 30], [2, 1553734345, 11, 3, 5, 9] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void AWorkerThatPassesPooledObjectsOnPlaysAsFreshGamesDo(int[] levels, int[] seeds)
    {
        var worker = new PlaytestWorker();
        for (int i = 0; i < levels.Length; i++)
        {
            var reused = worker.Play(levels[i], seeds[i]);
            Assert.True(worker.StockCount > 0);
            Assert.Equal(Describe(PlaytestBot.Play(levels[i], seeds[i])), Describe(reused));
        }
    }
}
