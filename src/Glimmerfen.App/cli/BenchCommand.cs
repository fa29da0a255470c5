namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer bench [GROUP] [--quick]`: runs the registered benchmark groups (all, or the one named) and prints
/// one `name: value unit` line per figure. `--quick` runs a tiny version of each, enough to see every name print.
/// </summary>
public static class BenchCommand
{
    /// <summary>A group of figures; <see cref="Run"/> takes the quick flag and yields `name: value unit` lines.</summary>
    public sealed record Group(string Name, string About, Func<bool, IEnumerable<string>> Run);

    /// <summary>Every group `glimmer bench` knows; a new group registers here.</summary>
    public static readonly IReadOnlyList<Group> Groups =
    [
        new("engine", "settled moves per second of the headless board, and the bot's 1000 plays on 8 threads", Bench.EngineBenchmark.Run),
        new("frame", "frame time of the game scene in a window against raylib alone, and idle-frame allocation", q => Bench.FrameBenchmark.Run(q).Select(f => f.ToString())),
        new("play", "allocation per settled move and collections during a minute of headless play", q => Bench.PlayBenchmark.Run(q).Select(f => f.ToString())),
        new("update", "background unpack of a 20 MB package of small files against cp -r, and the frame time meanwhile", q => Bench.UpdateBenchmark.Run(q).Select(f => f.ToString())),
        new("start", "time from process start to the first drawn frame and to the first frame after the hand-over", q => Bench.StartupBenchmark.Run(q).Select(f => f.ToString())),
        new("script", "a host → Lua → host call, and frames of the script-driven lobby", q => Bench.ScriptBenchmark.Run(q).Select(f => f.ToString())),
        new("resources", "a batch of 200 bundle assets into the resource cache, cold and warm, and the memory it holds and gives back", q => Bench.ResourcesBenchmark.Run(q).Select(f => f.ToString())),
        new("editor", "the editor's 200 bot plays of a 9 × 9 level in the background, and its drawn frame meanwhile", q => Bench.EditorBenchmark.Run(q).Select(f => f.ToString())),
        new("memory", "resident memory of the window after a minute on the map, in level 12 and in the lobby, and its managed heap", q => Bench.MemoryBenchmark.Run(q).Select(f => f.ToString())),
    ];

    public static int Run(CommandLine line)
    {
        line.AllowOnly("quick", "shots");
        bool quick = line.Has("quick");
        if (line.Get("shots") is { } shots)
        {
            if (Host.GameWindow.DisplayProblem() is { } problem) throw new UsageException($"bench --shots: {problem}");
            foreach (var path in Bench.DrawShots.Take(shots)) Console.WriteLine(path);
            return 0;
        }
        var chosen = Groups.ToList();
        if (line.Words.Count > 1)
        {
            var name = line.Words[1];
            chosen = Groups.Where(g => g.Name == name).ToList();
            if (chosen.Count == 0) throw new UsageException($"bench: no group '{name}' (groups: {string.Join(", ", Groups.Select(g => g.Name))})");
        }
        foreach (var group in chosen)
            foreach (var figure in group.Run(quick))
                Console.WriteLine(figure);
        return 0;
    }
}
