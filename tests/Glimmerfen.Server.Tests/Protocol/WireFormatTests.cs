/*
 * Checks the wire contract over HTTP: a request body is JSON followed by exactly four NUL bytes, a
 * successful answer is plain JSON, and a refusal is text that starts with TIP:. The malformed-body
 * and header tests post raw bytes and then query the database to see that nothing was recorded;
 * the others frame typed records. The table of malformed bodies runs on servers from the shared
 * fixture, picked by database, so its checks must allow for what earlier rows left there. The
 * other tests use a SQLite server of their own.
 */
using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Glimmerfen.Server.Tests.Protocol;

public class WireFormatTests(ServerPerDatabase servers) : IClassFixture<ServerPerDatabase>, IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and awaits InitializeAsync
    /// before it runs, so a count over a whole table here sees only what that one case wrote.
    /// </summary>
    private TestServer server;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(Databases.Sqlite);
    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task TheLoginAnswerIsTheRecordWithItsExactKeysInOrder()
    {
        var answer = await server.Client.SendAsync(WireClient.Login("dev-keys"), "dev-keys");

        Assert.Equal(200, answer.Status);
        Assert.Equal("application/json", answer.MediaType());
        // Properties() yields the keys in the order they stand in the text, so the comparison
        // below fails on a reordered key as well as on a missing or extra one.
        var keys = JObject.Parse(answer.Text).Properties().Select(p => p.Name);
        Assert.Equal(
            ["id", "deviceUDID", "todayRedAdNum", "lastRedAdTime", "sumRedAdNum", "hasRedPacket", "sumCash", "surplusTurntableNum",
             "lastTurntableTime", "maxPassedID", "gamePackage", "isFirstLogin", "deviceInfo", "hasCash"],
            keys);
        var login = JObject.Parse(answer.Text);
        Assert.Equal(JTokenType.Integer, login["id"]!.Type);
        // Json.NET reads a number as Float only if it is written with a fraction or exponent: 0.0
        // passes here, a bare 0 would be Integer and fail.
        Assert.Equal(JTokenType.Float, login["sumCash"]!.Type);
        Assert.Equal("dev-keys", (string)login["deviceUDID"]);
        Assert.Equal(WireClient.Package, (string)login["gamePackage"]);
    }

    private const string Pass = "/game/pass/v2";
    private const string Login = "/login";
    private const string Trigger = "/cash/trigger/v2";
    /// <summary>
    /// Completes the login body around the one bad deviceidfa value, so that the refusal is not
    /// owed to a missing field.
    /// </summary>
    private const string LoginFields = "\"appversion\":\"1.0.0\",\"device\":\"Android\",\"deviceudid\":\"dev-bad\",\"gamePackage\":\"com.glimmerfen.test\"";
    private const string TriggerFields = "\"cashNum\":30,\"aliPayAccount\":\"a@qq.com\",\"phoneNumber\":\"13812345678\",\"realName\":\"张三\",\"surplus\":\"0\"";

    /// <summary>
    /// Why doubles as the key of a row. It has to be unique, because the theory looks the row up
    /// with Single, which throws on a second match.
    /// </summary>
    private static readonly (string Why, string Path, byte[] Body)[] BadBodies =
    [
        ("no trailer", Pass, Encoding.UTF8.GetBytes("{\"passedID\":3}")),
        ("three NULs", Pass, [.. Encoding.UTF8.GetBytes("{\"passedID\":3}"), 0, 0, 0]),
        ("five NULs", Pass, [.. Encoding.UTF8.GetBytes("{\"passedID\":3}"), 0, 0, 0, 0, 0]),
        ("junk after the trailer", Pass, [.. Encoding.UTF8.GetBytes("{\"passedID\":3}"), 0, 0, 0, 0, (byte)'x']),
        ("empty body", Pass, []),
        ("only the trailer", Pass, [0, 0, 0, 0]),
        ("an array", Pass, Framed("[3]")),
        ("missing field", Pass, Framed("{}")),
        ("unknown field", Pass, Framed("{\"passedID\":3,\"sumCash\":99}")),
        ("misspelt field", Pass, Framed("{\"passedId\":3}")),
        ("string for int", Pass, Framed("{\"passedID\":\"3\"}")),
        ("fraction for int", Pass, Framed("{\"passedID\":3.5}")),
        ("int out of range", Pass, Framed("{\"passedID\":4294967296}")),
        ("null for int", Pass, Framed("{\"passedID\":null}")),
        ("duplicate key", Pass, Framed("{\"passedID\":3,\"passedID\":4}")),
        ("comment", Pass, Framed("{\"passedID\":3 /* x */}")),
        ("single quotes", Pass, Framed("{'passedID':3}")),
        ("two objects", Pass, Framed("{\"passedID\":3}{\"passedID\":4}")),
        ("invalid UTF-8", Pass, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}', 0, 0, 0, 0]),
        ("random bytes", Pass, [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 7919 % 251)), 0, 0, 0, 0]),
        ("lone surrogate as a key", Pass, Framed("{\"\\ud800\":1}")),
        ("lone surrogate as a key of an empty record", "/cash/v2", Framed("{\"\\udfff\":1}")),
        ("lone surrogate in a login field", Login, Framed("{\"deviceidfa\":\"a\\ud800b\"," + LoginFields + "}")),
        ("NUL in a login field", Login, Framed("{\"deviceidfa\":\"a\\u0000b\"," + LoginFields + "}")),
        ("NUL in the device model", Trigger, Framed("{" + TriggerFields + ",\"deviceModel\":\"Pixel\\u0000\",\"operatingSystem\":\"Android 14\"}")),
        ("NUL in the operating system", Trigger, Framed("{" + TriggerFields + ",\"deviceModel\":\"Pixel\",\"operatingSystem\":\"\\u0000\"}")),
    ];

    /// <summary>
    /// Crosses each available database with each bad body. Only the name of the body goes into the
    /// theory data, which keeps the test names readable and free of raw bytes.
    /// </summary>
    public static TheoryData<string, string> NotTheRecord
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var database in Databases.Available)
                foreach (var bad in BadBodies)
                    data.Add(database, bad.Why);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(NotTheRecord))]
    public async Task AnythingButTheRecordAndItsTrailerIsRefusedOnEitherDatabase(string database, string why)
    {
        var (_, path, body) = BadBodies.Single(b => b.Why == why);
        var target = await servers.ForAsync(database);
        // The log of a shared server already holds lines from earlier rows. Its length is noted
        // before the request, so that the last assertion searches only the text added since.
        var logged = target.Log.Text.Length;

        // The row's index gives each body its own device, dev-bad-0 for the first, so progress
        // stored by one wrongly accepted body cannot fail the count of another row.
        var device = "dev-bad-" + Array.FindIndex(BadBodies, b => b.Why == why);
        var answer = await target.Client.PostRawAsync(path, body, device);

        Assert.True(answer.Status == 400 && answer.Text == "TIP:请求格式错误", $"{why}: {answer.Status} {answer.Text}");
        Assert.Equal(0, await target.ScalarAsync<int>(
            "SELECT COUNT(*) FROM players WHERE device_udid = @device AND (max_passed_id > 0 OR login_count > 0)", new { device }));
        Assert.DoesNotContain("Exception", target.Log.Text[logged..]);
    }

    [Theory]
    [InlineData(null, WireClient.Package)]
    [InlineData("dev-1", null)]
    [InlineData("", WireClient.Package)]
    [InlineData("dev 1", WireClient.Package)]
    public async Task ARequestWithoutAUsableDeviceOrPackageHeaderIsRefused(string device, string package)
    {
        // The body is a well-formed login for dev-1 in each case, so the 400 can come only from
        // the device or package passed beside it.
        var answer = await server.Client.PostRawAsync("/login", MessageProtocol.Frame(WireClient.Login("dev-1")), device, package);

        Assert.Equal(400, answer.Status);
        Assert.Equal("TIP:缺少设备标识", answer.Text);
        Assert.Equal(0, await server.ScalarAsync<int>("SELECT COUNT(*) FROM players"));
    }

    [Fact]
    public async Task ARefusalIsTIPAndAChineseReasonAtStatus200()
    {
        await server.Client.LoginAsync("dev-no-envelope");
        // The device has logged in but never drawn an envelope, so the request is well formed and
        // fails on a game rule: that gives status 200 with a TIP: text, where a malformed body
        // gives 400.
        var answer = await server.Client.SendAsync(new CGData_Cash_V2(), "dev-no-envelope");

        Assert.Equal(200, answer.Status);
        Assert.Equal("text/plain", answer.MediaType());
        Assert.Equal("TIP:没有可领取的红包", answer.Text);
    }

    [Fact]
    public async Task TheBodyRecordsWithoutFieldsAreTheEmptyObject()
    {
        var body = MessageProtocol.Frame(new CGData_Cash_Record_V2());
        await server.Client.LoginAsync("dev-empty");

        Assert.Equal("{}\0\0\0\0", Encoding.UTF8.GetString(body));
        Assert.Equal("TIP:暂无提现记录", (await server.Client.PostRawAsync("/cash/record/v2", body, "dev-empty")).Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(100_001)]
    public async Task ALevelOutsideTheKnownRangeIsNotRecorded(int level)
    {
        await server.Client.LoginAsync("dev-level");
        // RefusalAsync is compared with the bare reason, without the TIP: prefix that the raw
        // answer texts above carry.
        Assert.Equal("关卡编号不正确", await server.Client.RefusalAsync(new CGData_Game_Pass_V2 { passedID = level }, "dev-level"));
    }

    [Fact]
    public async Task APassKeepsTheHighestLevel()
    {
        var client = server.Client;
        await client.LoginAsync("dev-pass");

        // The passes 7, 3, 9 must answer 7, 7, 9: a lower level leaves the maximum alone. The
        // login that follows must report 9 too, which shows that the value was stored and not just
        // echoed.
        Assert.Equal(7, (await client.AnswerAsync<GCData_Game_Pass_V2>(new CGData_Game_Pass_V2 { passedID = 7 }, "dev-pass")).maxPassedID);
        Assert.Equal(7, (await client.AnswerAsync<GCData_Game_Pass_V2>(new CGData_Game_Pass_V2 { passedID = 3 }, "dev-pass")).maxPassedID);
        Assert.Equal(9, (await client.AnswerAsync<GCData_Game_Pass_V2>(new CGData_Game_Pass_V2 { passedID = 9 }, "dev-pass")).maxPassedID);
        Assert.Equal(9, (await client.AnswerAsync<GCData_Login>(WireClient.Login("dev-pass"), "dev-pass")).maxPassedID);
    }

    /// <summary>
    /// Adds a correct trailer to arbitrary JSON text, so that in the rows using it the JSON itself
    /// is what must be refused.
    /// </summary>
    private static byte[] Framed(string json) => MessageProtocol.Frame(Encoding.UTF8.GetBytes(json));
}
