/*
 * Follows a red envelope from the draw that grants it, through the open that credits it, to the
 * retries and limits around both. Each test starts its own server with envelope options that make
 * the outcome certain, logs a device in, then draws and opens through the client. Where timing
 * decides the result, a ManualClock is passed in and moved by hand. Crediting and repeat behaviour
 * run on both databases, the grant rules on SQLite alone.
 */
using System.Globalization;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Accounts;

public class EnvelopeTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task AGrantedEnvelopeOpensOnceWithinTheBoundsAndARetriedOpenAnswersItAgain(string database)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Clock = clock;
            o.Envelope.EveryDrawWins().Holding(0.30m, upTo: 0.60m);
            o.Envelope.OpenRetrySeconds = 60;
        });
        var client = server.Client;
        await client.LoginAsync("dev-e");

        Assert.True(await client.DrawAsync("dev-e"));
        // This login must come between draw and open, because it records hasRedPacket while the
        // envelope is still waiting.
        var login = await client.LoginAsync("dev-e");
        var opened = await client.OpenAsync("dev-e");
        // The answer may have been lost: a retry soon after hears the same envelope, credited once.
        clock.Advance(TimeSpan.FromSeconds(59));
        var retried = await client.OpenAsync("dev-e");
        // 59 + 2 = 61 seconds after the open, just past the 60 second retry window, so this
        // attempt is refused instead of hearing the old answer.
        clock.Advance(TimeSpan.FromSeconds(2));
        var late = await client.RefusalAsync(new CGData_Cash_V2(), "dev-e");

        Assert.True(login.hasRedPacket);
        Assert.Equal(1, login.todayRedAdNum);
        // The amount travels as text with a decimal point, so it is parsed without regard to the
        // machine's culture.
        var amount = decimal.Parse(opened.redMoney, CultureInfo.InvariantCulture);
        Assert.InRange(amount, 0.30m, 0.60m);
        Assert.Equal((double)amount, opened.sumCash, 6);
        Assert.False(opened.isIndulge);
        Assert.Equal((opened.redMoney, opened.sumCash), (retried.redMoney, retried.sumCash));
        Assert.Equal("没有可领取的红包", late);
        Assert.Equal((double)amount, (await client.LoginAsync("dev-e")).sumCash, 6);
        // The open, the retry and the refused attempt together leave a single ledger entry.
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM ledger"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task APendingEnvelopeIsReportedAgainButNeverGrantedTwice(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.Envelope.EveryDrawWins());
        await server.Client.LoginAsync("dev-p");

        // A draw also answers true while an envelope is waiting, so three true answers do not mean
        // three grants; the counts below must stay at 1.
        for (var i = 0; i < 3; i++)
            Assert.True(await server.Client.DrawAsync("dev-p"));

        var login = await server.Client.AnswerAsync<GCData_Login>(WireClient.Login("dev-p"), "dev-p");
        Assert.Equal(1, login.sumRedAdNum);
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM envelopes"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ConcurrentOpensOfOneEnvelopeCreditItOnce(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.Envelope.GrantChance = 1);
        await server.Client.LoginAsync("dev-c");
        Assert.True(await server.Client.DrawAsync("dev-c"));

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.Client.SendAsync(new CGData_Cash_V2(), "dev-c")));

        // One opens it; the others are retries within the window and hear the same envelope.
        Assert.Single(answers.Select(a => a.Text).Distinct());
        // Twenty identical refusals would also count as one distinct text, so this makes sure that
        // the shared answer is a real envelope.
        Assert.DoesNotContain("TIP:", answers[0].Text);
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM ledger"));
        // The queries need no filter, because this database holds one player and, as just checked,
        // one ledger entry.
        Assert.Equal(
            await server.ScalarAsync<long>("SELECT balance_fen FROM players"),
            await server.ScalarAsync<long>("SELECT amount_fen FROM ledger"));
    }

    [Fact]
    public async Task AChanceOfNothingGrantsNothing()
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite, o => o.Envelope.GrantChance = 0);
        await server.Client.LoginAsync("dev-0");

        for (var i = 0; i < 5; i++)
            Assert.False(await server.Client.DrawAsync("dev-0"));
        Assert.Equal("没有可领取的红包", await server.Client.RefusalAsync(new CGData_Cash_V2(), "dev-0"));
    }

    [Fact]
    public async Task GrantsKeepTheirSpacingAndDailyCapAndTheCapResetsWithTheChinaDay()
    {
        // The starting hour matters: the steps before the day change take 11 minutes and must not
        // cross midnight in China, while 14 hours more must. A start between about 09:49 and 23:49
        // satisfies both.
        var clock = ManualClock.ChinaMorning();
        await using var server = await TestServer.StartAsync(Databases.Sqlite, o =>
        {
            o.Clock = clock;
            o.Envelope.GrantChance = 1;
            o.Envelope.DailyCap = 2;
            o.Envelope.MinSpacingSeconds = 60;
        });
        var client = server.Client;
        await client.LoginAsync("dev-cap");

        // Opens a granted envelope at once. Left waiting, it would make the next draw answer true
        // and hide the spacing and the cap.
        async Task<bool> GrantAndOpen()
        {
            var granted = await client.DrawAsync("dev-cap");
            if (granted)
                await client.OpenAsync("dev-cap");
            return granted;
        }

        Assert.True(await GrantAndOpen());
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(await GrantAndOpen());
        clock.Advance(TimeSpan.FromSeconds(1));
        // Exactly 60 seconds after the first grant is enough; the refused draw at 59 seconds did
        // not restart the wait.
        Assert.True(await GrantAndOpen());
        // Ten minutes clear the spacing, so the refusal that follows can only come from the cap of
        // 2.
        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.False(await GrantAndOpen()); // third of the day
        clock.Advance(TimeSpan.FromHours(14)); // past midnight in China
        Assert.True(await GrantAndOpen());

        var login = await client.AnswerAsync<GCData_Login>(WireClient.Login("dev-cap"), "dev-cap");
        Assert.Equal(1, login.todayRedAdNum);
        // Two grants on the first day and one on the second: the daily count starts over while the
        // total keeps growing.
        Assert.Equal(3, login.sumRedAdNum);
        // The clock has not moved since the last grant, so its time equals the present moment in
        // milliseconds.
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), login.lastRedAdTime);
    }
}
