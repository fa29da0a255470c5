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
    /// This very executable as a bot worker, with runtime settings of its own (the window keeps its): the workstation
    /// garbage collector (server collection measured no faster and spun its collector threads, at the window's
    /// priority), a 64 MB first generation and no tiered compilation.
    /// </summary>
    public static ProcessStartInfo StartInfo()
    {
        // The app host runs itself; anything else (`dotnet glimmer.dll` as ./glimmer runs it, a test host) through dotnet.
        string self = Environment.ProcessPath;
        bool appHost = self != null && Path.GetFileNameWithoutExtension(self) == "glimmer";
        var info = new ProcessStartInfo(appHost ? self : "dotnet");
        if (!appHost) info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        info.ArgumentList.Add(Name);
        // Every method compiled once, fully optimised, during the warm-up: tiered compilation left the first runs in
        // unoptimised code (their processor time was three to five times as much).
        info.Environment["DOTNET_TieredCompilation"] = "0";
        // A roomy first generation: each play's garbage mostly dies young, so fewer and cheaper collections.
        info.Environment["DOTNET_GCgen0size"] = "0x4000000";
        return info;
    }

    /// <summary>The editor's bot runner on a worker process started now.</summary>
    public static BotWorkerClient Client(Glimmerfen.Game.Framework.GameContext game) => new(game, () => BotWorkerProcess.Start(StartInfo()));
}
