using System.Text.RegularExpressions;
using Glimmerfen.Server.Protocol;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Reports;

/// <summary>
/// Which device sent a report: the "deviceudid" header when present, else the "UDID:" line that the
/// device-describing reporter writes into its text, else the source address.
/// </summary>
public static partial class ReportDevice
{
    public static string Identify(HttpRequest request, string text, string address)
    {
        if (DeviceHeaders.TryReadDevice(request, out var device))
            return device;
        var match = UdidLine().Match(text);
        if (match.Success && DeviceHeaders.IsToken(match.Groups[1].Value))
            return match.Groups[1].Value;
        return "ip:" + address;
    }

    [GeneratedRegex(@"(?:^|\n)UDID:([^\r\n]{1,128})", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex UdidLine();
}
