using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

public static class LedgerKind
{
    public const string Envelope = "envelope";
    public const string Withdrawal = "withdrawal";

    /// <summary>A withdrawal the operator rejected, paid back; ref_id is the withdrawal's id.</summary>
    public const string Refund = "refund";
}

/// <summary>
/// The account's history of money. Every change of a balance posts one entry in the same transaction;
/// (kind, ref_id) is unique, so one envelope or withdrawal can never be posted twice.
/// </summary>
public static class Ledger
{
    public static async Task PostAsync(DbSession session, long playerId, long amountFen, string kind, long refId, long now) =>
        await session.ExecuteAsync(
            "INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) VALUES (@PlayerId, @AmountFen, @Kind, @RefId, @Now)",
            ("PlayerId", playerId), ("AmountFen", amountFen), ("Kind", kind), ("RefId", refId), ("Now", now));
}
