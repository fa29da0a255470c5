/*
 * Turns the level, seed and folder options into a started HeadlessGame and writes its board to
 * standard output through BoardText.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Cli;

/// <summary>`glimmer board`: builds a level's board headless and prints it as text.</summary>
public static class BoardCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "seed", "levels");
        if (!line.Has("level")) throw new UsageException("board needs --level N");
        int seed = GameOptions.Seed(line);
        using var _ = GameContext.Enter(new GameContext(seed));
        // Runs inside the entered context and before Start, so the folder is set when the level is
        // needed.
        GameOptions.ApplyLevelFolder(line);
        var game = HeadlessGame.Start(GameOptions.Level(line), seed);
        Console.Write(BoardText.Write(game.Board));
        return 0;
    }
}
