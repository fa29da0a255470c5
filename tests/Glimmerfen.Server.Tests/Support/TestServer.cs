using System.Security.Cryptography;
using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Hosting;
using Glimmerfen.Server.Security;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>A real server on a loopback port over a real database (a fresh SQLite file or PostgreSQL schema).</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly PostgresSchema schema;
    private readonly bool ownsFolder;

    private TestServer(RunningServer server, ServerOptions options, CapturedLog log, PostgresSchema schema, bool ownsFolder)
    {
        Server = server;
        Options = options;
        Log = log;
        this.schema = schema;
        this.ownsFolder = ownsFolder;
        Client = NewClient();
    }

    public RunningServer Server { get; }
    public ServerOptions Options { get; }
    public CapturedLog Log { get; }
    public WireClient Client { get; }

    /// <summary>Another installation (or an attacker): a client that knows none of the first one's secrets.</summary>
    public WireClient NewClient() =>
        new(new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) }) { Clock = Options.Clock };

    /// <summary>The --db value of this server: the SQLite file or the PostgreSQL connection string.</summary>
    public string Database => Options.Database;

    public static async Task<TestServer> StartAsync(string database, Action<ServerOptions> configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-server-test-").FullName;
        var schema = database == Databases.Postgres ? await Databases.CreatePostgresSchemaAsync() : null;
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            Database = schema?.ConnectionString ?? Path.Combine(folder, "server.db"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "server-content"),
            Key = RandomNumberGenerator.GetBytes(32),
            Security = new Glimmerfen.Server.Accounts.SecuritySettings { Packages = [WireClient.Package, WireClient.OtherPackage] },
        };
        configure?.Invoke(options);
        return await StartAsync(options, schema, ownsFolder: true);
    }

    /// <summary>A server whose every draw wins an envelope of exactly the given amount.</summary>
    public static Task<TestServer> StartWithEnvelopesOf(string database, decimal yuan, Action<ServerOptions> configure = null) =>
        StartAsync(database, o =>
        {
            o.Envelope.EveryDrawWins().Holding(yuan);
            configure?.Invoke(o);
        });

    /// <summary>Starts a server with the given options, as they are (a restart over the same database).</summary>
    public static async Task<TestServer> StartAsync(ServerOptions options, PostgresSchema schema = null, bool ownsFolder = false)
    {
        var log = new CapturedLog();
        options.Logging = logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Trace);
        var server = await GameServerHost.StartAsync(options);
        return new TestServer(server, options, log, schema, ownsFolder);
    }

    /// <summary>Logs the device in and draws and opens that many envelopes (the server must grant every draw).</summary>
    public async Task CreditAsync(string device, int envelopes)
    {
        await Client.LoginAsync(device);
        for (var i = 0; i < envelopes; i++)
        {
            Assert.True(await Client.DrawAsync(device));
            await Client.OpenAsync(device);
        }
    }

    /// <summary>The operator's desk over this server's database, key and clock.</summary>
    internal WithdrawalDesk Desk() => new(Server.Database, new PersonalDataProtector(Options.Key), Options.Clock);

    /// <summary>A change made by hand behind the server's back (a restore, a repair, a planted fault).</summary>
    public async Task ExecuteAsync(string sql, object args = null)
    {
        await using var connection = await Server.Database.OpenReadConnectionAsync();
        await connection.ExecuteAsync(sql, args);
    }

    public async Task<T> ScalarAsync<T>(string sql, object args = null)
    {
        await using var connection = await Server.Database.OpenReadConnectionAsync();
        return await connection.ExecuteScalarAsync<T>(sql, args);
    }

    public async Task<List<T>> QueryAsync<T>(string sql, object args = null)
    {
        await using var connection = await Server.Database.OpenReadConnectionAsync();
        return (await connection.QueryAsync<T>(sql, args)).ToList();
    }

    /// <summary>A query on the report store, which is kept apart from the accounts.</summary>
    public async Task<List<T>> QueryReportsAsync<T>(string sql, object args = null)
    {
        await using var connection = await Server.Reports.OpenConnectionAsync();
        return (await connection.QueryAsync<T>(sql, args)).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Http.Dispose();
        await Server.StopAsync();
        if (schema is not null)
            await schema.DisposeAsync();
        if (ownsFolder)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(Options.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
