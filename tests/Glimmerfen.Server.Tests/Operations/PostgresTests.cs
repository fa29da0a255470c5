/*
 * Runs against a real PostgreSQL. The first test opens an empty schema and expects opening alone
 * to bring it to the latest version. The other puts two servers on one database and sends retries
 * to the second, which must answer from what the first has stored.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

public class PostgresTests
{
    /// <summary>Makes a missing PostgreSQL visible: skipped with the reason when unset, failing when unreachable.</summary>
    [PostgresFact]
    public async Task ThePostgreSQLOfTheSharedTestsIsReachableAndMigrates()
    {
        await using var schema = await Databases.CreatePostgresSchemaAsync();
        await using var db = await Database.OpenAsync(DatabaseTarget.Parse(schema.ConnectionString));

        Assert.Equal(SqlDialect.Postgres, db.Dialect);
        Assert.Equal(SchemaMigrator.LatestVersion, await SchemaMigrator.CurrentVersionAsync(db));
    }
}

public class TwoServerTests
{
    [PostgresFact]
    public async Task ARetryThroughAnotherServerHearsWhatTheFirstOneDid()
    {
        await using var first = await TestServer.StartWithEnvelopesOf(Databases.Postgres, 31m);
        // Sharing the options gives both servers the same database and key; with another key the
        // second would refuse to start.
        await using var second = await TestServer.StartAsync(first.Options);
        await first.Client.LoginAsync("dev-1");
        second.Client.KeepSecretsOf(first.Client); // one installation, its requests spread over both servers
        Assert.True(await first.Client.DrawAsync("dev-1"));

        var opened = await first.Client.OpenAsync("dev-1");
        var retriedOpen = await second.Client.OpenAsync("dev-1");
        var withdrawn = await first.Client.WithdrawAsync("dev-1");
        var retriedWithdrawal = await second.Client.WithdrawAsync("dev-1");
        // This client has no secrets for dev-1, so the second server turns it away too.
        var thief = await second.NewClient().SendAsync(WireClient.Login("dev-1"), "dev-1");

        Assert.Equal((opened.redMoney, opened.sumCash), (retriedOpen.redMoney, retriedOpen.sumCash));
        Assert.Equal(withdrawn.uuid, retriedWithdrawal.uuid);
        Assert.Equal(401, thief.Status);
        // One credit and one debit: 3100 less 3000 leaves 100 fen, so neither retry was booked
        // again.
        Assert.Equal(2, await first.ScalarAsync<long>("SELECT COUNT(*) FROM ledger"));
        Assert.Equal(100, await first.ScalarAsync<long>("SELECT balance_fen FROM players"));
    }
}
