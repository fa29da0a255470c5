/*
 * Races draws against opens on sixteen accounts, on SQLite and on PostgreSQL, and then checks the
 * answers, the server log and the ledger. The devices log in one after another first, so that
 * creating the accounts is no part of the race. They then run side by side, each with its own
 * rounds of simultaneous requests, and the audit starts only when all of them have finished.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Accounts;

public class GrantOpenRaceTests
{
    private const int Devices = 16;
    private const int Rounds = 60;

    /// <summary>
    /// Draws and opens of one account racing each other: the open may find the envelope or not, but
    /// never fails, and every credit has its ledger entry.
    /// </summary>
    [Theory]
    [SqliteData, PostgresData]
    public async Task OpensRacingTheGrantsOfTheirEnvelopesNeverFail(string database)
    {
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Envelope.EveryDrawWins();
            o.Envelope.DailyCap = 100_000;
        });
        var devices = Enumerable.Range(0, Devices).Select(i => "dev-race-" + i).ToList();
        foreach (var device in devices)
            await server.Client.AnswerAsync<GCData_Login>(WireClient.Login(device), device);

        var statuses = await Task.WhenAll(devices.Select(async device =>
        {
            var mine = new List<int>();
            for (var round = 0; round < Rounds; round++)
            {
                // The six requests of a round start together, draws at even i and opens at odd i.
                // One run therefore collects 16 × 60 × 6 = 5760 statuses.
                var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => i % 2 == 0
                    ? server.Client.SendAsync(Cash.LookAd(), device)
                    : server.Client.SendAsync(new CGData_Cash_V2(), device)));
                mine.AddRange(answers.Select(a => a.Status));
            }
            return mine;
        }));

        Assert.All(statuses.SelectMany(s => s), status => Assert.Equal(200, status));
        Assert.DoesNotContain("Exception", server.Log.Text);
        var audit = await LedgerAudit.RunAsync(server.Server.Database);
        Assert.Empty(audit.Mismatches);
        // An empty ledger could also show no mismatches, so this proves that draws really were
        // credited.
        Assert.True(await server.ScalarAsync<long>("SELECT COUNT(*) FROM ledger") > 0);
    }
}
