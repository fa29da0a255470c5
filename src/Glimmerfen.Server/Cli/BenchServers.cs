/*
 * Starts the servers a bench run puts under load and tears them down afterwards. Callers work
 * through the abstract base, which hands out the addresses to load and a database connection,
 * while each concrete class is made by its static StartAsync and must be disposed. One hosts a
 * single server inside this process; the other spawns child processes that share a throwaway
 * PostgreSQL schema. Both apply the same bench settings, bound to the options object in process
 * and passed as environment variables to the children. All servers listen on port 0, so their real
 * addresses are known only after they have started.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Glimmerfen.Server.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Glimmerfen.Server.Cli;

/// <summary>The servers a bench run loads: where they listen, and a connection to their database.</summary>
internal abstract class BenchServers : IAsyncDisposable
{
    public abstract string Description { get; }
    public abstract IReadOnlyList<Uri> Addresses { get; }
    public abstract Task<DbConnection> OpenDatabaseAsync();
    public abstract ValueTask DisposeAsync();

    /// <summary>The package the bench's devices log in with.</summary>
    public const string Package = "com.glimmerfen.bench";

    /// <summary>
    /// Envelopes on every ask, no spacing, no cap: every grant and open is a write. All the load comes from one
    /// address, so the limits per address and the server's daily budget are off.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> MoneySettings = new Dictionary<string, string>
    {
        ["Envelope:GrantChance"] = "1",
        ["Envelope:MinSpacingSeconds"] = "0",
        ["Envelope:DailyCap"] = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Envelope:GrantsPerAddressPerDay"] = "0",
        ["Envelope:DailyBudget"] = "0",
        ["Security:Packages:0"] = Package,
        ["Security:NewAccountsPerAddressPerDay"] = "0",
    };
}

/// <summary>One server in this process over a fresh SQLite file.</summary>
internal sealed class InProcessSqliteServer(RunningServer server) : BenchServers
{
    public override string Description => $"1 server in this process, {server.DatabaseDescription}";
    public override IReadOnlyList<Uri> Addresses => [server.BaseAddress];
    public override Task<DbConnection> OpenDatabaseAsync() => server.Database.OpenReadConnectionAsync();
    public override ValueTask DisposeAsync() => server.DisposeAsync();

    public static async Task<InProcessSqliteServer> StartAsync(string folder, string content, byte[] key)
    {
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            ContentFolder = content,
            Key = key,
            Logging = logging => logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning),
        };
        // Bound before the host starts, since the options are handed to it on the last line. The
        // key "Security:Packages:0" fills element 0 of the array, so the bench package becomes the
        // only one accepted.
        var settings = new ConfigurationBuilder().AddInMemoryCollection(MoneySettings!).Build();
        settings.GetSection("Envelope").Bind(options.Envelope);
        settings.GetSection("Security").Bind(options.Security);
        return new InProcessSqliteServer(await GameServerHost.StartAsync(options));
    }
}

/// <summary>
/// Several "glimmer server" processes on one PostgreSQL, in a schema of their own that is dropped after the
/// run. The password reaches them in PGPASSWORD, never on their command line.
/// </summary>
internal sealed partial class PostgresServerProcesses : BenchServers
{
    private readonly List<Process> processes = [];
    private readonly List<Uri> addresses = [];
    private readonly string adminConnection;
    private readonly string schema;
    private readonly string schemaConnection;

    private PostgresServerProcesses(string adminConnection, string schema)
    {
        this.adminConnection = adminConnection;
        this.schema = schema;
        // With the schema as search path, unqualified table names resolve inside it, so the child
        // processes and OpenDatabaseAsync see the same tables.
        schemaConnection = new NpgsqlConnectionStringBuilder(adminConnection) { SearchPath = schema }.ToString();
    }

    public override string Description
    {
        get
        {
            // Parsed so that only host, port and database are printed; user name and password stay
            // out of the text.
            var builder = new NpgsqlConnectionStringBuilder(adminConnection);
            return $"{processes.Count} server process{(processes.Count == 1 ? "" : "es")}, postgresql {builder.Host}:{builder.Port}/{builder.Database} schema {schema}";
        }
    }

    /// <summary>
    /// In the order the servers reported listening: the first one started leads, the rest follow in
    /// any order.
    /// </summary>
    public override IReadOnlyList<Uri> Addresses => addresses;

    public override async Task<DbConnection> OpenDatabaseAsync()
    {
        var connection = new NpgsqlConnection(schemaConnection);
        await connection.OpenAsync();
        return connection;
    }

    public static async Task<PostgresServerProcesses> StartAsync(string connection, int count, string folder, string content, byte[] key)
    {
        // The prefix plus 12 hex digits holds only lowercase letters, digits and an underscore, so
        // the name can stand unquoted in the CREATE and DROP statements.
        var servers = new PostgresServerProcesses(connection, "bench_" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            await using (var admin = new NpgsqlConnection(connection))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE SCHEMA {servers.schema}", admin);
                await create.ExecuteNonQueryAsync();
            }
            // One first, so that the others find the schema migrated rather than all racing for the lock.
            await servers.StartOneAsync(Path.Combine(folder, "server-0"), content, key);
            // A count of 1 gives an empty range and 3 starts server-1 and server-2; 0 makes Range
            // throw. WhenAll completes only once each start has succeeded or failed, so the
            // cleanup below never walks the process list while a start is still adding to it.
            await Task.WhenAll(Enumerable.Range(1, count - 1).Select(i => servers.StartOneAsync(Path.Combine(folder, $"server-{i}"), content, key)));
            return servers;
        }
        catch
        {
            await servers.DisposeAsync();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // Processes go before the schema, because a live server would still be using its tables.
        // An InvalidOperationException from one process is swallowed so that the others and the
        // schema are still cleaned up.
        foreach (var process in processes)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
        await using var admin = new NpgsqlConnection(adminConnection);
        await admin.OpenAsync();
        // IF EXISTS covers a start that failed before the schema was created; CASCADE takes the
        // tables with it.
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", admin);
        await drop.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Returns once the child prints its listening line. Throws if its output ends first, or if 60
    /// seconds pass without that line; the process is already in the list by then, so disposal
    /// kills it.
    /// </summary>
    private async Task StartOneAsync(string dataFolder, string content, byte[] key)
    {
        Directory.CreateDirectory(dataFolder);
        var builder = new NpgsqlConnectionStringBuilder(schemaConnection);
        var password = builder.Password;
        builder.Password = null;
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet glimmer.dll", the entry assembly comes first; as an apphost, the program is itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in new[] { "server", "--urls", "http://127.0.0.1:0", "--db", builder.ToString(), "--content", content })
            start.ArgumentList.Add(arg);
        // Each process has a data folder of its own but the same key, as they all work on one
        // database.
        start.Environment["GLIMMER_DATA"] = dataFolder;
        start.Environment["GLIMMER_SERVER_KEY"] = Convert.ToBase64String(key);
        if (!string.IsNullOrEmpty(password))
            start.Environment["PGPASSWORD"] = password;
        // A double underscore stands for the section colon in environment variable names:
        // "Security:Packages:0" is passed as the prefix plus "Security__Packages__0".
        foreach (var (name, value) in MoneySettings)
            start.Environment[ServerOptions.EnvironmentPrefix + name.Replace(":", "__")] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start a server process");
        // Starts run concurrently and List is not thread-safe, hence the locks here and on the
        // addresses.
        lock (processes)
            processes.Add(process);
        var errors = new List<string>();
        // Runs on pool threads for the life of the child, which also keeps its error pipe from
        // filling up. Null data marks the end of the stream.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.Add(e.Data);
        };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var listening = Listening().Match(line);
            if (!listening.Success)
                continue;
            lock (addresses)
                addresses.Add(new Uri(listening.Groups[1].Value + "/"));
            // Keep reading, so that a full pipe never stalls the server.
            _ = process.StandardOutput.BaseStream.CopyToAsync(File.Create("/tmp/benchlog-" + process.Id));
            return;
        }
        // Reached when standard output closes without a match. Error lines may still be arriving,
        // so the list is locked while its last five go into the message.
        lock (errors)
            throw new InvalidOperationException($"a server process stopped before listening: {string.Join(" | ", errors.TakeLast(5))}");
    }

    [GeneratedRegex(@"listening on (http://[^\s]+)")]
    private static partial Regex Listening();
}
