/*
 * Sends many overlapping requests to a test server and then checks that the stored balances agree
 * with the ledger, on SQLite and on PostgreSQL. The first test spreads a random mix over 50
 * devices; the second makes draws and opens of the same account collide. Both log their devices in
 * first, so that the accounts exist, and wait for all requests to finish before LedgerAudit and
 * the SQL counts look at a settled database.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Accounts;

public class ConcurrencyTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task TwoThousandMixedConcurrentRequestsLeaveEveryAccountEqualToItsLedger(string database)
    {
        const int Devices = 50, Requests = 2000;
        // These settings keep envelopes frequent and large, so that balances can grow enough for
        // withdrawals. A device gets about 2000 / 50 = 40 requests, far below the daily cap of
        // 1000.
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Envelope.GrantChance = 0.8;
            o.Envelope.MinSpacingSeconds = 0;
            o.Envelope.DailyCap = 1000;
            o.Envelope.Holding(4m, upTo: 12m);
            o.Envelope.GrantsPerAddressPerDay = 0;
            o.Envelope.DailyBudget = 0;
        });
        var random = new Random(20261222);
        // The whole plan is drawn up front on one thread, because a seeded Random must not be
        // shared between threads. The seed fixes what is sent, though not the order in which
        // requests finish.
        var plan = Enumerable.Range(0, Requests).Select(i => (Device: "dev-" + random.Next(Devices), Kind: random.Next(8), Level: random.Next(1, 200))).ToList();
        // Each request writes only the slot of its own index, so the parallel bodies need no lock.
        var statuses = new int[Requests];
        foreach (var device in plan.Select(p => p.Device).Distinct())
            await server.Client.LoginAsync(device);

        await Parallel.ForEachAsync(Enumerable.Range(0, Requests), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            var (device, kind, level) = plan[i];
            // Kinds 0 to 7 are equally likely, so ad views and envelope opens each get two shares
            // in eight and the other four requests one share each.
            CGData record = kind switch
            {
                0 => WireClient.Login(device),
                1 => new CGData_Game_Pass_V2 { passedID = level },
                2 or 3 => new CGData_Look_Ad_V2 { currentPassedID = level },
                4 or 5 => new CGData_Cash_V2(),
                6 => Cash.Trigger(),
                _ => new CGData_Cash_Record_V2(),
            };
            statuses[i] = (await server.Client.SendAsync(record, device)).Status;
        });

        // Refusals count as 200 too: an open in this mix may find no envelope waiting.
        Assert.All(statuses, s => Assert.Equal(200, s));
        // The mix's withdrawals may all come before any balance reached the minimum; one more per device, now
        // that balances have grown, makes sure the books below also hold withdrawals.
        foreach (var device in plan.Select(p => p.Device).Distinct())
            Assert.Equal(200, (await server.Client.SendAsync(Cash.Trigger(), device)).Status);
        var audit = await LedgerAudit.RunAsync(server.Server.Database);
        // Holds only if the plan names all 50 devices at least once, since accounts come from the
        // logins above; a new seed or fewer requests could break that.
        Assert.Equal(Devices, audit.Accounts);
        Assert.Empty(audit.Mismatches);
        Assert.Empty(audit.Violations);
        // Every opened envelope and every withdrawal posted exactly one ledger entry, and only those did.
        Assert.Equal(
            await server.ScalarAsync<long>("SELECT COUNT(*) FROM envelopes WHERE opened_ms IS NOT NULL"),
            await server.ScalarAsync<long>("SELECT COUNT(*) FROM ledger WHERE kind = 'envelope'"));
        Assert.Equal(
            await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"),
            await server.ScalarAsync<long>("SELECT COUNT(*) FROM ledger WHERE kind = 'withdrawal'"));
        Assert.True(await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals") > 0, "the mix should reach some withdrawals");
        // A player marked as having a pending envelope must own an unopened row; otherwise the
        // mark would promise an envelope that does not exist.
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players WHERE pending_envelope = 1 AND id NOT IN (SELECT player_id FROM envelopes WHERE opened_ms IS NULL)"));
    }

    /// <summary>
    /// Draws and opens of one account racing each other: the open may find the envelope or not, but
    /// never fails, and every credit has its ledger entry.
    /// </summary>
    [Theory]
    [SqliteData, PostgresData]
    public async Task OpensRacingTheGrantsOfTheirEnvelopesNeverFail(string database)
    {
        const int Devices = 16, Rounds = 60;
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Envelope.EveryDrawWins();
            // Each device draws 60 × 3 = 180 times, so the cap never stops the grants.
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
                // Even indexes draw and odd ones open, so three of each overlap for one account.
                // The next round starts only when all six are answered, while the devices run
                // alongside each other.
                var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => i % 2 == 0
                    ? server.Client.SendAsync(Cash.LookAd(), device)
                    : server.Client.SendAsync(new CGData_Cash_V2(), device)));
                // Runs after the await, and each device has its own list, so nothing is added
                // concurrently.
                mine.AddRange(answers.Select(a => a.Status));
            }
            return mine;
        }));

        Assert.All(statuses.SelectMany(s => s), status => Assert.Equal(200, status));
        // A failure that was caught and logged could still be answered with 200, so the log is
        // searched as well.
        Assert.DoesNotContain("Exception", server.Log.Text);
        var audit = await LedgerAudit.RunAsync(server.Server.Database);
        Assert.Empty(audit.Mismatches);
        // Without a ledger entry the audit above would pass with nothing to compare.
        Assert.True(await server.ScalarAsync<long>("SELECT COUNT(*) FROM ledger") > 0);
    }
}
