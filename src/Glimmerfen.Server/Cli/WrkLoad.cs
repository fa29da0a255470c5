/*
 * Drives the external wrk program and turns its printed report into a LoadResult. RunAsync writes
 * the Lua text from Script to a temporary file, runs wrk with it and passes the captured standard
 * output to Parse, which picks the figures out with regular expressions. The script prepares its
 * requests up front, so this process takes no part in sending them. A rate or latency missing from
 * the report becomes NaN, while a missing error line adds nothing to the error count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Glimmerfen.Server.Cli;

/// <summary>
/// Load from wrk (Debian's package) in its own process: a Lua script cycles through prepared requests,
/// each device's steps in turn, each with the device headers and the framed body.
/// </summary>
internal sealed partial class WrkLoad(string wrk, int threads, string devicePrefix, string package) : ILoadGenerator
{
    public string Description => $"wrk, {threads} threads";

    public static string? Find()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "wrk");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public async Task<LoadResult> RunAsync(Uri server, LoadTarget target, int connections, int devices, TimeSpan duration)
    {
        var script = Path.Combine(Path.GetTempPath(), $"glimmer-bench-{Environment.ProcessId}-{Guid.NewGuid():N}.lua");
        // Written without a byte order mark, which would otherwise stand before the first Lua
        // statement.
        await File.WriteAllTextAsync(script, Script(target, devices), new UTF8Encoding(false));
        try
        {
            var start = new ProcessStartInfo(wrk)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // wrk refuses fewer connections than threads, hence the minimum: 8 threads with 4
            // connections run as -t 4. The duration loses its fraction, so 2.9 seconds become 2s.
            // The target needs at least one step for the URL; the script then sets each request's
            // own path.
            foreach (var arg in new[]
                     {
                         "-t", Math.Min(threads, connections).ToString(CultureInfo.InvariantCulture),
                         "-c", connections.ToString(CultureInfo.InvariantCulture),
                         "-d", $"{(int)duration.TotalSeconds}s",
                         "--timeout", "5s", "--latency", "-s", script, new Uri(server, target.Steps[0].Path).ToString(),
                     })
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var output = await process.StandardOutput.ReadToEndAsync();
            var errors = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"wrk failed ({process.ExitCode}): {errors.Trim()} {output.Trim()}");
            return Parse(output);
        }
        finally
        {
            File.Delete(script);
        }
    }

    internal static LoadResult Parse(string output)
    {
        var rps = Number(RequestsPerSecond().Match(output));
        var p50 = Millis(Percentile(output, "50"));
        var p99 = Millis(Percentile(output, "99"));
        var non2xx = NonSuccess().Match(output);
        var socket = SocketErrors().Match(output);
        long errors = non2xx.Success ? long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        // Group 0 is the whole match and is skipped. After 5 non-2xx responses, "connect 0, read
        // 3, write 0, timeout 2" brings the total to 10.
        if (socket.Success)
            foreach (Group g in socket.Groups.Values.Skip(1))
                errors += long.Parse(g.Value, CultureInfo.InvariantCulture);
        return new LoadResult(rps, p50, p99, errors);
    }

    private string Script(LoadTarget target, int devices)
    {
        var lua = new StringBuilder();
        lua.AppendLine("local requests = {}");
        lua.AppendLine("local count = 0");
        lua.AppendLine("local next = 0");
        lua.AppendLine("init = function(args)");
        var count = 0;
        // One device's steps stay together: with 3 steps, device 0 fills entries 1 to 3 and device
        // 1 entries 4 to 6.
        for (var i = 0; i < devices; i++)
            foreach (var step in target.Steps)
            {
                var body = step.Body?.Invoke(i);
                var bodyText = body is null ? "nil" : LuaString(body);
                lua.AppendLine($"  requests[{++count}] = wrk.format(\"{step.Method}\", \"{step.Path}\", {{ [\"deviceudid\"] = \"{devicePrefix}{i}\", [\"gamePackage\"] = \"{package}\" }}, {bodyText})");
            }
        lua.AppendLine($"  count = {count}");
        // Starts at a random place from 0 to count - 1, because request() advances before it
        // reads. With 6 requests, 5 leads to 5 % 6 + 1 = 6, and 6 wraps to 1.
        lua.AppendLine("  next = math.random(count) - 1");
        lua.AppendLine("end");
        lua.AppendLine("request = function()");
        lua.AppendLine("  next = next % count + 1");
        lua.AppendLine("  return requests[next]");
        lua.AppendLine("end");
        return lua.ToString();
    }

    private static string LuaString(byte[] bytes)
    {
        var text = new StringBuilder("\"");
        // The escape is decimal and padded to three digits, since Lua reads up to three: byte 10
        // followed by "1" becomes \0101, where an unpadded \101 would read as "e".
        foreach (var b in bytes)
            text.Append(b is >= 0x20 and < 0x7f and not (byte)'"' and not (byte)'\\' ? ((char)b).ToString() : $"\\{b:D3}");
        return text.Append('"').ToString();
    }

    /// <summary>
    /// Accepts "50%" as well as "50.000%" at the start of a line; a unit other than us, ms or s
    /// gives no match.
    /// </summary>
    private static Match Percentile(string output, string percent) =>
        Regex.Match(output, $@"^\s*{percent}(?:\.0+)?%\s+([0-9.]+)(us|ms|s)\s*$", RegexOptions.Multiline);

    /// <summary>
    /// Brings the units to milliseconds: 250us gives 0.25 and 1.5s gives 1500.
    /// </summary>
    private static double Millis(Match match)
    {
        if (!match.Success)
            return double.NaN;
        var value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return match.Groups[2].Value switch
        {
            "us" => value / 1000,
            "s" => value * 1000,
            _ => value,
        };
    }

    private static double Number(Match match) =>
        match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex NonSuccess();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
