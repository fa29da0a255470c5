using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Reports;

public class ReportTests
{
    private static readonly DateTimeOffset Now = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);

    private sealed record Row(string Kind, string Device, long ReceivedMs, string Body);

    [Theory]
    [SqliteData, PostgresData]
    public async Task ReportsInEitherFramingAreStoredWithTheTimeAndTheDevice(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.Clock = new ManualClock(Now));
        var error = "\nLuaInfoAPPIdentifier:com.glimmerfen\nAppVersion:1.0.0\nTime:2026/12/22 20:00:00\nErrorCondition:NullReferenceException\nErrorStackTrace at X()\n";
        var longEvent = "{\"eventName\":\"Base_StartGame\",\"parameters\":{\"pad\":\"" + new string('x', 40_000) + "\"}}";
        var described = "APPIdentifier:com.glimmerfen\nAppVersion:1.0.0\nUDID:udid-from-text\nIDFA:abc\nTime:now\nErrorCondition:boom\nErrorStackTrace\n";

        var statuses = new[]
        {
            (await server.Client.PostRawAsync("/MusicError", ReportFraming.Frame(Encoding.UTF8.GetBytes(error)), "dev-r", null)).Status,
            (await server.Client.PostRawAsync("/event", ReportFraming.Frame(Encoding.UTF8.GetBytes(longEvent)), "dev-r", null)).Status,
            (await server.Client.PostRawAsync("/MusicError", ReportFraming.Frame(Encoding.UTF8.GetBytes(described)), null, null)).Status,
            (await server.Client.PostRawAsync("/event", ReportFraming.Frame("{}"u8), null, null)).Status,
        };

        Assert.All(statuses, s => Assert.Equal(200, s));
        var rows = await server.QueryAsync<Row>("SELECT kind, device, received_ms, body FROM reports ORDER BY id");
        Assert.Equal(
            [
                new Row("error", "dev-r", Now.ToUnixTimeMilliseconds(), error),
                new Row("event", "dev-r", Now.ToUnixTimeMilliseconds(), longEvent),
                new Row("error", "udid-from-text", Now.ToUnixTimeMilliseconds(), described),
                new Row("event", "ip:127.0.0.1", Now.ToUnixTimeMilliseconds(), "{}"),
            ],
            rows);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'a', (byte)'b' })]
    [InlineData(new byte[] { (byte)'a', 0, 0, 0 })]
    [InlineData(new byte[] { })]
    public async Task ABodyInNeitherFramingIsRefused(byte[] body)
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);

        var answer = await server.Client.PostRawAsync("/MusicError", body, "dev-r", null);

        Assert.Equal(400, answer.Status);
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM reports"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task EachDeviceMayPostOnlySoManyReportsAMinute(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.Reports.PerDevicePerMinute = 3);
        var body = ReportFraming.Frame("{\"eventName\":\"Base_Backstage\"}"u8);

        var statuses = new List<int>();
        for (var i = 0; i < 5; i++)
            statuses.Add((await server.Client.PostRawAsync("/event", body, "dev-chatty", null)).Status);
        var other = await server.Client.PostRawAsync("/event", body, "dev-quiet", null);

        Assert.Equal([200, 200, 200, 429, 429], statuses);
        Assert.Equal(200, other.Status);
        Assert.Equal(3, await server.ScalarAsync<long>("SELECT COUNT(*) FROM reports WHERE device = 'dev-chatty'"));
    }
}
