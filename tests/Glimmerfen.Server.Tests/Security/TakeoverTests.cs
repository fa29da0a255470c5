/*
 * Runs a real server on a loopback port and checks who may act on a player's account: the
 * installation that holds its secret, or someone who only knows the device id. In most tests
 * server.Client plays the installation that logged in, while NewClient() gives one that knows none
 * of its secrets. A test first brings the account into a known state, then sends the doubtful
 * requests, and at the end reads the answers together with the database rows. The rows matter
 * because a refusal alone would not show that nothing was stored. Tests with a database parameter
 * run on SQLite and, when configured, on PostgreSQL.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Security;

/// <summary>Someone who learnt a device id (headers, error reports) tries to use that account.</summary>
public class TakeoverTests
{
    private const string Owner = "dev-owner";

    /// <summary>
    /// The withdrawal carries payout details unlike the owner's usual ones, so a request that got
    /// through would point the money at somebody else.
    /// </summary>
    public static TheoryData<string, CGData> EveryPath => new()
    {
        { "login", WireClient.Login(Owner) },
        { "pass", new CGData_Game_Pass_V2 { passedID = 1 } },
        { "look ad", Cash.LookAd() },
        { "open", new CGData_Cash_V2() },
        { "withdraw", Cash.Trigger(account: "thief@evil.example", phone: "13000000000", name: "贼") },
        { "record", new CGData_Cash_Record_V2() },
    };

    /// <summary>
    /// OnEach puts the database name in front of a row's own values, which is why the test methods
    /// take database, why and record in that order.
    /// </summary>
    public static IEnumerable<object[]> EveryPathOnEveryDatabase => Databases.OnEach(EveryPath);

    [Theory]
    [MemberData(nameof(EveryPathOnEveryDatabase))]
    public async Task AStolenDeviceIdOpensNothingOfTheAccount(string database, string why, CGData record)
    {
        // Envelopes of 35 yuan make the expected balance exact: one opened envelope is 3500 fen.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        await server.CreditAsync(Owner, 1);
        // This second envelope is drawn but left unopened, so the account has both a balance to
        // withdraw and an envelope to open. Without it the "open" case would have nothing to lose.
        Assert.True(await server.Client.DrawAsync(Owner));
        var thief = server.NewClient();

        var answer = await thief.SendAsync(record, Owner);

        Assert.True(answer.Status == 401 && answer.Text == "TIP:设备验证失败，请重新启动游戏", $"{why}: {answer.Status} {answer.Text}");
        Assert.Equal(3500, await server.ScalarAsync<long>("SELECT balance_fen FROM players"));
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"));
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT pending_envelope FROM players"));
        // The owner is not locked out by the attempt.
        var mine = await server.Client.WithdrawAsync(Owner);
        Assert.Equal("z****@example.cn", mine.cashRecord.aliPayAccount);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task AProofHoldsOnlyForItsOwnRequestOnceAndWithinTheWindow(string database)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(database, o =>
        {
            // NewClient copies the clock from the options, so client and server share this one and
            // a proof ages only when the test advances it.
            o.Clock = clock;
            o.Security.ProofWindowSeconds = 300;
        });
        await server.Client.LoginAsync(Owner);
        var secret = server.Client.SecretOf(Owner);
        // The framed bytes are kept in a variable because the proof is made over the path and the
        // body, and the first request and its replay must send exactly the same ones.
        var body = MessageProtocol.Frame(new CGData_Game_Pass_V2 { passedID = 3 });
        var proof = server.Client.Proof(secret, "/game/pass/v2", body);
        var raw = server.NewClient();
        Task<WireAnswer> Send(string path, byte[] bytes, string header) =>
            raw.PostRawAsync(path, bytes, Owner, alter: r => r.Headers.TryAddWithoutValidation(InstallProof.ProofHeader, header));

        var first = await Send("/game/pass/v2", body, proof);
        var replayed = await Send("/game/pass/v2", body, proof);
        // The proof is made anew here and in the next two requests, so the refusal comes from the
        // mismatch and not from the proof having been used before.
        var otherBody = await Send("/game/pass/v2", MessageProtocol.Frame(new CGData_Game_Pass_V2 { passedID = 90 }), server.Client.Proof(secret, "/game/pass/v2", body));
        // Here the body matches the proof and only the path differs: it was made for /game/pass/v2
        // but is sent to /cash/record/v2.
        var otherPath = await Send("/cash/record/v2", MessageProtocol.Frame(new CGData_Cash_Record_V2()), server.Client.Proof(secret, "/game/pass/v2", MessageProtocol.Frame(new CGData_Cash_Record_V2())));
        var otherSecret = await Send("/game/pass/v2", body, server.Client.Proof(new byte[32], "/game/pass/v2", body));
        var garbled = await Send("/game/pass/v2", body, "1.2.3");
        // Made before the clock moves and not sent until after: 301 seconds against a window of
        // 300, so age is the only thing wrong with it.
        var stale = server.Client.Proof(secret, "/game/pass/v2", body);
        clock.Advance(TimeSpan.FromSeconds(301));
        var late = await Send("/game/pass/v2", body, stale);

        Assert.Equal("{\"maxPassedID\":3}", first.Text);
        foreach (var (why, answer) in new[] { ("replayed", replayed), ("other body", otherBody), ("other path", otherPath), ("other secret", otherSecret), ("garbled", garbled), ("late", late) })
            Assert.True(answer.Status == 401 && answer.IsRefusal, $"{why}: {answer.Status} {answer.Text}");
        // The request with the other body asked for level 90, so a maximum still at 3 shows that
        // it was not stored.
        Assert.Equal(3, await server.ScalarAsync<int>("SELECT max_passed_id FROM players"));
    }

    [Fact]
    public async Task ARefusedProofTellsTheServerTimeSoAClientCanCorrectItsClock()
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);
        await server.Client.LoginAsync(Owner);
        // The clock is set back only after the login, which has to succeed first so that the
        // client has a secret to prove with.
        server.Client.Clock = new ManualClock(DateTimeOffset.UtcNow.AddHours(-1));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/cash/record/v2");
        var body = MessageProtocol.Frame(new CGData_Cash_Record_V2());
        request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, Owner);
        request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, WireClient.Package);
        request.Headers.TryAddWithoutValidation(InstallProof.ProofHeader, server.Client.Proof(server.Client.SecretOf(Owner), "/cash/record/v2", body));
        request.Content = new ByteArrayContent(body);

        using var response = await server.Client.Http.SendAsync(request);

        Assert.Equal(401, (int)response.StatusCode);
        var told = long.Parse(Assert.Single(response.Headers.GetValues(InstallProof.ServerTimeHeader)));
        // The client runs an hour behind, so a server that merely echoed the client's time would
        // miss this one-minute range.
        Assert.InRange(told, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task AnAccountFromBeforeSecretsIsTakenByItsNextLoginAndThenNeedsProofs(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        var legacy = server.NewClient();
        // This client sends no proofs, so its login leaves an account without a secret, and the
        // pass to level 2 is accepted unproven.
        legacy.Proves = false;
        var id = (await legacy.LoginAsync(Owner)).id;
        await legacy.AnswerAsync<GCData_Game_Pass_V2>(new CGData_Game_Pass_V2 { passedID = 2 }, Owner);

        var upgraded = await server.Client.LoginAsync(Owner);
        var unproven = await legacy.SendAsync(new CGData_Game_Pass_V2 { passedID = 3 }, Owner);
        var secondInstall = await server.NewClient().SendAsync(WireClient.Login(Owner), Owner);

        // The same id and level 2 show that the login took over the existing row instead of
        // creating a new player.
        Assert.Equal((id, 2), (upgraded.id, upgraded.maxPassedID));
        Assert.Equal(401, unproven.Status);
        Assert.Equal(401, secondInstall.Status);
        // The installation that took the account still gets in, and the level is 2 because the
        // unproven request for 3 changed nothing.
        Assert.Equal(2, (await server.Client.LoginAsync(Owner)).maxPassedID);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ARetriedFirstLoginAfterALostAnswerStillGetsIn(string database)
    {
        await using var server = await TestServer.StartAsync(database);

        var first = await server.Client.LoginAsync(Owner);
        // The client never heard the answer, so it registers again with its retry.
        var secret = Convert.ToBase64String(server.Client.SecretOf(Owner));
        // The retry offers the same secret as the first login did, which is what sets it apart
        // from a second installation, whose secret would differ.
        var retry = await server.Client.PostRawAsync("/login", MessageProtocol.Frame(WireClient.Login(Owner)), Owner,
            alter: r => r.Headers.TryAddWithoutValidation(InstallProof.InstallHeader, secret));

        Assert.Equal(first.id, MessageProtocol.FromJson<GCData_Login>(retry.Text).id);
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players WHERE install_secret_enc IS NOT NULL"));
        // The column must not contain the secret in the Base64 form in which it was sent.
        Assert.DoesNotContain(secret, await server.ScalarAsync<string>("SELECT install_secret_enc FROM players"));
    }

    public static TheoryData<string, CGData> NotLogin => new()
    {
        { "pass", new CGData_Game_Pass_V2 { passedID = 1 } },
        { "look ad", Cash.LookAd() },
        { "open", new CGData_Cash_V2() },
        { "withdraw", Cash.Trigger() },
        { "record", new CGData_Cash_Record_V2() },
    };

    public static IEnumerable<object[]> NotLoginOnEveryDatabase => Databases.OnEach(NotLogin);

    [Theory]
    [MemberData(nameof(NotLoginOnEveryDatabase))]
    public async Task OnlyALoginCreatesAPlayer(string database, string why, CGData record)
    {
        await using var server = await TestServer.StartAsync(database);

        Assert.True("请先登录" == await server.Client.RefusalAsync(record, "dev-unknown"), why);
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task OnlyTheConfiguredPackagesHaveAccounts(string database)
    {
        // StartAsync fills in the test packages before it calls this, so replacing the whole
        // Security object brings back the default package list.
        await using var server = await TestServer.StartAsync(database, o => o.Security = new SecuritySettings());

        var shipped = await server.Client.LoginAsync("dev-1", SecuritySettings.ShippedPackage);
        // The device id already has an account under the shipped package, and the five logins
        // arrive together, so neither a known device nor a race may add a row.
        var fresh = await Task.WhenAll(Enumerable.Range(0, 5).Select(i => server.Client.SendAsync(WireClient.Login("dev-1", "pkg" + i), "dev-1", "pkg" + i)));

        Assert.True(shipped.id > 0);
        Assert.All(fresh, a => Assert.Equal((400, "TIP:不支持的游戏包"), (a.Status, a.Text)));
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task AnIdIsNeverGivenTwiceEvenAfterItsRowIsGone(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        await server.Client.LoginAsync("dev-1");
        var last = (await server.Client.LoginAsync("dev-2")).id;
        // Removing the newest row is the telling case: if ids came from the highest one left, with
        // 1 and 2 given and 2 deleted, dev-3 would get 2 again.
        await server.ExecuteAsync("DELETE FROM players WHERE id = @Id", new { Id = last });

        var next = (await server.Client.LoginAsync("dev-3")).id;

        Assert.True(next > last, $"{next} after {last}");
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ARememberedIdThatNowNamesAnotherPlayerMovesNoneOfTheirMoney(string database)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        // The login must come first, so that the server has an id to remember for dev-a before the
        // row changes hands.
        await server.Client.LoginAsync("dev-a");
        // As after a restore: the row of the id this server remembers for dev-a is now dev-b's, with money.
        await server.ExecuteAsync("UPDATE players SET device_udid = 'dev-b', balance_fen = 3500, install_secret_enc = NULL");
        // The ledger entry matches the 3500 fen set on the row, so the planted balance has an
        // entry behind it.
        await server.ExecuteAsync("INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) SELECT id, 3500, 'envelope', 1, 0 FROM players");

        // The balance would cover the default request of 30, so the refusal is not for want of
        // money.
        var withdraw = await server.Client.SendAsync(Cash.Trigger(), "dev-a");
        var open = await server.Client.SendAsync(new CGData_Cash_V2(), "dev-a");
        var pass = await server.Client.SendAsync(new CGData_Game_Pass_V2 { passedID = 9 }, "dev-a");

        Assert.All(new[] { withdraw, open, pass }, a => Assert.True(a.IsRefusal, a.Text));
        Assert.Equal(3500, await server.ScalarAsync<long>("SELECT balance_fen FROM players WHERE device_udid = 'dev-b'"));
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT max_passed_id FROM players WHERE device_udid = 'dev-b'"));
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"));
    }
}
