#nullable enable
using System.Threading.Channels;
using Glimmerfen.Game.Net;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// The common post of the reporters: the framed text is queued and one post at a time goes out on the worker pool,
/// its answer ignored. The queue holds at most <see cref="MaxQueued"/> reports; past that a report is dropped, so a
/// report endpoint that is down or slow costs the frame nothing and the process no growing queue.
/// </summary>
public abstract class HttpReport
{
    public const int MaxQueued = 64;
    /// <summary>The header that names the sending install, so the server can limit each device.</summary>
    public const string DeviceHeader = "deviceudid";

    public string severUrl = "";
    public int timeOut = 5000;
    // Wait mode: a full queue makes TryWrite say no, so the drop is counted (DropWrite would hide it).
    private readonly Channel<(HTTPRequest Request, TaskCompletionSource Done)> queue = Channel.CreateBounded<(HTTPRequest, TaskCompletionSource)>(new BoundedChannelOptions(MaxQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly object senderGate = new();
    private Task? sender;
    private int pending;
    private int dropped;
    private Framework.GameContext? game;

    /// <summary>The per-install id sent with each report; null sends none.</summary>
    public string? DeviceId { get; set; }

    /// <summary>Reports queued or being posted.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>Reports dropped because the queue was full.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Posts go through the shared client of the game current now, also when an error comes from a thread that runs no game.</summary>
    protected void BindToCurrentGame()
    {
        if (Framework.GameContext.HasCurrent) game = Framework.GameContext.Current;
    }

    /// <summary>Queues the post and returns at once; false when it was dropped or could not be prepared.</summary>
    public bool HttpPost(string url, byte[] payload, int timeOut)
    {
        try
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var request = NewRequest(url, timeOut, _ => done.TrySetResult());
            request.SetPostBytes(ReportFraming.Frame(payload));
            if (!string.IsNullOrEmpty(DeviceId)) request.AddHeader(DeviceHeader, DeviceId);
            Interlocked.Increment(ref pending);
            if (!queue.Writer.TryWrite((request, done)))
            {
                Interlocked.Decrement(ref pending);
                Interlocked.Increment(ref dropped);
                return false;
            }
            EnsureSender();
            return true;
        }
        catch (Exception ex)
        {
            // A plain line: an error line would come back to the error reporter.
            Engine.Log.Info("[HttpReport] post not sent: " + ex.Message);
            return false;
        }
    }

    private HTTPRequest NewRequest(string url, int timeOut, Action<HTTPResponse> callback)
    {
        if (Framework.GameContext.HasCurrent || game == null) return new HTTPRequest(url, "POST", timeOut, callback);
        using var scope = Framework.GameContext.Enter(game);
        return new HTTPRequest(url, "POST", timeOut, callback);
    }

    /// <summary>Waits (at most <paramref name="limit"/>) until every queued report went out; for a process about to end.</summary>
    public bool WaitForPosts(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (Pending > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void EnsureSender()
    {
        lock (senderGate) sender ??= Task.Run(SendAllAsync);
    }

    private async Task SendAllAsync()
    {
        while (await queue.Reader.WaitToReadAsync())
        {
            while (queue.Reader.TryRead(out var post))
            {
                try
                {
                    post.Request.Start();
                    await post.Done.Task;
                }
                catch (Exception ex)
                {
                    Engine.Log.Info("[HttpReport] post failed: " + ex.Message);
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                }
            }
        }
    }
}
