using System.Data.Common;
using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Accounts;

/// <summary>
/// /cash/trigger/v2 debits a withdrawal of 30 yuan and keeps its record; /cash/record/v2 answers the latest.
/// An account has at most one withdrawal waiting to be paid out: the debit claims that slot in the same
/// conditional update that checks the balance, so retries and concurrent requests debit once. A retry of
/// the waiting request (same fields) is answered with the same record; a different request is refused.
/// The protocol carries no request id, so a request with the same fields within the retry window of an
/// earlier one is taken for its retry and answered with that record, even after it was paid out (not
/// after it was rejected: asking again then is a new request).
/// The first withdrawal binds its Alipay account to the player; later ones must go to the same payee.
/// </summary>
public sealed class WithdrawalService(PlayerDirectory players, PersonalDataProtector protector, WithdrawalPolicy policy, TimeProvider clock, ILogger<WithdrawalService> log)
{
    private const long AmountFen = Money.WithdrawalCashNum * 100L;

    public async Task<Outcome<GCData_Cash_Trigger_V2>> TriggerAsync(PlayerKey key, CGData_Cash_Trigger_V2 request)
    {
        if (!WithdrawalRequestCheck.TryCheck(request, out var form, out var refusal))
            return Outcome<GCData_Cash_Trigger_V2>.Refuse(refusal);
        var now = clock.NowMs();
        var uuid = Guid.NewGuid().ToString();
        var fingerprint = protector.Fingerprint(key.Device, key.Package, form.Account, form.Phone, form.Name);
        var payee = PayeeFingerprint(protector, form.Account);
        var sealedAccount = protector.Encrypt(form.Account, uuid, WithdrawalFields.Account);
        var sealedName = protector.Encrypt(form.Name, uuid, WithdrawalFields.Name);
        var sealedPhone = protector.Encrypt(form.Phone, uuid, WithdrawalFields.Phone);
        var (outcome, created) = await players.RunAsync(key, async (session, playerId) =>
        {
            var connection = session.Connection;
            var transaction = session.Transaction;
            if (policy.RetryWindowSeconds > 0
                && await connection.QueryFirstOrDefaultAsync<WithdrawalRow?>(
                    $"""
                    SELECT uuid, created_ms, is_grant, ali_pay_account_enc, real_name_enc, request_fingerprint
                    FROM withdrawals WHERE player_id = @Id AND request_fingerprint = @Fingerprint AND created_ms >= @Since AND rejected_ms IS NULL
                    ORDER BY id DESC LIMIT 1
                    """, new { Id = playerId, Fingerprint = fingerprint, Since = now - policy.RetryWindowSeconds * 1000L }, transaction) is { } retried)
            {
                var current = await session.ScalarAsync($"SELECT balance_fen FROM players WHERE {PlayerKeySql.Match}", key.Args(playerId))
                    ?? throw new AccountMissingException();
                return (Outcome<GCData_Cash_Trigger_V2>.Ok(Answer(playerId, key, current, retried.Uuid, retried.CreatedMs, retried.IsGrant == 1, form.Account, form.Name)), false);
            }
            var balance = await session.ScalarAsync(
                $"""
                UPDATE players SET balance_fen = balance_fen - @Amount, pending_withdrawal = 1, payee_fingerprint = @Payee
                WHERE {PlayerKeySql.Match} AND pending_withdrawal = 0 AND balance_fen >= @Amount
                    AND (payee_fingerprint IS NULL OR payee_fingerprint = @Payee)
                RETURNING balance_fen
                """, key.Args(playerId, ("Amount", AmountFen), ("Payee", payee)));
            if (balance is not null)
            {
                var withdrawal = await connection.ExecuteScalarAsync<long>(
                    """
                    INSERT INTO withdrawals (uuid, player_id, cash_num, amount_fen, created_ms, ali_pay_account_enc,
                        real_name_enc, phone_number_enc, request_fingerprint, device_model, operating_system, payee_fingerprint)
                    VALUES (@Uuid, @Id, @CashNum, @Amount, @Now, @Account, @Name, @Phone, @Fingerprint, @DeviceModel, @OperatingSystem, @Payee)
                    RETURNING id
                    """,
                    new
                    {
                        Uuid = uuid,
                        Id = playerId,
                        CashNum = Money.WithdrawalCashNum,
                        Amount = AmountFen,
                        Now = now,
                        Account = sealedAccount,
                        Name = sealedName,
                        Phone = sealedPhone,
                        Fingerprint = fingerprint,
                        form.DeviceModel,
                        form.OperatingSystem,
                        Payee = payee,
                    }, transaction);
                await Ledger.PostAsync(session, playerId, -AmountFen, LedgerKind.Withdrawal, withdrawal, now);
                return (Outcome<GCData_Cash_Trigger_V2>.Ok(Answer(playerId, key, balance.Value, uuid, now, isGrant: false, form.Account, form.Name)), true);
            }
            var state = await connection.QuerySingleOrDefaultAsync<(int Pending, long BalanceFen, string? Payee)?>(
                $"SELECT pending_withdrawal, balance_fen, payee_fingerprint FROM players WHERE {PlayerKeySql.Match}",
                new { Id = playerId, key.Device, key.Package }, transaction) ?? throw new AccountMissingException();
            if (state.Pending == 0)
                return (Outcome<GCData_Cash_Trigger_V2>.Refuse(state.Payee is not null && state.Payee != payee ? Refusals.OtherPayee : Refusals.LowBalance), false);
            var waiting = await LatestAsync(connection, transaction, playerId, waitingOnly: true);
            if (waiting is null || waiting.RequestFingerprint != fingerprint)
                return (Outcome<GCData_Cash_Trigger_V2>.Refuse(Refusals.WithdrawalPending), false);
            return (Outcome<GCData_Cash_Trigger_V2>.Ok(Answer(playerId, key, state.BalanceFen, waiting.Uuid, waiting.CreatedMs, waiting.IsGrant == 1, form.Account, form.Name)), false);
        });
        if (created)
            Hosting.ServerLog.WithdrawalDebited(log, uuid, outcome.Answer?.userID, Money.WithdrawalCashNum);
        return outcome;
    }

