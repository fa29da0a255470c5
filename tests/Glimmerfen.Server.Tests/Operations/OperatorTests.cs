/*
 * Runs operator commands against a live test server and checks exit status, printed text and
 * database rows together. The tests first bring accounts into the needed state through the client,
 * then issue the commands, often repeating one to see it turned down. In these tests status 0
 * means done, 1 means the state of the data forbids it or the audit found something, and 2 means
 * the arguments are wrong. The audit theory takes its cases from Planted, whose SQL breaks books
 * that a first audit has found in order. The tests share a collection, so xUnit does not run them
 * in parallel with each other.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

/// <summary>Paying, rejecting and auditing, as an operator does it from the command line.</summary>
[Collection(ConsoleGroup.Name)]
public class OperatorTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task PayingRevealsThePayeeOfThatOnePaymentAndRecordsWhoPaid(string database)
    {
        // One envelope of 30 just covers the default withdrawal, which is 30 as well.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 30m);
        await server.CreditAsync("dev-1", 1);
        var withdrawal = await server.Client.WithdrawAsync("dev-1");

        var (paid, paidOut) = ServerCommandLine.RunOn(server, "withdrawals", "pay", withdrawal.uuid, "--operator", "alice");
        // The second payment comes from another operator, so the checks below can tell whose
        // attempt was recorded.
        var (again, againOut) = ServerCommandLine.RunOn(server, "withdrawals", "pay", withdrawal.uuid, "--operator", "bob");
        var (_, listOut) = ServerCommandLine.RunOn(server, "withdrawals");

        Assert.Equal((0, 1), (paid, again));
        Assert.Contains($"granted: {withdrawal.uuid}", paidOut);
        Assert.Contains("account=zhang.san@example.cn name=张三丰 phone=13812345678", paidOut);
        // The clear payee is printed by the successful payment alone; neither the refused repeat
        // nor the plain listing shows it.
        Assert.DoesNotContain("zhang.san@example.cn", againOut);
        Assert.DoesNotContain("zhang.san@example.cn", listOut);
        Assert.Contains("status=granted", listOut);
        // A single row proves that bob's refused attempt left no trace among the actions.
        var action = Assert.Single(await server.QueryAsync<(string Uuid, string Action, string Operator, long AtMs)>(
            "SELECT subject, action, operator, at_ms FROM operator_actions"));
        Assert.Equal((withdrawal.uuid, "pay", "alice"), (action.Uuid, action.Action, action.Operator));
        // The upper bound is read after the command has run, so a time recorded in the same
        // millisecond still passes.
        Assert.InRange(action.AtMs, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // The player learns of the payment by asking for the cash record, which now reports the
        // grant.
        Assert.True((await server.Client.AnswerAsync<GCData_Cash_Record_V2>(new CGData_Cash_Record_V2(), "dev-1")).isGrant);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task RejectingRefundsThroughTheLedgerAndFreesTheAccount(string database)
    {
        // In fen: 3500 credited, 3000 withdrawn, 500 left; the refund brings the balance back to
        // 3500.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        await server.CreditAsync("dev-1", 1);
        var withdrawal = await server.Client.WithdrawAsync("dev-1");

        var (noReason, _) = ServerCommandLine.RunOn(server, "withdrawals", "reject", withdrawal.uuid);
        // U+202E reverses the direction of displayed text. A reason holding it is refused with
        // status 2, just like a missing one, and the withdrawal stays open, as the next rejection
        // succeeds.
        var (badReason, _) = ServerCommandLine.RunOn(server, "withdrawals", "reject", withdrawal.uuid, "--reason", "bad\u202Ename");
        var (rejected, rejectedOut) = ServerCommandLine.RunOn(server, "withdrawals", "reject", withdrawal.uuid, "--reason", "name does not match the account", "--operator", "carol");
        // A rejection is final: rejecting again and paying afterwards both end with status 1.
        var (twice, _) = ServerCommandLine.RunOn(server, "withdrawals", "reject", withdrawal.uuid, "--reason", "again");
        var (payRejected, _) = ServerCommandLine.RunOn(server, "withdrawals", "pay", withdrawal.uuid);
        var (audit, auditOut) = ServerCommandLine.RunOn(server, "audit");

        Assert.Equal((2, 2, 0, 1, 1, 0), (noReason, badReason, rejected, twice, payRejected, audit));
        Assert.Contains($"rejected: {withdrawal.uuid}", rejectedOut);
        Assert.Contains("mismatches=0 violations=0", auditOut);
        // No WHERE is needed, as dev-1 is the only player in this database.
        Assert.Equal(3500, await server.ScalarAsync<long>("SELECT balance_fen FROM players"));
        Assert.Equal(3000, await server.ScalarAsync<long>("SELECT amount_fen FROM ledger WHERE kind = 'refund'"));
        Assert.Equal("carol", await server.ScalarAsync<string>("SELECT operator FROM operator_actions WHERE action = 'reject'"));
        // The same request again is a new one, not a retry of the rejected record.
        var anew = await server.Client.WithdrawAsync("dev-1");
        Assert.NotEqual(withdrawal.uuid, anew.uuid);
        // 35 less 30 leaves 5, so the refunded money could be withdrawn again in full.
        Assert.Equal(5.0, anew.surplusCash);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task APayeeUsedBySeveralAccountsIsListedTogetherForReviewStillMasked(string database)
    {
        // Each account gets 30, enough for one withdrawal. Three of them name the same payee and
        // the fourth names its own, which gives one group to review and one without a note.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 30m);
        foreach (var device in new[] { "farm-1", "farm-2", "farm-3", "honest" })
            await server.CreditAsync(device, 1);
        foreach (var device in new[] { "farm-1", "farm-2", "farm-3" })
            await server.Client.WithdrawAsync(device, Cash.Trigger(account: "p.collector@evil.example"));
        await server.Client.WithdrawAsync("honest", Cash.Trigger(account: "13700001234"));

        var (status, output) = ServerCommandLine.RunOn(server, "withdrawals", "--pending");

        Assert.Equal(0, status);
        // Trimming drops indentation and carriage returns, so whole lines can be compared for
        // equality.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("payee=p****@evil.example accounts=3 withdrawals=3 review=several-accounts", lines[0]);
        Assert.All(lines[1..4], l => Assert.Contains("account=p****@evil.example", l));
        Assert.Equal("payee=137****1234 accounts=1 withdrawals=1", lines[4]);
        Assert.Equal("withdrawals=4", lines[^1]);
        // Searches the whole output for the part of the address that the mask should hide, not
        // only the lines checked above.
        Assert.DoesNotContain("collector", output);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task AReleasedAccountGoesToTheNextInstallationThatLogsIn(string database)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 31m);
        await server.CreditAsync("dev-1", 1);
        // A new client holds no secret for dev-1, so it stands for a reinstalled app: its login
        // gets 401 until the account is released.
        var reinstalled = server.NewClient();
        var before = await reinstalled.SendAsync(WireClient.Login("dev-1"), "dev-1");

        var (noReason, _) = ServerCommandLine.RunOn(server, "accounts", "release", "dev-1", "--package", WireClient.Package);
        var (released, releasedOut) = ServerCommandLine.RunOn(server, "accounts", "release", "dev-1", "--package", WireClient.Package, "--reason", "reinstalled; confirmed by phone", "--operator", "dave");
        // The account has already been released and nobody has logged in since, so a second
        // release ends with status 1.
        var (again, _) = ServerCommandLine.RunOn(server, "accounts", "release", "dev-1", "--package", WireClient.Package, "--reason", "twice");
        // The new installation logs in before the old one is tried. Once it has taken the account
        // over, the old client's secret no longer works and its request gets 401.
        var login = await reinstalled.LoginAsync("dev-1");
        var oldInstallation = await server.Client.SendAsync(new CGData_Cash_Record_V2(), "dev-1");

        Assert.Equal((401, 2, 0, 1, 401), (before.Status, noReason, released, again, oldInstallation.Status));
        Assert.Contains("released: dev-1", releasedOut);
        // The balance of 31 shows that the login reached the existing account and did not open an
        // empty one.
        Assert.Equal(31.0, login.sumCash);
        var action = Assert.Single(await server.QueryAsync<(string Subject, string Action, string Operator)>("SELECT subject, action, operator FROM operator_actions"));
        // Releases are filed under player: and the id, while payments use the withdrawal's uuid as
        // subject. The single row also shows that the two refused calls recorded nothing.
        Assert.Equal(($"player:{login.id}", "release", "dave"), action);
    }

    /// <summary>
    /// Each case is a label, the SQL that does the damage and a text the audit must print. The SQL
    /// relies on the state built by the theory below: dev-1 has an opened envelope and a waiting
    /// withdrawal, dev-2 one unopened envelope.
    /// </summary>
    public static IEnumerable<object[]> Planted()
    {
        // Ledger rows inserted here carry the amount 0, so the balance still equals the sum of its
        // entries and the row itself is what breaks a rule. The references 998 and 999 match
        // nothing in such small books.
        var cases = new List<object[]>
        {
            new object[] { "balance off its ledger", "UPDATE players SET balance_fen = balance_fen + 1 WHERE device_udid = 'dev-1'", "mismatch: player=" },
            new object[] { "opened envelope without its credit", "UPDATE ledger SET amount_fen = amount_fen - 1 WHERE kind = 'envelope'", "opened envelope without exactly one credit" },
            new object[] { "credit of no envelope", "INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) SELECT id, 0, 'envelope', 999, 0 FROM players WHERE device_udid = 'dev-2'", "credit without an opened envelope: ledger entry" },
            new object[] { "debit of no withdrawal", "INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) SELECT id, 0, 'withdrawal', 999, 0 FROM players WHERE device_udid = 'dev-2'", "debit without a withdrawal" },
            new object[] { "withdrawal without its debit", "UPDATE ledger SET kind = 'envelope', ref_id = 998 WHERE kind = 'withdrawal'", "withdrawal without exactly one debit" },
            new object[] { "refund of a withdrawal not rejected", "INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) SELECT player_id, 0, 'refund', id, 0 FROM withdrawals", "refund without a rejected withdrawal" },
            new object[] { "rejected withdrawal never refunded", "UPDATE withdrawals SET rejected_ms = 1", "rejected withdrawal without exactly one refund" },
            new object[] { "entry of an unknown kind", "INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) SELECT id, 0, 'bonus', 1, 0 FROM players WHERE device_udid = 'dev-2'", "unknown kind bonus" },
            new object[] { "two unopened envelopes", "INSERT INTO envelopes (player_id, level_id, granted_ms, amount_fen) SELECT id, 1, 0, 10 FROM players WHERE device_udid = 'dev-2'", "has 2 unopened envelopes" },
            new object[] { "pending flag without an envelope", "UPDATE players SET pending_envelope = 1 WHERE device_udid = 'dev-1'", "pending envelope flag disagrees" },
            new object[] { "two waiting withdrawals", "INSERT INTO withdrawals (uuid, player_id, cash_num, amount_fen, created_ms, ali_pay_account_enc, real_name_enc, phone_number_enc, request_fingerprint) SELECT 'copy', player_id, cash_num, amount_fen, created_ms, ali_pay_account_enc, real_name_enc, phone_number_enc, 'x' FROM withdrawals", "has 2 waiting withdrawals" },
            new object[] { "waiting flag without a withdrawal", "UPDATE players SET pending_withdrawal = 1 WHERE device_udid = 'dev-2'", "pending withdrawal flag disagrees" },
        };
        var sqliteOnly = new object[] { "entry of no player", "PRAGMA foreign_keys = OFF; INSERT INTO envelopes (player_id, level_id, granted_ms) VALUES (9999, 1, 0)", "who does not exist" };
        // PostgreSQL enforces the foreign keys on every connection; only SQLite's can be bypassed by hand.
        return Databases.OnEach(cases).Append([Databases.Sqlite, .. sqliteOnly]);
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task TheAuditFindsEachBrokenRuleOnALineOfItsOwn(string database, string why, string plant, string expected)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 31m);
        await server.CreditAsync("dev-1", 1);
        await server.Client.WithdrawAsync("dev-1");
        await server.Client.LoginAsync("dev-2");
        // The envelope stays unopened on purpose: the case that inserts one more for dev-2 then
        // makes two.
        Assert.True(await server.Client.DrawAsync("dev-2"));
        // This audit runs before the damage, so whatever the second one reports comes from the
        // planted SQL.
        var (clean, cleanOut) = ServerCommandLine.RunOn(server, "audit");
        await server.ExecuteAsync(plant);

        var (dirty, dirtyOut) = ServerCommandLine.RunOn(server, "audit");

        // The audit's output serves as the failure message, which shows at once what it found.
        Assert.True(clean == 0, cleanOut);
        Assert.True(dirty == 1, $"{why}: {dirtyOut}");
        // Exactly one line must hold the expected text. Other lines are allowed, since one change
        // can break several rules: turning a debit into a credit for envelope 998 takes the debit
        // away and also leaves a credit without an envelope.
        Assert.Single(dirtyOut.Split('\n'), l => l.Contains(expected));
    }
}
