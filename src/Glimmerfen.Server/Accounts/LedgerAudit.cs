using Dapper;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

public sealed record AuditMismatch(long PlayerId, long BalanceFen, long LedgerFen);

public sealed record AuditResult(long Accounts, IReadOnlyList<AuditMismatch> Mismatches);

/// <summary>Checks every account's balance against the sum of its ledger entries.</summary>
public static class LedgerAudit
{
    public static async Task<AuditResult> RunAsync(IDatabase db, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenReadConnectionAsync(cancel);
        // One statement, so both sides are read from the same snapshot while the server keeps writing.
        var rows = (await connection.QueryAsync<(long Id, long BalanceFen, long LedgerFen)>(
            """
            SELECT p.id, p.balance_fen, CAST(COALESCE(SUM(l.amount_fen), 0) AS BIGINT) AS ledger_fen
            FROM players p LEFT JOIN ledger l ON l.player_id = p.id
            GROUP BY p.id, p.balance_fen
            ORDER BY p.id
            """)).ToList();
        var mismatches = rows
            .Where(r => r.BalanceFen != r.LedgerFen || r.BalanceFen < 0)
            .Select(r => new AuditMismatch(r.Id, r.BalanceFen, r.LedgerFen))
            .ToList();
        return new AuditResult(rows.Count, mismatches);
    }
}
