using Dapper;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>One withdrawal as an operator sees it: personal data masked; the payee named only by a keyed digest.</summary>
public sealed record WithdrawalListing(
    string Uuid, long PlayerId, long CreatedMs, int CashNum, string Status, string Account, string Name, string Phone, string Payee);

/// <summary>The withdrawals of one payee (Alipay account); several accounts paying out to one are worth a look.</summary>
public sealed record PayeeGroup(string Account, IReadOnlyList<WithdrawalListing> Withdrawals)
{
    public int Accounts => Withdrawals.Select(w => w.PlayerId).Distinct().Count();
    public bool NeedsReview => Accounts > 1;
}

/// <summary>A waiting withdrawal just marked paid, with the payee in clear for this one payment.</summary>
public sealed record Payment(string Uuid, long PlayerId, int CashNum, string Account, string Name, string Phone);

public static class WithdrawalStatus
{
    public const string Pending = "pending";
    public const string Granted = "granted";
    public const string Rejected = "rejected";
}

/// <summary>
/// The operator's side of withdrawals: listing them masked, paying one (which reveals its payee) and
/// rejecting one (which pays the money back through the ledger). Every payment and rejection is recorded
/// with who did it and when.
/// </summary>
public sealed class WithdrawalDesk(IDatabase db, PersonalDataProtector protector, TimeProvider clock)
{
    public async Task<IReadOnlyList<WithdrawalListing>> ListAsync(bool pendingOnly, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenReadConnectionAsync(cancel);
        var rows = await connection.QueryAsync<Row>(
            $"""
            SELECT uuid, player_id, created_ms, cash_num, is_grant, rejected_ms, ali_pay_account_enc, real_name_enc, phone_number_enc
            FROM withdrawals {(pendingOnly ? "WHERE " + WithdrawalService.WaitingSql : "")}
            ORDER BY id
            """);
        return rows.Select(r =>
        {
            var account = protector.TryDecrypt(r.AliPayAccountEnc, r.Uuid, WithdrawalFields.Account);
            return new WithdrawalListing(
                r.Uuid, r.PlayerId, r.CreatedMs, r.CashNum,
                r.RejectedMs is not null ? WithdrawalStatus.Rejected : r.IsGrant == 1 ? WithdrawalStatus.Granted : WithdrawalStatus.Pending,
                account is null ? "?" : PersonalDataMask.Account(account),
                Masked(r.RealNameEnc, r.Uuid, WithdrawalFields.Name, PersonalDataMask.Name),
                Masked(r.PhoneNumberEnc, r.Uuid, WithdrawalFields.Phone, PersonalDataMask.Phone),
                account is null ? "?" : WithdrawalService.PayeeFingerprint(protector, account));
        }).ToList();
    }

    /// <summary>The listing by payee, payees of several accounts first.</summary>
    public static IReadOnlyList<PayeeGroup> ByPayee(IEnumerable<WithdrawalListing> listing) =>
        listing.GroupBy(w => w.Payee)
            .Select(g => new PayeeGroup(g.First().Account, g.ToList()))
            .OrderByDescending(g => g.NeedsReview)
            .ThenBy(g => g.Withdrawals[0].CreatedMs)
            .ToList();

    /// <summary>
    /// Marks a waiting withdrawal paid out, which lets the account ask for the next one, and returns its payee
    /// in clear so the operator can make the payment; null when it is not waiting.
    /// </summary>
    public Task<Payment?> PayAsync(string uuid, string operatorName)
    {
        OperatorLog.CheckText(operatorName, "operator", OperatorLog.MaxOperatorLength);
        var now = clock.NowMs();
        return db.InTransactionAsync(async session =>
        {
            var (connection, transaction) = (session.Connection, session.Transaction);
            var row = await connection.QuerySingleOrDefaultAsync<PaidRow?>(
                $"""
                UPDATE withdrawals SET is_grant = 1, granted_ms = @Now WHERE uuid = @Uuid AND {WithdrawalService.WaitingSql}
                RETURNING player_id, cash_num, ali_pay_account_enc, real_name_enc, phone_number_enc
                """, new { Uuid = uuid, Now = now }, transaction);
            if (row is null)
                return null;
            // A payee that no longer opens cannot be paid: leave the withdrawal waiting.
            string Open(string sealedText, string field) => protector.TryDecrypt(sealedText, uuid, field)
                ?? throw new InvalidOperationException($"the {field} of withdrawal {uuid} does not open with this server's key");
            var payment = new Payment(uuid, row.PlayerId, row.CashNum,
                Open(row.AliPayAccountEnc, WithdrawalFields.Account), Open(row.RealNameEnc, WithdrawalFields.Name), Open(row.PhoneNumberEnc, WithdrawalFields.Phone));
            await connection.ExecuteAsync("UPDATE players SET pending_withdrawal = 0 WHERE id = @Id", new { Id = row.PlayerId }, transaction);
            await OperatorLog.RecordAsync(session, uuid, "pay", operatorName, now, reason: null);
            return payment;
        });
    }

    /// <summary>Rejects a waiting withdrawal: its amount goes back to the account, which may then ask again. False when it is not waiting.</summary>
    public Task<bool> RejectAsync(string uuid, string reason, string operatorName)
    {
        OperatorLog.CheckText(reason, "reason", OperatorLog.MaxReasonLength);
        OperatorLog.CheckText(operatorName, "operator", OperatorLog.MaxOperatorLength);
        var now = clock.NowMs();
        return db.InTransactionAsync(async session =>
        {
            var (connection, transaction) = (session.Connection, session.Transaction);
            var row = await connection.QuerySingleOrDefaultAsync<(long Id, long PlayerId, long AmountFen)?>(
                $"""
                UPDATE withdrawals SET rejected_ms = @Now, reject_reason = @Reason WHERE uuid = @Uuid AND {WithdrawalService.WaitingSql}
                RETURNING id, player_id, amount_fen
                """, new { Uuid = uuid, Now = now, Reason = reason }, transaction);
            if (row is not { } rejected)
                return false;
            await connection.ExecuteAsync(
                "UPDATE players SET pending_withdrawal = 0, balance_fen = balance_fen + @Amount WHERE id = @Id",
                new { Id = rejected.PlayerId, Amount = rejected.AmountFen }, transaction);
            await Ledger.PostAsync(session, rejected.PlayerId, rejected.AmountFen, LedgerKind.Refund, rejected.Id, now);
            await OperatorLog.RecordAsync(session, uuid, "reject", operatorName, now, reason);
            return true;
        });
    }

    private string Masked(string sealedText, string uuid, string field, Func<string, string> mask)
    {
        var plain = protector.TryDecrypt(sealedText, uuid, field);
        return plain is null ? "?" : mask(plain);
    }

    // Filled by Dapper from NOT NULL columns.
    private sealed class Row
    {
        public string Uuid { get; set; } = "";
        public long PlayerId { get; set; }
        public long CreatedMs { get; set; }
        public int CashNum { get; set; }
        public int IsGrant { get; set; }
        public long? RejectedMs { get; set; }
        public string AliPayAccountEnc { get; set; } = "";
        public string RealNameEnc { get; set; } = "";
        public string PhoneNumberEnc { get; set; } = "";
    }

    private sealed class PaidRow
    {
        public long PlayerId { get; set; }
        public int CashNum { get; set; }
        public string AliPayAccountEnc { get; set; } = "";
        public string RealNameEnc { get; set; } = "";
        public string PhoneNumberEnc { get; set; } = "";
    }
}
