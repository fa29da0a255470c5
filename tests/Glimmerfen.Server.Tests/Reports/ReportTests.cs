/*
 * Checks the intake of client reports from the HTTP post to the rows in report_log: framing,
 * choice of the device name, rate limits by device and by address, trimming of the store, and
 * behaviour when the store stalls. Each test starts its own server, sets the limits it needs
 * through the options, posts framed bodies and then compares status codes with the rows read by
 * QueryReportsAsync. That call reads the reports store, whereas ScalarAsync reads the main
 * database; the last test relies on the difference.
 */
using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Reports;

public class ReportTests
{
    private static readonly DateTimeOffset Now = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Being a record it compares by value, so whole result rows can be checked against expected
    /// ones in a single assertion.
    /// </summary>
    private sealed record Row(string Kind, string Device, long ReceivedMs, string Body);

    [Theory]
    [SqliteData, PostgresData]
    public async Task ReportsInEitherFramingAreStoredWithTheTimeAndTheDevice(string database)
    {
        // The manual clock is never advanced here, so all four rows must carry exactly the same
        // received_ms.
        await using var server = await TestServer.StartAsync(database, o => o.Clock = new ManualClock(Now));
        var error = "\nLuaInfoAPPIdentifier:com.glimmerfen\nAppVersion:1.0.0\nTime:2026/12/22 20:00:00\nErrorCondition:NullReferenceException\nErrorStackTrace at X()\n";
        var longEvent = "{\"eventName\":\"Base_StartGame\",\"parameters\":{\"pad\":\"" + new string('x', 40_000) + "\"}}";
        var described = "APPIdentifier:com.glimmerfen\nAppVersion:1.0.0\nUDID:udid-from-text\nIDFA:abc\nTime:now\nErrorCondition:boom\nErrorStackTrace\n";

        // The elements are awaited one after another, so the ids follow this order and the rows
        // can be compared by position.
        var statuses = new[]
        {
            (await server.Client.PostRawAsync("/MusicError", ReportFraming.Frame(Encoding.UTF8.GetBytes(error)), "dev-r", null)).Status,
            (await server.Client.PostRawAsync("/event", ReportFraming.Frame(Encoding.UTF8.GetBytes(longEvent)), "dev-r", null)).Status,
            (await server.Client.PostRawAsync("/MusicError", ReportFraming.Frame(Encoding.UTF8.GetBytes(described)), null, null)).Status,
            (await server.Client.PostRawAsync("/event", ReportFraming.Frame("{}"u8), null, null)).Status,
        };

        Assert.All(statuses, s => Assert.Equal(200, s));
        var rows = await server.QueryReportsAsync<Row>("SELECT kind, device, received_ms, body FROM report_log ORDER BY id");
        // The device is the one sent with the request if there is one, here dev-r. Without it the
        // UDID line of the report text is used, as in the third row, and failing that the sender's
        // address with an ip: prefix, as in the fourth.
        Assert.Equal(
            [
                new Row("error", "dev-r", Now.ToUnixTimeMilliseconds(), error),
                new Row("event", "dev-r", Now.ToUnixTimeMilliseconds(), longEvent),
                new Row("error", "udid-from-text", Now.ToUnixTimeMilliseconds(), described),
                new Row("event", "ip:127.0.0.1", Now.ToUnixTimeMilliseconds(), "{}"),
            ],
            rows);
    }

