#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using AppConfig = Glimmerfen.Game.Config.AppConfig;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// The one entry for analytics: starts the trackers and the outside SDKs when the game configuration is loaded, fans
/// each event out to every tracker (one that throws never stops the others) and to the SDKs, reports focus changes
/// and logs the player in to the channel SDK. Nothing here ever fails its caller.
/// </summary>
public sealed class DataTrackingManager : Manager<DataTrackingManager>
{
    public const string AccountKey = "account";
    public const string DefaultChannel = "default";
    /// <summary>The scene object that would take the attribution SDK's callbacks.</summary>
    public const string CallbackObjectName = nameof(DataTrackingManager);
    private const string LogClass = nameof(DataTrackingManager);

    /// <summary>The channel SDK's app key; the build's when left empty.</summary>
    public string TrackingIOKey = "";
    public AppConfig? appConfig;
    public string _appFlyersKey = "";
    public readonly Dictionary<Type, DataTracker> _dataTrackers = new();

    private IUsageAnalytics? usage;
    private IChannelAnalytics? channel;
    private IInstallAttribution? attribution;
    private bool focusHeard;

    /// <summary>Where the desktop SDK stand-ins write what they would send.</summary>
    public string SdkLogFolder { get; set; } = Path.Combine(Constant.PersistentDataPath, "analytics");

    public IUsageAnalytics UsageAnalytics { get => usage ??= new DesktopUsageAnalytics(new SdkLog(Path.Combine(SdkLogFolder, "usage-analytics.jsonl"))); set => usage = value; }
    public IChannelAnalytics ChannelAnalytics { get => channel ??= new DesktopChannelAnalytics(new SdkLog(Path.Combine(SdkLogFolder, "channel-analytics.jsonl"))); set => channel = value; }
    public IInstallAttribution InstallAttribution { get => attribution ??= new DesktopInstallAttribution(new SdkLog(Path.Combine(SdkLogFolder, "install-attribution.jsonl"))); set => attribution = value; }

    /// <summary>The device's Android id; a desktop has none, so the per-install id serves.</summary>
    public Func<string> AndroidId { get; set; } = GameUtils.GetUDID;

    public void Init(AppConfig config)
    {
        appConfig = config;
        var localized = config.GetLocalizedConfig();
        Init(localized?.talkingDataKey ?? "", DefaultChannel, config.appFlyersKey ?? "");
    }

    public void Init(string talkingDataKey, string channelID, string appFlyersKey)
    {
        RegisterTracker(new FirebaseDataTracker());
        // The project's own event endpoint: the only tracker whose events leave the desktop.
        if (!SorvikDataTracker.IsRegister) RegisterTracker(new SorvikDataTracker());
        UsageAnalytics.SetLogEnabled(true);
        UsageAnalytics.Start(talkingDataKey, channelID);
        UsageAnalytics.SetExceptionReportEnabled(true);
        if (string.IsNullOrEmpty(TrackingIOKey)) TrackingIOKey = appConfig?.trackingIOKey ?? "";
        GameLog.Log("TrackingIO Key:" + TrackingIOKey, LogClass);
        if (!string.IsNullOrEmpty(TrackingIOKey)) ChannelAnalytics.Init(TrackingIOKey, channelID);
        trackEvent("EnterGame", null);
        SorvikDataTracker.trackBase("Base_StartGame", null);
        if (!string.IsNullOrEmpty(appFlyersKey))
        {
            _appFlyersKey = appFlyersKey;
            InstallAttribution.SetAppsFlyerKey(appFlyersKey);
            InstallAttribution.SetAppId(appConfig?.applicationID ?? "");
            InstallAttribution.Start(appFlyersKey, CallbackObjectName);
        }
        ListenToTheApplication();
    }

    public void RegisterTracker(DataTracker dataTracker)
    {
        var type = dataTracker.GetType();
        if (!_dataTrackers.TryAdd(type, dataTracker))
            Log.Error("Tracker [" + type.Name + "] has been registered!");
    }

    public void trackEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        try
        {
            string json = "";
            Dictionary<string, string>? copy = null;
            if (parameters != null)
            {
                json = JsonOf(parameters);
                copy = parameters.ToDictionary(p => p.Key, p => (string?)p.Value ?? "");
            }
            Log.Info("+++++++++++++++++++++trackEvent:" + eventName + ", jsonParams:" + json);
            var label = GameUtils.GetUserLabel() ?? "";
            foreach (var tracker in _dataTrackers.Values.ToList())
            {
                try { tracker.trackEvent(eventName, label, parameters); }
                catch (Exception ex) { Log.Error($"[{LogClass}] tracker {tracker.GetType().Name} failed on {eventName}: {ex.Message}"); }
            }
            if (copy != null) UsageAnalytics.TrackEvent(eventName, label, copy);
            else UsageAnalytics.TrackEvent(eventName);
            if (!string.IsNullOrEmpty(TrackingIOKey)) ChannelAnalytics.SetEvent(eventName);
            if (!string.IsNullOrEmpty(_appFlyersKey)) InstallAttribution.TrackRichEvent(eventName, parameters);
        }
        catch (Exception ex)
        {
            Log.Error($"[{LogClass}] trackEvent {eventName}: {ex.Message}");
        }
    }

    public void trackLevel(string type, string level)
    {
        foreach (var tracker in _dataTrackers.Values.ToList())
        {
            try { tracker.trackLevel(type, level); }
            catch (Exception ex) { Log.Error($"[{LogClass}] tracker {tracker.GetType().Name} failed on level {type} {level}: {ex.Message}"); }
        }
    }

    public void trackingLogin()
    {
        var account = AndroidId();
        if (string.IsNullOrEmpty(account)) account = PlayerPrefs.GetString(AccountKey, "");
        if (string.IsNullOrEmpty(account))
        {
            account = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(AccountKey, account);
        }
        GameLog.Log("tracking login:" + account, LogClass);
        ChannelAnalytics.SetLogin(account);
    }

    public void OnApplicationFocus(bool hasFocus) =>
        SorvikDataTracker.trackBase(hasFocus ? "Base_Reception" : "Base_Backstage", null);

    /// <summary>The run ends: the usage SDK stops.</summary>
    public void OnDestroy()
    {
        UsageAnalytics.StopSession();
        Log.Info("onDestroy");
    }

    /// <summary>The JSON text of the parameters, a missing value written as "".</summary>
    public static string JsonOf(IReadOnlyDictionary<string, string> parameters) => GameUtils.DictionaryToJson(parameters);

    private void ListenToTheApplication()
    {
        if (focusHeard) return;
        focusHeard = true;
        var hub = UpdateManager.Instance;
        if (hub == null) return;
        hub.SetApplicationFocus(OnApplicationFocus);
        hub.SetApplicationQuit(OnDestroy);
    }
}
