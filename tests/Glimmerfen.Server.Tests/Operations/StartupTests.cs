using Dapper;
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
        await using (var connection = await server.Server.Database.OpenReadConnectionAsync())
            await connection.ExecuteAsync("INSERT INTO schema_version (version, name, applied_ms) VALUES (999, 'future', 0)");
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
