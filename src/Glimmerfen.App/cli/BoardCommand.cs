using Glimmerfen.Game.Board;

namespace Glimmerfen.App.Cli;

/// <summary>`glimmer board`: builds a level's board headless and prints it as text.</summary>
public static class BoardCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "seed", "levels");
        if (!line.Has("level")) throw new UsageException("board needs --level N");
        GameOptions.ApplyLevelFolder(line);
        var game = HeadlessGame.Start(GameOptions.Level(line), GameOptions.Seed(line));
        Console.Write(BoardText.Write(game.Board));
        return 0;
    }
}
