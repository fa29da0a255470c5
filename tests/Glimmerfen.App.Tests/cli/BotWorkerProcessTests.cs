/*
 * Tests the editor's bot client against real worker processes. Client builds a client whose
 * factory starts a worker and records it in a shared list, and RunToEnd starts a run and pumps the
 * game context until the end callback has fired. One test compares the worker's figures with those
 * of the bot command on the same level; the other kills the worker mid-run and expects the next
 * run to get a new one.
 */
using System.Diagnostics;
using Glimmerfen.App.Cli;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Tests.Cli;

/// <summary>The editor's bot in the worker process `glimmer bot-worker`, as the window runs it.</summary>
public sealed class BotWorkerProcessTests : IDisposable
{
    private readonly GameContext game = new(1);
    private readonly GameContext.Scope scope;
    private readonly string folder = Directory.CreateTempSubdirectory("glimmer-worker").FullName;
    private readonly List<BotWorkerProcess> workers = [];
    // Level 30 with a changed limit: the worker plays the text it is given, not the shipped file.
    private readonly string levelText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "30.json")).Replace("\"limit\": 18", "\"limit\": 9");

    /// <summary>
    /// The context is entered for the whole test, and Dispose leaves it again before deleting the
    /// folder.
    /// </summary>
    public BotWorkerProcessTests() => scope = GameContext.Enter(game);

    public void Dispose()
    {
        scope.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The factory runs once for each worker the client needs, so the length of the list tells how
    /// many processes were started.
    /// </summary>
    private BotWorkerClient Client() => new(game, () =>
    {
        var worker = BotWorkerProcess.Start(BotWorkerCommand.StartInfo());
        workers.Add(worker);
        return worker;
    });

    private (LevelStats Stats, string Why) RunToEnd(BotWorkerClient client, int plays, int seed, Action<int> progress = null)
    {
        (LevelStats, string)? end = null;
        client.Start(levelText, 30, plays, seed, threads: 4, progress, (stats, why) => end = (stats, why));
        var until = DateTime.UtcNow.AddMinutes(2);
        while (end == null && DateTime.UtcNow < until)
        {
            // Work posted to the context runs here, on the test's thread. Waiting without this
            // call would keep the callbacks from arriving, and the loop would run into its
            // two-minute limit.
            game.RunPosted();
            Thread.Sleep(2);
        }
        Assert.NotNull(end);
        return end.Value;
    }

    [Fact]
    public void TheWorkersFiguresEqualTheBotCommandsOnTheSavedFileAndClosingEndsIt()
    {
        // The designer's folder as the editor saves it: the shipped levels, level 30 as the editor's run plays it.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder, "30.json"), levelText);
        var command = GlimmerProcess.Run("bot", "--level", "30", "--plays", "12", "--seed", "7", "--levels", folder);
        Assert.True(command.ExitCode == 0, command.Error);
        int pid;
        using (var client = Client())
        {
            // The worker is already there before the first run. Its id is kept outside the using
            // block to look for the process once the client is closed.
            pid = Assert.Single(workers).ProcessId;
            var (stats, why) = RunToEnd(client, 12, 7);
            Assert.Null(why);
            Assert.Equal(Figures(command.Out.Trim()), Figures(stats.ToString()));
            // The shipped level with its limit of 18 must give other figures than the changed one
            // with 9. This also catches a text replacement that found nothing to change.
            Assert.NotEqual(Figures(command.Out.Trim()), Figures(GlimmerProcess.Run("bot", "--level", "30", "--plays", "12", "--seed", "7").Out.Trim()));
        }
        // Closing the editor's runner ends the worker: no process is left behind.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(pid));
    }

    [Fact]
    public void AWorkerKilledMidRunEndsTheRunWithOneLineAndTheNextRunStartsANewOne()
    {
        using var client = Client();
        bool killed = false;
        var (stats, why) = RunToEnd(client, 2000, 7, done =>
        {
            // Progress may be reported more than once, but only the first worker is to be killed,
            // and only once.
            if (killed) return;
            killed = true;
            Process.GetProcessById(workers[0].ProcessId).Kill();
        });
        Assert.Null(stats);
        Assert.Matches(@"^the bot worker stopped \(exit code \d+(: .+)?\)$", why);

        var again = RunToEnd(client, 4, 7);
        Assert.Null(again.Why);
        Assert.Equal(4, again.Stats.Plays);
        // The first worker was killed and the second run started another, which makes two.
        Assert.Equal(2, workers.Count);
    }

    /// <summary>
    /// Cuts off the wall time, which differs from run to run; what stays must be equal for the same
    /// level, seed and number of plays.
    /// </summary>
    private static string Figures(string line) => line[..line.IndexOf(" seconds=", StringComparison.Ordinal)];
}
