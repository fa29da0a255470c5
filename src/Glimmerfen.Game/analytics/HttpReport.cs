#nullable enable
using Glimmerfen.Game.Net;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// The common post of the reporters: the framed text goes to <see cref="severUrl"/> on the worker pool and the
/// answer is ignored. At most <see cref="MaxInFlight"/> posts are open at once; past that a report is dropped, so
/// a report endpoint that is down or slow costs the frame nothing and the process no growing queue.
/// </summary>
public abstract class HttpReport
{
    public const int MaxInFlight = 4;
    /// <summary>The header that names the sending install, so the server can limit each device.</summary>
    public const string DeviceHeader = "deviceudid";

    public string severUrl = "";
    public int timeOut = 5000;
    private int inFlight;

    /// <summary>The per-install id sent with each report; null sends none.</summary>
    public string? DeviceId { get; set; }

    /// <summary>Posts open right now (for tests and the flood guard).</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Reports dropped because <see cref="MaxInFlight"/> posts were open.</summary>
    public int Dropped { get; private set; }

    /// <summary>Queues the post and returns at once; false when it was dropped or could not be prepared.</summary>
    public bool HttpPost(string url, byte[] payload, int timeOut)
    {
        try
        {
            if (Interlocked.Increment(ref inFlight) > MaxInFlight)
            {
                Interlocked.Decrement(ref inFlight);
                Dropped++;
                return false;
            }
            var request = new HTTPRequest(url, "POST", timeOut, _ => Interlocked.Decrement(ref inFlight));
            request.SetPostBytes(ReportFraming.Frame(payload));
            if (!string.IsNullOrEmpty(DeviceId)) request.AddHeader(DeviceHeader, DeviceId);
            request.Start();
            return true;
        }
        catch (Exception ex)
        {
            Interlocked.Decrement(ref inFlight);
            // A plain line: an error line would come back to the error reporter.
            Engine.Log.Info("[HttpReport] post not sent: " + ex.Message);
            return false;
        }
    }
}
