#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Net;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// A headless game with its game server client: frames are stepped by hand (the resident scene runs the
/// main-thread queue and the client's per-frame poll), and the log lines of the run are kept.
/// </summary>
public class NetRig : GameTest
{
    public readonly List<string> Logs = new();
    private readonly Action<LogEntry> listen;

    protected NetRig()
    {
        // Only this game's lines: other tests log on their own threads meanwhile.
        listen = entry =>
        {
            if (GameContext.HasCurrent && GameContext.Current == Context) lock (Logs) Logs.Add(entry.Message);
        };
        Log.AddListener(listen);
        _ = MainThreadDispatcher.Instance;
        NetworkManager.Instance.Init();
    }

    protected static CandyNetWorkManager Client => CandyNetWorkManager.Instance!;

    protected void Frame() => Context.Framework.Step(1f / 60f);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after 10 s.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("not within 10 s: " + what);
            Thread.Sleep(2);
            Frame();
        }
    }

    /// <summary>Steps frames for a while, for things that must not happen.</summary>
    protected void StepFor(int milliseconds)
    {
        var limit = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < limit)
        {
            Thread.Sleep(2);
            Frame();
        }
    }

    protected int LogCount(string text) { lock (Logs) return Logs.Count(l => l.Contains(text, StringComparison.Ordinal)); }

    public override void Dispose()
    {
        Log.RemoveListener(listen);
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
