/*
 * Checks the limits on drawing envelopes and creating accounts: spacing between draws, the level
 * asked about, and daily caps by address and for the whole server. Each test starts a server with
 * the chance and limits set through its options, logs devices in, draws through the client and
 * then compares the answers with the stored counters. Draws race each other where a cap must hold
 * under concurrency, and a manual clock is moved where a wait or a new day matters.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Tests.Support;
using Microsoft.AspNetCore.Http;
using static Glimmerfen.Server.Tests.Support.Cash;

namespace Glimmerfen.Server.Tests.Security;

/// <summary>Scripts that farm envelopes: many free accounts, asking again at once, levels never played.</summary>
public class FarmingTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task ARefusedDrawStartsTheSpacingAsAGrantDoes(string database)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Clock = clock;
            // With no chance of a grant the first draw is sure to lose, which is the refused draw
            // whose effect on the spacing is tested.
            o.Envelope.GrantChance = 0;
            o.Envelope.MinSpacingSeconds = 60;
        });
        var client = server.Client;
        await client.LoginAsync("dev-f");

        Assert.False(await client.DrawAsync("dev-f"));
        // Changes the options of the running server, so a draw that loses after this was stopped
        // by the spacing and not by chance.
        server.Options.Envelope.GrantChance = 1; // from now on every allowed draw wins
        var atOnce = await client.DrawAsync("dev-f");
        clock.Advance(TimeSpan.FromSeconds(59));
        var tooSoon = await client.DrawAsync("dev-f");
        clock.Advance(TimeSpan.FromSeconds(1));
        // This draw comes exactly 60 seconds after the first. That it wins also shows that the two
        // attempts at 0 and 59 seconds did not restart the wait.
        var spaced = await client.DrawAsync("dev-f");

        Assert.Equal((false, false, true), (atOnce, tooSoon, spaced));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheLevelAskedAboutIsAtMostTheOneAfterTheHighestPassed(string database)
    {
        await using var server = await TestServer.StartAsync(database, o =>
        {
            // No chance of a grant and no spacing: the asks can follow each other at once, and the
            // level is what decides between an answer and a refusal.
            o.Envelope.GrantChance = 0;
            o.Envelope.MinSpacingSeconds = 0;
        });
        var client = server.Client;
        await client.LoginAsync("dev-l");

        Assert.Equal("关卡编号不正确", await client.RefusalAsync(LookAd(99999), "dev-l"));
        Assert.Equal("关卡编号不正确", await client.RefusalAsync(LookAd(2), "dev-l"));
        await client.AnswerAsync<GCData_Look_Ad_V2>(LookAd(1), "dev-l");
        // Before this nothing is passed, so level 1 is allowed and 2 is refused. With 5 as the
        // highest, the replayed level 3 and the next level 6 are allowed, and 7 is refused.
        await client.AnswerAsync<GCData_Game_Pass_V2>(new CGData_Game_Pass_V2 { passedID = 5 }, "dev-l");
        await client.AnswerAsync<GCData_Look_Ad_V2>(LookAd(3), "dev-l");
        await client.AnswerAsync<GCData_Look_Ad_V2>(LookAd(6), "dev-l");
        Assert.Equal("关卡编号不正确", await client.RefusalAsync(LookAd(7), "dev-l"));
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM envelopes"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ManyAccountsFromOneAddressShareItsDailyGrants(string database)
    {
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Envelope.GrantChance = 1;
            o.Envelope.GrantsPerAddressPerDay = 3;
        });
        var devices = Enumerable.Range(0, 8).Select(i => "farm-" + i).ToList();
        foreach (var device in devices)
            await server.Client.LoginAsync(device);

        // The eight draws run together and each would win by chance, so exactly three grants means
        // that the cap holds against requests racing for the last one.
        var granted = await Task.WhenAll(devices.Select(d => server.Client.DrawAsync(d)));

        Assert.Equal(3, granted.Count(g => g));
        Assert.Equal(3, await server.ScalarAsync<long>("SELECT COUNT(*) FROM envelopes"));
        Assert.Equal(3, await server.ScalarAsync<long>("SELECT grants FROM address_days"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task XForwardedForNamesTheAddressOnlyWhenATrustedProxySendsIt(string database)
    {
        static Action<HttpRequestMessage> From(string address) => r => r.Headers.TryAddWithoutValidation("X-Forwarded-For", address + ", 10.0.0.9");

        // Starts a new server for each call, so grants counted in the trusted run cannot use up
        // the allowance of the untrusted one.
        async Task<int> GrantsFromTwoAddresses(bool trusted)
        {
            await using var server = await TestServer.StartAsync(database, o =>
            {
                o.Envelope.GrantChance = 1;
                o.Envelope.GrantsPerAddressPerDay = 1;
                o.Security.TrustedProxies = trusted ? ["127.0.0.1", "10.0.0.9"] : null;
            });
            var granted = 0;
            foreach (var (device, address) in new[] { ("dev-x", "203.0.113.1"), ("dev-y", "203.0.113.2") })
            {
                await server.Client.LoginAsync(device);
                var body = MessageProtocol.Frame(LookAd());
                var answer = await server.Client.PostRawAsync("/look/ad/v2", body, device, alter: From(address));
                granted += MessageProtocol.FromJson<GCData_Look_Ad_V2>(answer.Text).hasRedPacket ? 1 : 0;
            }
            return granted;
        }

        Assert.Equal(2, await GrantsFromTwoAddresses(trusted: true));
        // Without trusted proxies the header is ignored and both devices count as loopback, so
        // they share the single grant.
        Assert.Equal(1, await GrantsFromTwoAddresses(trusted: false));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task OneAddressCreatesOnlySoManyAccountsADay(string database)
    {
        var clock = ManualClock.ChinaMorning();
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Clock = clock;
            o.Security.NewAccountsPerAddressPerDay = 3;
        });
        for (var i = 0; i < 3; i++)
            await server.Client.LoginAsync("new-" + i);

        var fourth = await server.Client.RefusalAsync(WireClient.Login("new-3"), "new-3");
        // A device that already has an account may still log in after the address has used up its
        // three new ones.
        var known = await server.Client.LoginAsync("new-0");
        clock.Advance(TimeSpan.FromDays(1));
        var nextDay = await server.Client.LoginAsync("new-3");

        Assert.Equal("该网络注册的账号过多", fourth);
        Assert.False(known.isFirstLogin);
        Assert.True(nextDay.isFirstLogin);
        // Three accounts from the first day and one from the next: the refused login left no row
        // behind.
        Assert.Equal(4, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheWholeServerGrantsNoMoreThanItsDailyBudget(string database)
    {
        var clock = ManualClock.ChinaMorning();
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Clock = clock;
            o.Envelope.EveryDrawWins().Holding(0.40m);
            // Two envelopes of 0.40 make 0.80, and a third would make 1.20, over the budget of
            // 1.00. So two of the four draws win, and 80 fen are booked for the day.
            o.Envelope.DailyBudget = 1.00m;
        });
        var devices = Enumerable.Range(0, 4).Select(i => "budget-" + i).ToList();
        foreach (var device in devices)
            await server.Client.LoginAsync(device);

        var today = await Task.WhenAll(devices.Select(d => server.Client.DrawAsync(d)));
        clock.Advance(TimeSpan.FromDays(1));
        // Draws again with a device that lost on the first day, so its win shows that the budget
        // starts afresh.
        var tomorrow = await server.Client.DrawAsync(devices[Array.IndexOf(today, false)]);

        Assert.Equal(2, today.Count(g => g));
        Assert.True(tomorrow);
        Assert.Equal(80, await server.ScalarAsync<long>("SELECT granted_fen FROM server_days ORDER BY day LIMIT 1"));
    }

    [Fact]
    public async Task AnUnprovenRewardedVideoDrawsNothing()
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite, o =>
        {
            o.Envelope.GrantChance = 1;
            o.RewardedVideos = new NoVideoWatched();
        });
        await server.Client.LoginAsync("dev-v");

        Assert.False(await server.Client.DrawAsync("dev-v"));
        // A draw without a proven video must not count as a draw at all: the time of the last one
        // stays 0, so no spacing starts.
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT last_draw_ms FROM players"));
    }

    private sealed class NoVideoWatched : IRewardedVideoProof
    {
        public ValueTask<bool> IsCompletedAsync(PlayerKey player, int level, IHeaderDictionary headers) => ValueTask.FromResult(false);
    }
}
