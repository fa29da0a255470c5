/*
 * Turns a command line into one command run and the result into a process exit code. Main wraps
 * Run and turns exceptions into a single line on standard error: 2 for a usage mistake, 1 for
 * other faults, and otherwise the code the command returned. Run settles the server commands and
 * help on the raw arguments, and only then parses the rest and dispatches on the first word.
 */
using Glimmerfen.App.Cli;

namespace Glimmerfen.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Set before anything is written, so help, results and error lines share one encoding.
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        try
        {
            return Run(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"glimmer: {ex.Message} (see glimmer help)");
            return 2;
        }
        catch (Exception ex) when (ex is InputException or FileNotFoundException or Newtonsoft.Json.JsonException or Game.Common.LevelFileException)
        {
            // A missing or broken level, configuration or other input file: one clear message, no board.
            Console.Error.WriteLine($"glimmer: {ex.Message}");
            return 1;
        }
        catch (Exception ex)
        {
            // Every expected fault has its own message above; anything else still ends as one line, never a stack trace.
            Console.Error.WriteLine($"glimmer: unexpected {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        bool help = args.Contains("--help") || args.Contains("-h");
        // Only a leading word counts as the command: "bot --help" prints the help for bot, while
        // "--help bot" leaves this null and prints the full usage.
        var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
        // The server's commands take their own options and answer --help themselves.
        if (command == "server") return Glimmerfen.Server.ServerCli.Run(args.Skip(1).ToList());
        if (help || command == "help")
        {
            Console.Write(command != null && command != "help" && Usage.IsCommand(command) ? Usage.For(command) : Usage.All);
            return 0;
        }
        // Checked before CommandLine.Parse because this benchmark receives its remaining arguments
        // raw, like the server commands.
        if (command == "bench" && args.Length > 1 && args[1] == "server") return Glimmerfen.Server.ServerBench.Run(args.Skip(2).ToList());
        var line = CommandLine.Parse(args);
        // When this returns true the run has already happened in a child process, and its exit
        // code becomes ours without any dispatch here.
        if (BotProcess.RanInChild(args, line, out int childExit)) return childExit;
        return (line.Words.Count > 0 ? line.Words[0] : null) switch
        {
            null => WindowCommand.Run(line),
            "boot" => BootCommand.Run(line),
            "play" => PlayMovesCommand.Run(line),
            "board" => BoardCommand.Run(line),
            "levels" => LevelsCommand.Run(line),
            "bot" => BotCommand.Run(line),
            "edit" => EditCommand.Run(line),
            BotWorkerCommand.Name => BotWorkerCommand.Run(line),
            "bench" => BenchCommand.Run(line),
            "art" => ArtCommand.Run(line),
            "sounds" => SoundsCommand.Run(line),
            "config" => ConfigCommand.Run(line),
            "script" => ScriptCommand.Run(line),
            "content" => ContentCommand.Run(line),
            var other => throw new UsageException($"unknown command '{other}'"),
        };
    }
}
