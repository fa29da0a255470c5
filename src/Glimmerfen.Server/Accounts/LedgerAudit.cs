/*
 * Reads the books in one snapshot and reports where they disagree, without changing them. RunAsync
 * first sets each player's stored balance beside the sum of that player's ledger entries, which
 * gives the AuditMismatch records. It then runs the queries of Rules in turn on the same
 * transaction, and each row a query returns becomes one violation line. Both lists go into an
 * AuditResult, so a broken rule is a result to read and not an exception.
 */
using System.Data;
using System.Data.Common;
using Dapper;
using Glimmerfen.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glimmerfen.Server.Accounts;

/// <summary>
/// A balance that differs from its ledger or is below zero. When both amounts are equal, the entry
/// is here because the balance is negative.
/// </summary>
public sealed record AuditMismatch(long PlayerId, long BalanceFen, long LedgerFen);

/// <summary>The balance mismatches, and every other broken rule of the books, one line each.</summary>
public sealed record AuditResult(long Accounts, IReadOnlyList<AuditMismatch> Mismatches, IReadOnlyList<string> Violations)
{
    /// <summary>
    /// Accounts plays no part: a database without players is clean too, as long as no rule found a
    /// stray entry.
    /// </summary>
    public bool IsClean => Mismatches.Count == 0 && Violations.Count == 0;
}

/// <summary>
/// Checks the rules the books rely on: every balance equals the sum of its ledger and is not negative;
/// every opened envelope has exactly one credit of its amount and every credit an opened envelope; every
/// withdrawal exactly one debit of its amount and every debit one withdrawal; every rejected withdrawal
/// exactly one refund and every refund a rejected withdrawal; at most one unopened envelope and one waiting
/// withdrawal per account, matching the account's flags; no entry of an unknown kind or of no player.
/// </summary>
public static class LedgerAudit
{
    /// <summary>
    /// Each query must return one text column and no rows when its rule holds. The paired rules
    /// look from both sides, with player and amount in the join condition, so a wrong amount counts
    /// as no match. If envelope 7 is worth 50 fen but its entry says 40, the first rule reports 0
    /// matching credits and the second reports the entry itself. COUNT over the joined id, unlike
    /// COUNT(*), gives 0 for a row without a partner. The withdrawal flag rule spells out its
    /// waiting condition with the w alias, so a change to WithdrawalService.WaitingSql does not
    /// reach it.
    /// </summary>
    private static readonly (string Rule, string Sql)[] Rules =
    [
        ("opened envelope without exactly one credit of its amount", $"""
            SELECT 'envelope ' || e.id || ' of player ' || e.player_id || ' has ' || COUNT(l.id) || ' matching credits'
            FROM envelopes e LEFT JOIN ledger l ON l.kind = '{LedgerKind.Envelope}' AND l.ref_id = e.id
                AND l.player_id = e.player_id AND l.amount_fen = e.amount_fen
            WHERE e.opened_ms IS NOT NULL GROUP BY e.id, e.player_id HAVING COUNT(l.id) <> 1
            """),
        ("credit without an opened envelope", $"""
            SELECT 'ledger entry ' || l.id || ' credits envelope ' || l.ref_id || ', which was not opened by player ' || l.player_id || ' for that amount'
            FROM ledger l LEFT JOIN envelopes e ON e.id = l.ref_id AND e.opened_ms IS NOT NULL AND e.player_id = l.player_id AND e.amount_fen = l.amount_fen
            WHERE l.kind = '{LedgerKind.Envelope}' AND e.id IS NULL
            """),
        ("withdrawal without exactly one debit of its amount", $"""
            SELECT 'withdrawal ' || w.uuid || ' of player ' || w.player_id || ' has ' || COUNT(l.id) || ' matching debits'
            FROM withdrawals w LEFT JOIN ledger l ON l.kind = '{LedgerKind.Withdrawal}' AND l.ref_id = w.id
                AND l.player_id = w.player_id AND l.amount_fen = -w.amount_fen
            GROUP BY w.id, w.uuid, w.player_id HAVING COUNT(l.id) <> 1
            """),
        ("debit without a withdrawal", $"""
            SELECT 'ledger entry ' || l.id || ' debits withdrawal ' || l.ref_id || ', which player ' || l.player_id || ' did not ask for that amount'
            FROM ledger l LEFT JOIN withdrawals w ON w.id = l.ref_id AND w.player_id = l.player_id AND l.amount_fen = -w.amount_fen
            WHERE l.kind = '{LedgerKind.Withdrawal}' AND w.id IS NULL
            """),
        ("rejected withdrawal without exactly one refund", $"""
            SELECT 'rejected withdrawal ' || w.uuid || ' of player ' || w.player_id || ' has ' || COUNT(l.id) || ' matching refunds'
            FROM withdrawals w LEFT JOIN ledger l ON l.kind = '{LedgerKind.Refund}' AND l.ref_id = w.id
                AND l.player_id = w.player_id AND l.amount_fen = w.amount_fen
            WHERE w.rejected_ms IS NOT NULL GROUP BY w.id, w.uuid, w.player_id HAVING COUNT(l.id) <> 1
            """),
        ("refund without a rejected withdrawal", $"""
            SELECT 'ledger entry ' || l.id || ' refunds withdrawal ' || l.ref_id || ', which was not rejected for player ' || l.player_id || ' and that amount'
            FROM ledger l LEFT JOIN withdrawals w ON w.id = l.ref_id AND w.rejected_ms IS NOT NULL AND w.player_id = l.player_id AND w.amount_fen = l.amount_fen
            WHERE l.kind = '{LedgerKind.Refund}' AND w.id IS NULL
            """),
        ("entry of an unknown kind", $"""
            SELECT 'ledger entry ' || id || ' of player ' || player_id || ' has the unknown kind ' || kind
            FROM ledger WHERE kind NOT IN ('{LedgerKind.Envelope}', '{LedgerKind.Withdrawal}', '{LedgerKind.Refund}')
            """),
        ("more than one unopened envelope", """
            SELECT 'player ' || player_id || ' has ' || COUNT(*) || ' unopened envelopes'
            FROM envelopes WHERE opened_ms IS NULL GROUP BY player_id HAVING COUNT(*) > 1
            """),
        ("pending envelope flag disagrees", """
            SELECT 'player ' || p.id || ' has pending_envelope = ' || p.pending_envelope || ' but ' || COUNT(e.id) || ' unopened envelopes'
            FROM players p LEFT JOIN envelopes e ON e.player_id = p.id AND e.opened_ms IS NULL
            GROUP BY p.id, p.pending_envelope HAVING (COUNT(e.id) > 0) <> (p.pending_envelope = 1)
            """),
        ("more than one waiting withdrawal", $"""
            SELECT 'player ' || player_id || ' has ' || COUNT(*) || ' waiting withdrawals'
            FROM withdrawals WHERE {WithdrawalService.WaitingSql} GROUP BY player_id HAVING COUNT(*) > 1
            """),
        ("pending withdrawal flag disagrees", """
            SELECT 'player ' || p.id || ' has pending_withdrawal = ' || p.pending_withdrawal || ' but ' || COUNT(w.id) || ' waiting withdrawals'
            FROM players p LEFT JOIN withdrawals w ON w.player_id = p.id AND w.is_grant = 0 AND w.rejected_ms IS NULL
            GROUP BY p.id, p.pending_withdrawal HAVING (COUNT(w.id) > 0) <> (p.pending_withdrawal = 1)
            """),
        ("entry of no player", """
            SELECT what || ' ' || id || ' belongs to player ' || player_id || ', who does not exist'
            FROM (SELECT 'ledger entry' AS what, id, player_id FROM ledger
                  UNION ALL SELECT 'envelope', id, player_id FROM envelopes
                  UNION ALL SELECT 'withdrawal', id, player_id FROM withdrawals) AS entries
            WHERE player_id NOT IN (SELECT id FROM players)
            """),
    ];

