#nullable enable
using System.Text;

namespace Glimmerfen.Game.Analytics;

/// <summary>Posts one analytics event text (the JSON of a tracked event) to the event endpoint.</summary>
public sealed class EventReport : HttpReport
{
    public const string Path = "/event";
    /// <summary>This game's sender (each game of a test process posts to its own server).</summary>
    public static EventReport GetInstance()
    {
        var slot = Framework.FrameworkServices.Current.Singletons.For(typeof(EventReport));
        lock (slot.Lock) return (EventReport)(slot.Instance ??= new EventReport());
    }

    public void Init(string severUrl)
    {
        this.severUrl = severUrl;
        BindToCurrentGame();
    }

    public void SendEvent(string text)
    {
        if (severUrl == "") return;
        HttpPost(severUrl, Encoding.UTF8.GetBytes(ReportMask.Mask(text)), timeOut);
    }
}
