using System.Diagnostics;
using Glimmerfen.Game.Editor;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer bot-worker` (not listed: the editor starts it): the editor's bot in a process of its own, serving the
/// line protocol of <see cref="BotWorkerProtocol"/> on its standard input and output until the input ends.
/// </summary>
public static class BotWorkerCommand
{
    public const string Name = "bot-worker";

    public static int Run(CommandLine line)
    {
        line.AllowOnly();
        var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = false };
        // The protocol owns the standard output: anything else the game prints goes to the error output.
        Console.SetOut(Console.Error);
        return BotWorkerServer.Serve(Console.In, output, Console.Error);
    }

    /// <summary>
    /// This very executable as a bot worker, with the bot's runtime settings (<see cref="BotProcess.Settings"/>; the
    /// window keeps its own) and the workstation garbage collector (server collection measured no faster and spun its
    /// collector threads, at the window's priority).
    /// </summary>
    public static ProcessStartInfo StartInfo() => BotProcess.Self([Name]).WithSettings();

    /// <summary>The editor's bot runner on a worker process started now (below the window unless <paramref name="behindTheWindow"/> is false).</summary>
    public static BotWorkerClient Client(Glimmerfen.Game.Framework.GameContext game, bool behindTheWindow = true) =>
        new(game, () => BotWorkerProcess.Start(StartInfo(), behindTheWindow));
}
