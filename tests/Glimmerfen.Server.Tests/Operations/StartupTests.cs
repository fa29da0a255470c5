using Glimmerfen.Protocol;
using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

public class StartupTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task ARestartOverTheSameDatabaseKeepsTheAccountsAndMigratesNothingTwice(string database)
    {
        var first = await TestServer.StartAsync(database);
        var id = (await first.Client.AnswerAsync<GCData_Login>(WireClient.Login("dev-stay"), "dev-stay")).id;
        await first.Server.StopAsync();

        await using var second = await TestServer.StartAsync(first.Options);
        second.Client.KeepSecretsOf(first.Client);
        var again = await second.Client.AnswerAsync<GCData_Login>(WireClient.Login("dev-stay"), "dev-stay");

        Assert.Equal(id, again.id);
        Assert.False(again.isFirstLogin);
        Assert.Equal(SchemaMigrator.LatestVersion, await second.ScalarAsync<int>("SELECT MAX(version) FROM schema_version"));
        Assert.Equal(SchemaMigrator.LatestVersion, await second.ScalarAsync<int>("SELECT COUNT(*) FROM schema_version"));
        await first.DisposeAsync();
    }

    [Fact]
    public async Task ADatabaseFromANewerServerIsNotTouched()
    {
        var server = await TestServer.StartAsync(Databases.Sqlite);
        await server.ExecuteAsync("INSERT INTO schema_version (version, name, applied_ms) VALUES (999, 'future', 0)");
        await server.Server.StopAsync();

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(server.Options));

        Assert.Contains("newer", error.Message);
        await server.DisposeAsync();
    }

    [Theory]
    [InlineData("Host=db.example;Database=glimmer;Username=game;Password=secret", SqlDialect.Postgres)]
    [InlineData("postgresql://game:secret@db.example:5433/glimmer", SqlDialect.Postgres)]
    [InlineData("/var/lib/glimmer/server.db", SqlDialect.Sqlite)]
    [InlineData("server.db", SqlDialect.Sqlite)]
    public void TheDatabaseOptionTakesAFileOrAPostgreSQLConnectionString(string db, SqlDialect dialect)
    {
        var target = DatabaseTarget.Parse(db);

        Assert.Equal(dialect, target.Dialect);
        Assert.DoesNotContain("secret", target.Description);
    }
}

public class SettingsTests
{
    [Fact]
    public void TheSettingsFileReplacesTheDefaultPackagesAndSetsTheLimits()
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, Glimmerfen.Server.Hosting.ServerOptions.SettingsFileName), """
                { "Security": { "Packages": ["com.example.one", "com.example.two"], "TrustedProxies": ["10.0.0.1"], "NewAccountsPerAddressPerDay": 7 },
                  "Envelope": { "DailyBudget": 12.5, "GrantsPerAddressPerDay": 9, "OpenRetrySeconds": 5 },
                  "Withdrawal": { "RetryWindowSeconds": 30 } }
                """);

            var options = Glimmerfen.Server.Hosting.ServerOptions.FromSettings(folder);

            Assert.Equal(["com.example.one", "com.example.two"], options.Security.AcceptedPackages);
            Assert.Equal(["10.0.0.1"], options.Security.AcceptedProxies);
            Assert.Equal((7, 1250L, 9, 5, 30), (options.Security.NewAccountsPerAddressPerDay, options.Envelope.DailyBudgetFen,
                options.Envelope.GrantsPerAddressPerDay, options.Envelope.OpenRetrySeconds, options.Withdrawal.RetryWindowSeconds));
            Assert.Equal([Glimmerfen.Server.Accounts.SecuritySettings.ShippedPackage], new Glimmerfen.Server.Hosting.ServerOptions().Security.AcceptedPackages);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, Action<Glimmerfen.Server.Hosting.ServerOptions>> BadSettings => new()
    {
        { "Security:TrustedProxies", o => o.Security.TrustedProxies = ["not-an-address"] },
        { "Envelope:DailyBudget", o => o.Envelope.DailyBudget = 0.5m },
        { "Security:ProofWindowSeconds", o => o.Security.ProofWindowSeconds = 0 },
        { "Withdrawal:RetryWindowSeconds", o => o.Withdrawal.RetryWindowSeconds = -1 },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task ABadSettingStopsTheStartNamingIt(string setting, Action<Glimmerfen.Server.Hosting.ServerOptions> spoil)
    {
        var options = new Glimmerfen.Server.Hosting.ServerOptions { Urls = "http://127.0.0.1:0", Key = new byte[32], DataFolder = Path.GetTempPath() };
        spoil(options);

        var error = await Assert.ThrowsAsync<ArgumentException>(() => Glimmerfen.Server.Hosting.GameServerHost.StartAsync(options));

        Assert.Contains(setting, error.Message);
    }
}
