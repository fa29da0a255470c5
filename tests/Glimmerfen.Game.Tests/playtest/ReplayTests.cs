using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Tests.Playtest;

/// <summary>
/// The recorded plays in tests/replays: each is played again through the path of `glimmer play` and must print
/// the same line for every move, so a change of a rule that alters a level's outcome fails here by level and move.
/// </summary>
public class ReplayTests
{
    private static readonly string Folder = Path.Combine(Tests.Support.Repository.Root, "tests", "replays");

    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.replay").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void ReplayPrintsTheRecordedLineForEveryMove(string file)
    {
        var replay = Replay.Load(Path.Combine(Folder, file));
        Assert.Null(replay.FirstDifference());
    }

    [Fact]
    public void EveryMechanicHasAReplay()
    {
        var replays = Directory.GetFiles(Folder, "*.replay").Select(Replay.Load).ToList();
        var covered = replays.SelectMany(r => r.Comment.Split(',', StringSplitOptions.TrimEntries)).ToHashSet();
        string[] mechanics = ["swaps", "striped", "wrapped", "colour bomb", "combination", "ice", "honey", "syrup", "marshmallow", "chocolate", "cherry", "watermelon", "time"];
        Assert.All(mechanics, m => Assert.Contains(m, covered));
    }

    [Fact]
    public void ADifferenceNamesTheLevelAndTheMove()
    {
        var replay = Directory.GetFiles(Folder, "*.replay").Order(StringComparer.Ordinal).Select(Replay.Load).First(r => r.Moves.Count >= 2);
        var changed = new Replay
        {
            Name = "changed", Level = replay.Level, Seed = replay.Seed, Moves = replay.Moves,
            Expected = replay.Expected.Select((e, i) => i == 1 ? e.Replace("score=", "score=9") : e).ToList(),
        };
        var difference = changed.FirstDifference();
        Assert.NotNull(difference);
        Assert.StartsWith($"replay changed (level {replay.Level}, seed {replay.Seed}): move 2 ({replay.Moves[1]}) differs", difference);
    }
}
