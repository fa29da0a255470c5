using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

public class StartupTests
{
    [Theory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task A_restart_over_the_same_database_keeps_the_accounts_and_migrates_nothing_twice(string database)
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
    public async Task A_database_from_a_newer_server_is_not_touched()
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
    public void The_database_option_takes_a_file_or_a_PostgreSQL_connection_string(string db, SqlDialect dialect)
    {
        var target = DatabaseTarget.Parse(db);

        Assert.Equal(dialect, target.Dialect);
        Assert.DoesNotContain("secret", target.Description);
    }
}