    /// <summary>
    /// Loads one row per player and keeps every finding in memory until the end. The token covers
    /// opening the connection and the asynchronous start of the transaction; the queries run
    /// without it.
    /// </summary>
    public static async Task<AuditResult> RunAsync(IDatabase db, CancellationToken cancel = default)
    {
        // The transaction is never committed: it is disposed before the connection, which ends it,
        // and nothing was written. Every query below has to be given it. If the queries read at
        // different moments, an envelope opened between two of them could show up as a false
        // mismatch. For SQLite, deferred means that no write lock is taken at the start.
        await using var connection = await db.OpenReadConnectionAsync(cancel);
        // One snapshot for every check, so that the server may keep writing meanwhile.
        await using var snapshot = connection is SqliteConnection sqlite
            ? (DbTransaction)sqlite.BeginTransaction(deferred: true)
            : await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        // The left join keeps players without entries, whose missing sum becomes 0. The cast
        // matters where SUM of a BIGINT yields a wider type, as in PostgreSQL, because the tuple
        // expects a long. Dapper fills tuples by position, so the column order must follow the
        // tuple's.
        var rows = (await connection.QueryAsync<(long Id, long BalanceFen, long LedgerFen)>(
            """
            SELECT p.id, p.balance_fen, CAST(COALESCE(SUM(l.amount_fen), 0) AS BIGINT) AS ledger_fen
            FROM players p LEFT JOIN ledger l ON l.player_id = p.id
            GROUP BY p.id, p.balance_fen
            ORDER BY p.id
            """, transaction: snapshot)).ToList();
        // The second test catches what the first can't: a balance of -500 with a ledger of -500
        // agrees, yet is still reported.
        var mismatches = rows
            .Where(r => r.BalanceFen != r.LedgerFen || r.BalanceFen < 0)
            .Select(r => new AuditMismatch(r.Id, r.BalanceFen, r.LedgerFen))
            .ToList();
        // Filled in the order of Rules, so findings of one rule stay together.
        var violations = new List<string>();
        // The queries run one after another because they share one connection and transaction. The
        // rule's name goes in front of each found text, since the text alone doesn't say which
        // rule it breaks.
        foreach (var (rule, sql) in Rules)
            foreach (var found in await connection.QueryAsync<string>(sql, transaction: snapshot))
                violations.Add($"{rule}: {found}");
        // The rows are grouped by player id, so their count is the number of players checked,
        // including those without entries.
        return new AuditResult(rows.Count, mismatches, violations);
    }
}
