/*
 * Checks how the tracking manager fans events out to analytics SDKs, registered trackers and an
 * HTTP event report. The constructor points the report at a local stub server and the SDK logs at
 * a temporary folder, so a test calls Init or trackEvent and then reads the results back through
 * Calls (log files) and Bodies (posted JSON). Other tests swap in the recording doubles at the end
 * of the class to see the exact arguments. Posts arrive asynchronously, so Bodies has to wait for
 * them before anything about the server is asserted.
 */
#nullable enable
using Glimmerfen.Game.Analytics;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Support;
using Newtonsoft.Json.Linq;
using AppConfig = Glimmerfen.Game.Config.AppConfig;

namespace Glimmerfen.Game.Tests.Analytics;

public sealed class DataTrackingManagerTests : GameTest
{
    private readonly StubGameServer server = new();
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so logs of one test never show up in
    /// another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tracking-" + Guid.NewGuid().ToString("N"));
    private readonly DataTrackingManager manager;

    /// <summary>
    /// The report address, the user label and the log folder are in place before any test calls
    /// Init, which already posts events and writes logs.
    /// </summary>
    public DataTrackingManagerTests()
    {
        _ = MainThreadDispatcher.Instance;
        EventReport.GetInstance().Init(server.BaseUrl + EventReport.Path);
        // This label turns up again as the "B" in the expected events below.
        PlayerPrefs.SetString(GameUtils.UserLabelKey, "B");
        manager = DataTrackingManager.Instance;
        manager.SdkLogFolder = folder;
    }