    /// <summary>
    /// Three bodies that must not be stored: two bytes with no trailer, one byte with three NULs
    /// instead of four, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'a', (byte)'b' })]
    [InlineData(new byte[] { (byte)'a', 0, 0, 0 })]
    [InlineData(new byte[] { })]
    public async Task ABodyInNeitherFramingIsRefused(byte[] body)
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);

        var answer = await server.Client.PostRawAsync("/MusicError", body, "dev-r", null);

        Assert.Equal(400, answer.Status);
        Assert.Empty(await server.QueryReportsAsync<long>("SELECT id FROM report_log"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task EachDeviceMayPostOnlySoManyReportsAMinute(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.Reports.PerDevicePerMinute = 3);
        var body = ReportFraming.Frame("{\"eventName\":\"Base_Backstage\"}"u8);

        // The posts run one at a time, so with a limit of 3 the first three pass and the fourth
        // and fifth get 429. The post from dev-quiet then shows that the allowance belongs to the
        // device and not to the server.
        var statuses = new List<int>();
        for (var i = 0; i < 5; i++)
            statuses.Add((await server.Client.PostRawAsync("/event", body, "dev-chatty", null)).Status);
        var other = await server.Client.PostRawAsync("/event", body, "dev-quiet", null);

        Assert.Equal([200, 200, 200, 429, 429], statuses);
        Assert.Equal(200, other.Status);
        Assert.Equal(3, (await server.QueryReportsAsync<long>("SELECT COUNT(*) FROM report_log WHERE device = 'dev-chatty'")).Single());
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task OneAddressMayPostOnlySoManyReportsAMinuteWhateverDevicesItNames(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.Reports.PerAddressPerMinute = 4);
        var body = ReportFraming.Frame("{\"eventName\":\"Base_Backstage\"}"u8);

        var statuses = new List<int>();
        // A new device name for each post keeps the device limit out of play; the address is all
        // that the seven have in common, so four pass and three are refused.
        for (var i = 0; i < 7; i++)
            statuses.Add((await server.Client.PostRawAsync("/event", body, "dev-forged-" + i, null)).Status);

        Assert.Equal([200, 200, 200, 200, 429, 429, 429], statuses);
        Assert.Equal(4, (await server.QueryReportsAsync<long>("SELECT COUNT(*) FROM report_log")).Single());
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheAddressLimitCountsTheClientBehindATrustedProxyAndAWholeIpv6Network(string database)
    {
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Reports.PerAddressPerMinute = 2;
            // The test client connects from loopback, so trusting that address makes the server
            // take the client from X-Forwarded-For.
            o.Security.TrustedProxies = ["127.0.0.1"];
        });
        var body = ReportFraming.Frame("{\"eventName\":\"Base_Backstage\"}"u8);
        var sent = 0;
        // Each call raises the counter and so posts as a new device, which leaves the address
        // limit of 2 as the one under test.
        async Task<int> From(string client) => (await server.Client.PostRawAsync("/event", body, "dev-" + sent++, null,
            alter: r => r.Headers.TryAddWithoutValidation("X-Forwarded-For", client))).Status;

        // Two players behind the proxy each have their own allowance; one subscriber's /64 shares one.
        int[] behindProxy = [await From("198.51.100.1"), await From("198.51.100.1"), await From("198.51.100.2"), await From("198.51.100.2")];
        // All three share the first four groups, 2001:db8:1:2, and so one /64. They use up a
        // single allowance of 2, and the third is refused although its full address is new.
        int[] oneNetwork = [await From("2001:db8:1:2::1"), await From("2001:db8:1:2::2"), await From("2001:db8:1:2:ffff::3")];

        Assert.Equal([200, 200, 200, 200], behindProxy);
        Assert.Equal([200, 200, 429], oneNetwork);
    }

    /// <summary>
    /// Each row tests one cap alone: long.MaxValue puts the other out of reach.
    /// </summary>
    public static TheoryData<string, long, long> Caps()
    {
        var data = new TheoryData<string, long, long>();
        foreach (var database in Databases.Available)
        {
            data.Add(database, 10, long.MaxValue);
            data.Add(database, long.MaxValue, 20_000);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Caps))]
    public async Task TheStoreKeepsTheNewestReportsWithinItsCapsOfRowsAndBytes(string database, long maxRows, long maxBytes)
    {
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Reports.MaxStoredRows = maxRows;
            o.Reports.MaxStoredBytes = maxBytes;
            // Both rate limits are raised well above the 40 posts, so that no report is lost to a
            // 429 before the caps can act.
            o.Reports.PerDevicePerMinute = 1000;
            o.Reports.PerAddressPerMinute = 1000;
        });

        for (var i = 0; i < 40; i++)
        {
            // Each text is a little over 2,000 characters, so ten of them already exceed the cap
            // of 20,000 bytes. The number n marks the order of sending.
            var text = $"{{\"eventName\":\"flood\",\"n\":{i},\"pad\":\"{new string('x', 2_000)}\"}}";
            Assert.Equal(200, (await server.Client.PostRawAsync("/event", ReportFraming.Frame(Encoding.UTF8.GetBytes(text)), "dev-flood", null)).Status);
        }

        // The writer answers a batch once it is stored and trims after it, so the last trim may still be running.
        var kept = await server.QueryReportsAsync<(long Id, long Size, string Body)>("SELECT id, size_bytes, body FROM report_log ORDER BY id");
        // Polls for at most 50 times 100 ms, about five seconds. If the store is still over a cap
        // by then, the range checks below fail.
        for (var wait = 0; wait < 50 && (kept.Count > maxRows || kept.Sum(r => r.Size) > maxBytes); wait++)
        {
            await Task.Delay(100);
            kept = await server.QueryReportsAsync<(long Id, long Size, string Body)>("SELECT id, size_bytes, body FROM report_log ORDER BY id");
        }
        Assert.InRange(kept.Count, 1, Math.Min(maxRows, 40));
        Assert.InRange(kept.Sum(r => r.Size), 1, maxBytes);
        Assert.Contains("\"n\":39,", kept[^1].Body);
        // The kept reports must be an unbroken run ending at 39: with 10 kept, the numbers are 30
        // to 39 in order. A gap would mean that something newer was dropped before something
        // older.
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count), kept.Select(r => int.Parse(r.Body.Split("\"n\":")[1].Split(',')[0])));
    }

    [Fact]
    public async Task AStalledReportStoreAnswers503PastItsQueueWhileMoneyRequestsGoOn()
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite, o => o.Reports.MaxQueued = 2);
        var body = ReportFraming.Frame("{\"eventName\":\"Base_Backstage\"}"u8);
        await using var blocker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.Options.DataFolder, "server.reports.db")}");
        await blocker.OpenAsync();
        // A transaction that is not deferred takes SQLite's write lock at once, so the server's
        // report writer cannot store anything until the rollback.
        await using var hold = blocker.BeginTransaction(deferred: false);

        // The writer holds one batch (all that had arrived when it took it) and the queue two reports: of eight
        // sent at once, one at least is refused, however the arrivals fall into the batch.
        var posts = Enumerable.Range(0, 8).Select(i => server.Client.PostRawAsync("/event", body, "dev-r" + i, null)).ToList();
        // An accepted post is answered only after it is stored, which the lock prevents, so the
        // first post to finish has to be a refusal.
        var refused = await Task.WhenAny(posts);
        var login = await server.Client.SendAsync(WireClient.Login("dev-money"), "dev-money");
        // The login was answered while the lock was still held. The lock must go before WhenAll,
        // because the accepted posts are waiting for it.
        hold.Rollback();
        var answers = await Task.WhenAll(posts);

        Assert.Equal(503, (await refused).Status);
        Assert.Equal(200, login.Status);
        Assert.False(login.IsRefusal);
        Assert.All(answers, answer => Assert.True(answer.Status is 200 or 503, $"status {answer.Status}"));
        // How many posts get through depends on how they arrive, so the test fixes no number: it
        // requires one stored row for each 200.
        Assert.Equal(answers.Count(a => a.Status == 200), (await server.QueryReportsAsync<long>("SELECT COUNT(*) FROM report_log")).Single());
    }

    [Fact]
    public async Task ReportsAreKeptOutsideTheMoneyDatabase()
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);

        Assert.Equal(200, (await server.Client.PostRawAsync("/event", ReportFraming.Frame("{}"u8), "dev-r", null)).Status);

        // The main database has a reports table of its own, and it must stay empty after a report
        // was accepted.
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM reports"));
        Assert.True(File.Exists(Path.Combine(server.Options.DataFolder, "server.reports.db")));
        Assert.Single(await server.QueryReportsAsync<long>("SELECT id FROM report_log"));
    }
}