    public async Task<Outcome<GCData_Cash_Record_V2>> RecordAsync(PlayerKey key) =>
        await players.TryReadAsync<GCData_Cash_Record_V2>(key, async (session, playerId) => await LatestRecordAsync(session, key, playerId))
        ?? await players.RunAsync(key, (session, playerId) => LatestRecordAsync(session, key, playerId));

    private async Task<Outcome<GCData_Cash_Record_V2>> LatestRecordAsync(DbSession session, PlayerKey key, long playerId)
    {
        var latest = await LatestAsync(session.Connection, session.Transaction, playerId, waitingOnly: false);
        if (latest is null)
            return Outcome<GCData_Cash_Record_V2>.Refuse(Refusals.NoWithdrawal);
        var account = protector.TryDecrypt(latest.AliPayAccountEnc, latest.Uuid, WithdrawalFields.Account);
        var name = protector.TryDecrypt(latest.RealNameEnc, latest.Uuid, WithdrawalFields.Name);
        return Outcome<GCData_Cash_Record_V2>.Ok(Record(playerId, key, latest.Uuid, latest.CreatedMs, latest.IsGrant == 1, account, name));
    }

    /// <summary>The condition of a withdrawal still waiting for the operator: neither paid out nor rejected.</summary>
    public const string WaitingSql = "is_grant = 0 AND rejected_ms IS NULL";

    /// <summary>Names the payee (the Alipay account, whatever its case) without revealing it, to bind and group withdrawals.</summary>
    public static string PayeeFingerprint(PersonalDataProtector protector, string account) =>
        protector.Fingerprint("payee", account.ToLowerInvariant());

    private static Task<WithdrawalRow?> LatestAsync(DbConnection connection, DbTransaction? transaction, long playerId, bool waitingOnly) =>
        connection.QuerySingleOrDefaultAsync<WithdrawalRow?>(
            $"""
            SELECT uuid, created_ms, is_grant, ali_pay_account_enc, real_name_enc, request_fingerprint
            FROM withdrawals WHERE player_id = @Id {(waitingOnly ? "AND " + WaitingSql : "")}
            ORDER BY id DESC LIMIT 1
            """, new { Id = playerId }, transaction);

    private static GCData_Cash_Trigger_V2 Answer(long playerId, PlayerKey key, long balanceFen, string uuid, long createdMs, bool isGrant, string account, string name) => new()
    {
        userID = playerId,
        isCash = true,
        uuid = uuid,
        surplusCash = Money.ToYuan(balanceFen),
        cashRecord = Record(playerId, key, uuid, createdMs, isGrant, account, name),
    };

    // Personal data leaves the server masked only; the phone number, a number on the wire, is left out.
    // A sealed value that no longer opens (another key) is shown as empty.
    private static GCData_Cash_Record_V2 Record(long playerId, PlayerKey key, string uuid, long createdMs, bool isGrant, string? account, string? name) => new()
    {
        createTime = createdMs,
        uuid = uuid,
        userID = playerId,
        gamePackage = key.Package,
        cashNum = Money.WithdrawalCashNum,
        isGrant = isGrant,
        aliPayAccount = PersonalDataMask.Account(account ?? ""),
        realName = PersonalDataMask.Name(name ?? ""),
        phoneNumber = 0,
        isShow = true,
    };

    // Filled by Dapper from NOT NULL columns.
    private sealed class WithdrawalRow
    {
        public string Uuid { get; set; } = "";
        public long CreatedMs { get; set; }
        public int IsGrant { get; set; }
        public string AliPayAccountEnc { get; set; } = "";
        public string RealNameEnc { get; set; } = "";
        public string RequestFingerprint { get; set; } = "";
    }
}

/// <summary>Field names that bind each sealed value to its place.</summary>
public static class WithdrawalFields
{
    public const string Account = "ali_pay_account";
    public const string Name = "real_name";
    public const string Phone = "phone_number";
}
