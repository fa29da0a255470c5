using Dapper;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>One withdrawal as an operator sees it: personal data masked.</summary>
public sealed record WithdrawalListing(
    string Uuid, long PlayerId, long CreatedMs, int CashNum, bool IsGrant, string Account, string Name, string Phone);

/// <summary>The operator's view of withdrawals: listing, and marking one paid out.</summary>
public sealed class WithdrawalDesk(IDatabase db, PersonalDataProtector protector, TimeProvider clock)
{
    public async Task<IReadOnlyList<WithdrawalListing>> ListAsync(bool pendingOnly, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenReadConnectionAsync(cancel);
        var rows = await connection.QueryAsync<Row>(
            $"""
            SELECT uuid, player_id, created_ms, cash_num, is_grant, ali_pay_account_enc, real_name_enc, phone_number_enc
            FROM withdrawals {(pendingOnly ? "WHERE is_grant = 0" : "")}
            ORDER BY id
            """);
        return rows.Select(r => new WithdrawalListing(
            r.Uuid, r.PlayerId, r.CreatedMs, r.CashNum, r.IsGrant == 1,
            Masked(r.AliPayAccountEnc, r.Uuid, WithdrawalFields.Account, PersonalDataMask.Account),
            Masked(r.RealNameEnc, r.Uuid, WithdrawalFields.Name, PersonalDataMask.Name),
            Masked(r.PhoneNumberEnc, r.Uuid, WithdrawalFields.Phone, PersonalDataMask.Phone))).ToList();
    }

    /// <summary>Marks a waiting withdrawal as paid out, which lets the account request the next one.</summary>
    public Task<bool> GrantAsync(string uuid) => db.InTransactionAsync(async session =>
    {
        var (connection, transaction) = (session.Connection, session.Transaction);
        var player = await connection.ExecuteScalarAsync<long?>(
            "UPDATE withdrawals SET is_grant = 1, granted_ms = @Now WHERE uuid = @Uuid AND is_grant = 0 RETURNING player_id",
            new { Uuid = uuid, Now = clock.NowMs() }, transaction);
        if (player is null)
            return false;
        await connection.ExecuteAsync("UPDATE players SET pending_withdrawal = 0 WHERE id = @Id", new { Id = player }, transaction);
        return true;
    });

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
        public string AliPayAccountEnc { get; set; } = "";
        public string RealNameEnc { get; set; } = "";
        public string PhoneNumberEnc { get; set; } = "";
    }
}
