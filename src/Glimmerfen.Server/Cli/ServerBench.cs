using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Cli;
using Glimmerfen.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server;

/// <summary>
/// "glimmer bench server [--seconds N] [--connections 64,256] [--devices N] [--threads N]": starts the server
/// on loopback with a fresh SQLite database and loads, in one run, the plaintext "/health" of the same
/// process (the host's ceiling) and /game/pass/v2 and /look/ad/v2 with real bodies from many devices.
/// Prints "name: value unit" lines; the goal is at least half the ceiling and p99 within 5 ms at 256.
/// </summary>
public static class ServerBench
{
    private const string DevicePrefix = "bench-device-";
    private const string Package = "com.glimmerfen.bench";
    private const double GoalRatio = 0.5;
    private const double GoalP99Ms = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        try
        {
            var line = CommandArgs.Parse(args);
            var seconds = line.Int("seconds", 5);
            var devices = line.Int("devices", 1000);
            var threads = line.Int("threads", Math.Max(2, Environment.ProcessorCount / 3));
            var connections = (line.Get("connections") ?? "64,256").Split(',')
                .Select(c => int.TryParse(c, out var n) && n > 0 ? n : throw new ArgumentException("--connections takes numbers like 64,256")).ToArray();
            line.RejectUnknown();
            return Task.Run(() => RunAsync(seconds, devices, threads, connections)).GetAwaiter().GetResult();
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"glimmer bench server: {ex.Message}");
            Console.Error.WriteLine("usage: glimmer bench server [--seconds N] [--connections 64,256] [--devices N] [--threads N]");
            return 2;
        }
    }

    private static async Task<int> RunAsync(int seconds, int devices, int threads, int[] connections)
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-bench-").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
            var options = new ServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = folder,
                ContentFolder = content,
                Key = RandomNumberGenerator.GetBytes(32),
                // All the load comes from one address: the limits per address and the budget would refuse most of it.
                Security = new Accounts.SecuritySettings { Packages = [Package], NewAccountsPerAddressPerDay = 0 },
                Envelope = new Accounts.EnvelopePolicy { GrantsPerAddressPerDay = 0, DailyBudget = 0 },
                Logging = logging => logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning),
            };
            await using var server = await GameServerHost.StartAsync(options);
            await LoginAllAsync(server.BaseAddress, devices);

            var wrk = WrkLoad.Find();
            ILoadGenerator load = wrk is null ? new BuiltinLoad(DevicePrefix, Package) : new WrkLoad(wrk, threads, DevicePrefix, Package);
            Print("bench", "server", $"{server.BaseUrl}, {server.DatabaseDescription}");
            Print("bench", "load", $"{load.Description}, {seconds} s per run, {devices} devices, {Environment.ProcessorCount} cores");

            var plaintext = new LoadTarget("plaintext", "GET", "/health", null);
            var targets = new[]
            {
                new LoadTarget("pass", "POST", MessageProtocol.PathFor<CGData_Game_Pass_V2>(),
                    device => MessageProtocol.Frame(new CGData_Game_Pass_V2 { passedID = 1 + device % 120 })),
                new LoadTarget("lookad", "POST", MessageProtocol.PathFor<CGData_Look_Ad_V2>(),
                    device => MessageProtocol.Frame(new CGData_Look_Ad_V2 { currentPassedID = 1 + device % 120 })),
            };
            var duration = TimeSpan.FromSeconds(seconds);
            // Warm the JIT and the database pages so the first measured run is not the slowest.
            await load.RunAsync(server.BaseAddress, targets[0], 64, devices, TimeSpan.FromSeconds(1));
            await load.RunAsync(server.BaseAddress, plaintext, 64, devices, TimeSpan.FromSeconds(1));

            var allMet = true;
            foreach (var c in connections)
            {
                var ceiling = await load.RunAsync(server.BaseAddress, plaintext, c, devices, duration);
                Report($"plaintext@{c}", ceiling, null);
                foreach (var target in targets)
                {
                    var result = await load.RunAsync(server.BaseAddress, target, c, devices, duration);
                    var ratio = result.RequestsPerSecond / ceiling.RequestsPerSecond;
                    Report($"{target.Name}@{c}", result, ratio);
                    if (c == 256)
                    {
                        var met = ratio >= GoalRatio && result.P99Ms <= GoalP99Ms && result.Errors == 0;
                        allMet &= met;
                        Print($"{target.Name}@{c}", "goal", met ? "met" : "missed", "");
                    }
                }
            }
            Print("bench", "goals", allMet ? "met" : "missed", "");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task LoginAllAsync(Uri server, int devices)
    {
        using var client = new HttpClient { BaseAddress = server };
        await Parallel.ForEachAsync(Enumerable.Range(0, devices), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (device, cancel) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, MessageProtocol.PathFor<CGData_Login>());
            request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, DevicePrefix + device);
            request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, Package);
            request.Content = new ByteArrayContent(MessageProtocol.Frame(new CGData_Login
            {
                deviceidfa = "bench",
                appversion = "1.0.0",
                deviceudid = DevicePrefix + device,
                gamePackage = Package,
            }));
            using var response = await client.SendAsync(request, cancel);
            var text = await response.Content.ReadAsStringAsync(cancel);
            if (!response.IsSuccessStatusCode || text.Contains(MessageProtocol.ResponseTip))
                throw new InvalidOperationException($"login of bench device {device} failed: {(int)response.StatusCode} {text}");
        });
    }

    private static void Report(string name, LoadResult result, double? ratio)
    {
        Print(name, "throughput", result.RequestsPerSecond.ToString("F0", CultureInfo.InvariantCulture), "req/s");
        Print(name, "p50", result.P50Ms.ToString("F2", CultureInfo.InvariantCulture), "ms");
        Print(name, "p99", result.P99Ms.ToString("F2", CultureInfo.InvariantCulture), "ms");
        if (ratio is { } r)
            Print(name, "ratio", (r * 100).ToString("F1", CultureInfo.InvariantCulture), "% of plaintext");
        Print(name, "errors", result.Errors.ToString(CultureInfo.InvariantCulture), "");
    }

    private static void Print(string subject, string measure, string value, string? unit = null)
    {
        var text = new StringBuilder().Append(subject).Append(' ').Append(measure).Append(": ").Append(value);
        if (!string.IsNullOrEmpty(unit))
            text.Append(' ').Append(unit);
        Console.WriteLine(text.ToString());
    }
}