    /// <summary>
    /// The folder exists only if an SDK wrote a log, so it is checked before the delete.
    /// </summary>
    public override void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        base.Dispose();
    }

    /// <summary>
    /// Builds a configuration in which an empty key leaves the matching SDK off. The usage key is
    /// set per language, so both languages get the same one and the result does not depend on the
    /// language in use.
    /// </summary>
    private static AppConfig Settings(string talkingData, string trackingIO, string appFlyers) => new()
    {
        applicationID = "com.glimmerfen.test",
        trackingIOKey = trackingIO,
        appFlyersKey = appFlyers,
        localizedConfigs = [new() { lang = "zh", talkingDataKey = talkingData }, new() { lang = "en", talkingDataKey = talkingData }],
    };

    /// <summary>
    /// Turns each JSON line of an SDK log into "call:eventName". A call without an event name keeps
    /// only the colon, as in "start:", and a log that was never written gives an empty array.
    /// </summary>
    private string[] Calls(string sdk) =>
        File.Exists(Path.Combine(folder, sdk)) ? File.ReadAllLines(Path.Combine(folder, sdk)).Select(l => (string)JObject.Parse(l)["call"]! + ":" + (string?)JObject.Parse(l)["arguments"]?["eventName"]).ToArray() : [];

    /// <summary>
    /// Polls until the server has at least the given number of requests or 10 s have passed. It
    /// does not fail on a timeout but returns what has arrived, so the caller's own assertion
    /// reports the shortage.
    /// </summary>
    private List<JObject> Bodies(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (server.Requests.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        return server.Requests.Select(r => JObject.Parse(r.Text)).ToList();
    }

    [Fact]
    public void InitStartsTheSdksInOrderAndPostsEnterGameThenBaseStartGame()
    {
        manager.Init(Settings("td-key", "tio-key", "af-key"));

        Assert.Equal(["start:", "exceptionReports:", "onEvent:EnterGame"], Calls("usage-analytics.jsonl"));
        Assert.Equal(["init:", "setEvent:EnterGame"], Calls("channel-analytics.jsonl"));
        // The attribution SDK starts last, so it never hears "EnterGame".
        Assert.Equal(["setAppId:", "start:"], Calls("install-attribution.jsonl"));
        var names = Bodies(2).Select(b => (string)b["eventName"]!).ToHashSet();
        Assert.Equal(["EnterGame", "Base_StartGame"], names);
        Assert.All(server.Requests, r => Assert.Equal(EventReport.Path, r.Path));
    }

    [Fact]
    public void SdksWithoutKeysStayOffAndWriteNothing()
    {
        manager.Init(Settings("", "", ""));
        manager.trackEvent("X", null);
        // Either no folder or an empty one passes, because only a written log file matters here.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
    }

    [Fact]
    public void ASecondTrackerOfAClassIsRefusedAndAThrowingOneStopsNoOther()
    {
        using var refused = new LogCapture("Tracker [Recording] has been registered!");
        var first = new Recording();
        // The throwing tracker is registered first, so its exception would keep the event from the
        // recording one if the manager let it through.
        manager.RegisterTracker(new Throwing());
        manager.RegisterTracker(first);
        manager.RegisterTracker(new Recording());
        manager.trackEvent("Level_Start", new Dictionary<string, string> { ["Level"] = "12" });

        // One refusal is logged, for the second Recording; its event list is not looked at, only
        // that of the first.
        Assert.Single(refused.Entries);
        Assert.Equal(["Level_Start B {\"Level\": \"12\"}"], first.Events);
    }

    [Fact]
    public void TheLogLineAndTheUsageSdkTakeEventsWithAndWithoutParameters()
    {
        var usage = new RecordingUsage();
        manager.UsageAnalytics = usage;
        using var lines = new LogCapture("+++++++++++++++++++++trackEvent:");
        manager.trackEvent("X", null);
        // The null value checks that a parameter without a value still reaches the SDK; the double
        // joins it as "k=".
        manager.trackEvent("Y", new Dictionary<string, string> { ["k"] = null! });

        Assert.Contains(lines.Entries, e => e.Message == "+++++++++++++++++++++trackEvent:X, jsonParams:");
        // An event without parameters takes the one-argument overload and is recorded as a bare
        // name, while one with parameters also carries the label "B".
        Assert.Equal(["X", "Y B k="], usage.Events);
    }

    [Fact]
    public void FocusLostAndRegainedPostsBackstageThenReceptionWithOneDescription()
    {
        manager.Init(Settings("", "", ""));
        // Waits for the two posts made by Init, so that they are not mistaken for the focus events
        // that follow.
        int before = Bodies(2).Count;
        FrameworkServices.Current.Application.RaiseFocus(false);
        // Waiting for this post before focus returns fixes the arrival order that the name
        // comparison below relies on.
        Assert.Equal(before + 1, Bodies(before + 1).Count);
        FrameworkServices.Current.Application.RaiseFocus(true);
        var bodies = Bodies(before + 2).Skip(before).ToList();

        Assert.Equal(["Base_Backstage", "Base_Reception"], bodies.Select(b => (string)b["eventName"]!));
        // Both posts carry the same timestamp, so the description is not rebuilt between losing
        // and regaining focus.
        Assert.Single(bodies.Select(b => (string)b["userInfo"]!["currentTimeMillis"]!).Distinct());
        Assert.All(bodies, b => Assert.Equal("B", (string)b["userInfo"]![SorvikDataTracker.LabelKey]!));
    }

    [Fact]
    public void TheEventDescriptionHoldsThePerInstallIdAndNothingPersonal()
    {
        manager.Init(Settings("", "", ""));
        var body = Bodies(2)[0];
        var info = (JObject)body["userInfo"]!;

        // The comparison covers names and order, so adding, removing or moving a property of the
        // description breaks this test.
        Assert.Equal(["device", "idfa", "udid", "deviceModel", "operatingSystem", "version", "identifier", "internet", "currentTimeMillis", SorvikDataTracker.LabelKey],
            info.Properties().Select(p => p.Name));
        Assert.Equal(GameUtils.GetUDID(), (string)info["idfa"]!);
        Assert.Equal(GameUtils.GetUDID(), (string)info["udid"]!);
        Assert.Equal(DesktopDevice.Family(), (string)info["device"]!);
        // Names shorter than four characters are skipped, since they could turn up by chance
        // inside an ID or a model name.
        foreach (var personal in new[] { Environment.UserName, Environment.MachineName }.Where(p => p.Length >= 4))
            Assert.DoesNotContain(personal, server.Requests[0].Text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TrackingLoginWithoutADeviceIdMakesOneAccountAndKeepsIt()
    {
        var channel = new RecordingChannel();
        manager.ChannelAnalytics = channel;
        // An empty device ID forces the manager to make up an account and store it under
        // AccountKey.
        manager.AndroidId = () => "";
        manager.trackingLogin();
        manager.trackingLogin();

        Assert.Matches("^[0-9a-f]{32}$", PlayerPrefs.GetString(DataTrackingManager.AccountKey));
        // Both logins must match the stored value, which shows that the second call reuses it
        // instead of making a new one.
        Assert.Equal([PlayerPrefs.GetString(DataTrackingManager.AccountKey), PlayerPrefs.GetString(DataTrackingManager.AccountKey)], channel.Logins);
    }

    [Fact]
    public void TheSdkLogMovesAsideWhenFull()
    {
        // The limit is small enough for ten entries to pass it, so the log has to move to
        // "x.jsonl.1" along the way; the newest entry, E9, must be in the current file.
        var log = new SdkLog(Path.Combine(folder, "x.jsonl"), maxBytes: 200);
        for (int i = 0; i < 10; i++) log.Append("onEvent", new { eventName = "E" + i });
        Assert.True(new FileInfo(log.File).Length <= 200);
        Assert.True(File.Exists(log.File + ".1"));
        Assert.Contains("E9", File.ReadAllText(log.File));
    }

    /// <summary>
    /// Keeps each event as "name label json". Registration is refused by class, so two instances of
    /// this type are enough to provoke the refusal.
    /// </summary>
    private sealed class Recording : DataTracker
    {
        public readonly List<string> Events = new();
        public void init(string? parameters) { }
        public void trackEvent(string eventName, string label, IReadOnlyDictionary<string, string>? parameters) =>
            Events.Add($"{eventName} {label} {(parameters == null ? "" : GameUtils.DictionaryToJson(parameters))}");
        public void trackLevel(string type, string level) { }
    }

    /// <summary>
    /// Fails on events and levels but not on init, so it can be registered and then break during
    /// tracking.
    /// </summary>
    private sealed class Throwing : DataTracker
    {
        public void init(string? parameters) { }
        public void trackEvent(string eventName, string label, IReadOnlyDictionary<string, string>? parameters) => throw new InvalidOperationException("broken tracker");
        public void trackLevel(string type, string level) => throw new InvalidOperationException("broken tracker");
    }

    /// <summary>
    /// Records both TrackEvent overloads in different shapes, which lets a test tell which one the
    /// manager chose.
    /// </summary>
    private sealed class RecordingUsage : IUsageAnalytics
    {
        public readonly List<string> Events = new();
        public void SetLogEnabled(bool enabled) { }
        public void Start(string appKey, string channelId) { }
        public void SetExceptionReportEnabled(bool enabled) { }
        public void TrackEvent(string eventName) => Events.Add(eventName);
        public void TrackEvent(string eventName, string label, IReadOnlyDictionary<string, string> parameters) =>
            Events.Add($"{eventName} {label} {string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))}");
        public void StopSession() { }
    }

    private sealed class RecordingChannel : IChannelAnalytics
    {
        public readonly List<string> Logins = new();
        public void Init(string appKey, string channelId) { }
        public void SetEvent(string eventName) { }
        public void SetLogin(string account) => Logins.Add(account);
    }
}
