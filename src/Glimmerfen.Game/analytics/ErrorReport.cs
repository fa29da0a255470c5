#nullable enable
using System.Globalization;
using System.Text;
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// Posts every error and exception the app logs to the error endpoint, spaced and without repeats: an error within
/// <see cref="messageUpdateSendInterval"/> of the last one seen, or whose condition or stack trace was sent already,
/// is dropped. Errors logged on any thread are taken under one lock; the post itself runs on the worker pool.
/// </summary>
public sealed class ErrorReport : HttpReport
{
    public const string Path = "/MusicError";
    /// <summary>How many sent conditions are remembered: a message holding a counter must not grow the map for the whole run.</summary>
    public const int MaxRememberedErrors = 256;

    private static readonly object instanceGate = new();
    private static ErrorReport? instance;

    public float messageUpdateSendInterval = 0.1f;
    public DateTime lastPostTime = DateTime.MinValue;
    public readonly RecentErrors errDic = new(MaxRememberedErrors);
    public string luaInfo = "";

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private readonly string identifier;
    private readonly string version;
    private Action<LogEntry>? subscription;

    public ErrorReport(TimeProvider? clock = null, string identifier = "", string version = "")
    {
        this.clock = clock ?? TimeProvider.System;
        this.identifier = identifier;
        this.version = version;
    }

    /// <summary>The process's reporter, made on first use by <paramref name="make"/> (a bare one without it); <see cref="Init"/> gives it its address.</summary>
    public static ErrorReport GetInstance(Func<ErrorReport>? make = null)
    {
        lock (instanceGate)
            return instance ??= make?.Invoke() ?? new ErrorReport();
    }

    /// <summary>Hears each report text as it is posted (the log viewer, tests); called outside the reporter's lock.</summary>
    public event Action<string>? Reported;

    public void Init(string severUrl)
    {
        lock (gate)
        {
            this.severUrl = severUrl;
            errDic.Clear();
            BindToCurrentGame();
        }
        if (subscription == null)
        {
            subscription = OnLog;
            Log.AddListener(subscription);
        }
        Log.Info("错误日志汇报系统初始化");
    }

    /// <summary>Stops listening to the log (the process ends, or a test is done).</summary>
    public void Stop()
    {
        if (subscription != null) Log.RemoveListener(subscription);
        subscription = null;
    }

    public void SetLuaInfo(string info)
    {
        lock (gate) luaInfo = info ?? "";
        Log.Info("[ErrorReport] lua info: " + info);
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level is LogLevel.Error or LogLevel.Exception)
            AddError(entry.Message, entry.StackTrace ?? "");
    }

    public void AddError(string condition, string stackTrace)
    {
        string text;
        lock (gate)
        {
            if (severUrl == "") return;
            var now = clock.GetLocalNow().DateTime;
            bool tooSoon = (now - lastPostTime).TotalSeconds < messageUpdateSendInterval;
            lastPostTime = now;
            if (tooSoon || errDic.ContainsKey(condition) || errDic.ContainsValue(stackTrace)) return;
            errDic.Add(condition, stackTrace);
            text = ReportMask.Mask(ReportText(luaInfo, condition, stackTrace, now));
        }
        // A debug line only: in a release run the log would carry every error twice.
        Framework.GameLog.Log("错误日志汇报:" + text, nameof(ErrorReport));
        Reported?.Invoke(text);
        HttpPost(severUrl, Encoding.UTF8.GetBytes(text), timeOut);
    }

    /// <summary>The report: the scripts' text, the app, the time in the device culture's general form, the condition and the stack.</summary>
    public string ReportText(string luaInfo, string condition, string stackTrace, DateTime localTime) =>
        luaInfo
        + "\nLuaInfoAPPIdentifier:" + identifier
        + "\nAppVersion:" + version
        + "\nTime:" + localTime.ToString("G", CultureInfo.CurrentCulture)
        + "\nErrorCondition:" + condition
        + "\nErrorStackTrace" + stackTrace
        + "\n";
}
