/*
 * Runs the server benchmark from start to finish and prints its figures. Run turns the arguments
 * into Settings, and RunAsync creates a temporary folder, then starts the SQLite server and, if
 * asked, each PostgreSQL setup in turn. Each setup goes through RunSuiteAsync, which logs the
 * devices in, seeds balances, warms up and only then measures. Within a suite the plaintext run
 * comes first at each connection count, because the other results are expressed as a ratio to it.
 * The verdicts of the suites are combined into the final goals line.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Cli;

namespace Glimmerfen.Server;

/// <summary>
/// "glimmer bench server [--seconds N] [--connections 64,256] [--devices N] [--threads N] [--pg CONNECTION]
/// [--servers 1,3]": loads, in one run, the plaintext "/health" of the same servers (the host's ceiling), the
/// read paths (/game/pass/v2 and /look/ad/v2 answered without a write) and the money paths (an envelope
/// granted and opened, withdrawal requests), with real bodies from many devices: on one server over a fresh
/// SQLite file, and with --pg on 1 and 3 server processes sharing a fresh schema of that PostgreSQL.
/// Prints "name: value unit" lines and whether each goal at 256 connections is met.
/// </summary>
public static class ServerBench
{
    private const string DevicePrefix = "bench-device-";
    private const string Package = BenchServers.Package;
    /// <summary>
    /// Only runs at this connection count are held against the goals; other counts are just
    /// printed.
    /// </summary>
    private const int GoalConnections = 256;
    private const double ReadGoalRatio = 0.6;
    private const double ReadGoalP99Ms = 5;
    private const double MoneyGoalP99Ms = 20;
    /// <summary>
    /// The money goals are absolute requests per second, whereas reads are judged relative to the
    /// plaintext run.
    /// </summary>
    private const double SqliteMoneyGoal = 15_000;
    private const double PostgresMoneyGoal = 20_000;
    private const string Usage = "usage: glimmer bench server [--seconds N] [--connections 64,256] [--devices N] [--threads N] [--pg CONNECTION] [--servers 1,3]";

    /// <summary>
    /// Returns 2 with the usage text for bad arguments and 0 for a completed bench, even when goals
    /// were missed: the verdict is in the output, not in the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        try
        {
            var line = CommandArgs.Parse(args);
            // The thread setting reaches only wrk; the built-in generator is not given it. Its
            // default is a third of the cores but at least 2: 16 cores give 5, 4 cores give 2.
            var settings = new Settings(
                Seconds: line.Int("seconds", 5),
                Devices: line.Int("devices", 1000),
                Threads: line.Int("threads", Math.Max(2, Environment.ProcessorCount / 3)),
                Connections: Numbers(line.Get("connections") ?? "64,256", "--connections"),
                Postgres: line.Get("pg"),
                ServerCounts: Numbers(line.Get("servers") ?? "1,3", "--servers"));
            // Comes after all options are read, since an option not yet read would count as
            // unknown.
            line.RejectUnknown();
            return Task.Run(() => RunAsync(settings)).GetAwaiter().GetResult();
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"glimmer bench server: {ex.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private sealed record Settings(int Seconds, int Devices, int Threads, int[] Connections, string? Postgres, int[] ServerCounts);

    /// <summary>
    /// One entry that is not a positive whole number rejects the whole list, so "64,,256" fails on
    /// its empty middle entry.
    /// </summary>
    private static int[] Numbers(string text, string option) => text.Split(',')
        .Select(c => int.TryParse(c, out var n) && n > 0 ? n : throw new ArgumentException($"{option} takes numbers like 64,256")).ToArray();

    private static async Task<int> RunAsync(Settings settings)
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-bench-").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
            // One random key per bench run, handed to each server setup together with the same
            // content folder.
            var key = RandomNumberGenerator.GetBytes(32);
            var wrk = WrkLoad.Find();
            Print("bench", "load", $"{(wrk is null ? "built-in generator (install wrk for fairer figures)" : "wrk")}, {settings.Seconds} s per run, {settings.Devices} devices per server, {Environment.ProcessorCount} cores");
            var allMet = true;
            // The block form disposes the SQLite server before any PostgreSQL setup starts, so the
            // two do not compete for the CPU during a measurement.
            await using (var sqlite = await InProcessSqliteServer.StartAsync(Path.Combine(folder, "sqlite"), content, key))
                allMet &= await RunSuiteAsync("sqlite", sqlite, settings, wrk, SqliteMoneyGoal);
            if (settings.Postgres is null)
                Print("bench", "postgres", "skipped (give --pg CONNECTION to load PostgreSQL too)");
            else
                foreach (var count in settings.ServerCounts)
                {
                    // Disposed at the end of each pass, so the processes for one count are
                    // released before the next count starts.
                    await using var postgres = await PostgresServerProcesses.StartAsync(settings.Postgres, count, Path.Combine(folder, $"pg-{count}"), content, key);
                    allMet &= await RunSuiteAsync($"postgres-x{count}", postgres, settings, wrk, PostgresMoneyGoal);
                }
            Print("bench", "goals", allMet ? "met" : "missed");
            return 0;
        }
        finally
        {
            // Clean-up is best effort: an IOException while deleting the folder must not replace
            // the result or the exception already on its way out.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Returns whether every goal judged in this suite was met. The steps before the measurements
    /// depend on each other: devices must be logged in before their balances are seeded, and both
    /// must be done before the money targets run.
    /// </summary>
    private static async Task<bool> RunSuiteAsync(string suite, BenchServers servers, Settings settings, string? wrk, double moneyGoal)
    {
        Print(suite, "servers", servers.Description);
        // The server's index is part of the prefix, so device 17 is "bench-device-0-17" on the
        // first server and "bench-device-1-17" on the second. Prefixes, addresses and loads share
        // this index and must stay in the same order.
        var prefixes = servers.Addresses.Select((_, i) => $"{DevicePrefix}{i}-").ToArray();
        for (var i = 0; i < prefixes.Length; i++)
            await LoginAllAsync(servers.Addresses[i], prefixes[i], settings.Devices);
        await SeedBalancesAsync(servers);
        // The wrk threads are divided among the servers, with at least one each: 8 threads over 3
        // servers give 2 per generator.
        var loads = prefixes.Select(prefix => wrk is null
            ? (ILoadGenerator)new BuiltinLoad(prefix, Package)
            : new WrkLoad(wrk, Math.Max(1, settings.Threads / prefixes.Length), prefix, Package)).ToArray();

        var plaintext = new LoadTarget("plaintext", new LoadStep("GET", "/health", null));
        // Spreads the devices over levels 1 to 120: device 0 gets 1, device 119 gets 120 and
        // device 120 starts again at 1.
        var reads = new[]
        {
            new LoadTarget("pass", Post<CGData_Game_Pass_V2>(device => new CGData_Game_Pass_V2 { passedID = 1 + device % 120 })),
            new LoadTarget("lookad", Post<CGData_Look_Ad_V2>(device => new CGData_Look_Ad_V2 { currentPassedID = 1 + device % 120 })),
        };
        // The first target has two steps, and their order matters: a device sends the look-ad
        // request before the cash request. The withdrawal derives account and phone from the
        // device number, so device 42 has the phone number 13800000042.
        var money = new[]
        {
            new LoadTarget("grant+open",
                Post<CGData_Look_Ad_V2>(device => new CGData_Look_Ad_V2 { currentPassedID = 1 + device % 120 }),
                Post<CGData_Cash_V2>(_ => new CGData_Cash_V2())),
            new LoadTarget("withdraw", Post<CGData_Cash_Trigger_V2>(device => new CGData_Cash_Trigger_V2
            {
                cashNum = 30,
                aliPayAccount = $"bench{device}@example.cn",
                phoneNumber = "138" + device.ToString("D8", CultureInfo.InvariantCulture),
                realName = "张三",
                surplus = "0",
                deviceModel = "bench",
                operatingSystem = "bench",
            })),
        };
        var duration = TimeSpan.FromSeconds(settings.Seconds);
        // The warm-up passes every level once, so the measured passes are replays: the read path.
        await RunAsync(servers, loads, reads[0], 64, settings.Devices, TimeSpan.FromSeconds(1));
        // The results of both warm-up runs are dropped; only the runs below are reported.
        await RunAsync(servers, loads, plaintext, 64, settings.Devices, TimeSpan.FromSeconds(1));

        var met = true;
        foreach (var c in settings.Connections)
        {
            // Measured anew for each connection count, so a ratio compares two runs under the same
            // number of connections.
            var ceiling = await RunAsync(servers, loads, plaintext, c, settings.Devices, duration);
            Report($"{suite} plaintext@{c}", ceiling, null);
            foreach (var target in reads.Concat(money))
            {
                var result = await RunAsync(servers, loads, target, c, settings.Devices, duration);
                var ratio = result.RequestsPerSecond / ceiling.RequestsPerSecond;
                var name = $"{suite} {target.Name}@{c}";
                Report(name, result, ratio);
                if (c != GoalConnections)
                    continue;
                // A read at 30,000 req/s against a plaintext 50,000 gives 0.6 and just reaches the
                // ratio goal. Each kind must also stay within its own p99 limit.
                var goal = reads.Contains(target)
                    ? ratio >= ReadGoalRatio && result.P99Ms <= ReadGoalP99Ms
                    : result.RequestsPerSecond >= moneyGoal && result.P99Ms <= MoneyGoalP99Ms;
                // A single failed request misses the goal, however good the figures are.
                goal &= result.Errors == 0;
                met &= goal;
                Print(name, "goal", goal ? "met" : "missed");
            }
        }
        return met;
    }

    /// <summary>Each server gets its own devices and an equal share of the connections.</summary>
    private static async Task<LoadResult> RunAsync(BenchServers servers, ILoadGenerator[] loads, LoadTarget target, int connections, int devices, TimeSpan duration)
    {
        // Integer division: 256 connections on 3 servers become 85 each, 255 in all. With fewer
        // connections than servers, each server still gets one.
        var share = Math.Max(1, connections / loads.Length);
        var parts = await Task.WhenAll(servers.Addresses.Select((address, i) => loads[i].RunAsync(address, target, share, devices, duration)));
        return LoadResult.Together(parts);
    }

    /// <summary>
    /// Builds no body yet: the generator calls the function with a device number. The path comes
    /// from the message type, so path and body cannot drift apart.
    /// </summary>
    private static LoadStep Post<T>(Func<int, T> record) where T : CGData =>
        new("POST", MessageProtocol.PathFor<T>(), device => MessageProtocol.Frame(record(device)));

    // Enough for every withdrawal of the run. The bench's database is thrown away, so no ledger entry
    // stands behind these balances.
    private static async Task SeedBalancesAsync(BenchServers servers)
    {
        // An UPDATE reaches only rows that already exist, which is why the logins come first.
        await using var connection = await servers.OpenDatabaseAsync();
        await connection.ExecuteAsync("UPDATE players SET balance_fen = 1000000000");
    }

    /// <summary>
    /// Logs in each device of one server, at most 32 at a time. The first failure throws, so a
    /// suite does not measure with devices that are missing.
    /// </summary>
    private static async Task LoginAllAsync(Uri server, string prefix, int devices)
    {
        using var client = new HttpClient { BaseAddress = server };
        await Parallel.ForEachAsync(Enumerable.Range(0, devices), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (device, cancel) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, MessageProtocol.PathFor<CGData_Login>());
            request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, prefix + device);
            request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, Package);
            request.Content = new ByteArrayContent(MessageProtocol.Frame(new CGData_Login
            {
                deviceidfa = "bench",
                appversion = "1.0.0",
                deviceudid = prefix + device,
                gamePackage = Package,
            }));
            using var response = await client.SendAsync(request, cancel);
            var text = await response.Content.ReadAsStringAsync(cancel);
            // A 2xx status alone is not enough: an answer containing the ResponseTip marker also
            // counts as a failed login.
            if (!response.IsSuccessStatusCode || text.Contains(MessageProtocol.ResponseTip))
                throw new InvalidOperationException($"login of bench device {prefix}{device} failed: {(int)response.StatusCode} {text}");
        });
    }

    /// <summary>
    /// The ratio is null for the plaintext run itself, which then prints no ratio line.
    /// </summary>
    private static void Report(string name, LoadResult result, double? ratio)
    {
        Print(name, "throughput", result.RequestsPerSecond.ToString("F0", CultureInfo.InvariantCulture), "req/s");
        Print(name, "p50", result.P50Ms.ToString("F2", CultureInfo.InvariantCulture), "ms");
        Print(name, "p99", result.P99Ms.ToString("F2", CultureInfo.InvariantCulture), "ms");
        if (ratio is { } r)
            Print(name, "ratio", (r * 100).ToString("F1", CultureInfo.InvariantCulture), "% of plaintext");
        Print(name, "errors", result.Errors.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Yields lines such as "sqlite plaintext@64 p50: 1.25 ms"; without a unit the line ends after
    /// the value.
    /// </summary>
    private static void Print(string subject, string measure, string value, string? unit = null)
    {
        var text = new StringBuilder().Append(subject).Append(' ').Append(measure).Append(": ").Append(value);
        if (!string.IsNullOrEmpty(unit))
            text.Append(' ').Append(unit);
        Console.WriteLine(text.ToString());
    }
}
