/*
 * Exercises withdrawals of 30 yuan from the request to the payout, over the wire and against both
 * databases. A test sets the size of an envelope, credits the device a number of times, then
 * withdraws and compares the answer with the rows in players, withdrawals and ledger. Answers give
 * amounts in yuan while the tables hold fen, so 35 yuan is 3500. Where a second withdrawal is
 * wanted, the first must be paid through the desk beforehand, because a waiting one blocks any
 * different request.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Tests.Support;
using static Glimmerfen.Server.Tests.Support.Cash;

namespace Glimmerfen.Server.Tests.Accounts;

public class WithdrawalTests
{
    private const string Device = "dev-w";

    /// <summary>
    /// Each row holds a label, a request with one field spoiled and the refusal expected for it.
    /// The other fields keep the defaults of Trigger, which the remaining tests withdraw with, so
    /// the spoiled field alone causes the refusal.
    /// </summary>
    public static TheoryData<string, CGData_Cash_Trigger_V2, string> Refused => new()
    {
        { "below 30", Trigger(cashNum: 29), "提现金额必须为30元" },
        { "above 30", Trigger(cashNum: 31), "提现金额必须为30元" },
        { "phone of 10 digits", Trigger(phone: "1381234567"), "手机号格式不正确" },
        { "phone of 11 letters", Trigger(phone: "abcdefghijk"), "手机号格式不正确" },
        { "no account", Trigger(account: " "), "支付宝账号不正确" },
        { "account with a space", Trigger(account: "a b@example.cn"), "支付宝账号不正确" },
        { "no name", Trigger(name: ""), "姓名不正确" },
        { "null name", Trigger(name: null), "姓名不正确" },
        { "account neither phone nor e-mail", Trigger(account: "zhangsan"), "支付宝账号不正确" },
        { "markup in the account", Trigger(account: "<b>z</b>@example.cn"), "支付宝账号不正确" },
        { "SQL in the account", Trigger(account: "x'; DROP TABLE players; --@example.cn"), "支付宝账号不正确" },
        { "account too long", Trigger(account: new string('a', 60) + "@example.cn"), "支付宝账号不正确" },
        { "right-to-left override in the name", Trigger(name: "张\u202E三丰"), "姓名不正确" },
        { "zero-width space in the name", Trigger(name: "张\u200B三"), "姓名不正确" },
        { "control character in the name", Trigger(name: "张\u0007三"), "姓名不正确" },
        { "markup in the name", Trigger(name: "<script>张三</script>"), "姓名不正确" },
        { "SQL words in the name", Trigger(name: "DROP TABLE players"), "姓名不正确" },
        { "quote in the name", Trigger(name: "O'Brien"), "姓名不正确" },
        { "digit in the name", Trigger(name: "张3"), "姓名不正确" },
        { "name too long", Trigger(name: new string('张', 33)), "姓名不正确" },
    };

    /// <summary>
    /// Combines each row with each database, which puts the database name in front: database, why,
    /// request, reason. The test method's parameters must keep that order.
    /// </summary>
    public static IEnumerable<object[]> RefusedOnEachDatabase => Databases.OnEach(Refused);

    [Theory]
    [InlineData("张三丰")]
    [InlineData("阿卜杜·热合曼")]
    [InlineData("Zhang San-Feng")]
    [InlineData("José Müller")]
    public void RealNamesPassTheCheck(string name)
    {
        // Calls the check directly, without a server. The names cover a middle dot, a space, a
        // hyphen and accented letters, so tightening the rule against markup and digits must not
        // shut these out.
        Assert.True(WithdrawalRequestCheck.IsName(name));
    }

    [Theory]
    [MemberData(nameof(RefusedOnEachDatabase))]
    public async Task InvalidRequestsAreRefusedAndDebitNothing(string database, string why, CGData_Cash_Trigger_V2 request, string reason)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        // One envelope of 35 yuan covers the 30 asked for, so none of the refusals can come from a
        // short balance.
        await server.CreditAsync(Device, 1);

        // Compared inside Assert.True so that a failure prints the label of the case.
        Assert.True(reason == await server.Client.RefusalAsync(request, Device), why);
        Assert.Equal(3500, await server.ScalarAsync<long>("SELECT balance_fen FROM players"));
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"));
        // A refused request must not leave a payee behind either, since the first payee stays
        // bound to the account.
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players WHERE payee_fingerprint IS NOT NULL"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ALateRetryOfAPaidWithdrawalGetsTheSameRecordAndDebitsNothing(string database)
    {
        // The test moves this clock itself, so it can step to both sides of the 600 second window
        // without waiting.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m, o =>
        {
            o.Clock = clock;
            o.Withdrawal.RetryWindowSeconds = 600;
        });
        // Two envelopes of 35 make 70 yuan, enough for two withdrawals, so a wrong second debit
        // would go through and be seen.
        await server.CreditAsync(Device, 2);
        var first = await server.Client.WithdrawAsync(Device);
        var desk = server.Desk();
        Assert.NotNull(await desk.PayAsync(first.uuid, "operator"));

        clock.Advance(TimeSpan.FromSeconds(599));
        // 599 seconds on, the same request still counts as a retry although the first withdrawal
        // has been paid by now.
        var retry = await server.Client.WithdrawAsync(Device);
        // 599 + 2 = 601 seconds, just past the window, so the same request now makes a new
        // withdrawal.
        clock.Advance(TimeSpan.FromSeconds(2));
        var later = await server.Client.WithdrawAsync(Device);

        Assert.Equal(first.uuid, retry.uuid);
        // The retry returns the record as it stands now, already granted, and the balance after
        // one debit: 70 - 30 = 40.
        Assert.True(retry.cashRecord.isGrant);
        Assert.Equal(40.0, retry.surplusCash);
        Assert.NotEqual(first.uuid, later.uuid);
        // The second real debit leaves 40 - 30 = 10.
        Assert.Equal(10.0, later.surplusCash);
        Assert.Equal(2, await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheFirstPayeeStaysTheAccountSPayee(string database)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        // Three envelopes make 105 yuan, so neither later request can fail for want of money.
        await server.CreditAsync(Device, 3);
        var desk = server.Desk();
        var first = await server.Client.WithdrawAsync(Device);
        // Until this one is paid, a request with other details would be refused as still in
        // progress, and the payee rule would not be reached.
        Assert.NotNull(await desk.PayAsync(first.uuid, "operator"));

        var elsewhere = await server.Client.RefusalAsync(Trigger(account: "thief@evil.example"), Device);
        // Upper and lower case in the account do not make another payee, and neither does a new
        // phone number. The changed details also keep the request from being taken for a retry of
        // the first.
        var sameAccountOtherCase = await server.Client.WithdrawAsync(Device, Trigger(account: "Zhang.San@example.cn", phone: "13900001111"));

        Assert.Equal("提现账户须与首次提现一致", elsewhere);
        Assert.NotEqual(first.uuid, sameAccountOtherCase.uuid);
        // 105 - 30 - 30 = 45: the refused request in between took nothing.
        Assert.Equal(45.0, sameAccountOtherCase.surplusCash);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task ABalanceBelow30IsRefusedWhateverTheClientSaysItHas(string database)
    {
        // One fen short of the amount, which a comparison in rounded yuan would let through.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 29.99m);
        await server.CreditAsync(Device, 1);

        Assert.Equal("余额不足", await server.Client.RefusalAsync(Trigger(), Device));
        Assert.Equal(2999, await server.ScalarAsync<long>("SELECT balance_fen FROM players"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TwentyConcurrentRetriesDebitOnceAndAllGetTheSameRecord(string database)
    {
        // 70 yuan would allow two withdrawals: only the retry rule keeps it at one.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        await server.CreditAsync(Device, 2);

        // All twenty are the same request. Whichever comes first debits the account, and the rest
        // must return its record.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.Client.WithdrawAsync(Device)));

        Assert.All(answers, a => Assert.True(a.isCash));
        var uuid = Assert.Single(answers.Select(a => a.uuid).Distinct());
        Assert.Equal(36, uuid.Length);
        Assert.All(answers, a => Assert.Equal(40.0, a.surplusCash));
        Assert.Equal(4000, await server.ScalarAsync<long>("SELECT balance_fen FROM players"));
        Assert.Equal(1, await server.ScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"));
        // The ledger holds a withdrawal as a negative amount in fen, so the 7000 credited and this
        // -3000 add up to the balance of 4000.
        Assert.Equal(-3000, await server.ScalarAsync<long>("SELECT amount_fen FROM ledger WHERE kind = 'withdrawal'"));

        var record = answers[0].cashRecord;
        Assert.Equal(uuid, record.uuid);
        Assert.Equal(30, record.cashNum);
        Assert.Equal(answers[0].userID, (long)record.userID);
        // Nobody has paid it yet, so the record is still ungranted.
        Assert.False(record.isGrant);
        // The answer shows only the first letter of the account and the first character of the
        // name, and the phone number as 0.
        Assert.Equal("z****@example.cn", record.aliPayAccount);
        Assert.Equal("张**", record.realName);
        Assert.Equal(0, record.phoneNumber);
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task AWaitingWithdrawalBlocksADifferentOneUntilItIsPaidOut(string database)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 35m);
        await server.CreditAsync(Device, 2);
        var first = await server.Client.WithdrawAsync(Device);

        // Another phone number makes this a different request, not a retry, so it is refused
        // instead of being answered with the first record.
        Assert.Equal("上一笔提现正在处理中", await server.Client.RefusalAsync(Trigger(phone: "13900001111"), Device));
        // A login reports the waiting withdrawal through hasCash.
        Assert.True((await server.Client.AnswerAsync<GCData_Login>(WireClient.Login(Device), Device)).hasCash);

        var desk = server.Desk();
        Assert.NotNull(await desk.PayAsync(first.uuid, "operator"));
        // Paying the same uuid again yields null, so the caller can tell that it was no longer
        // waiting.
        Assert.Null(await desk.PayAsync(first.uuid, "operator"));
        // The very request refused above is accepted once the first is paid, and leaves 70 - 30 -
        // 30 = 10.
        var second = await server.Client.WithdrawAsync(Device, Trigger(phone: "13900001111"));

        Assert.NotEqual(first.uuid, second.uuid);
        Assert.Equal(10.0, second.surplusCash);
        await server.Client.LoginAsync("dev-other");
        // Another device has its own empty balance and no waiting withdrawal, so it is refused for
        // the balance.
        Assert.Equal("余额不足", await server.Client.RefusalAsync(Trigger(), "dev-other"));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheRecordAnswersTheLatestWithdrawalMasked(string database)
    {
        // The envelope is exactly the amount withdrawn: a balance of 30 is enough and ends at 0.
        await using var server = await TestServer.StartWithEnvelopesOf(database, 30m);
        await server.Client.LoginAsync(Device);
        // With no withdrawal made, the record request is refused rather than answered with an
        // empty record.
        Assert.Equal("暂无提现记录", await server.Client.RefusalAsync(new CGData_Cash_Record_V2(), Device));
        await server.CreditAsync(Device, 1);
        var trigger = await server.Client.WithdrawAsync(Device);

        var record = await server.Client.AnswerAsync<GCData_Cash_Record_V2>(new CGData_Cash_Record_V2(), Device);

        Assert.Equal(trigger.uuid, record.uuid);
        Assert.Equal(trigger.cashRecord.createTime, record.createTime);
        // createTime is in Unix milliseconds. The lower bound leaves five minutes of room, while
        // the upper one is read after the answer and so cannot lie before it.
        Assert.InRange(record.createTime, DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Equal(30, record.cashNum);
        Assert.Equal(WireClient.Package, record.gamePackage);
        Assert.Equal("z****@example.cn", record.aliPayAccount);
        Assert.Equal("张**", record.realName);
        Assert.Equal(0, record.phoneNumber);
        Assert.True(record.isShow);
        Assert.Equal(0.0, trigger.surplusCash);
    }
}
