#nullable enable
using Newtonsoft.Json;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// What an outside SDK would have sent, one JSON object a line, in a file of the player's data folder: the desktop
/// sends nothing out, and a developer can read the file. Past <see cref="MaxBytes"/> the file moves to ".1" (the one
/// before it is dropped). Calls may come from any thread.
/// </summary>
public sealed class SdkLog
{
    public const long MaxBytes = 1024 * 1024;
    private readonly object gate = new();

    public SdkLog(string file, long maxBytes = MaxBytes)
    {
        File = file;
        Limit = maxBytes;
    }

    public string File { get; }
    public long Limit { get; }

    public void Append(string call, object? arguments)
    {
        var line = JsonConvert.SerializeObject(new { call, arguments }) + "\n";
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(File)!);
                var info = new FileInfo(File);
                if (info.Exists && info.Length + line.Length > Limit) System.IO.File.Move(File, File + ".1", overwrite: true);
                System.IO.File.AppendAllText(File, line);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the developer's log, never the game.
            Engine.Log.Warning("[analytics] " + File + ": " + ex.Message);
        }
    }
}

/// <summary>The desktop's usage analytics: off until started with a key; then each call is logged.</summary>
public sealed class DesktopUsageAnalytics(SdkLog log) : IUsageAnalytics
{
    private bool started;
    public void SetLogEnabled(bool enabled) { }
    public void Start(string appKey, string channelId)
    {
        started = !string.IsNullOrEmpty(appKey);
        if (started) log.Append("start", new { appKey, channelId });
    }
    public void SetExceptionReportEnabled(bool enabled) { if (started) log.Append("exceptionReports", new { enabled }); }
    public void TrackEvent(string eventName) { if (started) log.Append("onEvent", new { eventName }); }
    public void TrackEvent(string eventName, string label, IReadOnlyDictionary<string, string> parameters)
    {
        if (started) log.Append("onEvent", new { eventName, label, parameters });
    }
    public void StopSession()
    {
        if (started) log.Append("stop", null);
        started = false;
    }
}

/// <summary>The desktop's channel analytics: off until initialised with a key.</summary>
public sealed class DesktopChannelAnalytics(SdkLog log) : IChannelAnalytics
{
    private bool started;
    public void Init(string appKey, string channelId)
    {
        started = !string.IsNullOrEmpty(appKey);
        if (started) log.Append("init", new { appKey, channelId });
    }
    public void SetEvent(string eventName) { if (started) log.Append("setEvent", new { eventName }); }
    public void SetLogin(string account) { if (started) log.Append("setLogin", new { account }); }
}

/// <summary>The desktop's install attribution: off until started with a key.</summary>
public sealed class DesktopInstallAttribution(SdkLog log) : IInstallAttribution
{
    private string key = "";
    private bool started;
    public void SetAppsFlyerKey(string key) => this.key = key ?? "";
    public void SetAppId(string appId) { if (key.Length > 0) log.Append("setAppId", new { appId }); }
    public void Start(string key, string callbackObjectName)
    {
        started = !string.IsNullOrEmpty(key);
        if (started) log.Append("start", new { key, callbackObjectName });
    }
    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        if (started) log.Append("trackRichEvent", new { eventName, parameters });
    }
}
