using System.Collections;
using System.Diagnostics;
using Glimmerfen.App.Bench;
using Glimmerfen.App.Cli;

namespace Glimmerfen.App.Tests.Cli;

/// <summary>The bot's bulk commands in a child process of their own with the bot's runtime settings.</summary>
public class BotProcessTests
{
    public static TheoryData<string, bool> Lines => new()
    {
        { "bot --level 1-5 --plays 20", true },
        { "bot --level 3 --record /tmp/x.json", false },
        { "levels check --bot 50", true },
        { "levels check --bot=5 --threads 2", true },
        { "levels check", false },
        { "play --level 1 --moves 1,1:r", false },
        { "bench engine", false },
        { "bot-worker", false },
        { "edit --level 4", false },
        // The window keeps its own settings.
        { "--scene game --level 12 --size 540x960", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void OnlyTheBulkPlaysOfTheBotRunInAChild(string line, bool bulk) =>
        Assert.Equal(bulk, BotProcess.PlaysInBulk(CommandLine.Parse(line.Split(' '))));

    [Fact]
    public void TheChildAndTheWorkerGetEverySettingOverInheritedValuesAndNeverRunThemselvesAgain()
    {
        var info = new ProcessStartInfo("dotnet");
        info.Environment["DOTNET_GCgen0size"] = "0x100000";
        info.WithSettings();
        foreach (var (name, value) in BotProcess.Settings) Assert.Equal(value, info.Environment[name]);
        Assert.True(BotProcess.HasSettings((IDictionary)info.Environment));
        Assert.Equal(info.Environment.OrderBy(e => e.Key), BotWorkerCommand.StartInfo().Environment.OrderBy(e => e.Key));
        Assert.False(BotProcess.HasSettings(new Hashtable { ["DOTNET_TieredCompilation"] = "0", ["DOTNET_GCgen0size"] = "0x4000000" }));
    }

    [Theory]
    // Passed on to the child; the command then ends by the same signal, as it would alone (the runtime reports 128 + N).
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    // Never seen by the command: the kernel ends the child with it.
    [InlineData("KILL", 137)]
    public void TheBotRunsInAChildWithTheSettingsThatEndsWithTheCommand(string signal, int exitCode)
    {
        var info = BotProcess.Self(["bot", "--level", "20", "--plays", "1000000", "--threads", "2"]);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        using var command = Process.Start(info)!;
        int child = 0;
        try
        {
            var until = DateTime.UtcNow.AddMinutes(1);
            while ((child = ChildOf(command.Id)) == 0 && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.NotEqual(0, child);
            var environment = File.ReadAllText($"/proc/{child}/environ").Split('\0');
            foreach (var (name, value) in BotProcess.Settings) Assert.Contains($"{name}={value}", environment);

            Process.Start("kill", ["-" + signal, command.Id.ToString()])!.WaitForExit();
            Assert.True(command.WaitForExit(60_000));
            Assert.Equal(exitCode, command.ExitCode);
            until = DateTime.UtcNow.AddMinutes(1);
            while (Running(child) && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.False(Running(child), "the child outlived the command");
        }
        finally
        {
            if (!command.HasExited) command.Kill(true);
            if (child != 0 && Running(child)) Process.GetProcessById(child).Kill();
        }
    }

    /// <summary>Whether the process runs (one that ended but was not yet reaped does not).</summary>
    private static bool Running(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    /// <summary>A process whose parent is <paramref name="parent"/>, or 0.</summary>
    private static int ChildOf(int parent)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // pid (name) state ppid …: the name may hold spaces, so read after its closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields[1] == parent.ToString()) return pid;
        }
        return 0;
    }

    public static TheoryData<string, double?> Outputs => new()
    {
        { "level 20: pass=0.73 stars=0.01/0.31/0.40 left=16.1 score=28821 plays=1000 seconds=1.2\n", 1.2 },
        { "level 20: pass=0.73 stars=0.01/0.31/0.40 left=16.1 score=28821 plays=1000 seconds=14.0\nlevel 20: warning: 1 of 1000 plays had a routine fail\n", 14.0 },
        { "glimmer: --level: level 20 does not exist\n", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void TheBenchReadsThePlaysWallTimeFromTheBotsLine(string output, double? seconds) =>
        Assert.Equal(seconds, EngineBenchmark.BotSeconds(output));
}
