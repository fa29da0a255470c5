using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Cli;

/// <summary>Options shared by the commands that build a level: --level, --seed and --levels.</summary>
public static class GameOptions
{
    public static int Level(CommandLine line, int defaultLevel = 1)
    {
        int level = line.GetInt("level", defaultLevel);
        if (level < 1) throw new UsageException($"--level needs a level number from 1, got {level}");
        return level;
    }

    public static int Seed(CommandLine line) => line.GetInt("seed", Environment.TickCount & 0x7fffffff);

    /// <summary>Reads levels from a designer's folder instead of the shipped ones when --levels is given.</summary>
    public static void ApplyLevelFolder(CommandLine line)
    {
        var dir = line.Get("levels");
        if (dir == null) return;
        if (!Directory.Exists(dir)) throw new UsageException($"--levels: folder '{dir}' does not exist");
        GameResources.UseLevelFolder(dir);
    }
}
