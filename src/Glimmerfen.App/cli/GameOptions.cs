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
        var dir = LevelFolder(line);
        if (dir != null) GameResources.UseLevelFolder(dir);
    }

    /// <summary>The readable folder --levels names, or null without the option.</summary>
    public static string LevelFolder(CommandLine line)
    {
        var dir = line.Get("levels");
        if (dir == null) return null;
        if (dir.Length == 0) throw new UsageException("--levels needs a folder");
        return CliPaths.ReadableFolder("levels", dir);
    }
}
