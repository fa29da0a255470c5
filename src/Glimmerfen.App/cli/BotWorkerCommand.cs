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
    /// This very executable as a bot worker, with the runtime's default (workstation) garbage collector: server
    /// collection measured no faster here and burned more processor time in its spinning collector threads, which
    /// run at the window's priority on a machine the window shares.
    /// </summary>
    public static ProcessStartInfo StartInfo()
    {
        // The app host runs itself; anything else (`dotnet glimmer.dll` as ./glimmer runs it, a test host) through dotnet.
        string self = Environment.ProcessPath;
        bool appHost = self != null && Path.GetFileNameWithoutExtension(self) == "glimmer";
        var info = new ProcessStartInfo(appHost ? self : "dotnet");
        if (!appHost) info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        info.ArgumentList.Add(Name);
        return info;
    }

    /// <summary>The editor's bot runner on a worker process started now.</summary>
    public static BotWorkerClient Client(Glimmerfen.Game.Framework.GameContext game) => new(game, () => BotWorkerProcess.Start(StartInfo()));
}
