using Glimmerfen.App.Cli;

namespace Glimmerfen.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        try
        {
            // The server's commands take their own options.
            if (args.Length > 0 && args[0] == "server") return Glimmerfen.Server.ServerCli.Run(args.Skip(1).ToList());
            if (args.Length > 1 && args[0] == "bench" && args[1] == "server") return Glimmerfen.Server.ServerBench.Run(args.Skip(2).ToList());
            var line = CommandLine.Parse(args);
            var command = line.Words.Count > 0 ? line.Words[0] : null;
            return command switch
            {
                null => WindowCommand.Run(line),
                "play" => PlayMovesCommand.Run(line),
                "board" => BoardCommand.Run(line),
                "levels" => LevelsCommand.Run(line),
                "bot" => BotCommand.Run(line),
                "bench" => BenchCommand.Run(line),
                "art" => ArtCommand.Run(line),
                "sounds" => SoundsCommand.Run(line),
                "help" => Usage(Console.Out, 0),
                _ => throw new UsageException($"unknown command '{command}'"),
            };
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"glimmer: {ex.Message}");
            Usage(Console.Error, 2);
            return 2;
        }
        catch (Exception ex) when (ex is FileNotFoundException or Newtonsoft.Json.JsonException)
        {
            // A missing or broken level or configuration file: one clear message, no board.
            Console.Error.WriteLine($"glimmer: {ex.Message}");
            return 1;
        }
    }

    private static int Usage(TextWriter to, int status)
    {
        to.WriteLine("""
            usage:
              glimmer [--scene map|game] [--level N] [--seed S] [--levels DIR] [--size WxH] [--frames N] [--shot FILE]
              glimmer board --level N [--seed S] [--levels DIR]
              glimmer play --level N [--seed S] [--levels DIR] --moves "x,y>D ..."
              glimmer levels check [--levels DIR] [--bot P [--seed S] [--threads T]]
              glimmer bot --level N|A-B [--plays P] [--seed S] [--levels DIR] [--threads T] [--plot FILE] [--report FILE] [--record FILE]
              glimmer bench [engine] [--quick]
              glimmer art --out DIR
              glimmer sounds --out DIR
              glimmer server [--urls URL] [--db DB] [--content DIR]
              glimmer server audit | withdrawals [--pending] | withdrawals grant UUID [--db DB]
              glimmer bench server [--seconds N] [--connections 64,256]
            """);
        return status;
    }
}
