#nullable enable
using System.Text;

namespace Glimmerfen.Game.Analytics;

/// <summary>Posts one analytics event text (the JSON of a tracked event) to the event endpoint.</summary>
public sealed class EventReport : HttpReport
{
    public const string Path = "/event";
    private static readonly object instanceGate = new();
    private static EventReport? instance;

    public static EventReport GetInstance()
    {
        lock (instanceGate)
            return instance ??= new EventReport();
    }

    public void Init(string severUrl) => this.severUrl = severUrl;

    public void SendEvent(string text)
    {
        if (severUrl == "") return;
        HttpPost(severUrl, Encoding.UTF8.GetBytes(ReportMask.Mask(text)), timeOut);
    }
}
