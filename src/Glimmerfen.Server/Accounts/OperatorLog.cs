using Dapper;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>What operators did to whom, and when: every payment, rejection and released account.</summary>
public static class OperatorLog
{
    public const int MaxReasonLength = 200;
    public const int MaxOperatorLength = 64;

    /// <param name="subject">A withdrawal's uuid, or "player:" and a player's id.</param>
    public static Task RecordAsync(DbSession session, string subject, string action, string operatorName, long now, string? reason) =>
        session.Connection.ExecuteAsync(
            "INSERT INTO operator_actions (subject, action, operator, at_ms, reason) VALUES (@Subject, @Action, @Operator, @Now, @Reason)",
            new { Subject = subject, Action = action, Operator = operatorName, Now = now, Reason = reason }, session.Transaction);

    /// <summary>Operator names and reasons end up in listings: plain text of a sensible length only.</summary>
    public static void CheckText(string text, string what, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > maxLength
            || text.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format))
            throw new ArgumentException($"the {what} must be 1 to {maxLength} characters of plain text");
    }
}

/// <summary>The operator's side of accounts.</summary>
public sealed class AccountDesk(IDatabase db, TimeProvider clock)
{
    /// <summary>
    /// Forgets the install secret of the device's account, for a player who reinstalled the game and so lost
    /// it: the next login registers a new one (trust on first use again, so confirm who asks first). Servers
    /// notice within <see cref="PlayerDirectory.ProvenRecheckMs"/>. False when the account has no secret.
    /// </summary>
    public Task<bool> ReleaseAsync(PlayerKey key, string operatorName, string reason)
    {
        OperatorLog.CheckText(operatorName, "operator", OperatorLog.MaxOperatorLength);
        OperatorLog.CheckText(reason, "reason", OperatorLog.MaxReasonLength);
        var now = clock.NowMs();
        return db.InTransactionAsync(async session =>
        {
            var player = await session.Connection.ExecuteScalarAsync<long?>(
                """
                UPDATE players SET install_secret_enc = NULL
                WHERE device_udid = @Device AND game_package = @Package AND install_secret_enc IS NOT NULL
                RETURNING id
                """, new { key.Device, key.Package }, session.Transaction);
            if (player is null)
                return false;
            await OperatorLog.RecordAsync(session, "player:" + player, "release", operatorName, now, reason);
            return true;
        });
    }
}
