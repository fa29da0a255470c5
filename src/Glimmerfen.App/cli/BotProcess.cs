using System.Collections;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glimmerfen.App.Cli;

/// <summary>
/// The runtime settings of every process that plays the bot in bulk (`glimmer bot`, `levels check --bot`, the editor's
/// `glimmer bot-worker`), given as environment variables because the runtime reads them only at start-up and runtime
/// configuration would reach the window too: a bulk command started without them runs itself again as a child that has
/// them, with the same arguments and the same standard input, output and error, and ends with its exit status.
/// </summary>
public static partial class BotProcess
{
    /// <summary>
    /// No tiered compilation: every method compiled once, fully optimised, during the warm-up (tiered compilation left
    /// the first plays in unoptimised code, three to five times the processor time). A 64 MB first generation: each
    /// play's garbage mostly dies young, so fewer and cheaper collections (at the default, about a third of the wall
    /// time of 1000 plays went to collections).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Settings = new Dictionary<string, string>
    {
        ["DOTNET_TieredCompilation"] = "0",
        ["DOTNET_GCgen0size"] = "0x4000000",
    };

    // Ends the child too when the one who started the command asks it to stop.
    private static readonly (PosixSignal Signal, int Number)[] Forwarded =
        [(PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGQUIT, 3)];

    /// <summary>Whether the command line plays the bot in bulk: `bot` (one recorded play is not bulk) and `levels check --bot`.</summary>
    public static bool PlaysInBulk(CommandLine line) => (line.Words.Count > 0 ? line.Words[0] : null) switch
    {
        "bot" => !line.Has("record"),
        "levels" => line.Has("bot"),
        _ => false,
    };

    /// <summary>
    /// Marks a process that has the settings, so it never runs itself again whatever else its environment holds; its
    /// value is the id of the process that started it.
    /// </summary>
    public const string Marker = "GLIMMER_BOT_PROCESS";

    /// <summary>Whether the environment is that of a process started with the settings.</summary>
    public static bool HasSettings(IDictionary environment) => environment.Contains(Marker);

    /// <summary>
    /// Gives the process the settings, over any value of the same name that it would inherit (such as the window's own);
    /// to try other values, start the bulk command with the marker and them.
    /// </summary>
    public static ProcessStartInfo WithSettings(this ProcessStartInfo info)
    {
        foreach (var (name, value) in Settings) info.Environment[name] = value;
        info.Environment[Marker] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return info;
    }

    /// <summary>This very executable with the arguments, as it was started: the app host itself, else `dotnet glimmer.dll`.</summary>
    public static ProcessStartInfo Self(IEnumerable<string> args)
    {
        string self = Environment.ProcessPath;
        bool appHost = self != null && Path.GetFileNameWithoutExtension(self) == "glimmer";
        var info = new ProcessStartInfo(appHost ? self : "dotnet") { UseShellExecute = false };
        if (!appHost) info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return info;
    }

    /// <summary>
    /// Runs the command line in a child with the settings when it plays in bulk and this process lacks them; returns
    /// whether it did, with the child's exit status.
    /// </summary>
    public static bool RanInChild(string[] args, CommandLine line, out int exitCode)
    {
        exitCode = 0;
        if (!PlaysInBulk(line)) return false;
        if (HasSettings(Environment.GetEnvironmentVariables()))
        {
            EndWithParent();
            return false;
        }
        exitCode = RunChild(Self(args).WithSettings());
        return true;
    }

    /// <summary>
    /// Runs the child on this process's standard streams (not redirected, so every byte is its own) until it ends; a
    /// child that a signal ended ends this process by the same signal, as the command alone would have ended.
    /// </summary>
    private static int RunChild(ProcessStartInfo info)
    {
        using var child = new Process { StartInfo = info };
        var registrations = new List<PosixSignalRegistration>();
        int received = 0;
        try
        {
            // Registered before the start, so no signal in between ends this process alone; one that comes before the
            // child runs is sent on once it does.
            bool started = false;
            foreach (var (signal, number) in Forwarded)
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    lock (registrations)
                    {
                        received = number;
                        if (started) Send(child, number);
                    }
                }));
            child.Start();
            lock (registrations)
            {
                started = true;
                if (received != 0) Send(child, received);
            }
            child.WaitForExit();
        }
        finally
        {
            foreach (var registration in registrations) registration.Dispose();
        }
        // The runtime reports a child ended by signal N as 128 + N.
        if (received != 0 && child.ExitCode == 128 + received && !OperatingSystem.IsWindows())
        {
            kill(Environment.ProcessId, received);
            Thread.Sleep(Timeout.Infinite);
        }
        return child.ExitCode;
    }

    /// <summary>
    /// A child run by <see cref="RunChild"/> ends when its parent does, even by a signal no process can catch: the
    /// kernel sends it SIGTERM then. A marker set by hand names no parent of this process and changes nothing.
    /// </summary>
    private static void EndWithParent()
    {
        if (!OperatingSystem.IsLinux() || !int.TryParse(Environment.GetEnvironmentVariable(Marker), out int parent) || parent <= 0) return;
        const int SetParentDeathSignal = 1;
        if (getppid() == parent)
        {
            _ = prctl(SetParentDeathSignal, 15);
            // The parent may have ended just before the request: then nobody waits for this process any more.
            if (getppid() == parent) return;
        }
        // Not the parent's child (any more): it ended before this process looked, unless the marker names some other process.
        else if (Alive(parent)) return;
        Environment.Exit(128 + 15);
    }

    /// <summary>Whether the process runs: a parent killed a moment ago may stay a zombie until its own parent reaps it.</summary>
    private static bool Alive(int pid)
    {
        if (kill(pid, 0) != 0) return false;
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void Send(Process child, int signal)
    {
        if (OperatingSystem.IsWindows() || kill(child.Id, signal) != 0)
            try { child.Kill(); } catch (InvalidOperationException) { /* it has ended already */ }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "getppid")]
    private static partial int getppid();

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int prctl(int option, nuint argument);
}
