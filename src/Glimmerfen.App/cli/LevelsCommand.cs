using Glimmerfen.Game.Common;
using Glimmerfen.Engine;

namespace Glimmerfen.App.Cli;

/// <summary>`glimmer levels check`: loads every level file and lists its problems.</summary>
public static class LevelsCommand
{
    public static int Run(CommandLine line)
    {
        if (line.Words.Count < 2 || line.Words[1] != "check") throw new UsageException("levels needs a sub-command: levels check [--levels DIR]");
        line.AllowOnly("levels");
        var dir = line.Get("levels") ?? Path.Combine(TextResources.DefaultRoot, "Levels");
        if (!Directory.Exists(dir)) throw new UsageException($"--levels: folder '{dir}' does not exist");
        var report = LevelChecker.CheckFolder(dir);
        foreach (var problem in report.Problems) Console.WriteLine(problem);
        Console.WriteLine(report.Summary);
        return report.Problems.Count > 0 ? 1 : 0;
    }
}
