using Glimmerfen.Engine;

namespace Glimmerfen.App.Host;

/// <summary>Writes warnings and errors of the log stream to standard error.</summary>
public static class ConsoleLog
{
    private static bool attached;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Log.AddListener(entry =>
        {
            if (entry.Level == LogLevel.Info) return;
            Console.Error.WriteLine($"glimmer: {entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        });
    }
}
