#nullable enable
using System.Globalization;
using System.Net.NetworkInformation;
using Glimmerfen.Engine;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Analytics;

/// <summary>One posted event: its name, the device description and the parameters (empty when none).</summary>
public sealed class TrackData
{
    public string eventName = "";
    public Dictionary<string, string> userInfo = new();
    public Dictionary<string, string> parameters = new();
}

/// <summary>
/// Posts events with a description of the device to the project's event endpoint. The description is made once, at
/// construction; on the desktop "device" is the system family and both ids are the per-install id — nothing else
/// identifies the player. Each game has at most one.
/// </summary>
public sealed class SorvikDataTracker : DataTracker
{
    /// <summary>Sent with every event beside the description: the player's label, so the events can be read per variant.</summary>
    public const string LabelKey = "userLabel";

    public readonly Dictionary<string, string> userInfo = new();

    public SorvikDataTracker()
    {
        var slot = Slot;
        lock (slot.Lock)
        {
            if (slot.Instance != null) throw new InvalidOperationException("SorvikDataTracker: the device description exists already");
            var id = GameUtils.GetUDID();
            userInfo.Add("device", DesktopDevice.Family());
            userInfo.Add("idfa", id);
            userInfo.Add("udid", id);
            userInfo.Add("deviceModel", DesktopDevice.Model());
            userInfo.Add("operatingSystem", DesktopDevice.SystemDescription());
            userInfo.Add("version", Constant.AppVersion ?? "");
            userInfo.Add("identifier", Config.AppConfig.Instance.applicationID ?? "");
            userInfo.Add("internet", NetworkInterface.GetIsNetworkAvailable() ? "ReachableViaLocalAreaNetwork" : "NotReachable");
            userInfo.Add("currentTimeMillis", GameUtils.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture));
            slot.Instance = this;
        }
    }

    /// <summary>Whether this game constructed its tracker; until then <see cref="trackBase"/> sends nothing.</summary>
    public static bool IsRegister => Slot.Instance != null;

    private static SingletonRegistry.Slot Slot => FrameworkServices.Current.Singletons.For(typeof(SorvikDataTracker));

    public void init(string? parameters) { }

    public void trackEvent(string eventName, string label, IReadOnlyDictionary<string, string>? parameters) =>
        Send(eventName, label, parameters);

    public void trackLevel(string type, string level) { }

    public static void trackBase(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        if (Slot.Instance is SorvikDataTracker tracker) tracker.Send(eventName, GameUtils.GetUserLabel(), parameters);
    }

    private void Send(string eventName, string label, IReadOnlyDictionary<string, string>? parameters)
    {
        var data = new TrackData { eventName = eventName, userInfo = new Dictionary<string, string>(userInfo) { [LabelKey] = label ?? "" } };
        if (parameters != null)
            foreach (var (key, value) in parameters) data.parameters[key] = (string?)value ?? "";
        var json = JsonConvert.SerializeObject(data);
        ReportAddress.StartEventReport().SendEvent(json);
        Log.Info("Sorvik DataTracker: eventId:" + eventName + ", params:" + json);
    }
}
