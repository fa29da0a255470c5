/*
 * Checks which player a login leads to, through the answers and the number of rows in the players
 * table. The first login of a device creates the row and later ones find it, also when many arrive
 * at once. The last two arguments of a call are the device and package sent beside the body, and
 * it is these, not the body, that pick the account.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Accounts;

public class LoginTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task ADeviceIsCreatedOnItsFirstLoginAndFoundOnLaterOnes(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        var client = server.Client;

        var first = await client.AnswerAsync<GCData_Login>(WireClient.Login("dev-a"), "dev-a");
        var second = await client.AnswerAsync<GCData_Login>(WireClient.Login("dev-a"), "dev-a");
        // The same device under another package is a different account, which is why three logins
        // leave two players at the end.
        var otherPackage = await client.AnswerAsync<GCData_Login>(WireClient.Login("dev-a", "com.other"), "dev-a", "com.other");

        Assert.True(first.id > 0);
        Assert.True(first.isFirstLogin);
        Assert.Equal(first.id, second.id);
        Assert.False(second.isFirstLogin);
        Assert.NotEqual(first.id, otherPackage.id);
        Assert.True(otherPackage.isFirstLogin);
        // A new account starts with no money and no waiting withdrawal.
        Assert.Equal(0.0, second.sumCash);
        Assert.False(second.hasCash);
        Assert.Equal(2, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ConcurrentFirstLoginsOfOneDeviceCreateOnePlayer(string database)
    {
        await using var server = await TestServer.StartAsync(database);

        // The twenty tasks are all started before any is awaited, so several can find the player
        // missing at the same moment.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            server.Client.AnswerAsync<GCData_Login>(WireClient.Login("dev-race"), "dev-race")));

        Assert.Single(answers.Select(a => a.id).Distinct());
        // Only the login that created the row may call itself the first; the others must return
        // the row it made.
        Assert.Single(answers, a => a.isFirstLogin);
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheHeaderNamesTheAccountWhateverTheBodySays(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        var client = server.Client;
        var mine = await client.AnswerAsync<GCData_Login>(WireClient.Login("dev-owner"), "dev-owner");

        // A login whose body names another device still logs in the device of the header.
        var spoof = WireClient.Login("dev-owner");
        var other = await client.AnswerAsync<GCData_Login>(spoof, "dev-stranger");

        Assert.NotEqual(mine.id, other.id);
        // The differing id shows that the owner's account was not reached, and this shows which
        // device was used instead.
        Assert.Equal("dev-stranger", other.deviceUDID);
    }
}
