#nullable enable
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using AppConfig = Glimmerfen.Game.Config.AppConfig;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// Where the reports go: the build setting <see cref="AppConfig.reportServer"/>, or when it is empty the host the
/// configuration came from — the project's own server either way, never an address from downloaded content.
/// </summary>
public static class ReportAddress
{
    /// <summary>The endpoint <paramref name="path"/> on the report host; "" while no host is known.</summary>
    public static string For(string path, string? reportServer = null)
    {
        reportServer ??= AppConfig.Instance.reportServer;
        var host = string.IsNullOrEmpty(reportServer) ? ConfigAddress.ServerBase : ConfigAddress.Resolve(reportServer);
        if (string.IsNullOrEmpty(host)) return "";
        return host.TrimEnd('/') + "/" + path.TrimStart('/');
    }

    /// <summary>Starts the process's error reporter (the web configuration switched reporting on) on the build's report host or <paramref name="reportServer"/>.</summary>
    public static ErrorReport StartErrorReport(string? reportServer = null)
    {
        var report = ErrorReport.GetInstance(() => new ErrorReport(GameUtils.Clock, AppConfig.Instance.applicationID ?? "", Constant.AppVersion ?? ""));
        report.DeviceId = GameUtils.GetUDID();
        report.Init(For(ErrorReport.Path, reportServer));
        return report;
    }

    /// <summary>This game's event sender: on <paramref name="reportServer"/> when given, else where it was started, else on the build's report host.</summary>
    public static EventReport StartEventReport(string? reportServer = null)
    {
        var report = EventReport.GetInstance();
        report.DeviceId = GameUtils.GetUDID();
        if (reportServer != null || report.severUrl == "") report.Init(For(EventReport.Path, reportServer));
        return report;
    }
}
